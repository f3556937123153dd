using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;

namespace SkywayStunts.Ads;

/// <summary>
/// The game's wrapper around the interstitial-and-banner network: its three banner slots and its
/// interstitial, which is reloaded after every close and after a failed load, until the twenty-first
/// failed load of the launch, after which it gives up for the rest of the launch.
/// </summary>
public sealed class AdMob
{
    /// <summary>Failed loads after which the interstitial gives up: the first failure and 20 retries.</summary>
    public const int RetriesAfterFirstFailure = 20;

    private readonly Func<IAdNetwork?> _network;

    public AdMob(Func<IAdNetwork?> network) => _network = network;

    public StandInAdUnit? bannerView, bannerView02, bannerViewRectangle;
    public StandInAdUnit? interstitial;
    public bool interstitialShowed;
    public bool interstitialStopped;
    public int interstitialFailedCounter;
    public string interstitialID = "";

    public void RequestBanner(string id, string position) => bannerView = NewBanner(bannerView, AdFormat.Banner, id, position);

    public void RequestBanner02(string id, string position) => bannerView02 = NewBanner(bannerView02, AdFormat.Banner, id, position);

    public void RequestBannerRectangle(string id, string position) =>
        bannerViewRectangle = NewBanner(bannerViewRectangle, AdFormat.Rectangle, id, position);

    /// <summary>A fresh banner view for a slot; the slot's old view (already hidden) is let go.</summary>
    private StandInAdUnit? NewBanner(StandInAdUnit? old, AdFormat format, string id, string position)
    {
        old?.Destroy();
        if (_network() is not { } network) return null;
        var view = network.CreateUnit(format, id, position);
        view.Loaded += static u => Log.Debug($"ads: banner {u.UnitId} loaded");
        view.FailedToLoad += static (u, why) => Log.Debug($"ads: banner {u.UnitId} failed to load ({why})");
        view.Load();
        return view;
    }

    public void RequestInterstitial(string id)
    {
        interstitialID = id;
        if (_network() is not { } network) return;
        var ad = network.CreateUnit(AdFormat.Interstitial, id);
        ad.Loaded += static u => Log.Debug("ads: interstitial loaded");
        ad.FailedToLoad += OnInterstitialFailed;
        ad.Opened += static u => Log.Debug("ads: interstitial opened");
        ad.Closed += OnInterstitialClosed;
        interstitial = ad;
        ad.Load();
        interstitialShowed = false;
    }

    /// <summary>Shows the interstitial when it is loaded and none is open; false otherwise.</summary>
    public bool ShowInterstitial()
    {
        if (interstitialShowed || interstitialStopped) return false;
        if (interstitial is not { IsLoaded: true } ad) return false;
        // Marked before the show: an ad closed at once reloads and clears the mark itself.
        interstitialShowed = true;
        if (ad.Show()) return true;
        interstitialShowed = false;
        return false;
    }

    public void ReinitializeIterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        RequestInterstitial(interstitialID);
        interstitialShowed = false;
    }

    private void OnInterstitialClosed(StandInAdUnit ad)
    {
        if (!ReferenceEquals(ad, interstitial)) return;
        ReinitializeIterstitial();
    }

    private void OnInterstitialFailed(StandInAdUnit ad, string why)
    {
        if (!ReferenceEquals(ad, interstitial)) return;
        int before = interstitialFailedCounter++;
        Log.Debug($"ads: interstitial failed to load ({why}), failure {interstitialFailedCounter}");
        if (before >= RetriesAfterFirstFailure)
        {
            interstitialStopped = true;
            Log.Info("ads: the interstitial failed to load too often; no more interstitials of this network until the next launch");
        }
        else ReinitializeIterstitial();
    }
}
