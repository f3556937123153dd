using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Scenes;

/// <summary>
/// The game's scene list, in order: position 0 is the start-up screen and "FreeMode" stands at
/// position 4, as the navigation code expects. Developer scenes follow the game's own.
/// </summary>
public static class SceneCatalog
{
    public const string Startup = "Startup";
    public const string Main = "Main";
    public const string ModeSelection = "ModeSelection";
    public const string LevelSelection = "LevelSelction";
    public const string FreeMode = "FreeMode";
    public const string LevelSelectionStunts = "LevelSelctionImpossibe";
    public const string LevelsScene = "LevelsScene";
    public const string ImpossibleStunts = "ImpossibleStunts";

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

    /// <summary>Adds every scene to the world's list, and the kept overlay that tells the player when progress cannot be saved.</summary>
    public static void Register(World world)
    {
        foreach (var d in Definitions()) world.AddScene(d);
        StoreNoticeOverlay.For(world);
    }

    private static SceneDefinition Placeholder(string name) => new(name, _ =>
    {
        Log.Warn($"Scene '{name}' has no content in this build yet.");
        new GameObject(name + " (empty)");
    });
}
