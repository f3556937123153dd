/*
 * Builds, once per overlay canvas, the object trees that HouseAdOverlay drives, and hands it their
 * parts through its public fields. Build adds the overlay component first, because both panel
 * builders store their texts, images and buttons in it and wire the buttons to its ButtonClick.
 * Both panels are left inactive with empty titles; HouseAdOverlay.Present fills in the title's
 * text and colours and activates the one that fits the ad's format.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Ads;

/// <summary>Builds the house ads' screens on the kept overlay canvas: the full-screen ad, the video and the banner layer.</summary>
public static class HouseAdScreens
{
    public static HouseAdOverlay Build(Canvas canvas)
    {
        var overlay = canvas.GameObject.AddComponent<HouseAdOverlay>();
        overlay.banners = UiKit.Group(canvas, "Banners", UiPlace.Fill()).GameObject.AddComponent<BannerViews>();
        BuildInterstitial(canvas, overlay);
        BuildVideo(canvas, overlay);
        return overlay;
    }

    private static void BuildInterstitial(Canvas canvas, HouseAdOverlay o)
    {
        var root = UiKit.Image(canvas, HouseAds.Interstitial, UiPlace.Fill(), UiSprite.Rect, ColorMath.Hex("#03050D", 0.94f));
        var art = UiKit.Panel(root, "Art", UiPlace.Center(1500, 900));
        // HouseAdOverlay.Paint sets only the two colours of the gradient, so its direction has to
        // be set here.
        art.Gradient = GradientDirection.Vertical;
        o.adArt = art;
        UiKit.Label(art, "AdMark", "ADVERTISEMENT", UiPlace.TopLeft(36, 24, 400, 50), UiTheme.CaptionSize, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleLeft, bold: true);
        o.adIcon = UiKit.Icon(art, "Icon", IconKind.Star, UiPlace.Top(110, 260, 260), UiTheme.TextLight);
        o.adTitle = UiKit.Title(art, "Title", "", UiPlace.Top(390, 1300, 150), UiTheme.TitleSize * 1.6f);
        o.adTagline = UiKit.Label(art, "Tagline", "", UiPlace.Top(560, 1300, 80), UiTheme.HeadingSize * 0.8f, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        o.installAd = Wire(UiKit.BigButton(art, HouseAds.InstallAd, "PLAY FREE", IconKind.Play, UiPlace.Bottom(70, 520, 130), ButtonStyle.Success), o);
        // A child of the root, not of the art, so it sits in the corner of the whole panel.
        // Present hides it, and Update shows it once the network's close delay has passed.
        o.closeAd = Wire(UiKit.IconButton(root, HouseAds.CloseAd, IconKind.Close, UiPlace.TopRight(40, 40, 110, 110), ButtonStyle.Dark), o);
        o.interstitialPanel = root.GameObject;
        root.GameObject.SetActive(false);
    }

    private static void BuildVideo(Canvas canvas, HouseAdOverlay o)
    {
        var root = UiKit.Image(canvas, HouseAds.Video, UiPlace.Fill(), UiSprite.Rect, ColorMath.Hex("#000000", 0.97f));
        var screen = UiKit.Image(root, "Clip", UiPlace.Center(1600, 800, 0, -40), UiSprite.Rounded(20), Color.White, raycast: false);
        screen.Gradient = GradientDirection.Vertical;
        // The stripes' group is 1920 wide in a clip of 1600, so its overhang has to be cut off
        // here.
        screen.RectTransform.ClipChildren = true;
        o.videoArt = screen;
        // The clip: a car racing along a road whose stripes scroll past, the title above.
        var road = UiKit.Image(screen, "Road", UiPlace.Bottom(120, 1600, 220), UiSprite.Rect, ColorMath.Hex("#2A2D3A"), raycast: false);
        var stripes = UiKit.Group(road, "Stripes", UiPlace.Left(0, 1920, 24));
        // The step of 160 must equal the wrap length in HouseAdOverlay.Update: the shift runs from
        // 0 to just under 160 and jumps back, unseen because the stripes then coincide. Twelve
        // stripes cover 12 * 160 = 1920, so even fully shifted about 1760 remain for the 1600-wide
        // road.
        for (int i = 0; i < 12; i++)
            UiKit.Image(stripes, $"Stripe{i}", UiPlace.Left(i * 160, 90, 20), UiSprite.Rect, UiTheme.Gold, raycast: false);
        o.videoStripes = stripes;
        o.videoCar = UiKit.Icon(screen, "Car", IconKind.Car, UiPlace.Bottom(230, 260, 260), UiTheme.TextLight).RectTransform;
        o.videoTitle = UiKit.Title(screen, "Title", "", UiPlace.Top(90, 1400, 160), UiTheme.TitleSize * 1.5f);
        o.videoStatus = UiKit.Label(screen, "Status", "", UiPlace.Top(260, 1400, 70), UiTheme.HeadingSize * 0.75f, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);

        o.videoProgress = UiKit.Bar(root, "Progress", UiPlace.Bottom(90, 1600, 26), 0f, UiTheme.Gold);
        var clock = UiKit.Panel(root, "Countdown", UiPlace.TopLeft(40, 40, 170, 110), ColorMath.Hex("#0A1024", 0.85f), shadow: false);
        UiKit.Icon(clock, "Icon", IconKind.Clock, UiPlace.Left(16, 60, 60), UiTheme.Gold);
        o.videoCountdown = UiKit.Label(clock, "Seconds", "0", UiPlace.Left(84, 70, 90), UiTheme.HeadingSize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        o.skipVideo = Wire(UiKit.Button(root, HouseAds.SkipVideo, "SKIP", UiPlace.TopRight(40, 40, 260, 100), ButtonStyle.Dark, IconKind.ArrowRight), o);
        // Shares its place with the skip button: Present shows skip and hides this one, and Update
        // swaps them when the clip ends.
        o.closeVideo = Wire(UiKit.Button(root, HouseAds.CloseVideo, "CLOSE", UiPlace.TopRight(40, 40, 260, 100), ButtonStyle.Success, IconKind.Close), o);
        o.videoPanel = root.GameObject;
        root.GameObject.SetActive(false);
    }

    /// <summary>
    /// ButtonClick tells the buttons apart by object name alone, so a button wired here needs a
    /// HouseAds name that has a case there; with another name its press does nothing.
    /// </summary>
    private static Button Wire(Button b, HouseAdOverlay o)
    {
        b.OnClick += o.ButtonClick;
        return b;
    }
}
