/*
 * Checks how a scene load replaces the running scene, what survives it, and how a persistent
 * singleton settles duplicates. Each test builds a TestWorld with a first scene and named further
 * ones, asks SceneManager for a load, then steps frames and looks at the live objects. Probe
 * components write lifecycle events into one journal list per test, so the order of events is read
 * from positions in that list. A requested load takes effect only when a frame is stepped, so the
 * checks of the new scene come after t.Frames.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using Xunit;

namespace SkywayStunts.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The order of the arguments sets the scene positions: index 2 selects FreeMode, while 7 and
    /// -3 fall outside the list.
    /// </summary>
    private static TestWorld ThreeScenes(List<string> journal) => new(
        s => new GameObject("menu").AddComponent<Probe>().Journal = journal,
        ("Level", s => new GameObject("level").AddComponent<Probe>().Journal = journal),
        ("FreeMode", s => new GameObject("free").AddComponent<Probe>().Journal = journal));

    [Theory]
    [InlineData("Level", -1, "level")]
    [InlineData(null, 2, "free")]
    public void A_load_by_name_or_position_switches_at_the_end_of_the_frame(string? name, int index, string expectedObject)
    {
        var journal = new List<string>();
        using var t = ThreeScenes(journal);
        t.Frames(1);
        bool stillOldAfterRequest = false;
        var loader = new GameObject("loader").AddComponent<LifecycleTests.Killer>();
        // One frame has already run, so the next one is number 2; the check keeps the request to
        // that single frame.
        loader.OnUpdate = () =>
        {
            if (Time.FrameCount != 2) return;
            Assert.True(name != null ? SceneManager.LoadScene(name) : SceneManager.LoadScene(index));
            stillOldAfterRequest = SceneManager.GetActiveScene().Name == "First" && GameObject.Find("menu") != null;
        };
        journal.Clear();
        t.Frames(1);

        Assert.True(stillOldAfterRequest);
        Assert.Equal(name ?? "FreeMode", SceneManager.GetActiveScene().Name);
        Assert.Null(GameObject.Find("menu"));
        Assert.NotNull(GameObject.Find(expectedObject));
        Assert.Contains("menu:OnDestroy", journal);
        // Counted from the end: one entry follows the new object's Awake in the switching frame,
        // and Start is expected only after the next frame, with three entries behind it. An extra
        // event written by Probe would shift both positions.
        Assert.Equal($"{expectedObject}:Awake", journal[^2]);
        t.Frames(1);
        Assert.Equal($"{expectedObject}:Start", journal[^4]);
    }

    [Fact]
    public void Kept_objects_survive_every_later_load()
    {
        var journal = new List<string>();
        using var t = ThreeScenes(journal);
        var music = new GameObject("music");
        var child = new GameObject("speaker");
        child.Transform.SetParent(music.Transform);
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        GameObject.DontDestroyOnLoad(child); // keeps its whole root
        SceneManager.LoadScene("Level");
        t.Frames(1);
        SceneManager.LoadScene("FreeMode");
        t.Frames(2);

        Assert.NotNull(GameObject.Find("music"));
        Assert.False(probe.IsDestroyed);
        Assert.DoesNotContain("speaker:OnDestroy", journal);
        // One frame for the first load and two for the second give three updates, so a frame
        // missed during either switch would show.
        Assert.True(journal.Count(e => e == "speaker:Update") >= 3);
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    [InlineData(null, -3)]
    public void An_unknown_scene_is_refused_and_the_current_scene_stays(string? name, int index)
    {
        var journal = new List<string>();
        using var t = ThreeScenes(journal);
        var lines = new List<string>();
        void Capture(LogLevel l, string m) => lines.Add(m);
        // The event is static, so the handler comes off in the finally block; a failed assertion
        // would otherwise leave it attached for later tests.
        Log.Line += Capture;
        try
        {
            Assert.False(name != null ? SceneManager.LoadScene(name) : SceneManager.LoadScene(index));
            Assert.Null(name != null ? SceneManager.LoadSceneAsync(name) : SceneManager.LoadSceneAsync(index));
        }
        finally
        {
            Log.Line -= Capture;
        }
        // An accepted load would show only at the end of a frame, so frames must pass before the
        // old scene can be said to have stayed.
        t.Frames(2);
        Assert.Equal("First", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("menu"));
        Assert.Equal(2, lines.Count(l => l.Contains("LoadScene")));
    }

    [Fact]
    public void A_background_load_reports_progress_while_the_old_scene_runs_and_then_switches()
    {
        var journal = new List<string>();
        using var t = ThreeScenes(journal);
        var op = SceneManager.LoadSceneAsync("Level")!;
        var seen = new List<float>();
        while (!op.IsDone)
        {
            Assert.NotNull(GameObject.Find("menu"));
            seen.Add(op.Progress);
            t.Frames(1);
            // Ends the loop with a failure if the load never completes.
            Assert.True(Time.FrameCount < 100);
        }
        Assert.Equal("Level", SceneManager.GetActiveScene().Name);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count >= 3);
        // Equality with the sorted list means that progress never falls but may repeat; the next
        // check rules out a value that stays flat.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen[^1] > seen[0]);
    }

    [Fact]
    public void A_singleton_duplicate_destroys_its_own_object_the_first_outlives_loads_and_find_never_creates_one()
    {
        using var t = new TestWorld(null, ("Level", _ => { }));
        // Instance is read before the search, so an object named "manager" made by that read would
        // be found.
        Assert.Null(Manager.Instance);
        Assert.Null(GameObject.Find("manager"));

        var first = new GameObject("manager").AddComponent<Manager>();
        var second = new GameObject("manager 2").AddComponent<Manager>();
        t.Frames(1);
        Assert.Same(first, Manager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);

        SceneManager.LoadScene("Level");
        t.Frames(2);
        Assert.Same(first, Manager.Instance);

        // A newcomer in the new scene is the duplicate, not the kept one.
        var third = new GameObject("manager 3").AddComponent<Manager>();
        t.Frames(1);
        Assert.True(third.GameObject.IsDestroyed);
        Assert.Same(first, Manager.Instance);

        // Once its holder is destroyed, Instance has to return to null and not keep the dead
        // component.
        GameObject.Destroy(first.GameObject);
        t.Frames(1);
        Assert.Null(Manager.Instance);
    }

    internal sealed class Manager : PersistentSingleton<Manager>
    {
    }
}
