namespace SkywayStunts;

/// <summary>
/// The names of the game's scenes, as the navigation code loads them and compares the active
/// scene with. A leaf: controllers that switch scenes need these names, not the scene list.
/// </summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const string Main = "Main";
    public const string ModeSelection = "ModeSelection";
    public const string LevelSelection = "LevelSelction";
    public const string FreeMode = "FreeMode";
    public const string LevelSelectionStunts = "LevelSelctionImpossibe";
    public const string LevelsScene = "LevelsScene";
    public const string ImpossibleStunts = "ImpossibleStunts";
    /// <summary>The stand-alone car screen (reached with --scene; no other screen loads it).</summary>
    public const string VehicalSelection = "VehicalSelection";

    /// <summary>The position of "FreeMode" in the scene list (free drive switches by position).</summary>
    public const int FreeModeIndex = 4;
}
