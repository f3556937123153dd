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
    /// <summary>Folder of the level files, beside the program.</summary>
    public static string LevelFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    public static SceneDefinition LevelsScene { get; } = new(SceneCatalog.LevelsScene, scene => Build(scene, "racing"));

    public static SceneDefinition ImpossibleStunts { get; } = new(SceneCatalog.ImpossibleStunts, scene => Build(scene, "stunt"));

    /// <summary>The level file of <paramref name="mode"/> ("racing" or "stunt") and index, or null when there is none yet.</summary>
    public static string? LevelFile(string mode, int index)
    {
        var path = Path.Combine(LevelFolder, $"{mode}-{index}.json");
        return File.Exists(path) ? path : null;
    }

    private static void Build(Scene scene, string mode)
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
        gp.vehicals = CarTemplates.All();
        gp.skyboxes = [.. Skybox.Presets];
        gp.meterials = new Material("level paint", Color.White);

        var levels = new GameObject?[Play.LevelRules.LevelCount];
        for (int i = 0; i < levels.Length; i++)
        {
            if (LevelFile(mode, i) is not { } file) continue;
            var level = new GameObject($"Level {i + 1}");
            level.SetActive(false);
            level.AddComponent<LevelTrack>().FilePath = file;
            levels[i] = level;
        }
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

        var music = new GameObject("Music");
        music.AddComponent<LevelSound>().Clip = "music";
        gp.bg = music;
        var click = new GameObject("ClickSound");
        click.AddComponent<LevelSound>().Clip = "click";
        gp.soundPlay = click;

        DrivingControls.Create();
        LevelSceneUi.Build(gp);
    }
}
