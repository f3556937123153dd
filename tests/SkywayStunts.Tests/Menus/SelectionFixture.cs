/*
 * Builds the game's scenes in a headless world so that tests can open one menu screen, press its
 * buttons and step time by hand. A test creates the fixture, fills Store and adds ads if it needs
 * them, then calls Open; after that, time moves only through the stepping methods. The constructor
 * and Dispose also reset static state, so one test does not hand its time scale or selected level
 * to the next.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Play;

namespace SkywayStunts.Tests.Menus;

/// <summary>The game's own scene list in a headless world, opened at one menu screen.</summary>
internal sealed class SelectionFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added to the
    /// static log event.
    /// </summary>
    private readonly Action<LogLevel, string> _logHook;

    public SelectionFixture(KeyValueStore? store = null, bool freeDriveInBuild = true)
    {
        World = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store ?? KeyValueStore.InMemory() });
        _logHook = (level, line) => { if (level >= LogLevel.Warning) LogLines.Add(line); };
        // Subscribed before the scenes are assembled, so warnings raised during assembly are
        // collected too.
        Log.Line += _logHook;
        new SkywayStunts.Composition.GameComposition { FreeDriveInBuild = freeDriveInBuild }.Assemble(World);
        // Offers the level selection under a scene name of its own, so a test can open that screen
        // outside the game's usual scene names.
        World.AddScene(new SceneDefinition("OtherLevelScreen", scene => LevelSelectionScene.Build(scene, stunts: false)));
        Time.TimeScale = 1f;
        levelselection.selectedLevel = 0;
        LoadingScript.Loading_Index = 0;
    }

    public World World { get; }

    public KeyValueStore Store => World.Store;

    public List<string> LogLines { get; } = new();

    public RecordingAds? Ads { get; private set; }

    public string ActiveScene => World.ActiveScene.Name;

    /// <summary>Registers a recording stand-in of the advertisement manager (a kept object).</summary>
    public SelectionFixture WithAds()
    {
        var go = new GameObject("Services");
        // Open loads a scene after this call; without the mark the object would go with the scene
        // change.
        GameObject.DontDestroyOnLoad(go);
        Ads = go.AddComponent<RecordingAds>();
        return this;
    }

    /// <summary>Opens <paramref name="scene"/> and runs its first frame.</summary>
    public SelectionFixture Open(string scene)
    {
        World.LoadFirstScene(scene);
        World.Step(Dt);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds)
    {
        // Measures unscaled time, so it also ends at time scale 0. The small tolerance stops
        // rounding from adding a frame: 0.15 s is 9 steps of 1/60 s.
        var until = World.Clock.UnscaledTime + seconds - 1e-6;
        while (World.Clock.UnscaledTime < until) World.Step(Dt);
    }

    public GameObject Find(string name) => World.FindAnyByName(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>
    /// The lookup can return an inactive object, so the active state is checked as well; a missing
    /// object counts as not shown.
    /// </summary>
    public bool Shown(string name) => World.FindAnyByName(name)?.ActiveInHierarchy == true;

    public Button Button(string name) => Find(name).GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' is no button");

    /// <summary>Presses the named button as a click would; a button that is not interactable ignores it.</summary>
    public void Press(string name)
    {
        // An unknown name throws here, so a misspelt button fails the test and does not pass as an
        // ignored press.
        Button(name).Press();
        World.Step(Dt);
    }

    public void Key(Key key)
    {
        // One frame with the key down and one with it up, so a second call counts as a new press.
        World.Input.SetKey(key, true);
        World.Step(Dt);
        World.Input.SetKey(key, false);
        World.Step(Dt);
    }

    public void Dispose()
    {
        Log.Line -= _logHook;
        Time.TimeScale = 1f;
        levelselection.selectedLevel = 0;
        World.Dispose();
    }
}
