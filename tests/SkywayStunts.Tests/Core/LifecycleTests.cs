/*
 * Pins down the order in which the engine calls component methods, since game code depends on it.
 * Probe components write "name:method" entries into a shared journal, and the tests compare that
 * list after building, stepping, toggling or destroying objects. Clearing the journal between
 * steps separates one phase from the next. Killer runs any action a test gives it during Update,
 * which is how code gets into the middle of a frame.
 */
using System.Collections;
using SkywayStunts.Engine.Core;
using Xunit;

namespace SkywayStunts.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_and_on_enable_come_at_build_and_start_before_the_first_update()
    {
        var journal = new List<string>();
        using var t = new TestWorld(_ =>
        {
            var a = new GameObject("a").AddComponent<Probe>();
            // The journal is assigned after AddComponent and still receives Awake, so waking has
            // to wait until the scene callback is done.
            a.Journal = journal;
            var b = new GameObject("b").AddComponent<Probe>();
            b.Journal = journal;
        });
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable" }, journal);
        journal.Clear();

        t.Frames(1);
        // Every phase runs over both objects before the next begins, and objects keep their
        // creation order within it.
        Assert.Equal(new[] { "a:Start", "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, journal);
    }

    [Fact]
    public void An_object_that_starts_inactive_wakes_and_starts_only_when_first_activated()
    {
        var journal = new List<string>();
        GameObject car = null!;
        using var t = new TestWorld(_ =>
        {
            car = new GameObject("car");
            car.AddComponent<Probe>().Journal = journal;
            // Switched off while the scene is still being built, before anything has woken, so
            // Awake is put off as well.
            car.SetActive(false);
        });
        t.Frames(3);
        Assert.Empty(journal);

        car.SetActive(true);
        // Awake and OnEnable run inside SetActive itself, while Start waits for the next frame.
        Assert.Equal(new[] { "car:Awake", "car:OnEnable" }, journal);
        t.Frames(1);
        Assert.Contains("car:Start", journal);
        Assert.True(journal.IndexOf("car:Start") < journal.IndexOf("car:Update"));
    }

    [Fact]
    public void Every_activation_raises_on_enable_and_every_deactivation_on_disable_and_stops_updates()
    {
        var journal = new List<string>();
        GameObject panel = null!;
        using var t = new TestWorld(_ =>
        {
            panel = new GameObject("panel");
            new GameObject("child").Transform.SetParent(panel.Transform);
            // The probe sits on the child and the parent is toggled, so this also covers
            // activation passing down the hierarchy.
            panel.Transform.GetChild(0).GameObject.AddComponent<Probe>().Journal = journal;
        });
        t.Frames(1);
        journal.Clear();

        for (int i = 0; i < 2; i++)
        {
            panel.SetActive(false);
            // These are the sole frames stepped in the loop, and the child is inactive in them.
            // Any update would therefore break the exact list below.
            t.Frames(2);
            panel.SetActive(true);
        }
        Assert.Equal(new[] { "child:OnDisable", "child:OnEnable", "child:OnDisable", "child:OnEnable" }, journal);
        Assert.DoesNotContain("child:Awake", journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        GameObject victim = null!;
        bool foundLaterInSameFrame = false;
        using var t = new TestWorld(_ =>
        {
            victim = new GameObject("victim");
            victim.AddComponent<Probe>().Journal = journal;
            new GameObject("killer").AddComponent<Killer>().OnUpdate = () =>
            {
                // Waits for frame count 2, so that the victim has already lived through a frame
                // when it is destroyed.
                if (Time.FrameCount != 2) return;
                GameObject.Destroy(victim);
                // Looked up right after Destroy in the same Update: the object must still be
                // found, because removal waits for the end of the frame.
                foundLaterInSameFrame = GameObject.Find("victim") != null;
            };
        });
        t.Frames(2);
        Assert.True(foundLaterInSameFrame);
        Assert.True(victim.IsDestroyed);
        Assert.Equal("victim:OnDestroy", journal[^1]);
        // OnDisable comes directly before OnDestroy, and they are the last two calls the victim
        // receives.
        Assert.Equal("victim:OnDisable", journal[^2]);
        Assert.Null(GameObject.Find("victim"));
        journal.Clear();
        t.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Components_added_by_instantiate_wake_together_and_start_before_their_first_update()
    {
        var journal = new List<string>();
        using var t = new TestWorld();
        var template = new Template("Car", go =>
        {
            var p = go.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "body";
            // These entries mark when the builder runs. Both come before the first Awake, so a
            // component can rely in Awake on its siblings existing and on the values set here.
            journal.Add("built body");
            var w = go.AddComponent<Probe>();
            w.Journal = journal;
            w.Label = "wheel";
            journal.Add("built wheel");
        });
        var car = GameObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "built body", "built wheel", "body:Awake", "body:OnEnable", "wheel:Awake", "wheel:OnEnable" }, journal);
        Assert.Equal("Car", car.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), car.Transform.Position);
        t.Frames(1);
        // Entries 0 to 5 are the build and wake calls checked above, so index 6 is the first thing
        // the frame does.
        Assert.Equal("body:Start", journal[6]);
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        // With rethrowing off, the world counts the exception instead of letting it escape from
        // Step.
        var world = new World(new WorldOptions { RethrowExceptions = false });
        try
        {
            var journal = new List<string>();
            world.AddScene(new SceneDefinition("S", _ =>
            {
                // Created before the probe and so updated before it; the probe's Update entry then
                // proves that the frame continued past the exception.
                new GameObject("bad").AddComponent<Killer>().OnUpdate = () => throw new InvalidOperationException("boom");
                new GameObject("good").AddComponent<Probe>().Journal = journal;
            }));
            world.LoadFirstScene();
            world.Step(TestWorld.Dt);
            Assert.Equal(1, world.ExceptionCount);
            Assert.Contains("good:Update", journal);
        }
        finally
        {
            world.Dispose();
        }
    }

    internal sealed class Killer : Component
    {
        /// <summary>
        /// May stay null, in which case Update does nothing.
        /// </summary>
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
