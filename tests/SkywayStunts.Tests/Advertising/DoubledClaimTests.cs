/*
 * Follows a won run from the completion panel to the coins in the store, with the rewarded video
 * played out, skipped, granted twice or granted in the middle of a run. Coins are booked about a
 * second after a claim or reward, so the tests move time on before they read the balance.
 * Finishing level 1 in 20 seconds is worth 1275 coins, hence 2550 when doubled.
 */
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Tests.Play;
using Xunit;

namespace SkywayStunts.Tests.Advertising;

/// <summary>"Claim*2" through the game's own rewarded video: played to its end it doubles the run's coins once; skipped it grants nothing.</summary>
public class DoubledClaimTests
{
    private static LevelFixture WonWithThreeStars()
    {
        var f = new LevelFixture(services: true);
        // Starting from zero makes the later balance equal to this run's payout alone.
        Keys.Earn.Set(f.Store, 0);
        Keys.Add.Set(f.Store, 1);
        Keys.TutStates.Set(f.Store, 16);
        f.Start();
        f.FinishAt(20f); // level 1 in 20 s: three stars, 1275 coins
        return f;
    }

    /// <summary>
    /// Presses a button by its object name, and fails with that name when it is not on screen.
    /// </summary>
    private static void Press(string name) =>
        (GameObject.Find(name) ?? throw new InvalidOperationException($"'{name}' is not on screen")).GetComponent<Engine.UI.Button>()!.Press();

    private static HouseAdOverlay Overlay => GameObject.FindObjectOfType<HouseAdOverlay>()!;

    [Fact]
    public void A_video_played_to_its_end_doubles_the_coins_exactly_once()
    {
        using var f = WonWithThreeStars();
        Overlay.EndShowing(); // the completion panel's interstitial
        Assert.Equal(3, f.Gp.CoinsStar);
        // The label already offers 2 * 1275 before any video has been watched.
        Assert.Equal("2550", f.Gp.cliamText[1]!.Value);
        f.Gp.PanelButtonClick("Claim*2");
        Assert.Equal(Engine.Services.AdFormat.RewardedVideo, Overlay.Showing!.Format);
        f.Seconds(3f);
        // The button tells how far the video is: skipping gives the reward up, and closing is
        // offered only once it has played out.
        Assert.NotNull(GameObject.Find("SkipVideo"));
        Assert.Null(GameObject.Find("CloseVideo"));
        Assert.False(f.Gp.IsBooked);

        f.Seconds(6f); // to the end of the video: the reward, then the booking a second later
        Press("CloseVideo");
        f.Seconds(1.1f);
        Assert.Equal(2550, Keys.Earn.Get(f.Store));
        Assert.Equal(3, Keys.TotalStars.Get(f.Store));

        Assert.Null(Overlay.Showing);
        // The run is booked by now, so another grant must not add to the balance.
        RewardManager.Instance!.ManageAllRewards(); // a late report of the same video
        f.Seconds(2f);
        Assert.Equal(2550, Keys.Earn.Get(f.Store));
    }

    [Fact]
    public void A_skipped_video_grants_nothing_and_the_plain_claim_still_books()
    {
        using var f = WonWithThreeStars();
        Overlay.EndShowing();
        f.Gp.PanelButtonClick("Claim*2");
        f.Seconds(3f);
        Press("SkipVideo");
        f.Seconds(3f);
        Assert.Null(Overlay.Showing);
        Assert.False(f.Gp.IsBooked);
        Assert.Equal(0, Keys.Earn.Get(f.Store));
        Assert.True(f.Gp.hideClaimButton!.ActiveSelf);

        // The abandoned video must leave no doubling behind: this claim pays the single amount.
        f.Gp.PanelButtonClick("Claim");
        f.Seconds(1.1f);
        Assert.Equal(1275, Keys.Earn.Get(f.Store));
    }

    [Fact]
    public void Two_granted_videos_before_the_booking_double_the_coins_once()
    {
        using var f = WonWithThreeStars();
        RewardManager.RewardType = RewardManager.DoubleCoins;
        f.Gp.Claim2();
        f.Seconds(0.5f);
        // Comes half a second after the first grant, before its booking; doubling twice would give
        // 5100.
        f.Gp.Claim2();
        f.Seconds(1f);
        Assert.Equal(2550, Keys.Earn.Get(f.Store));
    }

    [Fact]
    public void A_video_granted_after_a_revive_never_books_the_run()
    {
        using var f = new LevelFixture(services: true);
        // A balance other than zero tells an untouched store from one that was reset.
        Keys.Earn.Set(f.Store, 100);
        f.Start();
        f.Touch("Water", "gameover");
        f.Seconds(3.05f);
        f.Gp.PanelButtonClick("Revive");
        Assert.Equal(RewardManager.DoubleCoins, RewardManager.RewardType);
        // The reward type is still set to doubling after the revive, so this grant takes the same
        // path as a claimed video although the run is not finished.
        RewardManager.Instance!.ManageAllRewards(); // a rewarded video paying out while the run goes on
        f.Seconds(2f);
        Assert.False(f.Gp.IsBooked);
        Assert.Equal(100, Keys.Earn.Get(f.Store));
        Assert.True(f.Gp.istimerRuning);

        f.FinishAt(20f);
        f.Gp.PanelButtonClick("Claim");
        f.Seconds(1.1f);
        // The early grant does not carry over: the finished run adds its single 1275 to the 100.
        Assert.Equal(100 + 1275, Keys.Earn.Get(f.Store));
    }
}
