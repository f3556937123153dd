using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes;

/// <summary>
/// The two level scenes: "LevelsScene" (the racing mode) and "ImpossibleStunts" (the stunt mode).
/// Each holds the level controller with its fifteen levels (those with a level file are built
/// when played), the eleven cars, the skies, the cameras, the sounds and the level screens.
/// </summary>
public static class LevelScenes
{
    public const string RacingMode = "racing";
    public const string StuntMode = "stunt";

    /// <summary>Folder of the level files, beside the program.</summary>
    public static string LevelFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>"LevelsScene", the racing mode, made of <paramref name="parts"/>.</summary>
    public static SceneDefinition Racing(LevelSceneParts parts) => new(SceneCatalog.LevelsScene, scene => Build(scene, RacingMode, parts));

    /// <summary>"ImpossibleStunts", the stunt mode, made of <paramref name="parts"/>.</summary>
    public static SceneDefinition Stunts(LevelSceneParts parts) => new(SceneCatalog.ImpossibleStunts, scene => Build(scene, StuntMode, parts));

    /// <summary>The level file of <paramref name="mode"/> ("racing" or "stunt") and index, or null when there is none yet.</summary>
    public static string? LevelFile(string mode, int index)
    {
        var path = Path.Combine(LevelFolder, $"{mode}-{index}.json");
        return File.Exists(path) ? path : null;
    }

    /// <summary>Level <paramref name="index"/> of <paramref name="mode"/> as an inactive object whose track is built from its
    /// level file when first played, or null when the level has no file yet.</summary>
    public static GameObject? TrackLevel(string mode, int index)
    {
        if (LevelFile(mode, index) is not { } file) return null;
        var level = new GameObject($"Level {index + 1}");
        level.SetActive(false);
        level.AddComponent<LevelTrack>().FilePath = file;
        return level;
    }

    private static void Build(Scene scene, string mode, LevelSceneParts parts)
    {
        // The upgrade defaults start first, so a level opened on a fresh store has its cars' stats.
        new GameObject("UpgradeDefaults").AddComponent<UpgardePrefrenceSetter>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;

        var root = new GameObject("GamePlayController");
        root.AddComponent<LevelSound>().Clip = "level";
        var gp = root.AddComponent<GamePlayController>();
        gp.vehicals = parts.Cars();
        gp.skyboxes = parts.Skies();
        gp.meterials = new Material("level paint", Color.White);
        var recorder = root.AddComponent<RunRecorder>();
        recorder.Ghosts = parts.Ghosts();

        var levels = new GameObject?[Play.LevelRules.LevelCount];
        for (int i = 0; i < levels.Length; i++) levels[i] = parts.Level(mode, i);
        gp.levels = levels;

        var chase = new GameObject("ChaseCamera");
        chase.AddComponent<Camera>().FieldOfView = 62f;
        chase.AddComponent<ChaseCamera>();
        chase.SetActive(false);
        gp.chaseCamera = chase;
        var finish = new GameObject("FinishCamera");
        var finishCam = finish.AddComponent<Camera>();
        finishCam.Depth = 5f;
        finishCam.FieldOfView = 55f;
        finish.SetActive(false);
        gp.FinishCamera = finish;

        // The rear view: top centre, over the chase camera, while reversing.
        var rear = new GameObject("BackCamera");
        var rearCam = rear.AddComponent<Camera>();
        rearCam.Depth = 3f;
        rearCam.FieldOfView = 55f;
        rearCam.Viewport = new ViewportRect(0.36f, 0.13f, 0.28f, 0.2f);
        rearCam.FrameColor = Color.White;
        rearCam.Enabled = false;
        rear.AddComponent<BackCameraView>();

        var music = new GameObject("Music");
        var musicSound = music.AddComponent<LevelSound>();
        musicSound.Clip = "music";
        musicSound.PlayOnStart = true;
        gp.bg = music;
        var click = new GameObject("ClickSound");
        click.AddComponent<LevelSound>().Clip = "click";
        gp.soundPlay = click;

        DrivingControls.Create();
        LevelSceneUi.Build(gp, recorder);
        LevelIntro.Build(chase, parts.IntroSeconds);
    }
}

/// <summary>
/// What a level scene is made of. The game's own are the eleven cars, the level files and the sky
/// presets; a test may build the same scene around lighter stand-ins.
/// </summary>
public sealed record LevelSceneParts
{
    /// <summary>The car templates, indexed by car number.</summary>
    public Func<Template?[]> Cars { get; init; } = CarTemplates.All;

    /// <summary>Level <c>index</c> of a mode ("racing" or "stunt") as an inactive object, or null when it is not built.</summary>
    public Func<string, int, GameObject?> Level { get; init; } = LevelScenes.TrackLevel;

    /// <summary>Length of the level intro's fly-over in whole seconds (0: the controls at once).</summary>
    public int IntroSeconds { get; init; } = 3;

    /// <summary>The ghost cars that drive the best run, indexed by car number.</summary>
    public Func<Template?[]> Ghosts { get; init; } = CarTemplates.Ghosts;

    /// <summary>The skies a run draws from.</summary>
    public Func<Skybox[]> Skies { get; init; } = static () => [.. Skybox.Presets];
}
