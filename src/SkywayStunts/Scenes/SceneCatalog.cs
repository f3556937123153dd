namespace SkywayStunts.Scenes;

/// <summary>The names of the game's scenes, as the navigation code spells them; the list itself is assembled in <c>GameComposition</c>.</summary>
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
}
