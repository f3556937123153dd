using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;

namespace SkywayStunts.Ads;

/// <summary>
/// The long-lived advertisement manager. Screens ask it for an ad sequence by number and show and
/// hide its three banner slots; it rotates through the networks of each sequence, falls back to the
/// sequence's fail-over network when the chosen one has nothing ready, and hands a completed
/// rewarded video to <see cref="RewardManager"/>. It is reached through <see cref="Instance"/>, which
/// never creates one: in a world without a manager object every call site skips its calls.
/// Every network call is made behind a guard: a network that fails or throws is logged and the
/// request ends as "nothing shown"; the player never sees an advertising error.
/// </summary>
public partial class AdManager : PersistentSingleton<AdManager>
{
    // ---- scene data ----

    /// <summary>Release date: before it no date-gated banner is shown and the promotion icons stay hidden.</summary>
    public int Day = 1, Month = 1, Year = 2000;
    public AdSequence[] adSequences = [];
    public string admobBannerPosition = "Top", admobBannerPosition02 = "Bottom", admobBannerRectanglePosition = "BottomLeft";
    public string aSAdmobBannerID = "", aSAdmobBannerID02 = "", aSAdmobRectangleBannerID = "", aSAdmobInterstitialID = "", aSAdmobRewardedID = "";
    public string aSUnityAdsID = "", FbInterstitialID = "";

    /// <summary>Placement of the video network's rewarded videos; empty means the default placement.</summary>
    public string rewardedZone = "";

    /// <summary>The three networks: interstitials and banners, videos, and the second interstitial network.</summary>
    public IAdNetwork? MobileAds, VideoAds, AudienceAds;

    // ---- run state ----
    public DateTime releaseDate;
    public int currentSeqNum;
    public bool isShowingBanner, isShowingBanner02, isShowingRectangle;
    public StandInAdUnit? rewardBasedVideo;
    public bool initialized;
    public string admobBannerID = "", admobBannerID02 = "", admobInterstitialID = "", unityAdsID = "";
    public StandInAdUnit? interstitialAd;
    public bool isLoaded, didClose;
    public bool initAdmobInterstitial;
    public readonly AdMob adMob;

    public AdManager() => adMob = new AdMob(() => MobileAds);

    /// <summary>The registered manager, initialised (see <see cref="initialize"/>), or null.</summary>
    public static new AdManager? Instance
    {
        get
        {
            var m = PersistentSingleton<AdManager>.Instance;
            m?.initialize();
            return m;
        }
    }

    /// <summary>Copies the identifiers into the working fields, once.</summary>
    public void initialize()
    {
        if (initialized) return;
        admobBannerID = aSAdmobBannerID;
        admobBannerID02 = aSAdmobBannerID02;
        admobInterstitialID = aSAdmobInterstitialID;
        unityAdsID = aSUnityAdsID;
        initialized = true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsAlive || GameObject.IsDestroyed) return;
        initialize();
        releaseDate = ReleaseDate(Year, Month, Day);
    }

    protected override void Start()
    {
        initialize();
        Invoke(nameof(LoadFbInterstitial), 2f);
        Guarded("start", static m =>
        {
            if (m.MobileAds is { } mobile)
            {
                var video = mobile.CreateUnit(AdFormat.RewardedVideo, m.aSAdmobRewardedID);
                video.Rewarded += m.HandleRewardBasedVideoRewarded;
                video.Closed += m.HandleRewardBasedVideoClosed;
                m.rewardBasedVideo = video;
                m.RequestRewardBasedVideo();
            }
            // Every network the sequences name is made ready, so the first requests can find an ad.
            foreach (var seq in m.adSequences)
                foreach (var n in seq.adSequence) m.initAdNetwork(n);
            return true;
        });
        releaseDate = ReleaseDate(Year, Month, Day);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        Tick(MobileAds, dt);
        Tick(VideoAds, dt);
        Tick(AudienceAds, dt);
    }

    private static void Tick(IAdNetwork? network, float dt)
    {
        if (network == null) return;
        try
        {
            network.Tick(dt);
        }
        catch (Exception e)
        {
            Log.Warn($"ads: the network {SafeName(network)} failed ({e.Message})");
        }
    }

    protected override void OnDestroy()
    {
        interstitialAd?.Destroy();
        base.OnDestroy();
    }

    /// <summary>The release date, with a day past the month's end taken as its last day.</summary>
    public static DateTime ReleaseDate(int year, int month, int day)
    {
        year = Math.Clamp(year, 1, 9999);
        month = Math.Clamp(month, 1, 12);
        return new DateTime(year, month, Math.Clamp(day, 1, DateTime.DaysInMonth(year, month)));
    }

    /// <summary>The clock of the release-date gate (local time).</summary>
    public static Func<DateTime> Now = static () => DateTime.Now;

    /// <summary>True when the release date is not later than now (local time).</summary>
    public virtual bool ShowAdsForTimeCheck() => ReleaseDate(Year, Month, Day) <= Now();

    /// <summary>
    /// One full-screen attempt from sequence <paramref name="n"/>: the network at the sequence's
    /// cursor (after the skipped first request, when the sequence skips it), then its fail-over once
    /// when the first has nothing to show. A number outside the table does nothing.
    /// </summary>
    public virtual void ShowSequence(int n)
    {
        if (n < 0 || n > adSequences.Length - 1) return;
        currentSeqNum = n;
        var seq = adSequences[n];
        if (seq.adSequence.Length == 0) return;
        int cursor = (int)((uint)seq.Count % (uint)seq.adSequence.Length);
        var network = seq.adSequence[cursor];
        if (seq.skipFirst && seq.IsFirst) return;
        seq.Count = (cursor + 1) % seq.adSequence.Length;
        if (!showAdNetwork(network) && seq.failOver != network) showAdNetwork(seq.failOver);
    }

    /// <summary>Tries <paramref name="failOver"/> when it differs from <paramref name="current"/>.</summary>
    public void ShowFailover(AdNetwork current, AdNetwork failOver)
    {
        if (failOver != current) showAdNetwork(failOver);
    }

    /// <summary>Tries the current sequence's fail-over when it differs from <paramref name="current"/>.</summary>
    public void ShowDefaultFailover(AdNetwork current)
    {
        if (currentSeqNum >= 0 && currentSeqNum < adSequences.Length) ShowFailover(current, adSequences[currentSeqNum].failOver);
    }

    /// <summary>Shows one network; true when something was shown (EMPTY and unassigned values count as shown).</summary>
    public bool showAdNetwork(AdNetwork network) => Guarded(network, static (m, n) => n switch
    {
        AdNetwork.ADMOBINTERSTITIAL => m.ShowAdmobInterstitial(),
        AdNetwork.UNITYADS => m.ShowUnityAds(),
        AdNetwork.FACEBOOKINTERSTITIAL => m.ShowFbInterstitial(),
        AdNetwork.ADMOBREWARDEDVIDEO => m.ShowAdmobRewardedVideo(),
        AdNetwork.UNITYADSREWARDEDVIDEO => m.ShowUnityRewardedVideo(m.rewardedZone),
        _ => true,
    });

    /// <summary>Makes one network ready: requests its ad or initialises the video network.</summary>
    public void initAdNetwork(AdNetwork network) => Guarded(network, static (m, n) =>
    {
        switch (n)
        {
            case AdNetwork.ADMOBINTERSTITIAL: m.initializeAdmobInterstitial(); break;
            case AdNetwork.UNITYADS or AdNetwork.UNITYADSREWARDEDVIDEO: m.InitUnityAds(); break;
            case AdNetwork.FACEBOOKINTERSTITIAL: if (m.interstitialAd == null) m.LoadFbInterstitial(); break;
            case AdNetwork.ADMOBREWARDEDVIDEO: if (m.rewardBasedVideo is not { IsLoaded: true }) m.RequestRewardBasedVideo(); break;
        }
        return true;
    });

    // ---- banners ----

    public virtual void ShowBanner() => Guarded("banner", static m =>
    {
        if (m.isShowingBanner) return true;
        m.adMob.RequestBanner(m.admobBannerID, m.admobBannerPosition);
        m.adMob.bannerView?.Show();
        m.isShowingBanner = true;
        return true;
    });

    public virtual void HideBanner() => Guarded("banner", static m =>
    {
        if (m.adMob.bannerView == null) return true;
        m.adMob.bannerView.Hide();
        m.isShowingBanner = false;
        return true;
    });

    public virtual void ShowBanner02() => Guarded("banner 2", static m =>
    {
        if (m.isShowingBanner02) return true;
        m.adMob.RequestBanner02(m.admobBannerID02, m.admobBannerPosition02);
        m.adMob.bannerView02?.Show();
        m.isShowingBanner02 = true;
        return true;
    });

    public virtual void HideBanner02() => Guarded("banner 2", static m =>
    {
        if (m.adMob.bannerView02 == null) return true;
        m.adMob.bannerView02.Hide();
        m.isShowingBanner02 = false;
        return true;
    });

    public virtual void ShowAdmobBannerRectangle() => Guarded("rectangle", static m =>
    {
        if (m.isShowingRectangle) return true;
        m.adMob.RequestBannerRectangle(m.aSAdmobRectangleBannerID, m.admobBannerRectanglePosition);
        m.adMob.bannerViewRectangle?.Show();
        m.isShowingRectangle = true;
        return true;
    });

    public virtual void HideAdmobBannerRectangle() => Guarded("rectangle", static m =>
    {
        if (m.adMob.bannerViewRectangle == null) return true;
        m.adMob.bannerViewRectangle.Hide();
        m.isShowingRectangle = false;
        return true;
    });

    // ---- the guard at the service boundary ----

    private bool Guarded(string what, Func<AdManager, bool> call)
    {
        try
        {
            return call(this);
        }
        catch (Exception e)
        {
            Log.Warn($"ads: {what} failed ({e.GetType().Name}: {e.Message}); nothing is shown");
            return false;
        }
    }

    private bool Guarded(AdNetwork network, Func<AdManager, AdNetwork, bool> call)
    {
        try
        {
            return call(this, network);
        }
        catch (Exception e)
        {
            Log.Warn($"ads: {network} failed ({e.GetType().Name}: {e.Message}); nothing is shown");
            return false;
        }
    }

    private static string SafeName(IAdNetwork network)
    {
        try { return network.Name; }
        catch (Exception) { return network.GetType().Name; }
    }
}
