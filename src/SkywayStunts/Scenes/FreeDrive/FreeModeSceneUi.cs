/*
 * Builds the free-drive screens on two canvases, the HUD at sort order 10 and the panels at 20,
 * and connects them to the controller both ways: clicks go to the controller's methods, while
 * labels and panel objects are stored in its fields for it to change. The three panels and the
 * gift marker start hidden. FreeModeHud reads the speed from the controller's static instance each
 * frame, and FreeModeKeys turns keys into presses of the same buttons by name, so a key and a
 * click take one path.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Play;
using N = SkywayStunts.Play.FreeModeNames;

namespace SkywayStunts.Scenes.FreeDrive;

/// <summary>
/// The free-drive screens: the driving HUD (pause, countdown, speed, control-scheme switches, the
/// always-shown nitro button, the gift marker), the pause panel, the gift's announcement and the
/// prize panel. Every name comes from <see cref="FreeModeNames"/>.
/// </summary>
internal static class FreeModeSceneUi
{
    /// <summary>
    /// fm.chaseCamera must be set before this call: the nitro HUD and the gift marker take it from
    /// there once, and both get null if it is missing.
    /// </summary>
    public static void Build(freeModeController fm, GameObject map)
    {
        var hud = UiKit.Canvas("FreeModeCanvas", sortOrder: 10);
        hud.KeyboardNavigation = false; // the arrow keys steer; Esc pauses
        // The key component sits on the HUD canvas, not on the map object, because that object is
        // switched off whenever the key is up.
        hud.GameObject.AddComponent<FreeModeKeys>().Map = map;
        BuildHud(hud, fm);
        var panels = UiKit.Canvas("FreeModePanels", sortOrder: 20);
        BuildPause(panels, fm);
        BuildAnnouncement(panels, fm);
        BuildPrize(panels, fm);
    }

    /// <summary>
    /// One handler serves pause, resume, restart, home and the two scheme switches; the OK buttons
    /// of the gift panels call their own methods instead.
    /// </summary>
    private static void Wire(Button b, freeModeController fm) => b.OnClick += fm.ButtonClick;

    private static void BuildHud(Canvas hud, freeModeController fm)
    {
        Wire(UiKit.IconButton(hud, N.Paus, IconKind.Pause, UiPlace.TopLeft(30, 30, 110, 110)), fm);

        var strip = UiKit.Panel(hud, "TimerStrip", UiPlace.TopLeft(170, 30, 400, 96), UiTheme.Panel, 30, shadow: false);
        UiKit.Icon(strip, "GiftIcon", IconKind.Gift, UiPlace.Left(20, 60, 60), UiTheme.Gold);
        UiKit.Label(strip, "NextGift", "NEXT GIFT", UiPlace.Left(92, 150, 80), UiTheme.CaptionSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        fm.TimerText = UiKit.Label(strip, N.TimerText, "0 : 00", UiPlace.Right(20, 150, 80), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleRight, bold: true);

        var speedPanel = UiKit.Panel(hud, "SpeedPanel", UiPlace.TopRight(30, 150, 320, 100), UiTheme.Panel, 30, shadow: false);
        UiKit.Icon(speedPanel, "SpeedIcon", IconKind.Speed, UiPlace.Left(20, 60, 60), UiTheme.Primary);
        var speed = UiKit.Label(speedPanel, "Speed", "0 km/h", UiPlace.Fill(90, 0, 16, 0), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        hud.GameObject.AddComponent<FreeModeHud>().Speed = speed;

        // Control-scheme switches: each shows the scheme it switches to. No steering wheel here.
        var lr = UiKit.IconButton(hud, N.LRbtn, IconKind.ArrowLeft, UiPlace.TopRight(30, 30, 100, 100), ButtonStyle.Dark);
        var tilt = UiKit.IconButton(hud, N.Tilday, IconKind.Tilt, UiPlace.TopRight(140, 30, 100, 100), ButtonStyle.Dark);
        Wire(lr, fm);
        Wire(tilt, fm);
        fm.LRbtn = lr.GameObject;
        fm.tildaybtn = tilt.GameObject;

        // The nitro button is there from the start and never runs dry.
        NitroHud.Build(hud, fm.chaseCamera?.GetComponent<Engine.Vehicles.ChaseCamera>(), freeDrive: true);

        BuildMarker(hud, fm);
    }

    private static void BuildMarker(Canvas hud, freeModeController fm)
    {
        // The component goes on the canvas object, not on the badge, because the badge is switched
        // off at the end of this method.
        var marker = hud.GameObject.AddComponent<GiftMarker>();
        var badge = UiKit.Group(hud, N.GiftMarker, UiPlace.Top(150, 200, 150));
        var disc = UiKit.Image(badge, "Disc", UiPlace.Top(0, 96, 96), UiSprite.Circle, UiTheme.Gold, raycast: false);
        UiKit.Icon(disc, "Icon", IconKind.Gift, UiPlace.Fill(14), UiTheme.DangerDeep);
        var arrowDown = UiKit.Icon(badge, "Pointer", IconKind.ArrowDown, UiPlace.Top(84, 40, 30), UiTheme.Gold);
        arrowDown.RaycastTarget = false;
        marker.Distance = UiKit.Label(badge, "Distance", "0 m", UiPlace.Top(110, 200, 44), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        // With a width of 60, an offset of -70 puts each arrow outside the badge, 10 clear of its
        // edge.
        marker.Left = UiKit.Icon(badge, "TurnLeft", IconKind.ArrowLeft, UiPlace.Left(-70, 60, 60, -20), UiTheme.Gold).GameObject;
        marker.Right = UiKit.Icon(badge, "TurnRight", IconKind.ArrowRight, UiPlace.Right(-70, 60, 60, -20), UiTheme.Gold).GameObject;
        marker.Badge = badge;
        marker.View = fm.chaseCamera?.Transform;
        badge.GameObject.SetActive(false);
    }

    /// <summary>
    /// A modal's card is the inner image; its parent is the object to switch, so that everything
    /// under it shows and hides together with the card. The null-forgiving operator relies on
    /// UiKit.Modal giving the card a parent.
    /// </summary>
    private static GameObject PanelOf(Image card) => card.Transform.Parent!.GameObject;

    private static void BuildPause(Canvas c, freeModeController fm)
    {
        var card = UiKit.Modal(c, N.PausPanel, 900, 620, "PAUSED");
        // Tops at 130, 280 and 430 step by 150: a height of 120 and a gap of 30. The last button
        // ends at 550 on a card 620 high, so a fourth would not fit.
        Wire(UiKit.BigButton(card, N.Resume, "RESUME", IconKind.Play, UiPlace.Top(130, 520, 120), ButtonStyle.Success), fm);
        Wire(UiKit.BigButton(card, N.Restart, "RESTART", IconKind.Restart, UiPlace.Top(280, 520, 120), ButtonStyle.Primary), fm);
        Wire(UiKit.BigButton(card, N.Home, "HOME", IconKind.Home, UiPlace.Top(430, 520, 120), ButtonStyle.Secondary), fm);
        fm.pausPanel = PanelOf(card);
        fm.pausPanel.SetActive(false);
    }

    private static void BuildAnnouncement(Canvas c, freeModeController fm)
    {
        var card = UiKit.Modal(c, N.GirlPanel, 1000, 560, "A GIFT APPEARED!");
        UiKit.Icon(card, "GiftIcon", IconKind.Gift, UiPlace.Top(90, 150, 150), UiTheme.Gold);
        var text = UiKit.Label(card, "GirlText", "Somewhere in town a gift box is waiting. Follow the gold marker at the top of the screen and drive into the box!",
            UiPlace.Top(250, 860, 130), UiTheme.BodySize, UiTheme.TextLight);
        text.ShrinkToFit = true;
        var ok = UiKit.BigButton(card, N.GirlOk, "LET'S GO!", IconKind.ArrowRight, UiPlace.Bottom(50, 460, 120), ButtonStyle.Success);
        ok.OnClick += _ => fm.girlOk();
        UiKit.Label(card, "GirlKeys", "Enter, click or gamepad A", UiPlace.Bottom(10, 600, 40), UiTheme.CaptionSize, UiTheme.TextMuted);
        fm.girlPanel = PanelOf(card);
        fm.girlPanel.SetActive(false);
    }

    private static void BuildPrize(Canvas c, freeModeController fm)
    {
        var card = UiKit.Modal(c, N.RewardPanel, 1000, 560, "GIFT OPENED!");
        UiKit.Stars(card, "PrizeStars", UiPlace.Top(80, 420, 140));
        var text = UiKit.Label(card, N.RewardText, "", UiPlace.Top(240, 880, 130), UiTheme.HeadingSize * 0.75f, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        // The prize text is filled in later, so its length is unknown here; shrinking keeps a long
        // one inside the 880 by 130 box.
        text.ShrinkToFit = true;
        fm.rewardText = text;
        var ok = UiKit.BigButton(card, N.RewardOK, "COLLECT", IconKind.Check, UiPlace.Bottom(50, 460, 120), ButtonStyle.Gold);
        ok.OnClick += _ => fm.RewardOK();
        UiKit.Label(card, "RewardKeys", "Enter, click or gamepad A", UiPlace.Bottom(10, 600, 40), UiTheme.CaptionSize, UiTheme.TextMuted);
        fm.rewardPanel = PanelOf(card);
        fm.rewardPanel.SetActive(false);
    }
}

/// <summary>The free-drive HUD's speed readout, refreshed every frame without allocating.</summary>
public sealed class FreeModeHud : Component
{
    public Text? Speed;

    protected override void Update()
    {
        // Shows 0 while there is no controller or it has no car drive.
        if (Speed != null) LevelHud.ShowSpeed(Speed, freeModeController.instance?.Drive?.SpeedKmh ?? 0f);
    }
}

/// <summary>
/// Free drive's keys: Esc (or the gamepad's Start) pauses and resumes; Enter (or the gamepad's
/// South button) confirms the gift's announcement or the prize. They press the mouse's buttons.
/// M (or the gamepad's North button) held shows the town from above.
/// </summary>
public sealed class FreeModeKeys : Component
{
    /// <summary>The town seen from above (<see cref="FreeModeNames.MapCamera"/>), shown while its key is held.</summary>
    public GameObject? Map;

    protected override void Update()
    {
        bool mapHeld = Input.GetKey(Key.M) || Input.GetGamepadButton(GamepadButton.North);
        // The comparison limits SetActive to the frames where the key's state and the map's
        // differ.
        if (Map != null && Map.ActiveSelf != mapHeld) Map.SetActive(mapHeld);

        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            // Resume is tried first and Paus only when that press returns false. Without the test,
            // one key press could resume the game and pause it again at once.
            if (!LevelKeys.Press(N.Resume)) LevelKeys.Press(N.Paus);
        }
        bool confirm = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.South);
        // The same chain for the two gift panels: the prize comes first, and a confirmed prize
        // does not also confirm the announcement.
        if (confirm && !LevelKeys.Press(N.RewardOK)) LevelKeys.Press(N.GirlOk);
    }
}
