using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.UI;
using SkywayStunts.Services;

namespace SkywayStunts.Ads;

/// <summary>
/// Draws what the stand-in ad networks show, on a canvas kept across scenes above every screen:
/// the full-screen house ad for one of our titles (closable after the network's close delay), the
/// rewarded or plain video clip with its countdown, "SkipVideo" (ends it without a reward) and, at
/// its end, "CloseVideo"; the banner strips in their slots and the medium rectangle. Time here is
/// real time: an ad plays on while a panel has stopped the game.
/// </summary>
public sealed class HouseAdOverlay : Component, IAdPresenter
{
    public GameObject? interstitialPanel, videoPanel;
    public Text? adTitle, adTagline, videoTitle, videoStatus, videoCountdown;
    public Image? adArt, adIcon, videoArt, videoProgress;
    public RectTransform? videoCar, videoStripes;
    public Button? closeAd, installAd, skipVideo, closeVideo;
    public BannerViews? banners;

    private StandInAdUnit? _showing;
    private float _elapsed;
    private int _shownSeconds = -1;
    private int _title = -1;
    private bool _ended;

    /// <summary>The ad on screen, or null.</summary>
    public StandInAdUnit? Showing => _showing;

    /// <summary>The title the last house ad or video showed.</summary>
    public HouseAdTitle CurrentTitle => HouseAds.Titles[Math.Max(_title, 0)];

    public void Present(StandInAdUnit unit)
    {
        if (_showing != null) EndShowing(); // one full-screen ad at a time, as on a phone
        _showing = unit;
        _elapsed = 0;
        _shownSeconds = -1;
        _ended = false;
        _title = (_title + 1) % HouseAds.Titles.Length;
        var t = HouseAds.Titles[_title];
        if (unit.Format == AdFormat.Interstitial)
        {
            adTitle?.SetSpan(t.Name.ToUpperInvariant());
            adTagline?.SetSpan(t.Tagline);
            Paint(adArt, t);
            if (adIcon != null) adIcon.Sprite = UiSprite.IconOf(t.Icon);
            closeAd?.GameObject.SetActive(false);
            interstitialPanel?.SetActive(true);
        }
        else
        {
            videoTitle?.SetSpan(t.Name.ToUpperInvariant());
            Paint(videoArt, t);
            videoStatus?.SetSpan(unit.Format == AdFormat.RewardedVideo ? "Watch to the end for your reward" : "Advertisement");
            skipVideo?.GameObject.SetActive(true);
            closeVideo?.GameObject.SetActive(false);
            if (videoProgress != null) videoProgress.FillAmount = 0;
            videoPanel?.SetActive(true);
        }
        Log.Info($"ads: {unit.Network.Name} shows a {unit.Format} for {t.Name}");
    }

    public void BannerChanged(StandInAdUnit unit) => banners?.Refresh(unit);

    protected override void Update()
    {
        if (_showing is not { } unit) return;
        float dt = Time.UnscaledDeltaTime;
        _elapsed += dt;
        var settings = unit.Network.Settings;
        if (unit.Format == AdFormat.Interstitial)
        {
            if (_elapsed >= settings.CloseDelay && closeAd != null && !closeAd.GameObject.ActiveSelf) closeAd.GameObject.SetActive(true);
            return;
        }
        float length = settings.VideoLength;
        float t = Math.Clamp(_elapsed / length, 0f, 1f);
        if (videoProgress != null) videoProgress.FillAmount = t;
        if (videoCar != null) videoCar.AnchoredPosition = new System.Numerics.Vector2(-640 + 1280 * t, MathF.Sin(_elapsed * 9f) * 6f);
        if (videoStripes != null) videoStripes.AnchoredPosition = new System.Numerics.Vector2(-((_elapsed * 420f) % 160f), 0);
        int left = (int)MathF.Ceiling(MathF.Max(0, length - _elapsed));
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            videoCountdown?.SetNumber(left);
        }
        if (!_ended && _elapsed >= length)
        {
            _ended = true;
            skipVideo?.GameObject.SetActive(false);
            closeVideo?.GameObject.SetActive(true);
            videoStatus?.SetSpan(unit.Format == AdFormat.RewardedVideo ? "Reward earned!" : "Thanks for watching!");
            unit.Complete();
        }
    }

    /// <summary>The house ad's and the video's buttons.</summary>
    public void ButtonClick(Button b)
    {
        switch (b.GameObject.Name)
        {
            case HouseAds.CloseAd:
            case HouseAds.SkipVideo:
            case HouseAds.CloseVideo:
                EndShowing();
                break;
            case HouseAds.InstallAd:
                // Leaving for the store, as a phone ad would; the ad stays open behind.
                if (_title >= 0) StorePages.OpenPromoted(HouseAds.Titles[_title].Name);
                break;
        }
    }

    /// <summary>Closes the ad on screen, as its close or skip button does.</summary>
    public void EndShowing()
    {
        var unit = _showing;
        _showing = null;
        interstitialPanel?.SetActive(false);
        videoPanel?.SetActive(false);
        unit?.Close();
    }

    private static void Paint(Image? art, HouseAdTitle t)
    {
        if (art == null) return;
        art.Color = t.Top;
        art.GradientColor = t.Bottom;
    }
}
