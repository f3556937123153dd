/*
 * Builds the free-coins panel inside a ServicesFixture world and checks the coins and counters
 * that end up in its store. Panel prepares the world and Watch presses an offer and plays out
 * whatever video comes. A press adds one to the offer's counter and a completed video adds one
 * more, while the payout waits for the next frame and resets the counter. What is left in the
 * counter therefore depends on which of the two additions reached the threshold. The tests own the
 * fixture that Panel returns and dispose it through a using declaration.
 */
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;
using Xunit;

namespace SkywayStunts.Tests.Advertising;

/// <summary>The four free-cash offers on the free-coins panel, paid through the game's own rewarded videos.</summary>
public class FreeCashTests
{
    private const float VideoLength = 1f;

    private static (ServicesFixture, FreeCashScript) Panel(bool videos = true)
    {
        var f = new ServicesFixture(c =>
        {
            // A fill rate of 0 leaves both networks without a video to show, which is how a test
            // gets presses that bring no completion.
            var settings = new AdNetworkSettings { LoadDelay = 0, VideoLength = VideoLength, FillRate = videos ? 1 : 0 };
            c.Ads.MobileAds = settings;
            c.Ads.VideoAds = settings;
        });
        // Starting from zero lets the tests compare the balance with the bare payout.
        Keys.Earn.Set(f.Store, 0);
        var canvas = UiKit.Canvas("Menu");
        var card = UiKit.Panel(canvas, "FreeCoins", UiPlace.Center(1500, 700));
        var script = FreeCoinsPanel.Build(card);
        f.Frames(2);
        return (f, script);
    }

    /// <summary>Presses the offer's watch button and, when a video comes, lets it play to its end and closes it.</summary>
    private static void Watch(ServicesFixture f, FreeCashScript panel, int offer)
    {
        panel.Watch(offer);
        // With no video the press alone has counted, and one frame is enough for the panel to
        // notice a full counter and pay.
        if (f.Overlay.Showing == null)
        {
            f.Frames(1);
            return;
        }
        f.Seconds(VideoLength + 0.1f);
        f.Press(HouseAds.CloseVideo);
        f.Seconds(1.1f); // past the one-second guards
    }

    /// <summary>
    /// The thresholds that fit these rows are 3, 5, 10 and 20. Offer 2 goes 2, 4, then 5 on the
    /// third press, pays, and the late completion leaves 1. Offer 3 stands at 8 after four videos,
    /// then 9 on the press and 10 on the completion, so it pays last and leaves 0. The numbers in
    /// the key names are not the payouts.
    /// </summary>
    [Theory]
    [InlineData(1, "AdsIncrement2000", 2, 3000, 1)]   // 1+1, then 3: pays; the second video adds 1 again
    [InlineData(2, "AdsIncrement5000", 3, 5000, 1)]
    [InlineData(3, "AdsIncrement10000", 5, 15000, 0)]
    [InlineData(4, "AdsIncrement20000", 10, 50000, 0)]
    public void Each_offer_pays_its_coins_when_its_counter_reaches_the_threshold(int offer, string key, int taps, int coins, int counterAfter)
    {
        var (f, panel) = Panel();
        using var _ = f;
        for (int i = 0; i < taps - 1; i++) Watch(f, panel, offer);
        Assert.Equal(0, Keys.Earn.Get(f.Store));
        Watch(f, panel, offer);
        Assert.Equal(coins, Keys.Earn.Get(f.Store));
        Assert.Equal(counterAfter, f.Store.GetInt(key));
        Assert.True(panel.FreeCashPopup!.ActiveSelf);
        Assert.Equal(coins.ToString(), GameObject.Find(FreeCoinsPanel.PopupText)!.GetComponent<Text>()!.Value);
        f.Press(FreeCoinsPanel.ClosePopup);
        Assert.False(panel.FreeCashPopup!.ActiveSelf);
    }

    [Fact]
    public void A_tap_and_its_video_add_two_and_the_third_tap_pays_at_the_next_frame()
    {
        var (f, panel) = Panel();
        using var _ = f;
        Watch(f, panel, 1);
        Assert.Equal(2, Keys.AdsIncrement2000.Get(f.Store));
        Assert.Equal("2", panel.offers[0]!.AdsText!.Value);
        panel.Watch(1);
        Assert.Equal(3, Keys.AdsIncrement2000.Get(f.Store));
        f.Frames(1);
        Assert.Equal(3000, Keys.Earn.Get(f.Store));
        Assert.Equal(0, Keys.AdsIncrement2000.Get(f.Store));
        f.Seconds(VideoLength + 0.1f); // that video's completion arrives after the payout
        Assert.Equal(1, Keys.AdsIncrement2000.Get(f.Store));
    }

    [Fact]
    public void Three_taps_with_no_video_to_show_pay_as_well()
    {
        var (f, panel) = Panel(videos: false);
        using var _ = f;
        for (int i = 0; i < 3; i++) Watch(f, panel, 1);
        Assert.Null(f.Overlay.Showing);
        Assert.Equal(3000, Keys.Earn.Get(f.Store));
    }

    [Fact]
    public void A_second_completion_within_a_second_and_a_cleared_flag_credit_nothing()
    {
        var (f, _) = Panel();
        using var __ = f;
        // Await arms offer 1 without a video, so completions can be sent by hand; the second one
        // comes in the same instant and must not count.
        f.Rewards.Await(1);
        f.Rewards.ManageAllRewards();
        f.Rewards.ManageAllRewards();
        Assert.Equal(1, Keys.AdsIncrement2000.Get(f.Store));

        RewardManager.RewardType = 3; // the flag of offer 3 was never set
        f.Rewards.ManageAllRewards();
        Assert.Equal(0, Keys.AdsIncrement10000.Get(f.Store));
        // Waiting out the one-second guard means that the count staying at 1 below has to come
        // from the cleared flag.
        f.Seconds(1.1f);
        RewardManager.RewardType = 1; // the flag of offer 1 was cleared a second after its credit
        f.Rewards.ManageAllRewards();
        Assert.Equal(1, Keys.AdsIncrement2000.Get(f.Store));
    }

    [Fact]
    public void A_payout_holds_at_the_coin_limit_and_blocks_the_next_one_for_five_seconds()
    {
        var (f, panel) = Panel();
        using var _ = f;
        // Adding 3000 here would pass int.MaxValue by 2000, so the balance has to stop at the
        // limit and not wrap to a negative number.
        Keys.Earn.Set(f.Store, int.MaxValue - 1000);
        Keys.AdsIncrement2000.Set(f.Store, 3);
        f.Frames(1);
        Assert.Equal(int.MaxValue, Keys.Earn.Get(f.Store));
        Keys.Earn.Set(f.Store, 0);
        // The counter is full again at once, but the pause since the last payout still runs:
        // nothing after 4.5 s, paid by 5.1 s.
        Keys.AdsIncrement2000.Set(f.Store, 3);
        f.Seconds(4.5f);
        Assert.Equal(0, Keys.Earn.Get(f.Store));
        f.Seconds(0.6f);
        Assert.Equal(3000, Keys.Earn.Get(f.Store));
        Assert.NotNull(panel);
    }
}
