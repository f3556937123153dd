/*
 * Runs the composed game headless, so that tests can step time, press buttons by name and read the
 * advertising state. The constructor assembles the world, adjusts the configuration and then loads
 * a scene that builds nothing itself, and the managers are looked up afresh through the properties
 * at each use. Frames and Seconds move the clock, and nothing advances between calls to them.
 * Dispose has to run, because the log hook and several static values reach beyond one world.
 */
using SkywayStunts.Ads;
using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Services;

namespace SkywayStunts.Tests.Advertising;

/// <summary>
/// A world with the game's own advertising and games-services managers, placed by the composition
/// when an empty first scene loads. Loads take no time unless a test says otherwise.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly Action<LogLevel, string> _hook;

    public ServicesFixture(Action<GameConfig>? configure = null, KeyValueStore? store = null)
    {
        World = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store ?? KeyValueStore.InMemory() });
        // Keeps warnings and anything more severe, so a test can check what was reported.
        _hook = (level, line) => { if (level >= LogLevel.Warning) Warnings.Add(line); };
        Log.Line += _hook;
        new GameComposition { Services = true }.Assemble(World);
        var config = World.GetService<GameConfig>()!;
        config.Ads.MobileAds = new AdNetworkSettings { LoadDelay = 0 };
        config.Ads.VideoAds = new AdNetworkSettings { LoadDelay = 0 };
        config.Ads.AudienceAds = new AdNetworkSettings { LoadDelay = 0 };
        // The test's changes come after the zero delays, so they win, and before the scene loads,
        // because that is when the managers are placed.
        configure?.Invoke(config);
        World.AddScene(new SceneDefinition("Boot", _ => { }));
        World.LoadFirstScene("Boot");
        Time.TimeScale = 1f;
        RewardManager.RewardType = 0;
    }

    public World World { get; }
    public List<string> Warnings { get; } = new();
    public KeyValueStore Store => World.Store;
    public AdManager Ads => AdManager.Instance!;
    public RewardManager Rewards => RewardManager.Instance!;
    public GPGManager Gpg => GPGManager.Instance!;
    public ServiceManagers.Networks Networks => World.GetService<ServiceManagers.Networks>()!;
    public HouseAdOverlay Overlay => GameObject.FindObjectOfType<HouseAdOverlay>()!;
    public GamesScreens Screens => GameObject.FindObjectOfType<GamesScreens>()!;

    /// <summary>What is on screen now: "network:format", or "" for nothing.</summary>
    public string Shown => Overlay.Showing is { } u ? $"{u.Network.Name}:{u.Format}" : "";

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    public void Seconds(float seconds)
    {
        // Measured in unscaled time, so the wait also ends at a time scale of 0. The small
        // tolerance keeps rounding from costing an extra frame: one second should take 60 steps,
        // not 61.
        var until = World.Clock.UnscaledTime + seconds - 1e-6;
        while (World.Clock.UnscaledTime < until) World.Step(Dt);
    }

    /// <summary>Asks for sequence <paramref name="n"/> and returns what came on screen (then closes it and lets the networks reload).</summary>
    public string Request(int n)
    {
        Ads.ShowSequence(n);
        // Read before EndShowing, which empties the overlay.
        string shown = Shown;
        Overlay.EndShowing();
        Frames(2);
        return shown;
    }

    public void Press(string name)
    {
        // A missing or hidden button throws, so a test fails at the press and not at some later
        // assertion.
        var button = GameObject.Find(name)?.GetComponent<SkywayStunts.Engine.UI.Button>()
                     ?? throw new InvalidOperationException($"no button '{name}'");
        if (!button.GameObject.ActiveInHierarchy) throw new InvalidOperationException($"button '{name}' is not on screen");
        button.Press();
    }

    public void Dispose()
    {
        // The event is static and would keep calling into this fixture from later tests.
        Log.Line -= _hook;
        Time.TimeScale = 1f;
        RewardManager.RewardType = 0;
        // Puts the real clock back in case a test replaced it with a fixed one.
        AdManager.Now = static () => DateTime.Now;
        World.Dispose();
    }
}
