using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Scenes;

/// <summary>
/// The game's scene list, in order: position 0 is the start-up screen and "FreeMode" stands at
/// position 4, as the navigation code expects. Developer scenes follow the game's own.
/// </summary>
public static class SceneCatalog
{
    // The names themselves live in SceneNames, which needs nothing; these are the list's view of them.
    public const string Startup = SceneNames.Startup;
    public const string Main = SceneNames.Main;
    public const string ModeSelection = SceneNames.ModeSelection;
    public const string LevelSelection = SceneNames.LevelSelection;
    public const string FreeMode = SceneNames.FreeMode;
    public const string LevelSelectionStunts = SceneNames.LevelSelectionStunts;
    public const string LevelsScene = SceneNames.LevelsScene;
    public const string ImpossibleStunts = SceneNames.ImpossibleStunts;

    /// <summary>The position of "FreeMode" in the list.</summary>
    public const int FreeModeIndex = 4;

    /// <summary>The scene list: name and builder, in list order.</summary>
    public static IReadOnlyList<SceneDefinition> Definitions()
    {
        return new[]
        {
            new SceneDefinition(Startup, StartupScene.Build),
            Placeholder(Main),
            Placeholder(ModeSelection),
            Placeholder(LevelSelection),
            Placeholder(FreeMode),
            Placeholder(LevelSelectionStunts),
            LevelScenes.LevelsScene,
            LevelScenes.ImpossibleStunts,
            GalleryScene.Definition,
            ProvingGroundScene.Definition,
        };
    }

    /// <summary>Adds every scene to the world's list.</summary>
    public static void Register(World world)
    {
        foreach (var d in Definitions()) world.AddScene(d);
    }

    private static SceneDefinition Placeholder(string name) => new(name, _ =>
    {
        Log.Warn($"Scene '{name}' has no content in this build yet.");
        new GameObject(name + " (empty)");
    });
}
