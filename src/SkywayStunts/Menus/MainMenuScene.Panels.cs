/*
 * Builds the modal panels that lie over the menu's views: settings, quit question, free coins, car
 * purchase, missing coins and loading. Each builder creates its widgets, stores the panel object
 * in a controller field and then switches it off, so the menu starts with them hidden and the
 * controller holds what it needs to show them. Buttons go through Wire, while the two volume
 * sliders call the controller directly. PanelOf turns a modal's card into the object to switch.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The panels over both views: settings, exit, free coins, purchase, not enough, upgrades, hints, loading.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// The position in this array is the quality index: it also orders the labels in mm.lowHigh,
    /// and its length sets how many are made.
    /// </summary>
    private static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH"];

    private static void BuildSettings(Canvas c, MainMenuController mm)
    {
        var card = UiKit.Modal(c, "SettingPanel", 980, 700, "SETTINGS");
        Wire(UiKit.IconButton(card, N.SettingExit, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger), mm);

        UiKit.Icon(card, "MusicIcon", IconKind.Music, UiPlace.TopLeft(70, 120, 70, 70), UiTheme.Secondary);
        UiKit.Label(card, "MusicLabel", "MUSIC", UiPlace.TopLeft(160, 120, 250, 70), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        var music = UiKit.Slider(card, N.MusicSlider, UiPlace.TopLeft(400, 120, 510, 70), 0.5f, UiTheme.Secondary);
        // The handler is added after the slider has its start value, so creating the slider does
        // not call the controller. The lambda drops the new value, so MusicSlider has to read it
        // for itself, for which the slider is stored in the next step. The sound slider works the
        // same way.
        music.ValueChanged += _ => mm.MusicSlider();
        mm._musicSlider = music;

        UiKit.Icon(card, "SoundIcon", IconKind.Sound, UiPlace.TopLeft(70, 250, 70, 70), UiTheme.Primary);
        UiKit.Label(card, "SoundLabel", "SOUND", UiPlace.TopLeft(160, 250, 250, 70), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        var sound = UiKit.Slider(card, N.SoundSlider, UiPlace.TopLeft(400, 250, 510, 70), 1f, UiTheme.Primary);
        sound.ValueChanged += _ => mm.SoundSlider();
        mm._SoundSlider = sound;

        UiKit.Icon(card, "QualityIcon", IconKind.Gear, UiPlace.TopLeft(70, 390, 70, 70), UiTheme.Gold);
        UiKit.Label(card, "QualityLabel", "GRAPHICS", UiPlace.TopLeft(160, 390, 250, 70), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        var down = UiKit.IconButton(card, N.QualityDown, IconKind.Minus, UiPlace.TopLeft(400, 385, 84, 84), ButtonStyle.Dark);
        Wire(down, mm);
        // The pill lies between the two buttons with gaps of 16: minus ends at 484, the pill runs
        // from 500 to 810 and plus starts at 826. Plus ends at 910, flush with the sliders above.
        var steps = UiKit.Image(card, "QualitySteps", UiPlace.TopLeft(500, 390, 310, 74), UiSprite.Pill, UiTheme.Track, raycast: false);
        var indicators = new GameObject?[QualityNames.Length];
        for (int i = 0; i < indicators.Length; i++)
        {
            // The three names fill the same pill and start hidden, so whoever shows one must hide
            // the others or they overlap. Index 1, for example, is MEDIUM.
            var t = UiKit.Label(steps, "lowHigh" + i, QualityNames[i], UiPlace.Fill(), UiTheme.BodySize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
            t.GameObject.SetActive(false);
            indicators[i] = t.GameObject;
        }
        mm.lowHigh = indicators;
        var up = UiKit.IconButton(card, N.QualityUp, IconKind.Plus, UiPlace.TopLeft(826, 385, 84, 84), ButtonStyle.Dark);
        Wire(up, mm);
        Wire(UiKit.Button(card, N.ControlsOpen, "CONTROLS", UiPlace.TopLeft(70, 505, 400, 90), ButtonStyle.Secondary, IconKind.SteeringWheel), mm);
        Wire(UiKit.Button(card, N.DisplayOpen, "DISPLAY", UiPlace.TopLeft(510, 505, 400, 90), ButtonStyle.Secondary, IconKind.Video), mm);
        UiKit.Label(card, "Hint", "Higher graphics add shadows, lights and smoother edges.", UiPlace.Bottom(30, 840, 60), UiTheme.SmallSize, UiTheme.TextMuted);

        // The click object gets no parent here, so switching the settings panel off does not
        // switch the sound off with it.
        var click = new GameObject("ClickSound");
        var src = click.AddComponent<Engine.Audio.AudioSource>();
        src.Clip = Engine.Audio.AudioClips.Click;
        mm.sound = click;

        // The panel is switched off as the last step, once its children and the controller's
        // references are in place.
        mm._settingPanel = PanelOf(card);
        mm._settingPanel.SetActive(false);
    }

    private static void BuildExit(Canvas c, MainMenuController mm)
    {
        var card = UiKit.Modal(c, "ExitPanel", 900, 460, "LEAVING?");
        UiKit.Label(card, "ExitText", "Do you want to quit Skyway Stunts?", UiPlace.Top(120, 800, 100));
        // The last number shifts a button sideways from the centre. At -190 and 190, two buttons
        // 300 wide end 40 short of the middle on either side, leaving a gap of 80.
        Wire(UiKit.Button(card, N.Yes, "QUIT", UiPlace.Bottom(60, 300, 110, -190), ButtonStyle.Danger, IconKind.Power), mm);
        Wire(UiKit.Button(card, N.No, "STAY", UiPlace.Bottom(60, 300, 110, 190), ButtonStyle.Success, IconKind.Play), mm);
        mm._exitPanel = PanelOf(card);
        mm._exitPanel.SetActive(false);
    }

    private static void BuildFreeCoins(Canvas c, MainMenuController mm)
    {
        var card = UiKit.Modal(c, "FreeCoinsPanel", 1500, 720, "FREE COINS");
        Wire(UiKit.IconButton(card, N.Back, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger), mm);
        // The panel's content is built into the card by FreeCoinsPanel, and the controller keeps
        // the result apart from the panel object, which it needs for showing and hiding.
        mm.freeCash = Ads.FreeCoinsPanel.Build(card);
        mm.freeCoinsPanel = PanelOf(card);
        mm.freeCoinsPanel.SetActive(false);
    }

    /// <summary>
    /// Builds two separate modals: the offer with a yes and a no button, and the notice with a
    /// single OK. They have their own controller fields, so one can be shown without the other.
    /// </summary>
    private static void BuildPurchasePanels(Canvas c, MainMenuController mm)
    {
        var offer = UiKit.Modal(c, "UnlockPanel", 900, 480, "BUY THIS CAR?");
        UiKit.Icon(offer, "Cart", IconKind.Cart, UiPlace.Top(100, 110, 110), UiTheme.Gold);
        UiKit.Label(offer, "UnlockText", "Spend your coins on this car?", UiPlace.Top(220, 800, 70));
        var yes = UiKit.Button(offer, N.UnlockYes, "BUY", UiPlace.Bottom(50, 300, 110, -190), ButtonStyle.Success, IconKind.Check);
        Wire(yes, mm);
        var no = UiKit.Button(offer, N.UnlockNo, "NOT NOW", UiPlace.Bottom(50, 300, 110, 190), ButtonStyle.Dark, IconKind.Close);
        Wire(no, mm);
        mm.UnlockPanel = PanelOf(offer);
        mm.UnlockPanel.SetActive(false);

        var short_ = UiKit.Modal(c, "lockPanel", 900, 480, "NOT YET!");
        UiKit.Icon(short_, "Lock", IconKind.Lock, UiPlace.Top(100, 110, 110), UiTheme.Danger);
        // The wording comes from MainMenuController and the object name from MainMenuNames, so
        // change either at its source rather than here.
        UiKit.Label(short_, N.Insufficient, MainMenuController.InsufficientCoins, UiPlace.Top(220, 800, 80), UiTheme.HeadingSize * 0.8f, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        var ok = UiKit.Button(short_, N.LockOk, "OK", UiPlace.Bottom(50, 300, 110), ButtonStyle.Primary, IconKind.Check);
        Wire(ok, mm);
        mm.lockPanel = PanelOf(short_);
        mm.lockPanel.SetActive(false);
    }

    /// <summary>
    /// Uses a plain dim layer instead of a modal card, so there is no close button and the player
    /// cannot dismiss it from here. The layer is itself the object to switch, which is why PanelOf
    /// is not needed.
    /// </summary>
    private static void BuildLoading(Canvas c, MainMenuController mm)
    {
        var dim = UiKit.Dim(c, "Loading");
        var indicator = dim.GameObject.AddComponent<Loading_Garage>();
        UiKit.Title(dim, "Title", "LOADING", UiPlace.Center(1200, 140, 0, -120), UiTheme.TitleSize, UiTheme.Secondary);
        // The bar starts at the fill Loading_Garage defines, while the percent label stays empty
        // until text is written to it through the indicator.
        indicator.slider = UiKit.Bar(dim, "Bar", UiPlace.Center(900, 48, 0, 40), Loading_Garage.StartFill, UiTheme.Secondary);
        indicator.ProgressText = UiKit.Label(dim, "Percent", "", UiPlace.Center(300, 60, 0, 110), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        mm.loading = dim.GameObject;
        dim.GameObject.SetActive(false);
    }
}
