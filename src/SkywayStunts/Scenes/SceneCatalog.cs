namespace SkywayStunts.Scenes;

/// <summary>
/// The game's scene names as the scene list's callers know them (aliases of <see cref="SceneNames"/>,
/// which needs nothing) and the position of "FreeMode"; the list itself is assembled in <c>GameComposition</c>.
/// </summary>
public static class SceneCatalog
{
    public const string Startup = SceneNames.Startup;
    public const string Main = SceneNames.Main;
    public const string ModeSelection = SceneNames.ModeSelection;
    public const string LevelSelection = SceneNames.LevelSelection;
    public const string FreeMode = SceneNames.FreeMode;
    public const string LevelSelectionStunts = SceneNames.LevelSelectionStunts;
    public const string LevelsScene = SceneNames.LevelsScene;
    public const string ImpossibleStunts = SceneNames.ImpossibleStunts;
    public const string VehicalSelection = SceneNames.VehicalSelection;

    /// <summary>The position of "FreeMode" in the list.</summary>
    public const int FreeModeIndex = SceneNames.FreeModeIndex;
}
