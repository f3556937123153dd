using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Play;

/// <summary>
/// The object names that wire a level's screens, declared once: the level scene's builder names
/// its objects with them and the level controller's handlers switch on them. Scripts press these
/// names, so they stay as they are.
/// </summary>
public static class LevelSceneNames
{
    // Driving HUD
    public const string Paus = "Paus";
    public const string LRbtn = "LRbtn";
    public const string Tilday = "Tilday";
    public const string Steering = "Steering";
    /// <summary>The nitro button: held, not clicked (pointer down and up).</summary>
    public const string Nos = NitroButton.ObjectName;

    // Pause, fail and revive panels
    public const string Resume = "Resume";
    public const string Restart = "Restart";
    public const string Home = "Home";
    public const string Revive = "Revive";

    // Completion panel
    public const string Claim = "Claim";
    public const string ClaimDouble = "Claim*2";
    public const string Next = "Next";

    // Prompts: like, rate, car offer
    public const string LikeYes = "LikeYes";
    public const string LikeNo = "LikeNo";
    public const string RateYes = "Yes";
    public const string RateNo = "No";
    public const string CivicYes = "CivicYes";
    public const string CivicNo = "CivicNo";

    // Panels and groups
    public const string PausPanel = "PausPanel";
    public const string FailPanel = "FailPanel";
    public const string RevivePanel = "RevivePanel";
    public const string CompletePanel = "CompletePanel";
    public const string ClaimButtons = "ClaimButtons";
    public const string AfterClaim = "AfterClaim";
    public const string LikePanel = "LikePanel";
    public const string RatePanel = "RatePanel";
    public const string CarOfferPanel = "CarOfferPanel";
    public const string TopBar = "TopBar";
    public const string Loading = "Loading";

    /// <summary>Every button <see cref="GamePlayController.PanelButtonClick(string)"/> handles.</summary>
    public static readonly string[] PanelButtons =
    [
        Paus, LRbtn, Tilday, Steering, Resume, Restart, Home, Revive, Claim, ClaimDouble, Next,
        LikeYes, LikeNo, RateYes, RateNo, CivicYes, CivicNo,
    ];

    /// <summary>The cross-promotion buttons, handled by <see cref="GamePlayController.ButtonClick(string)"/>.</summary>
    public static IReadOnlyList<string> PromoButtons => GamePlayController.PromotedTitles;

    /// <summary>Buttons pressed and held rather than clicked; no click handler reads them.</summary>
    public static readonly string[] HeldButtons = [Nos];
}
