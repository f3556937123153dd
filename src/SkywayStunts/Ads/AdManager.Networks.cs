using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;

namespace SkywayStunts.Ads;

public partial class AdManager
{
    private StandInAdUnit? _videoDefault, _videoRewarded;

    // ---- the interstitial-and-banner network ----

    /// <summary>Requests the interstitial the first time only.</summary>
    public void initializeAdmobInterstitial()
    {
        if (initAdmobInterstitial) return;
        initAdmobInterstitial = true;
        adMob.RequestInterstitial(admobInterstitialID);
    }

    public bool ShowAdmobInterstitial()
    {
        initializeAdmobInterstitial();
        return adMob.ShowInterstitial();
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.Load();

    public bool ShowAdmobRewardedVideo()
    {
        if (rewardBasedVideo is not { } video) return false;
        if (video.IsLoaded) return video.Show();
        RequestRewardBasedVideo();
        return false;
    }

    private void HandleRewardBasedVideoRewarded(StandInAdUnit _)
    {
        Log.Debug("ads: rewarded video paid out");
        RewardedAdReward();
    }

    /// <summary>Closed, rewarded or not: the next video is loaded at once.</summary>
    private void HandleRewardBasedVideoClosed(StandInAdUnit _) => RequestRewardBasedVideo();

    // ---- the video network ----

    /// <summary>Initialises the video network when it is supported and not yet initialised, and loads both placements.</summary>
    public void InitUnityAds()
    {
        if (VideoAds is not { IsSupported: true } video || video.IsInitialized) return;
        video.Initialize(unityAdsID);
        _videoDefault = VideoPlacement(video, AdFormat.Video, "video");
        _videoRewarded = VideoPlacement(video, AdFormat.RewardedVideo, rewardedZone.Length > 0 ? rewardedZone : "video");
    }

    private StandInAdUnit VideoPlacement(IAdNetwork video, AdFormat format, string placement)
    {
        var unit = video.CreateUnit(format, placement);
        unit.Result += (_, result) => { if (unit.Format == AdFormat.RewardedVideo) AdCallbackhandler(result); };
        // The video network keeps its placements ready by itself: after a showing the next one loads.
        unit.Closed += static u => u.Load();
        unit.FailedToLoad += static (u, why) => Log.Debug($"ads: video placement {u.UnitId} not ready ({why})");
        unit.Load();
        return unit;
    }

    public bool ShowUnityAds()
    {
        InitUnityAds();
        if (VideoAds is not { IsSupported: true } || _videoDefault is not { IsLoaded: true } video) return false;
        return video.Show();
    }

    /// <summary>
    /// The video network's rewarded placement (<paramref name="zone"/>; empty means the default
    /// placement). Does not initialise the network itself.
    /// </summary>
    public bool ShowUnityRewardedVideo(string zone)
    {
        var unit = zone.Length == 0 ? _videoDefault : _videoRewarded;
        if (unit is not { IsLoaded: true }) return false;
        return unit.Show();
    }

    /// <summary>The video network's result: a finished video pays; skipped or failed ones only log.</summary>
    public void AdCallbackhandler(AdResult result)
    {
        switch (result)
        {
            case AdResult.Finished:
                Log.Debug("ads: video finished");
                RewardedAdReward();
                break;
            case AdResult.Skipped:
                Log.Debug("ads: video skipped; nothing is granted");
                break;
            default:
                Log.Debug("ads: video failed; nothing is granted");
                break;
        }
    }

    // ---- the second interstitial network ----

    public void LoadFbInterstitial()
    {
        if (AudienceAds is not { } network) return;
        try
        {
            interstitialAd?.Destroy();
            var ad = network.CreateUnit(AdFormat.Interstitial, FbInterstitialID);
            ad.Loaded += u =>
            {
                if (!ReferenceEquals(u, interstitialAd)) return;
                isLoaded = true;
                didClose = false;
            };
            ad.Closed += u =>
            {
                didClose = true;
                u.Destroy();
                if (ReferenceEquals(u, interstitialAd)) interstitialAd = null;
            };
            ad.FailedToLoad += static (u, why) => Log.Debug($"ads: second network's interstitial failed to load ({why})");
            interstitialAd = ad;
            isLoaded = false;
            ad.Load();
        }
        catch (Exception e)
        {
            Log.Warn($"ads: the second network's interstitial failed ({e.GetType().Name}: {e.Message})");
        }
    }

    public bool ShowFbInterstitial()
    {
        if (!isLoaded || interstitialAd is not { IsLoaded: true } ad)
        {
            LoadFbInterstitial();
            return false;
        }
        if (!ad.Show()) return false;
        isLoaded = false;
        Invoke(nameof(LoadFbInterstitial), 5f);
        return true;
    }

    // ---- rewards ----

    /// <summary>A rewarded video paid out: the reward manager decides what it was for.</summary>
    public void RewardedAdReward()
    {
        try
        {
            RewardManager.Instance?.ManageAllRewards();
        }
        catch (Exception e)
        {
            Log.Warn($"ads: granting the reward failed ({e.GetType().Name}: {e.Message})");
        }
    }
}
