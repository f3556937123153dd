using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Play;

namespace SkywayStunts.Tests.Menus;

/// <summary>The game's own scene list in a headless world with an in-memory store, for the start-up screen and the main menu.</summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public MenuFixture(KeyValueStore? store = null)
    {
        World = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store ?? KeyValueStore.InMemory() });
        new SkywayStunts.Composition.GameComposition().Assemble(World);
        World.MakeCurrent();
        Time.TimeScale = 1f;
    }

    public World World { get; }
    public KeyValueStore Store => World.Store;
    public RecordingAds? Ads { get; private set; }
    public RecordingGpg? Gpg { get; private set; }
    public MainMenuController Mm => MainMenuController.instance ?? throw new InvalidOperationException("no main menu");
    public string ActiveScene => World.ActiveScene.Name;

    /// <summary>Recording stand-ins of the ad and games-services managers, on a kept object.</summary>
    public MenuFixture WithServices()
    {
        var go = new GameObject("Services");
        Ads = go.AddComponent<RecordingAds>();
        Gpg = go.AddComponent<RecordingGpg>();
        return this;
    }

    /// <summary>Starts <paramref name="scene"/> (the start-up screen when null) and runs its first frame.</summary>
    public MenuFixture Start(string? scene = null)
    {
        World.LoadFirstScene(scene);
        World.Step(Dt);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    public void Seconds(float seconds)
    {
        var until = World.Clock.UnscaledTime + seconds - 1e-6;
        while (World.Clock.UnscaledTime < until) World.Step(Dt);
    }

    /// <summary>Presses the active button of that name as a player would; false when there is none.</summary>
    public bool Press(string name)
    {
        if (World.FindByName(name)?.GetComponent<Button>() is not { } b || !b.IsInteractable()) return false;
        b.Press();
        return true;
    }

    public bool IsShown(string name) => World.FindByName(name) != null;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        World.Dispose();
    }
}
