/*
 * Drives the ad manager through ServicesFixture, which supplies simulated networks and moves time
 * on by Frames and Seconds. A typical test sets the sequences, runs a frame so that the manager
 * starts, lets the networks load and then asks for a sequence by its number. Request returns the
 * network and format that were shown, or an empty string for nothing, and closes the ad again;
 * ShowSequence leaves it open. Failure cases are made by changing the network settings before the
 * start or by putting in networks that throw.
 */
using SkywayStunts.Ads;
using SkywayStunts.Engine.Services;
using SkywayStunts.Services;
using Xunit;

namespace SkywayStunts.Tests.Advertising;

/// <summary>The advertisement manager over the game's stand-in networks: sequences, fail-over, banners, the retry limit, the date gate, failures.</summary>
public class AdManagerTests
{
    private const string Mobile = "mobile ads:Interstitial", Video = "video ads:Video", Audience = "audience ads:Interstitial";

    /// <summary>
    /// The networks take turns from one request to the next; failOver is asked when the one whose
    /// turn it is cannot show, and EMPTY means there is none.
    /// </summary>
    private static AdSequence Seq(AdNetwork failOver, bool skipFirst, params AdNetwork[] networks) =>
        new() { adSequence = networks, failOver = failOver, skipFirst = skipFirst };

    /// <summary>A fixture whose manager has one sequence, its networks loaded.</summary>
    private static ServicesFixture With(params AdSequence[] sequences)
    {
        var f = new ServicesFixture();
        f.Ads.adSequences = sequences;
        f.Frames(1);
        // Covers only the networks listed in the sequences. A test that falls over to UNITYADS has
        // to initialise it itself.
        foreach (var s in sequences)
            foreach (var n in s.adSequence) f.Ads.initAdNetwork(n);
        f.Seconds(2.2f); // the second interstitial network's first load is 2 s after the start
        return f;
    }

    [Fact]
    public void The_first_request_is_skipped_then_the_cursor_rotates_and_wraps()
    {
        using var f = With(Seq(AdNetwork.EMPTY, skipFirst: true, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.UNITYADS, AdNetwork.FACEBOOKINTERSTITIAL));
        var seq = f.Ads.adSequences[0];
        Assert.Equal("", f.Request(0));
        // The skipped request does not move the cursor, so the next one still starts at the first
        // network. After entries 0, 1 and 2 have shown, Count is back at 0.
        Assert.Equal(0, seq.Count);
        Assert.Equal(Mobile, f.Request(0));
        Assert.Equal(Video, f.Request(0));
        Assert.Equal(Audience, f.Request(0));
        Assert.Equal(0, seq.Count);
        Assert.Equal(Mobile, f.Request(0)); // reloaded after its close
    }

    [Fact]
    public void Without_skipFirst_the_first_request_shows_the_first_network()
    {
        using var f = With(Seq(AdNetwork.EMPTY, skipFirst: false, AdNetwork.UNITYADS));
        Assert.Equal(Video, f.Request(0));
    }

    [Theory]
    [InlineData(AdNetwork.EMPTY)]
    [InlineData(AdNetwork.FACEBOOKREWARDEDVIDEO)]
    [InlineData((AdNetwork)1)]
    [InlineData((AdNetwork)6)]
    public void Networks_that_show_nothing_count_as_shown_and_skip_the_fail_over(AdNetwork network)
    {
        using var f = With(Seq(AdNetwork.UNITYADS, skipFirst: false, network));
        // The fail-over is loaded and able to show, so an empty result means that it was not
        // asked.
        f.Ads.initAdNetwork(AdNetwork.UNITYADS);
        f.Frames(2);
        Assert.Equal("", f.Request(0));
    }

    [Fact]
    public void A_network_with_nothing_ready_falls_over_once()
    {
        // A FillRate of 0 leaves the mobile network working but without an ad to show, which is
        // the case the fail-over is for.
        using var f = new ServicesFixture(c => c.Ads.MobileAds = new AdNetworkSettings { LoadDelay = 0, FillRate = 0 });
        f.Ads.adSequences = [Seq(AdNetwork.UNITYADS, skipFirst: false, AdNetwork.ADMOBINTERSTITIAL)];
        f.Frames(1);
        f.Ads.initAdNetwork(AdNetwork.UNITYADS);
        f.Frames(2);
        Assert.Equal(Video, f.Request(0));
    }

    [Fact]
    public void An_open_interstitial_makes_the_next_attempt_fall_over()
    {
        using var f = With(Seq(AdNetwork.FACEBOOKINTERSTITIAL, skipFirst: false, AdNetwork.ADMOBINTERSTITIAL));
        // Called directly instead of through Request, because the first ad has to stay open while
        // the second is asked for.
        f.Ads.ShowSequence(0);
        Assert.Equal(Mobile, f.Shown);
        Assert.True(f.Ads.adMob.interstitialShowed);
        // The sequence has one entry, so the same network is chosen again. It cannot open a second
        // interstitial over its own, and the fail-over steps in.
        f.Ads.ShowSequence(0);
        Assert.Equal(Audience, f.Shown);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_sequence_number_outside_the_table_does_nothing(int n)
    {
        // Five sequences make 0 to 4 valid, so 5 is the first number past the end.
        using var f = With(
            Seq(AdNetwork.EMPTY, false, AdNetwork.UNITYADS), Seq(AdNetwork.EMPTY, false, AdNetwork.UNITYADS),
            Seq(AdNetwork.EMPTY, false, AdNetwork.UNITYADS), Seq(AdNetwork.EMPTY, false, AdNetwork.UNITYADS),
            Seq(AdNetwork.EMPTY, false, AdNetwork.UNITYADS));
        // A marker: if a rejected number were stored before it is checked, the 3 would be lost.
        f.Ads.currentSeqNum = 3;
        Assert.Equal("", f.Request(n));
        Assert.Equal(3, f.Ads.currentSeqNum);
    }

    [Fact]
    public void The_interstitial_gives_up_after_its_twenty_first_failed_load_and_the_others_still_show()
    {
        // Every load fails, and without a delay the retries follow each other fast enough for all
        // 21 to fit in the time below.
        using var f = new ServicesFixture(c => c.Ads.MobileAds = new AdNetworkSettings { LoadDelay = 0, FailureRate = 1 });
        f.Ads.adSequences = [Seq(AdNetwork.FACEBOOKINTERSTITIAL, skipFirst: false, AdNetwork.ADMOBINTERSTITIAL)];
        // Three seconds also cover the audience network's first load at 2 s, which the fail-over
        // at the end needs.
        f.Seconds(3f);
        Assert.Equal(21, f.Ads.adMob.interstitialFailedCounter);
        Assert.True(f.Ads.adMob.interstitialStopped);
        Assert.Equal(21, f.Networks.MobileAds.LoadsStarted(AdFormat.Interstitial)); // the first load and 20 retries
        Assert.Equal(Audience, f.Request(0));
    }

    [Theory]
    [InlineData(18, false)] // failure 19 retries
    [InlineData(19, true)]  // failure 20 retries once more, and that is the 21st
    public void Failures_are_counted_over_the_whole_launch(int failedBefore, bool stopsAfterOneMore)
    {
        using var f = new ServicesFixture(c => c.Ads.MobileAds = new AdNetworkSettings { LoadDelay = 0.5f, FailureRate = 1 });
        // Set before the first frame, so the count goes on from here as if earlier loads had
        // failed.
        f.Ads.adMob.interstitialFailedCounter = failedBefore;
        f.Ads.adSequences = [Seq(AdNetwork.EMPTY, skipFirst: false, AdNetwork.ADMOBINTERSTITIAL)];
        f.Seconds(1.1f); // two loads of half a second
        // Both rows add two failures: 18 becomes 20, which is still under the limit, and 19
        // becomes 21, which stops the loading.
        Assert.Equal(failedBefore + 2, f.Ads.adMob.interstitialFailedCounter);
        Assert.Equal(stopsAfterOneMore, f.Ads.adMob.interstitialStopped);
    }

    [Fact]
    public void Showing_a_banner_twice_requests_one_view_and_hide_then_show_a_fresh_one()
    {
        using var f = new ServicesFixture();
        f.Frames(1);
        f.Ads.ShowBanner();
        var first = f.Ads.adMob.bannerView;
        f.Ads.ShowBanner();
        // The same object shows that the second call did not replace the view already requested.
        Assert.Same(first, f.Ads.adMob.bannerView);
        f.Frames(2);
        Assert.Single(f.Overlay.banners!.Visible);
        f.Ads.HideBanner();
        Assert.False(f.Ads.isShowingBanner);
        Assert.Empty(f.Overlay.banners!.Visible);
        f.Ads.ShowBanner();
        // Hiding gives the view up, so a new one is made and needs its own frames to load. One
        // visible banner afterwards shows that the old one did not stay behind.
        Assert.NotSame(first, f.Ads.adMob.bannerView);
        f.Frames(2);
        Assert.Single(f.Overlay.banners!.Visible);
    }

    [Fact]
    public void The_three_slots_are_independent()
    {
        using var f = new ServicesFixture();
        f.Frames(1);
        f.Ads.ShowBanner();
        f.Ads.ShowBanner02();
        f.Ads.ShowAdmobBannerRectangle();
        f.Frames(2);
        Assert.Equal(3, f.Overlay.banners!.Visible.Count());
        // Hides the middle call's banner only; the flags and views of the other two must not
        // change.
        f.Ads.HideBanner02();
        Assert.True(f.Ads.isShowingBanner);
        Assert.False(f.Ads.isShowingBanner02);
        Assert.True(f.Ads.isShowingRectangle);
        Assert.Equal(2, f.Overlay.banners!.Visible.Count());
    }

    [Theory]
    [InlineData(2026, 6, 1, "2026-05-31T23:59:59", false)]
    [InlineData(2026, 6, 1, "2026-06-01T00:00:00", true)]
    [InlineData(2026, 6, 31, "2026-06-30T00:00:00", true)]  // a day past the month's end is its last day
    [InlineData(2026, 13, 40, "2026-12-30T00:00:00", false)]
    public void The_release_date_gate_opens_on_the_date(int year, int month, int day, string now, bool open)
    {
        using var f = new ServicesFixture();
        // The manager asks this static hook for the time, so a test can fix the moment without
        // touching the system clock.
        AdManager.Now = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        // Values out of range are pulled back into the calendar: 31 June opens on 30 June, while
        // month 13 with day 40 is still closed on 30 December.
        f.Ads.Year = year;
        f.Ads.Month = month;
        f.Ads.Day = day;
        Assert.Equal(open, f.Ads.ShowAdsForTimeCheck());
    }

    [Fact]
    public void The_configured_table_and_date_reach_the_manager()
    {
        using var f = new ServicesFixture();
        // Expected values are read from the configuration, so a new date or another number of
        // sequences does not break the test. Only the content of sequence 4 is fixed here.
        var config = f.World.GetService<GameConfig>()!;
        Assert.Equal(config.Ads.Sequences.Count, f.Ads.adSequences.Length);
        Assert.Equal([AdNetwork.ADMOBREWARDEDVIDEO, AdNetwork.UNITYADSREWARDEDVIDEO], f.Ads.adSequences[4].adSequence);
        Assert.Equal(new DateTime(config.Ads.ReleaseDate.Year, config.Ads.ReleaseDate.Month, config.Ads.ReleaseDate.Day), f.Ads.releaseDate);
    }

    /// <summary>A network whose every call throws.</summary>
    private sealed class ThrowingNetwork : IAdNetwork
    {
        /// <summary>
        /// The properties throw as well, so guarding the method calls alone would not be enough.
        /// </summary>
        public string Name => throw new InvalidOperationException("broken");
        public bool IsSupported => throw new InvalidOperationException("broken");
        public bool IsInitialized => throw new InvalidOperationException("broken");
        public void Initialize(string appId) => throw new InvalidOperationException("broken");
        public StandInAdUnit CreateUnit(AdFormat format, string unitId, string placement = "") => throw new InvalidOperationException("broken");
        public void Tick(float realSeconds) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_throwing_network_is_caught_at_the_manager_and_logged()
    {
        using var f = new ServicesFixture();
        // Replaced before the first frame, so the manager already meets the broken networks while
        // it starts.
        f.Ads.MobileAds = new ThrowingNetwork();
        f.Ads.VideoAds = new ThrowingNetwork();
        f.Ads.AudienceAds = new ThrowingNetwork();
        f.Ads.adSequences = [Seq(AdNetwork.UNITYADSREWARDEDVIDEO, false, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.UNITYADS, AdNetwork.FACEBOOKINTERSTITIAL)];
        f.Frames(3); // the start and the ticks meet the broken networks
        // One request more than the sequence has entries, with a fail-over that sits on a broken
        // network too.
        for (int i = 0; i < 4; i++) f.Ads.ShowSequence(0);
        f.Ads.ShowBanner();
        f.Ads.ShowBanner02();
        f.Ads.ShowAdmobBannerRectangle();
        // Long enough to pass the audience network's delayed first load at 2 s.
        f.Seconds(2.5f);
        Assert.Equal("", f.Shown);
        // Catching is not enough: the warning must carry the exception's own text.
        Assert.Contains(f.Warnings, w => w.Contains("ads:") && w.Contains("broken"));
    }
}
