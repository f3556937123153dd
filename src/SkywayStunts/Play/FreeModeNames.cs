using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Play;

/// <summary>
/// The object names of the free-drive screen, declared once: the scene's builder names its objects
/// with them and <see cref="freeModeController"/>'s handlers switch on them. Scripts press these names.
/// </summary>
public static class FreeModeNames
{
    public const string Controller = "freeModeController";

    // Driving HUD
    public const string Paus = LevelSceneNames.Paus;
    public const string Tilday = LevelSceneNames.Tilday;
    public const string LRbtn = LevelSceneNames.LRbtn;
    public const string Nos = NitroButton.ObjectName;
    public const string TimerText = "TimerText";
    public const string GiftMarker = "GiftMarker";
    /// <summary>The town seen from above, while the map key is held.</summary>
    public const string MapCamera = "MapCamera";

    // Pause panel
    public const string PausPanel = LevelSceneNames.PausPanel;
    public const string Resume = LevelSceneNames.Resume;
    public const string Restart = LevelSceneNames.Restart;
    public const string Home = LevelSceneNames.Home;

    // The gift's announcement and the prize
    public const string GirlPanel = "girlPanel";
    public const string GirlOk = "GirlOk";
    public const string RewardPanel = "rewardPanel";
    public const string RewardText = "RewardText";
    public const string RewardOK = "RewardOK";

    /// <summary>The gift box's template name: its object is made only when a countdown ends, so it is no scene object of its own.</summary>
    public static readonly string Gift = "GiftBox";

    /// <summary>The buttons of <see cref="freeModeController.ButtonClick(string)"/>.</summary>
    public static readonly string[] Buttons = [Paus, Resume, Restart, Home, Tilday, LRbtn];

    /// <summary>The two confirmations, <see cref="freeModeController.girlOk"/> and <see cref="freeModeController.RewardOK"/>.</summary>
    public static readonly string[] Confirmations = [GirlOk, RewardOK];

    /// <summary>Buttons pressed and held rather than clicked.</summary>
    public static readonly string[] HeldButtons = [Nos];
}
