using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.UI;
using SkywayStunts.Services;

namespace SkywayStunts.Composition;

/// <summary>
/// The long-lived managers the phone game kept in its first scene: the advertisement manager with
/// its three stand-in networks, the reward manager and the games-services manager over the local
/// account, all on one object kept across scene loads, and the canvas above every screen where the
/// house ads and the games screens are drawn. Placed once per world, when the first scene loads.
/// </summary>
public static class ServiceManagers
{
    public const string ObjectName = "ServiceManagers", OverlayName = "ServicesOverlay";

    /// <summary>Draws above every screen's canvas (the loading overlays included).</summary>
    public const int OverlaySortOrder = 1000;

    /// <summary>The three stand-in networks of a world, by the role the advertisement manager gives them.</summary>
    public sealed record Networks(StandInAdNetwork MobileAds, StandInAdNetwork VideoAds, StandInAdNetwork AudienceAds);

    /// <summary>Places the managers unless an advertisement manager is already there.</summary>
    public static void Ensure(World world)
    {
        if (AdManager.Instance != null) return;
        Place(world);
    }

    /// <summary>Makes the managers' object and the overlay canvas, configured from the world's <see cref="GameConfig"/>.</summary>
    public static AdManager Place(World world)
    {
        var config = world.GetService<GameConfig>() ?? new GameConfig();
        var account = world.GetOrAddService(static w => GamesAccount.Open(w.Store));
        account.SignInSucceeds = config.GamesServices.SignInSucceeds;

        var canvas = UiKit.Canvas(OverlayName, OverlaySortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var presenter = HouseAdScreens.Build(canvas);
        var screens = GamesScreens.Build(canvas, config.GamesAppName);
        screens.Achievements = config.GamesServices.Achievements;
        screens.LeaderboardID = config.GamesServices.LeaderboardId;
        screens.Account = account;

        var a = config.Ads;
        var networks = new Networks(
            new StandInAdNetwork("mobile ads", a.MobileAds, AdFormat.Interstitial, AdFormat.RewardedVideo, AdFormat.Banner, AdFormat.Rectangle) { Presenter = presenter },
            new StandInAdNetwork("video ads", a.VideoAds, AdFormat.Video, AdFormat.RewardedVideo) { Presenter = presenter },
            new StandInAdNetwork("audience ads", a.AudienceAds, AdFormat.Interstitial) { Presenter = presenter });
        world.SetService(networks);

        var go = new GameObject(ObjectName);
        var ads = go.AddComponent<AdManager>();
        Configure(ads, config, networks);
        go.AddComponent<RewardManager>();
        var gpg = go.AddComponent<GPGManager>();
        gpg.LeaderboardID = config.GamesServices.LeaderboardId;
        gpg.AchievementIDs = config.GamesServices.Achievements.Select(static x => x.Id).ToArray();
        gpg.GamesAppPackage = config.GamesAppPackage;
        gpg.GamesAppPage = config.GamesAppPage;
        gpg.GamesAppInstalled = config.GamesAppInstalled;
        gpg.Account = account;
        gpg.Screens = screens;
        Log.Info("Advertising and games services are ready (local stand-ins).");
        return ads;
    }

    /// <summary>Copies the configuration into the manager's scene-data fields.</summary>
    public static void Configure(AdManager ads, GameConfig config, Networks networks)
    {
        var a = config.Ads;
        ads.Day = a.ReleaseDate.Day;
        ads.Month = a.ReleaseDate.Month;
        ads.Year = a.ReleaseDate.Year;
        ads.releaseDate = AdManager.ReleaseDate(ads.Year, ads.Month, ads.Day);
        ads.adSequences = a.Sequences.Select(static s => new AdSequence
        {
            adSequence = s.Networks.Select(static n => (AdNetwork)n).ToArray(),
            failOver = (AdNetwork)s.FailOver,
            skipFirst = s.SkipFirst,
        }).ToArray();
        ads.admobBannerPosition = a.BannerPosition.ToString();
        ads.admobBannerPosition02 = a.Banner02Position.ToString();
        ads.admobBannerRectanglePosition = a.RectanglePosition.ToString();
        ads.aSAdmobBannerID = a.BannerId;
        ads.aSAdmobBannerID02 = a.Banner02Id;
        ads.aSAdmobRectangleBannerID = a.RectangleId;
        ads.aSAdmobInterstitialID = a.InterstitialId;
        ads.aSAdmobRewardedID = a.RewardedId;
        ads.aSUnityAdsID = a.VideoGameId;
        ads.FbInterstitialID = a.FbInterstitialId;
        ads.rewardedZone = a.RewardedPlacement;
        ads.MobileAds = networks.MobileAds;
        ads.VideoAds = networks.VideoAds;
        ads.AudienceAds = networks.AudienceAds;
    }
}
