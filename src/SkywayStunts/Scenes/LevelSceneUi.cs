/*
 * Assembles a level's interface in code and gives the level controller the objects and texts it
 * needs to change later. Build makes three canvases and calls one builder per group of screens. A
 * builder creates its widgets, subscribes their buttons to the controller's click handlers, and
 * stores references in the controller's fields or in the LevelHud and LoadingScript components.
 * The class itself keeps no state, so those references are the only link to what was built. The
 * modal panels, prompts, top bar and loading overlay are left inactive, and stay out of sight
 * until something activates them.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using Names = SkywayStunts.Play.LevelSceneNames;

namespace SkywayStunts.Scenes;

/// <summary>
/// The screens of a level: the driving HUD, the pause, fail, revive and completion panels, the
/// like, rate and car-offer prompts, the top bar with the totals, the tutorial hints and the
/// loading overlay. Every button and panel takes its name from <see cref="LevelSceneNames"/>, the names
/// the level controller's handlers switch on.
/// </summary>
internal static class LevelSceneUi
{
    /// <summary>
    /// Call this once per scene, after the controller's chaseCamera is set: BuildHud looks up the
    /// ChaseCamera component there for the nitro display, and passes null if the camera is missing.
    /// A second call would add a second set of canvases and point the controller's fields at the
    /// new widgets only.
    /// </summary>
    public static void Build(GamePlayController gp)
    {
        var hud = UiKit.Canvas("LevelCanvas", sortOrder: 10);
        hud.KeyboardNavigation = false; // the arrow keys steer; Esc pauses
        BuildHud(hud, gp);
        // The sort orders 10, 20 and 30 stack the canvases: panels over the HUD, and the loading
        // overlay over both. Unlike the HUD, this canvas keeps its default keyboard navigation.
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

    /// <summary>
    /// Wire each button once. The handler is added to those already there, so a second call would
    /// run it twice for one click.
    /// </summary>
    private static void Wire(Button b, GamePlayController gp) => b.OnClick += gp.PanelButtonClick;

    /// <summary>
    /// A modal is handled through its card, which is where the contents go, but it is shown and
    /// hidden through the card's parent. The card must therefore have a parent; a root image would
    /// throw here.
    /// </summary>
    private static GameObject PanelOf(Image card) => card.Transform.Parent!.GameObject;

    private static void BuildHud(Canvas hud, GamePlayController gp)
    {
        // The HUD's live texts have two owners: this component gets the strip, the run time and
        // the speed, while the controller gets the level number and the level's coins. A text
        // moved from one to the other needs its reference moved too.
        var hudComp = hud.GameObject.AddComponent<LevelHud>();
        hud.GameObject.AddComponent<LevelKeys>();
        Wire(UiKit.IconButton(hud, Names.Paus, IconKind.Pause, UiPlace.TopLeft(30, 30, 110, 110)), gp);

        var strip = UiKit.Panel(hud, "HudStrip", UiPlace.Top(24, 760, 96), UiTheme.Panel, 30, shadow: false);
        hudComp.Strip = strip.GameObject;
        gp.levelNumber = UiKit.Label(strip, "LevelNumber", "Level : 1", UiPlace.Left(24, 220, 80), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        UiKit.Icon(strip, "ClockIcon", IconKind.Clock, UiPlace.Left(260, 52, 52), UiTheme.Secondary);
        hudComp.RunTime = UiKit.Label(strip, "RunTime", "0:00.0", UiPlace.Left(320, 170, 80), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        gp.levelCoins = UiKit.CounterPill(strip, "LevelCoins", IconKind.Coin, UiPlace.Right(24, 200, 70));

        // Starts 150 down from the top, below the row of scheme buttons, which ends at 30 + 100 =
        // 130.
        var speedPanel = UiKit.Panel(hud, "SpeedPanel", UiPlace.TopRight(30, 150, 320, 100), UiTheme.Panel, 30, shadow: false);
        UiKit.Icon(speedPanel, "SpeedIcon", IconKind.Speed, UiPlace.Left(20, 60, 60), UiTheme.Primary);
        hudComp.Speed = UiKit.Label(speedPanel, "Speed", "0 km/h", UiPlace.Fill(90, 0, 16, 0), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);

        // Control-scheme switches: each shows the scheme it switches to.
        var lr = UiKit.IconButton(hud, Names.LRbtn, IconKind.ArrowLeft, UiPlace.TopRight(30, 30, 100, 100), ButtonStyle.Dark);
        var tilt = UiKit.IconButton(hud, Names.Tilday, IconKind.Tilt, UiPlace.TopRight(140, 30, 100, 100), ButtonStyle.Dark);
        var wheel = UiKit.IconButton(hud, Names.Steering, IconKind.SteeringWheel, UiPlace.TopRight(250, 30, 100, 100), ButtonStyle.Dark);
        Wire(lr, gp);
        Wire(tilt, gp);
        Wire(wheel, gp);
        // The controller gets the three switches as game objects, so it can turn a whole button on
        // or off, icon included.
        gp.LRbtn = lr.GameObject;
        gp.tildaybtn = tilt.GameObject;
        gp.steeringbtn = wheel.GameObject;

        // The nitro button appears with the first pick-up.
        NitroHud.Build(hud, gp.chaseCamera?.GetComponent<ChaseCamera>(), freeDrive: false);
    }

    /// <summary>
    /// Adds the row of promoted titles to a card, with y as its distance from the card's bottom
    /// edge. These buttons differ from the rest: they report to ButtonClick instead of
    /// PanelButtonClick.
    /// </summary>
    private static void Promos(Component parent, GamePlayController gp, float y)
    {
        var row = UiKit.Group(parent, "MoreGames", UiPlace.Bottom(y, 720, 90));
        for (int i = 0; i < GamePlayController.PromotedTitles.Length; i++)
        {
            var title = GamePlayController.PromotedTitles[i];
            // The title is passed twice, as the object's name and as its caption, so renaming a
            // promoted title also renames its button.
            var b = UiKit.Button(row, title, title, UiPlace.Fraction(i / 3f, 0.5f, 170, 80), ButtonStyle.Ghost, IconKind.None, UiTheme.CaptionSize);
            b.OnClick += gp.ButtonClick;
        }
    }

    private static void BuildPause(Canvas c, GamePlayController gp)
    {
        var card = UiKit.Modal(c, Names.PausPanel, 900, 720, "PAUSED");
        Wire(UiKit.BigButton(card, Names.Resume, "RESUME", IconKind.Play, UiPlace.Top(130, 520, 120), ButtonStyle.Success), gp);
        Wire(UiKit.BigButton(card, Names.Restart, "RESTART", IconKind.Restart, UiPlace.Top(280, 520, 120), ButtonStyle.Primary), gp);
        Wire(UiKit.BigButton(card, Names.Home, "HOME", IconKind.Home, UiPlace.Top(430, 520, 120), ButtonStyle.Secondary), gp);
        // The row fits under HOME: that button ends at 430 + 120 = 550, and the row spans 590 to
        // 680 of the card's 720.
        Promos(card, gp, 40);
        gp.pausPanel = PanelOf(card);
        gp.pausPanel.SetActive(false);
    }

    /// <summary>
    /// Builds two separate modals, the fail panel and a smaller one with only a revive button. Both
    /// revive buttons carry the same name, so the name alone does not tell a handler which panel
    /// was clicked.
    /// </summary>
    private static void BuildFail(Canvas c, GamePlayController gp)
    {
        var card = UiKit.Modal(c, Names.FailPanel, 900, 720, "YOU FELL!");
        UiKit.Label(card, "FailText", "Back to the last checkpoint, or start over?", UiPlace.Top(110, 780, 90), UiTheme.BodySize, UiTheme.TextMuted);
        Wire(UiKit.BigButton(card, Names.Revive, "REVIVE", IconKind.Heart, UiPlace.Top(220, 520, 120), ButtonStyle.Success), gp);
        Wire(UiKit.BigButton(card, Names.Restart, "RESTART", IconKind.Restart, UiPlace.Top(370, 520, 120), ButtonStyle.Primary), gp);
        Wire(UiKit.BigButton(card, Names.Home, "HOME", IconKind.Home, UiPlace.Top(520, 520, 120), ButtonStyle.Secondary), gp);
        gp.failPanel = PanelOf(card);
        gp.failPanel.SetActive(false);

        var revive = UiKit.Modal(c, Names.RevivePanel, 700, 400, "REVIVE");
        Wire(UiKit.BigButton(revive, Names.Revive, "REVIVE", IconKind.Heart, UiPlace.Center(460, 120), ButtonStyle.Success), gp);
        gp.RevivePanel = PanelOf(revive);
        gp.RevivePanel.SetActive(false);
    }

    /// <summary>
    /// The card's lower part has two states in the same area: first the claim buttons, then the
    /// next, restart and home buttons. The controller gets a reference to each group so that it can
    /// swap them.
    /// </summary>
    private static void BuildComplete(Canvas c, GamePlayController gp)
    {
        var card = UiKit.Modal(c, Names.CompletePanel, 1100, 800, "LEVEL COMPLETE");
        var stars = UiKit.Stars(card, "Stars", UiPlace.Top(70, 560, 190));
        // Stars start hidden, so a star shows only once it has been activated through starsprite.
        foreach (var s in stars) s.GameObject.SetActive(false);
        gp.starsprite = stars;
        UiKit.Label(card, "TimeLabel", "TIME", UiPlace.Top(270, 300, 50), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        gp.timetext = UiKit.Title(card, "TimeText", "0 : 00", UiPlace.Top(315, 500, 80), UiTheme.HeadingSize);

        var scoreRow = UiKit.Group(card, "Totals", UiPlace.Top(400, 900, 80));
        UiKit.Icon(scoreRow, "ScoreIcon", IconKind.Trophy, UiPlace.Left(60, 60, 60), UiTheme.Gold);
        gp.scoreText = UiKit.Label(scoreRow, "ScoreText", "0", UiPlace.Left(130, 250, 80), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        UiKit.Icon(scoreRow, "CoinsIcon", IconKind.Coin, UiPlace.Left(480, 60, 60), UiTheme.Gold);
        gp.coinsText = UiKit.Label(scoreRow, "CoinsText", "0", UiPlace.Left(550, 300, 80), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);

        var claim = UiKit.Group(card, Names.ClaimButtons, UiPlace.Bottom(140, 1000, 190));
        var one = UiKit.BigButton(claim, Names.Claim, "CLAIM", IconKind.Coin, UiPlace.Center(420, 130, -230, -10), ButtonStyle.Success);
        var two = UiKit.BigButton(claim, Names.ClaimDouble, "CLAIM x2", IconKind.Video, UiPlace.Center(420, 130, 230, -10), ButtonStyle.Gold);
        Wire(one, gp);
        Wire(two, gp);
        var single = UiKit.Label(claim, "ClaimAmount", "0", UiPlace.Center(300, 50, -230, 80), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        var doubled = UiKit.Label(claim, "ClaimDoubleAmount", "0", UiPlace.Center(300, 50, 230, 80), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        // The order matters to whoever fills these in: index 0 is the amount under CLAIM, index 1
        // the one under CLAIM x2.
        gp.cliamText = [single, doubled];
        gp.hideClaimButton = claim.GameObject;

        var after = UiKit.Group(card, Names.AfterClaim, UiPlace.Bottom(150, 1000, 150));
        Wire(UiKit.BigButton(after, Names.Next, "NEXT", IconKind.ArrowRight, UiPlace.Fraction(0.5f, 0.5f, 380, 130), ButtonStyle.Success), gp);
        Wire(UiKit.IconButton(after, Names.Restart, IconKind.Restart, UiPlace.Fraction(0.12f, 0.5f, 120, 120)), gp);
        Wire(UiKit.IconButton(after, Names.Home, IconKind.Home, UiPlace.Fraction(0.88f, 0.5f, 120, 120)), gp);
        // Hidden at first because it overlaps the claim group: this one covers 150 to 300 above
        // the card's bottom edge, the claim group 140 to 330. With both active, their buttons
        // would lie on top of each other.
        after.GameObject.SetActive(false);
        gp.onClaimActiveButtons = after.GameObject;
        // At 20 from the bottom and 90 high, the row ends at 110 and stays clear of both button
        // groups.
        Promos(card, gp, 20);

        gp.completePanel = PanelOf(card);
        gp.completePanel.SetActive(false);
    }

    private static void BuildPrompts(Canvas c, GamePlayController gp)
    {
        gp.likePanel = Prompt(UiKit.Dialog(c, Names.LikePanel, "ENJOYING THE RIDE?", "LikeText", "Do you like Skyway Stunts?",
            new(Names.LikeYes, "YES!", ButtonStyle.Success, IconKind.Heart), new(Names.LikeNo, "NOT REALLY"), DialogLayout.Prompt), gp);

        gp.rateusPanel = Prompt(UiKit.Dialog(c, Names.RatePanel, "RATE US", "RateText", "Would you rate the game on its store page?",
            new(Names.RateYes, "RATE", ButtonStyle.Gold, IconKind.Star), new(Names.RateNo, "LATER"), DialogLayout.Prompt), gp);

        // The car's name is read once, while the scene is built. Nothing here checks the player's
        // coins, so the sentence holds only if the panel is activated when the total is high
        // enough.
        var offer = $"You have the coins for the {SkywayStunts.Garage.CarDesigns.Get(1).Name}. Take a look in the garage?";
        gp.CivicUnlockPanel = Prompt(UiKit.Dialog(c, Names.CarOfferPanel, "NEW CAR!", "OfferText", offer,
            new(Names.CivicYes, "SHOW ME", ButtonStyle.Success, IconKind.Car), new(Names.CivicNo, "NO THANKS"),
            new DialogLayout(1000, 520, 880, 140, 320, 200)), gp);
    }

    /// <summary>Wires a prompt's two buttons to the panel handler; returns its panel, hidden.</summary>
    private static GameObject Prompt(DialogParts dialog, GamePlayController gp)
    {
        Wire(dialog.Yes, gp);
        Wire(dialog.No, gp);
        dialog.Root.SetActive(false);
        return dialog.Root;
    }

    /// <summary>
    /// The controller keeps each pill's number as a text, and the bar as one object that shows or
    /// hides the three together.
    /// </summary>
    private static void BuildTopBar(Canvas c, GamePlayController gp)
    {
        var bar = UiKit.Group(c, Names.TopBar, UiPlace.TopStrip(90, 14));
        gp.totalScorShow = UiKit.CounterPill(bar, "TotalScore", IconKind.Trophy, UiPlace.Fraction(0.33f, 0.5f, 260, 76));
        gp.totalCoinsShow = UiKit.CounterPill(bar, "TotalCoins", IconKind.Coin, UiPlace.Fraction(0.5f, 0.5f, 300, 76));
        gp.StarText = UiKit.CounterPill(bar, "TotalStars", IconKind.Star, UiPlace.Fraction(0.67f, 0.5f, 220, 76));
        gp.upperBar = bar.GameObject;
        gp.upperBar.SetActive(false);
    }

    /// <summary>
    /// A hint's position in the array is its index in tutStates and the number in its object name,
    /// so reordering or inserting entries changes which card an index brings up. Target is the name
    /// of the control the hint is about, so it must match the name that control was built with.
    /// </summary>
    private static void BuildHints(Canvas c, GamePlayController gp)
    {
        // Over the pedals and the nitro button while driving; beside the completion card after the finish.
        var aboveControls = UiPlace.BottomRight(40, 440, 760, 140);
        var besideCard = UiPlace.Left(20, 380, 330);
        (string Text, UiPlace Place, string Target)[] hints =
        [
            ("Hold W or the up arrow to drive! (Gamepad: right trigger. Mouse: hold the gas pedal.)", aboveControls, DrivingControls.GasName),
            ("Nitro! Hold Shift or N to boost. (Gamepad: A. Mouse: hold the NOS button.)", aboveControls, Names.Nos),
            ("Well driven! Press CLAIM: click it, or press Enter or gamepad A.", besideCard, Names.Claim),
            ("Press NEXT for the next challenge: click it, or press Enter or gamepad A.", besideCard, Names.Next),
        ];
        var cards = new GameObject?[hints.Length];
        for (int i = 0; i < hints.Length; i++)
            cards[i] = TutorialHint.Card(c, $"TutorialHint{i}", hints[i].Text, hints[i].Place, [hints[i].Target], HintArrow.Above);
        gp.tutStates = cards;
    }

    /// <summary>
    /// Builds one dimmed panel per kind of loading, all under a single root that carries the
    /// LoadingScript.
    /// </summary>
    private static void BuildLoading(Canvas c, GamePlayController gp)
    {
        var root = UiKit.Group(c, Names.Loading, UiPlace.Fill());
        var loading = root.GameObject.AddComponent<LoadingScript>();
        // These two arrays run in parallel with the panels, bars and texts below: index 2, for
        // example, is "PAUSING" in the primary colour. A new kind needs an entry in both, since a
        // title without a tint would throw in the loop.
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
            // Each panel is hidden separately from the root, so seeing one takes two activations:
            // the root's and its own.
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
