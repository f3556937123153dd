using System.Numerics;
using SkywayStunts.Ads;
using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using SkywayStunts.Scenes;
using SkywayStunts.Services;

namespace SkywayStunts.Tests.Play;

/// <summary>A car without physics: records what the level writes into its drive settings.</summary>
internal sealed class FakeCar : Component, IPlayerCar
{
    public float TopSpeed { get; set; }
    public float SteeringAngle { get; set; }
    public float EngineTorque { get; set; }
    public bool ControllerEnabled { get; set; }
    public bool IsKinematic { get; set; } = true;
    public int EngineKills;
    public float Gas;
    public void KillEngine() => EngineKills++;
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
    public float SpeedKmh => 0;
    public float GasInput => Gas;
    public float CameraDistance => 6;
}

/// <summary>Writes every call the level makes to the outside services into one journal, in order.</summary>
internal sealed class RecordingAds : AdManager
{
    public List<string> Journal = new();
    public bool DateGate = true;
    public override bool ShowAdsForTimeCheck() { Journal.Add("ShowAdsForTimeCheck"); return DateGate; }
    public override void ShowSequence(int sequence) => Journal.Add($"ShowSequence({sequence})");
    public override void ShowBanner() => Journal.Add("ShowBanner");
    public override void HideBanner() => Journal.Add("HideBanner");
    public override void ShowBanner02() => Journal.Add("ShowBanner02");
    public override void HideBanner02() => Journal.Add("HideBanner02");
    public override void ShowAdmobBannerRectangle() => Journal.Add("ShowAdmobBannerRectangle");
    public override void HideAdmobBannerRectangle() => Journal.Add("HideAdmobBannerRectangle");
}

internal sealed class RecordingGpg : GPGManager
{
    public List<string> Journal = new();
    public override void postScore(int score) => Journal.Add($"postScore({score})");
    public override void UnlockAchievement(int number) => Journal.Add($"Unlock{number:00}");
    public override void ShowAchievement() => Journal.Add("ShowAchievement");
    public override void ShowLeaderboard() => Journal.Add("ShowLeaderboard");
}

/// <summary>
/// The real level scene, assembled through the game's composition, around light stand-ins: a
/// trigger-less fake car for every car index, 15 levels (or fewer built) that hold only their spawn
/// point and finish-camera position, and as many skies as a test asks for.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public World World { get; }
    public GamePlayController Gp => GamePlayController.instance ?? throw new InvalidOperationException("no level controller");
    public playercontroller Player => playercontroller.instance ?? throw new InvalidOperationException("no car");
    public FakeCar Car => Gp.car!.GetComponent<FakeCar>()!;
    public RecordingAds? Ads { get; private set; }
    public RecordingGpg? Gpg { get; private set; }
    public List<string> LogLines { get; } = new();
    public int BuiltLevels = LevelCount;
    public int SkyboxCount = 4;
    /// <summary>The intro's length; 0 (the default) hands the controls over in the first frame.</summary>
    public int IntroSeconds { get; }
    public const int LevelCount = 15;

    private readonly Action<LogLevel, string> _logHook;

    /// <param name="services">Runs the game's own advertising and games-services managers (instead of none, or of <see cref="WithServices"/>'s recorders).</param>
    public LevelFixture(KeyValueStore? store = null, bool services = false, int introSeconds = 0)
    {
        IntroSeconds = introSeconds;
        World = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store ?? KeyValueStore.InMemory() });
        _logHook = (level, line) => { if (level >= LogLevel.Warning) LogLines.Add(line); };
        Log.Line += _logHook;
        new GameComposition { LevelParts = new LevelSceneParts { Cars = Cars, Level = Level, Skies = Skies, IntroSeconds = IntroSeconds }, Services = services }.Assemble(World);
        World.AddScene(new SceneDefinition("Boot", _ => { }));
        World.LoadFirstScene("Boot");
        GamePlayController.Draw = static (min, max) => min;
        LoadingScript.Loading_Index = 0;
        Time.TimeScale = 1f;
    }

    public KeyValueStore Store => World.Store;

    /// <summary>Registers recording stand-ins of the advertisement and games-services managers (kept objects).</summary>
    public LevelFixture WithServices()
    {
        var go = new GameObject("Services");
        Ads = go.AddComponent<RecordingAds>();
        Gpg = go.AddComponent<RecordingGpg>();
        return this;
    }

    /// <summary>Starts the level scene and runs its first frame; <paramref name="beforeFirstFrame"/> runs on the built scene before it starts.</summary>
    public LevelFixture Start(string scene = SceneCatalog.LevelsScene, Action? beforeFirstFrame = null)
    {
        World.LoadFirstScene(scene);
        beforeFirstFrame?.Invoke();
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
        var until = World.Clock.UnscaledTime + seconds - 1e-6;
        while (World.Clock.UnscaledTime < until) World.Step(Dt);
    }

    public string ActiveScene => World.ActiveScene.Name;

    public GameObject Touch(string name, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        Player.HandleTrigger(go);
        return go;
    }

    /// <summary>Finishes the run at <paramref name="seconds"/> of run time and claims it.</summary>
    public void FinishAndClaim(float seconds, string claim = "Claim")
    {
        FinishAt(seconds);
        Gp.PanelButtonClick(claim);
        Seconds(1.05f);
    }

    /// <summary>Crosses the finish line; the run time reads <paramref name="seconds"/> when the timer stops; returns with the claim panel shown.</summary>
    public void FinishAt(float seconds)
    {
        Touch("FinishLine", "Finish");
        Seconds(0.55f);
        if (Gp.istimerRuning) throw new InvalidOperationException("the timer should have stopped");
        Gp.timer = seconds;
        Seconds(2.0f);
    }

    private Template?[] Cars()
    {
        var template = new Template("Car", car =>
        {
            car.Tag = "Player";
            car.AddComponent<FakeCar>();
            car.AddComponent<playercontroller>();
        });
        var cars = new Template?[11];
        Array.Fill(cars, template);
        return cars;
    }

    private GameObject? Level(string mode, int i)
    {
        if (i >= BuiltLevels) return null;
        var level = new GameObject($"Level{i}");
        var spawn = new GameObject("SpawnPoint");
        spawn.Transform.SetParent(level.Transform, false);
        spawn.Transform.LocalPosition = new Vector3(i * 100, 10, 0);
        spawn.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var pos = new GameObject("FinishCameraPos") { Tag = "FinishCameraPos" };
        pos.Transform.SetParent(level.Transform, false);
        pos.Transform.LocalPosition = new Vector3(i * 100, 20, 50);
        level.SetActive(false);
        return level;
    }

    private Skybox[] Skies()
    {
        var skies = new Skybox[SkyboxCount];
        for (int i = 0; i < SkyboxCount; i++) skies[i] = Skybox.Presets[i % Skybox.Presets.Count];
        return skies;
    }

    public void Dispose()
    {
        Log.Line -= _logHook;
        Time.TimeScale = 1f;
        World.Dispose();
    }
}
