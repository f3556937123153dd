using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes;

/// <summary>
/// The screens of a level: the driving HUD, the pause, fail, revive and completion panels, the
/// like, rate and car-offer prompts, the top bar with the totals, the tutorial hints and the
/// loading overlay. Every button is named as the level controller's handlers expect.
/// </summary>
internal static class LevelSceneUi
{
    public static void Build(GamePlayController gp)
    {
        var hud = UiKit.Canvas("LevelCanvas", sortOrder: 10);
        hud.KeyboardNavigation = false; // the arrow keys steer; Esc pauses
        BuildHud(hud, gp);
        var panels = UiKit.Canvas("PanelCanvas", sortOrder: 20);
        BuildPause(panels, gp);
        BuildFail(panels, gp);
        BuildComplete(panels, gp);
        BuildPrompts(panels, gp);
        BuildTopBar(panels, gp);
        BuildHints(panels, gp);
        var overlay = UiKit.Canvas("LoadingCanvas", sortOrder: 30);
        BuildLoading(overlay, gp);
    }

    private static void Wire(Button b, GamePlayController gp) => b.OnClick += gp.PanelButtonClick;

    private static GameObject PanelOf(Image card) => card.Transform.Parent!.GameObject;

    private static void BuildHud(Canvas hud, GamePlayController gp)
    {
        var hudComp = hud.GameObject.AddComponent<LevelHud>();
        hud.GameObject.AddComponent<LevelKeys>();
        Wire(UiKit.IconButton(hud, "Paus", IconKind.Pause, UiPlace.TopLeft(30, 30, 110, 110)), gp);

        var strip = UiKit.Panel(hud, "HudStrip", UiPlace.Top(24, 760, 96), UiTheme.Panel, 30, shadow: false);
        hudComp.Strip = strip.GameObject;
        gp.levelNumber = UiKit.Label(strip, "LevelNumber", "Level : 1", UiPlace.Left(24, 220, 80), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        UiKit.Icon(strip, "ClockIcon", IconKind.Clock, UiPlace.Left(260, 52, 52), UiTheme.Secondary);
        hudComp.RunTime = UiKit.Label(strip, "RunTime", "0:00.0", UiPlace.Left(320, 170, 80), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        gp.levelCoins = UiKit.CounterPill(strip, "LevelCoins", IconKind.Coin, UiPlace.Right(24, 200, 70));

        var speedPanel = UiKit.Panel(hud, "SpeedPanel", UiPlace.TopRight(30, 150, 320, 100), UiTheme.Panel, 30, shadow: false);
        UiKit.Icon(speedPanel, "SpeedIcon", IconKind.Speed, UiPlace.Left(20, 60, 60), UiTheme.Primary);
        hudComp.Speed = UiKit.Label(speedPanel, "Speed", "0 km/h", UiPlace.Fill(90, 0, 16, 0), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);

        // Control-scheme switches: each shows the scheme it switches to.
        var lr = UiKit.IconButton(hud, "LRbtn", IconKind.ArrowLeft, UiPlace.TopRight(30, 30, 100, 100), ButtonStyle.Dark);
        var tilt = UiKit.IconButton(hud, "Tilday", IconKind.Tilt, UiPlace.TopRight(140, 30, 100, 100), ButtonStyle.Dark);
        var wheel = UiKit.IconButton(hud, "Steering", IconKind.SteeringWheel, UiPlace.TopRight(250, 30, 100, 100), ButtonStyle.Dark);
        Wire(lr, gp);
        Wire(tilt, gp);
        Wire(wheel, gp);
        gp.LRbtn = lr.GameObject;
        gp.tildaybtn = tilt.GameObject;
        gp.steeringbtn = wheel.GameObject;

        // The nitro button appears with the first pick-up.
        var nos = UiKit.IconButton(hud, "NOS", IconKind.Nitro, UiPlace.BottomRight(450, 70, 150, 150), ButtonStyle.Danger);
        UiKit.RadialGauge(nos, "NosGauge", UiPlace.Center(170, 170), 1f, UiTheme.Secondary, 12f);
    }

    private static void Promos(Component parent, GamePlayController gp, float y)
    {
        var row = UiKit.Group(parent, "MoreGames", UiPlace.Bottom(y, 720, 90));
        for (int i = 0; i < GamePlayController.PromotedTitles.Length; i++)
        {
            var title = GamePlayController.PromotedTitles[i];
            var b = UiKit.Button(row, title, title, UiPlace.Fraction(i / 3f, 0.5f, 170, 80), ButtonStyle.Ghost, IconKind.None, UiTheme.CaptionSize);
            b.OnClick += gp.ButtonClick;
        }
    }

    private static void BuildPause(Canvas c, GamePlayController gp)
    {
        var card = UiKit.Modal(c, "PausPanel", 900, 720, "PAUSED");
        Wire(UiKit.BigButton(card, "Resume", "RESUME", IconKind.Play, UiPlace.Top(130, 520, 120), ButtonStyle.Success), gp);
        Wire(UiKit.BigButton(card, "Restart", "RESTART", IconKind.Restart, UiPlace.Top(280, 520, 120), ButtonStyle.Primary), gp);
        Wire(UiKit.BigButton(card, "Home", "HOME", IconKind.Home, UiPlace.Top(430, 520, 120), ButtonStyle.Secondary), gp);
        Promos(card, gp, 40);
        gp.pausPanel = PanelOf(card);
        gp.pausPanel.SetActive(false);
    }

    private static void BuildFail(Canvas c, GamePlayController gp)
    {
        var card = UiKit.Modal(c, "FailPanel", 900, 720, "YOU FELL!");
        UiKit.Label(card, "FailText", "Back to the last checkpoint, or start over?", UiPlace.Top(110, 780, 90), UiTheme.BodySize, UiTheme.TextMuted);
        Wire(UiKit.BigButton(card, "Revive", "REVIVE", IconKind.Heart, UiPlace.Top(220, 520, 120), ButtonStyle.Success), gp);
        Wire(UiKit.BigButton(card, "Restart", "RESTART", IconKind.Restart, UiPlace.Top(370, 520, 120), ButtonStyle.Primary), gp);
        Wire(UiKit.BigButton(card, "Home", "HOME", IconKind.Home, UiPlace.Top(520, 520, 120), ButtonStyle.Secondary), gp);
        gp.failPanel = PanelOf(card);
        gp.failPanel.SetActive(false);

        var revive = UiKit.Modal(c, "RevivePanel", 700, 400, "REVIVE");
        Wire(UiKit.BigButton(revive, "Revive", "REVIVE", IconKind.Heart, UiPlace.Center(460, 120), ButtonStyle.Success), gp);
        gp.RevivePanel = PanelOf(revive);
        gp.RevivePanel.SetActive(false);
    }

    private static void BuildComplete(Canvas c, GamePlayController gp)
    {
        var card = UiKit.Modal(c, "CompletePanel", 1100, 800, "LEVEL COMPLETE");
        var stars = UiKit.Stars(card, "Stars", UiPlace.Top(70, 560, 190));
        foreach (var s in stars) s.GameObject.SetActive(false);
        gp.starsprite = stars;
        UiKit.Label(card, "TimeLabel", "TIME", UiPlace.Top(270, 300, 50), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        gp.timetext = UiKit.Title(card, "TimeText", "0 : 00", UiPlace.Top(315, 500, 80), UiTheme.HeadingSize);

        var scoreRow = UiKit.Group(card, "Totals", UiPlace.Top(400, 900, 80));
        UiKit.Icon(scoreRow, "ScoreIcon", IconKind.Trophy, UiPlace.Left(60, 60, 60), UiTheme.Gold);
        gp.scoreText = UiKit.Label(scoreRow, "ScoreText", "0", UiPlace.Left(130, 250, 80), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        UiKit.Icon(scoreRow, "CoinsIcon", IconKind.Coin, UiPlace.Left(480, 60, 60), UiTheme.Gold);
        gp.coinsText = UiKit.Label(scoreRow, "CoinsText", "0", UiPlace.Left(550, 300, 80), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);

        var claim = UiKit.Group(card, "ClaimButtons", UiPlace.Bottom(140, 1000, 190));
        var one = UiKit.BigButton(claim, "Claim", "CLAIM", IconKind.Coin, UiPlace.Center(420, 130, -230, -10), ButtonStyle.Success);
        var two = UiKit.BigButton(claim, "Claim*2", "CLAIM x2", IconKind.Video, UiPlace.Center(420, 130, 230, -10), ButtonStyle.Gold);
        Wire(one, gp);
        Wire(two, gp);
        var single = UiKit.Label(claim, "ClaimAmount", "0", UiPlace.Center(300, 50, -230, 80), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        var doubled = UiKit.Label(claim, "ClaimDoubleAmount", "0", UiPlace.Center(300, 50, 230, 80), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        gp.cliamText = [single, doubled];
        gp.hideClaimButton = claim.GameObject;

        var after = UiKit.Group(card, "AfterClaim", UiPlace.Bottom(150, 1000, 150));
        Wire(UiKit.BigButton(after, "Next", "NEXT", IconKind.ArrowRight, UiPlace.Fraction(0.5f, 0.5f, 380, 130), ButtonStyle.Success), gp);
        Wire(UiKit.IconButton(after, "Restart", IconKind.Restart, UiPlace.Fraction(0.12f, 0.5f, 120, 120)), gp);
        Wire(UiKit.IconButton(after, "Home", IconKind.Home, UiPlace.Fraction(0.88f, 0.5f, 120, 120)), gp);
        after.GameObject.SetActive(false);
        gp.onClaimActiveButtons = after.GameObject;
        Promos(card, gp, 20);

        gp.completePanel = PanelOf(card);
        gp.completePanel.SetActive(false);
    }

    private static void BuildPrompts(Canvas c, GamePlayController gp)
    {
        var like = UiKit.Modal(c, "LikePanel", 900, 460, "ENJOYING THE RIDE?");
        UiKit.Label(like, "LikeText", "Do you like Skyway Stunts?", UiPlace.Top(120, 800, 80));
        Wire(UiKit.Button(like, "LikeYes", "YES!", UiPlace.Bottom(60, 300, 110, -190), ButtonStyle.Success, IconKind.Heart), gp);
        Wire(UiKit.Button(like, "LikeNo", "NOT REALLY", UiPlace.Bottom(60, 300, 110, 190), ButtonStyle.Dark), gp);
        gp.likePanel = PanelOf(like);
        gp.likePanel.SetActive(false);

        var rate = UiKit.Modal(c, "RatePanel", 900, 460, "RATE US");
        UiKit.Label(rate, "RateText", "Would you rate the game on its store page?", UiPlace.Top(120, 800, 80));
        Wire(UiKit.Button(rate, "Yes", "RATE", UiPlace.Bottom(60, 300, 110, -190), ButtonStyle.Gold, IconKind.Star), gp);
        Wire(UiKit.Button(rate, "No", "LATER", UiPlace.Bottom(60, 300, 110, 190), ButtonStyle.Dark), gp);
        gp.rateusPanel = PanelOf(rate);
        gp.rateusPanel.SetActive(false);

        var offer = UiKit.Modal(c, "CarOfferPanel", 1000, 520, "NEW CAR!");
        UiKit.Label(offer, "OfferText", $"You have the coins for the {SkywayStunts.Garage.CarDesigns.Get(1).Name}. Take a look in the garage?", UiPlace.Top(120, 880, 140));
        Wire(UiKit.Button(offer, "CivicYes", "SHOW ME", UiPlace.Bottom(60, 320, 110, -200), ButtonStyle.Success, IconKind.Car), gp);
        Wire(UiKit.Button(offer, "CivicNo", "NO THANKS", UiPlace.Bottom(60, 320, 110, 200), ButtonStyle.Dark), gp);
        gp.CivicUnlockPanel = PanelOf(offer);
        gp.CivicUnlockPanel.SetActive(false);
    }

    private static void BuildTopBar(Canvas c, GamePlayController gp)
    {
        var bar = UiKit.Group(c, "TopBar", UiPlace.TopStrip(90, 14));
        gp.totalScorShow = UiKit.CounterPill(bar, "TotalScore", IconKind.Trophy, UiPlace.Fraction(0.33f, 0.5f, 260, 76));
        gp.totalCoinsShow = UiKit.CounterPill(bar, "TotalCoins", IconKind.Coin, UiPlace.Fraction(0.5f, 0.5f, 300, 76));
        gp.StarText = UiKit.CounterPill(bar, "TotalStars", IconKind.Star, UiPlace.Fraction(0.67f, 0.5f, 220, 76));
        gp.upperBar = bar.GameObject;
        gp.upperBar.SetActive(false);
    }

    private static void BuildHints(Canvas c, GamePlayController gp)
    {
        string[] texts =
        [
            "Hold W or the up arrow to accelerate!",
            "Nitro picked up! Hold Shift or the NOS button to boost.",
            "Well driven! Press CLAIM to collect your coins.",
            "Press NEXT for the next challenge.",
        ];
        var hints = new GameObject?[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var card = UiKit.Panel(c, $"TutorialHint{i}", UiPlace.Bottom(300, 900, 140), UiTheme.PanelLight);
            UiKit.Icon(card, "Icon", IconKind.Info, UiPlace.Left(30, 80, 80), UiTheme.Primary);
            var t = UiKit.Label(card, "Text", texts[i], UiPlace.Fill(130, 10, 30, 10), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
            t.ShrinkToFit = true;
            card.RaycastTarget = false;
            card.GameObject.SetActive(false);
            hints[i] = card.GameObject;
        }
        gp.tutStates = hints;
    }

    private static void BuildLoading(Canvas c, GamePlayController gp)
    {
        var root = UiKit.Group(c, "Loading", UiPlace.Fill());
        var loading = root.GameObject.AddComponent<LoadingScript>();
        string[] titles = ["LOADING", "LEVEL COMPLETE!", "PAUSING", "LEVEL FAILED"];
        Color[] tints = [UiTheme.Secondary, UiTheme.Success, UiTheme.Primary, UiTheme.Danger];
        var panels = new GameObject?[titles.Length];
        var bars = new Image?[titles.Length];
        var texts = new Text?[titles.Length];
        for (int i = 0; i < titles.Length; i++)
        {
            var dim = UiKit.Dim(root, $"LoadingPanel{i}");
            UiKit.Title(dim, "Title", titles[i], UiPlace.Center(1200, 140, 0, -120), UiTheme.TitleSize, tints[i]);
            bars[i] = UiKit.Bar(dim, "Bar", UiPlace.Center(900, 48, 0, 40), 0f, tints[i]);
            texts[i] = UiKit.Label(dim, "Percent", "0%", UiPlace.Center(300, 60, 0, 110), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
            dim.GameObject.SetActive(false);
            panels[i] = dim.GameObject;
        }
        loading.LoadingPanels = panels;
        loading.slider = bars;
        loading.ProgressText = texts;
        gp.loading = root.GameObject;
        gp.loading.SetActive(false);
    }
}
