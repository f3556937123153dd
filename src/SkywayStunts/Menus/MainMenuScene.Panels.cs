using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The panels over both views: settings, exit, free coins, purchase, not enough, upgrades, hints, loading.</summary>
public static partial class MainMenuScene
{
    private static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH"];

    private static void BuildSettings(Canvas c, MainMenuController mm)
    {
        var card = UiKit.Modal(c, "SettingPanel", 980, 700, "SETTINGS");
        Wire(UiKit.IconButton(card, N.SettingExit, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger), mm);

        UiKit.Icon(card, "MusicIcon", IconKind.Music, UiPlace.TopLeft(70, 120, 70, 70), UiTheme.Secondary);
        UiKit.Label(card, "MusicLabel", "MUSIC", UiPlace.TopLeft(160, 120, 250, 70), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        var music = UiKit.Slider(card, N.MusicSlider, UiPlace.TopLeft(400, 120, 510, 70), 0.5f, UiTheme.Secondary);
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
        var steps = UiKit.Image(card, "QualitySteps", UiPlace.TopLeft(500, 390, 310, 74), UiSprite.Pill, UiTheme.Track, raycast: false);
        var indicators = new GameObject?[QualityNames.Length];
        for (int i = 0; i < indicators.Length; i++)
        {
            var t = UiKit.Label(steps, "lowHigh" + i, QualityNames[i], UiPlace.Fill(), UiTheme.BodySize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
            t.GameObject.SetActive(false);
            indicators[i] = t.GameObject;
        }
        mm.lowHigh = indicators;
        var up = UiKit.IconButton(card, N.QualityUp, IconKind.Plus, UiPlace.TopLeft(826, 385, 84, 84), ButtonStyle.Dark);
        Wire(up, mm);
        UiKit.Label(card, "Hint", "Higher graphics add shadows, lights and smoother edges.", UiPlace.Bottom(60, 840, 60), UiTheme.SmallSize, UiTheme.TextMuted);

        var click = new GameObject("ClickSound");
        var src = click.AddComponent<Engine.Audio.AudioSource>();
        src.Clip = Engine.Audio.AudioClips.Click;
        mm.sound = click;

        mm._settingPanel = PanelOf(card);
        mm._settingPanel.SetActive(false);
    }

    private static void BuildExit(Canvas c, MainMenuController mm)
    {
        var card = UiKit.Modal(c, "ExitPanel", 900, 460, "LEAVING?");
        UiKit.Label(card, "ExitText", "Do you want to quit Skyway Stunts?", UiPlace.Top(120, 800, 100));
        Wire(UiKit.Button(card, N.Yes, "QUIT", UiPlace.Bottom(60, 300, 110, -190), ButtonStyle.Danger, IconKind.Power), mm);
        Wire(UiKit.Button(card, N.No, "STAY", UiPlace.Bottom(60, 300, 110, 190), ButtonStyle.Success, IconKind.Play), mm);
        mm._exitPanel = PanelOf(card);
        mm._exitPanel.SetActive(false);
    }

    private static void BuildFreeCoins(Canvas c, MainMenuController mm)
    {
        var card = UiKit.Modal(c, "FreeCoinsPanel", 1500, 720, "FREE COINS");
        Wire(UiKit.IconButton(card, N.Back, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger), mm);
        mm.freeCash = Ads.FreeCoinsPanel.Build(card);
        mm.freeCoinsPanel = PanelOf(card);
        mm.freeCoinsPanel.SetActive(false);
    }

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
        UiKit.Label(short_, N.Insufficient, MainMenuController.InsufficientCoins, UiPlace.Top(220, 800, 80), UiTheme.HeadingSize * 0.8f, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        var ok = UiKit.Button(short_, N.LockOk, "OK", UiPlace.Bottom(50, 300, 110), ButtonStyle.Primary, IconKind.Check);
        Wire(ok, mm);
        mm.lockPanel = PanelOf(short_);
        mm.lockPanel.SetActive(false);
    }

    /// <summary>The upgrade panel's frame: a page per car with its four tracks' range texts and next-step prices.</summary>
    private static void BuildUpgradePanel(Canvas c, MainMenuController mm)
    {
        int cars = CarDesigns.All.Count;
        var card = UiKit.Modal(c, "upgradeParent", 1100, 720, "UPGRADES");
        mm.upgradeParent = PanelOf(card);
        var pages = UiKit.Group(card, "upgradeParentPanel", UiPlace.Fill(40, 90, 40, 170));
        mm.upgradeParentPanel = pages.GameObject;
        var panels = new GameObject?[cars];
        var texts = new Text?[4][];
        var prices = new Text?[4][];
        for (int t = 0; t < 4; t++)
        {
            texts[t] = new Text?[Keys.UpgradeCarCount];
            prices[t] = new Text?[Keys.UpgradeCarCount];
        }
        for (int i = 0; i < cars; i++)
        {
            var page = UiKit.Group(pages, $"UpgradePage{i}", UiPlace.Fill());
            if (CarStats.HasRecord(i))
            {
                for (int t = 0; t < 4; t++)
                {
                    var line = UiKit.Panel(page, StatNames[t], UiPlace.Top(t * 112, 1000, 96), UiTheme.PanelLight, UiTheme.SmallRadius, shadow: false);
                    UiKit.Label(line, "Track", StatNames[t], UiPlace.Left(30, 340, 60), UiTheme.SmallSize, StatColor(t), TextAnchor.MiddleLeft, bold: true);
                    texts[t][i] = UiKit.Label(line, "Range", "", UiPlace.Left(380, 300, 60), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
                    UiKit.Icon(line, "Coin", IconKind.Coin, UiPlace.Right(230, 50, 50), UiTheme.Gold);
                    prices[t][i] = UiKit.Label(line, "Price", "", UiPlace.Right(30, 190, 60), UiTheme.BodySize, UiTheme.Gold, TextAnchor.MiddleRight, bold: true);
                }
            }
            else UiKit.Label(page, "Tuned", "This car leaves the factory fully tuned.", UiPlace.Center(900, 80), UiTheme.BodySize);
            page.GameObject.SetActive(false);
            panels[i] = page.GameObject;
        }
        UiKit.Label(card, "Soon", "Upgrade buying opens with the garage.", UiPlace.Bottom(120, 900, 50), UiTheme.SmallSize, UiTheme.TextMuted);
        mm.upgradePanel = panels;
        (mm.speedText, mm.nitroText, mm.accelText, mm.steeringText) = (texts[0], texts[1], texts[2], texts[3]);
        (mm.speedCoinsText, mm.nitroCoinsText, mm.accelCoinsText, mm.steeringCoinsText) = (prices[0], prices[1], prices[2], prices[3]);

        var close = UiKit.IconButton(card, N.ExitUpgradePanel, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger);
        Wire(close, mm);
        mm.ExitUpgradePanel = close;
        var done = UiKit.Button(card, N.UpgradeExit, "DONE", UiPlace.Bottom(36, 340, 100), ButtonStyle.Success, IconKind.Check);
        Wire(done, mm);
        mm.ExitUpgradeMain = done;
        close.GameObject.SetActive(false);
        done.GameObject.SetActive(false);
        mm.upgradeParent.SetActive(false);
    }

    private static void BuildLoading(Canvas c, MainMenuController mm)
    {
        var dim = UiKit.Dim(c, "Loading");
        var indicator = dim.GameObject.AddComponent<Loading_Garage>();
        UiKit.Title(dim, "Title", "LOADING", UiPlace.Center(1200, 140, 0, -120), UiTheme.TitleSize, UiTheme.Secondary);
        indicator.slider = UiKit.Bar(dim, "Bar", UiPlace.Center(900, 48, 0, 40), Loading_Garage.StartFill, UiTheme.Secondary);
        indicator.ProgressText = UiKit.Label(dim, "Percent", "", UiPlace.Center(300, 60, 0, 110), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        mm.loading = dim.GameObject;
        dim.GameObject.SetActive(false);
    }
}
