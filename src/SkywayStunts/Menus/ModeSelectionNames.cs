namespace SkywayStunts.Menus;

/// <summary>The object names of the mode selection screen: its builder makes them, scripts and tests press them.</summary>
public static class ModeSelectionNames
{
    public const string RacingMode = "RacingMode";
    public const string StuntMode = "StuntMode";
    public const string FreeDrive = "FreeDrive";
    public const string ModeBack = "ModeBack";
    public const string ModeHint = "ModeHint";
    public const string Loading = "ModeLoading";
    public const string Controller = "ModeSelection";

    /// <summary>The buttons the screen's handler takes.</summary>
    public static readonly string[] Buttons = [RacingMode, StuntMode, FreeDrive, ModeBack];
}
