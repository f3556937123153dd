/*
 * Builds two modal panels and an install dialog once, hidden, and later fills and reveals them on
 * request. Build adds the component to the canvas object and stores the widgets in its fields; the
 * Show methods write into those widgets before activating a panel, and ButtonClick hides it again.
 * Build leaves Achievements, LeaderboardID and Account at their defaults, so they must be assigned
 * before a Show call for real data to appear. An open panel is a snapshot: a later unlock or score
 * appears only after the next Show call.
 */
using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Services;

/// <summary>
/// The games services' own screens, on the canvas kept across scenes: the achievements (each with
/// its name, what earns it, and when it was unlocked or that it is still locked), the leaderboard
/// (the best total score and when it was posted) and the dialog offering the games app when it is
/// missing. Each screen reads the account when it opens.
/// </summary>
public sealed class GamesScreens : Component
{
    /// <summary>
    /// ButtonClick compares the pressed object's name with these constants, so a button must be
    /// built under the constant its case uses; any other name matches no case and does nothing.
    /// </summary>
    public const string AchievementsScreen = "AchievementsScreen", CloseAchievements = "CloseAchievements";
    public const string LeaderboardScreen = "LeaderboardScreen", CloseLeaderboard = "CloseLeaderboard";
    public const string InstallDialog = "InstallDialog", InstallYes = "InstallYes", InstallNo = "InstallNo";

    public GameObject? achievementsPanel, leaderboardPanel, installPanel;
    public Text? achievementsSummary, leaderboardScore, leaderboardWhen;
    /// <summary>
    /// Parallel arrays: index i is the same row in all four. ShowAchievements loops over the length
    /// of achievementNames and indexes the others with it, so the lengths must stay equal.
    /// </summary>
    public Text?[] achievementNames = [], achievementDescriptions = [], achievementStatus = [];
    public Image?[] achievementIcons = [];

    /// <summary>The names, descriptions and ids of the achievements, in order 1–23.</summary>
    public IReadOnlyList<AchievementConfig> Achievements = [];
    public string LeaderboardID = "";
    public GamesAccount? Account;

    /// <summary>
    /// Carries the address from ShowInstallDialog to the Yes press; each showing overwrites it,
    /// with null when there is no page to open.
    /// </summary>
    private string? _installPage;

    public void ShowAchievements()
    {
        int unlocked = 0;
        for (int i = 0; i < achievementNames.Length; i++)
        {
            // A row past the end of the list gets null, hence blank texts and "Locked": with 2
            // achievements configured, row index 2 is the first such row. Entries beyond the last
            // row are neither shown nor counted.
            var a = i < Achievements.Count ? Achievements[i] : null;
            var at = a != null ? Account?.UnlockedAt(a.Id) : null;
            if (at != null) unlocked++;
            achievementNames[i]?.SetSpan(a?.Name ?? "");
            achievementDescriptions[i]?.SetSpan(a?.Description ?? "");
            achievementStatus[i]?.SetSpan(at is { } when ? "Unlocked " + When(when) : "Locked");
            if (achievementIcons[i] is { } icon)
            {
                // Both states are written each time, because the row may still show what an
                // earlier opening left.
                icon.Sprite = UiSprite.IconOf(at != null ? IconKind.Trophy : IconKind.Lock);
                icon.Color = at != null ? UiTheme.Gold : UiTheme.TextMuted;
            }
        }
        // The total is the number of rows built, not Achievements.Count, so rows without an
        // achievement are included in it.
        achievementsSummary?.SetSpan(string.Create(CultureInfo.InvariantCulture, $"{unlocked} of {achievementNames.Length} unlocked"));
        achievementsPanel?.SetActive(true);
    }

    public void ShowLeaderboard()
    {
        // One lookup feeds both labels, so score and date belong to the same entry; with no
        // account or no score, both fall back to their prompt texts.
        var best = Account?.Best(LeaderboardID);
        leaderboardScore?.SetSpan(best is { } b ? b.Score.ToString(CultureInfo.InvariantCulture) : "No score yet");
        leaderboardWhen?.SetSpan(best is { } p ? "Posted " + When(p.PostedAtUtc) : "Finish a level to post your total score.");
        leaderboardPanel?.SetActive(true);
    }

    public void ShowInstallDialog(string? storePage)
    {
        _installPage = storePage;
        installPanel?.SetActive(true);
    }

    public void ButtonClick(Button b)
    {
        switch (b.GameObject.Name)
        {
            case CloseAchievements: achievementsPanel?.SetActive(false); break;
            case CloseLeaderboard: leaderboardPanel?.SetActive(false); break;
            case InstallYes:
                // Hiding comes before the answer is raised, so a handler that shows the dialog
                // again is not undone. YES is reported even when there was no page to open.
                installPanel?.SetActive(false);
                if (_installPage != null) Application.OpenURL(_installPage);
                GPGManager.RaiseDialogCompleted(MessageState.YES);
                break;
            case InstallNo:
                installPanel?.SetActive(false);
                GPGManager.RaiseDialogCompleted(MessageState.NO);
                break;
        }
    }

    /// <summary>A UTC moment as the player reads it: in local time, to the minute.</summary>
    public static string When(DateTime utc) => utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Builds the three screens on <paramref name="canvas"/>.</summary>
    public static GamesScreens Build(Canvas canvas, string gamesAppName)
    {
        var s = canvas.GameObject.AddComponent<GamesScreens>();
        BuildAchievements(canvas, s);
        BuildLeaderboard(canvas, s);
        var dialog = UiKit.Dialog(canvas, InstallDialog, $"Install {gamesAppName}", "InstallText",
            $"Do you want to install {gamesAppName} to use Achievements and Leaderboard?",
            new(InstallYes, "Yes", ButtonStyle.Success, IconKind.Check), new(InstallNo, "No", ButtonStyle.Dark, IconKind.Close),
            new DialogLayout(1000, 520, 880, 160, 300, 200));
        dialog.Yes.OnClick += s.ButtonClick;
        dialog.No.OnClick += s.ButtonClick;
        s.installPanel = dialog.Root;
        dialog.Root.SetActive(false);
        return s;
    }

    private static void BuildAchievements(Canvas canvas, GamesScreens s)
    {
        var card = UiKit.Modal(canvas, AchievementsScreen, 1800, 1010, "ACHIEVEMENTS");
        UiKit.IconButton(card, CloseAchievements, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger).OnClick += s.ButtonClick;
        s.achievementsSummary = UiKit.Label(card, "Summary", "", UiPlace.Top(70, 900, 44), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        const int count = GamesServicesConfig.AchievementCount, perColumn = 12;
        s.achievementNames = new Text?[count];
        s.achievementDescriptions = new Text?[count];
        s.achievementStatus = new Text?[count];
        s.achievementIcons = new Image?[count];
        for (int i = 0; i < count; i++)
        {
            // Rows fill downwards, then across: i = 13 gives col 1, row 1, at x = 40 + 870 = 910
            // and y = 125 + 72 = 197. Row 11 ends at 125 + 792 + 66 = 983 of the card's 1010, and
            // column 1 at 1760 of 1800, so the card has room for 24 rows; a third column would not
            // fit.
            int col = i / perColumn, row = i % perColumn;
            var line = UiKit.Image(card, $"Achievement{i + 1:00}", UiPlace.TopLeft(40 + col * 870, 125 + row * 72, 850, 66), UiSprite.Rounded(12),
                ColorMath.Hex("#0A1024", row % 2 == 0 ? 0.55f : 0.35f), raycast: false);
            s.achievementIcons[i] = UiKit.Icon(line, "Icon", IconKind.Lock, UiPlace.Left(12, 48, 48), UiTheme.TextMuted);
            var name = UiKit.Label(line, "Name", "", UiPlace.TopLeft(74, 4, 440, 32), UiTheme.CaptionSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
            name.ShrinkToFit = true;
            var what = UiKit.Label(line, "Description", "", UiPlace.TopLeft(74, 34, 480, 28), UiTheme.CaptionSize * 0.78f, UiTheme.TextMuted, TextAnchor.MiddleLeft);
            what.ShrinkToFit = true;
            var status = UiKit.Label(line, "Status", "", UiPlace.Right(14, 270, 56), UiTheme.CaptionSize * 0.8f, UiTheme.Gold, TextAnchor.MiddleRight, bold: true);
            status.ShrinkToFit = true;
            s.achievementNames[i] = name;
            s.achievementDescriptions[i] = what;
            s.achievementStatus[i] = status;
        }
        // The card's parent is what gets switched, so everything Modal puts around the card goes
        // away with it. This relies on Modal returning a card that has a parent.
        s.achievementsPanel = card.Transform.Parent!.GameObject;
        s.achievementsPanel.SetActive(false);
    }

    private static void BuildLeaderboard(Canvas canvas, GamesScreens s)
    {
        var card = UiKit.Modal(canvas, LeaderboardScreen, 1000, 640, "LEADERBOARD");
        UiKit.IconButton(card, CloseLeaderboard, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger).OnClick += s.ButtonClick;
        UiKit.Label(card, "Board", "Best Skyway Score", UiPlace.Top(100, 800, 60), UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        var row = UiKit.Panel(card, "You", UiPlace.Top(190, 840, 170), UiTheme.PanelLight, UiTheme.SmallRadius, shadow: false);
        // Rank and player are fixed texts because the board has a single row, the player's own;
        // ShowLeaderboard fills in just the score and the date.
        UiKit.Label(row, "Rank", "#1", UiPlace.Left(30, 120, 100), UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        UiKit.Icon(row, "Icon", IconKind.Trophy, UiPlace.Left(170, 90, 90), UiTheme.Gold);
        UiKit.Label(row, "Player", "YOU", UiPlace.Left(290, 200, 80), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        s.leaderboardScore = UiKit.Title(row, "Score", "", UiPlace.Right(30, 330, 100), UiTheme.HeadingSize);
        s.leaderboardWhen = UiKit.Label(card, "Posted", "", UiPlace.Top(390, 880, 60), UiTheme.SmallSize, UiTheme.TextLight);
        UiKit.Label(card, "Local", "Scores are kept on this computer.", UiPlace.Top(460, 880, 50), UiTheme.CaptionSize, UiTheme.TextMuted);
        s.leaderboardPanel = card.Transform.Parent!.GameObject;
        s.leaderboardPanel.SetActive(false);
    }
}
