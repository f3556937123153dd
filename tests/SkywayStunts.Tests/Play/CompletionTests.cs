/*
 * Plays a level to its finish and checks what the player is shown, what is stored and which
 * service calls are made. The usual path is a LevelFixture with its keys set, a start, FinishAt or
 * FinishAndClaim with a run time, then checks on the store, the panels or the service journals.
 * Claiming and booking are separate steps: a claim click comes first, and coins, stars, score and
 * unlock are stored after a delay of about a second. Tests that click by hand must therefore let
 * that time pass before reading the store.
 */
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>Grading, claiming and booking a finished run, and the service calls on the way.</summary>
public class CompletionTests
{
    /// <summary>
    /// The three totals get known values before the start, so later checks can be read as
    /// differences. Services, when asked for, are attached before the start because the level
    /// already calls them while starting.
    /// </summary>
    private static LevelFixture Started(int earn = 500, string scene = SceneCatalog.LevelsScene, bool services = false)
    {
        var f = new LevelFixture();
        Keys.Earn.Set(f.Store, earn);
        Keys.Score.Set(f.Store, 0);
        Keys.TotalStars.Set(f.Store, 0);
        if (services) f.WithServices();
        return f.Start(scene);
    }

    /// <summary>
    /// Each star is worth 425 coins and 20 points here, so two stars give 850 and 40. Grading uses
    /// the exact time and the text a rounded one: 49.99 still earns three stars though it reads 0 :
    /// 50. The minutes come from the unrounded time, so 59.6 reads 0 : 60 and not 1 : 00. The
    /// limits 10 and 50 belong to the row that starts with them.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 0, 0, 0, "0 : 10")]
    [InlineData(10f, 3, 1275, 60, "0 : 10")]
    [InlineData(49.99f, 3, 1275, 60, "0 : 50")]
    [InlineData(50f, 2, 850, 40, "0 : 50")]
    [InlineData(59.6f, 2, 850, 40, "0 : 60")]
    [InlineData(90f, 1, 425, 20, "1 : 30")]
    public void A_finished_run_is_graded_and_booked_by_its_time(float t, int stars, int coins, int score, string timeText)
    {
        using var f = Started();
        f.FinishAndClaim(t);
        Assert.Equal(timeText, f.Gp.timetext!.Value);
        Assert.Equal(coins.ToString(), f.Gp.cliamText[0]!.Value);
        // The second text is the offer for the doubled claim; the plain claim made here still
        // books the single amount.
        Assert.Equal((2 * coins).ToString(), f.Gp.cliamText[1]!.Value);
        Assert.Equal(500 + coins, Keys.Earn.Get(f.Store));
        Assert.Equal(score, Keys.Score.Get(f.Store));
        Assert.Equal(stars, Keys.TotalStars.Get(f.Store));
        Assert.Equal(1, Keys.Unlock.Get(f.Store)); // unlocked even under 10 s
        Assert.False(f.Gp.car!.ActiveSelf);
        Assert.True(f.Gp.onClaimActiveButtons!.ActiveSelf);
        Assert.False(f.Gp.hideClaimButton!.ActiveSelf);
        Assert.True(f.Gp.upperBar!.ActiveSelf);
        Assert.True(f.Car.EngineKills >= 1);
        Assert.False(f.Car.ControllerEnabled);
    }

    [Fact]
    public void Star_sprites_appear_on_their_delays_and_the_counts_run_up()
    {
        using var f = Started();
        f.FinishAt(20f);
        f.Gp.PanelButtonClick("Claim");
        // Counted from the claim, no star shows just after 1 s, the first shows by about 1.3 s,
        // the second by 2.5 s and the third by 3.3 s.
        f.Seconds(1f);
        f.Frames(1);
        // Being a local function, it reads the sprites anew at each call instead of keeping one
        // snapshot.
        bool[] Shown() => f.Gp.starsprite.Select(s => s!.GameObject.ActiveSelf).ToArray();
        Assert.Equal([false, false, false], Shown());
        f.Seconds(0.32f);
        Assert.Equal([true, false, false], Shown());
        f.Seconds(1.2f);
        Assert.Equal([true, true, false], Shown());
        f.Seconds(0.8f);
        Assert.Equal([true, true, true], Shown());
        f.Seconds(3f);
        Assert.Equal("60", f.Gp.scoreText!.Value);
        Assert.Equal("1270", f.Gp.coinsText!.Value); // the last multiple of the step 10
        // The running total stops at 500 + 1270 = 1770 while the store holds 1775, hence the
        // difference of 5. The stored amount is the exact one.
        Assert.Equal(Keys.Earn.Get(f.Store) - 5, int.Parse(f.Gp.totalCoinsShow!.Value));
    }

    [Theory]
    [InlineData(3, 7, 7)]   // replaying an earlier level unlocks nothing
    [InlineData(7, 7, 8)]
    [InlineData(14, 14, 14)] // never past the last level
    public void Finishing_the_highest_unlocked_level_unlocks_the_next(int level, int unlocked, int after)
    {
        using var f = new LevelFixture();
        Keys.SelectedLevel.Set(f.Store, level);
        Keys.Unlock.Set(f.Store, unlocked);
        f.Start();
        f.FinishAndClaim(20f);
        Assert.Equal(after, Keys.Unlock.Get(f.Store));
    }

    [Fact]
    public void Stunt_mode_unlocks_its_own_key_and_takes_coins_by_SelectedLevel()
    {
        using var f = new LevelFixture();
        // The two selection keys hold different levels so that the result shows which one the
        // reward is taken from.
        Keys.SelectedLevel.Set(f.Store, 4);
        Keys.SelectedLevel1.Set(f.Store, 0);
        Keys.Earn.Set(f.Store, 0);
        f.Start(SceneCatalog.ImpossibleStunts);
        f.FinishAndClaim(20f);
        Assert.Equal(1875, Keys.Earn.Get(f.Store));   // level 4's reward, not level 0's
        Assert.Equal(300, Keys.Score.Get(f.Store));   // 20 x 3 x (4 + 1)
        Assert.Equal(1, Keys.Unlock1.Get(f.Store));
        // The key must be absent altogether, not merely unchanged, since nothing in this test sets
        // it.
        Assert.False(f.Store.HasKey(Keys.Unlock));
    }

    [Fact]
    public void Doubled_claim_books_twice_the_reward()
    {
        using var f = Started(earn: 0);
        f.FinishAt(20f);
        Assert.Equal("2550", f.Gp.cliamText[1]!.Value);
        // The click only records which reward is wanted and books nothing. The coins come from
        // Claim2, and its booking is done within the 1.05 s that follow.
        f.Gp.PanelButtonClick("Claim*2");
        Assert.Equal(RewardManager.DoubleCoins, RewardManager.RewardType);
        f.Gp.Claim2(); // the rewarded video pays out
        f.Seconds(1.05f);
        Assert.Equal(2550, Keys.Earn.Get(f.Store));
    }

    [Theory]
    [InlineData("Claim", "Claim")]
    [InlineData("Claim", "video")]
    [InlineData("video", "Claim")]
    public void A_second_claim_within_the_booking_delay_books_the_run_once(string first, string second)
    {
        using var f = Started(earn: 0);
        f.FinishAt(20f);
        void Do(string what)
        {
            if (what == "video") f.Gp.Claim2();
            else f.Gp.PanelButtonClick(what);
        }
        Do(first);
        // Half a second falls inside the booking delay, so the second claim arrives while the
        // first is still pending.
        f.Seconds(0.5f);
        Do(second);
        f.Seconds(2f);
        // A video on either side of the pair doubles the coins to 2550, whichever came first. Two
        // separate bookings would give 3825 for a mixed pair. Stars and score are not doubled by
        // the video.
        int expected = first == "video" || second == "video" ? 2550 : 1275;
        Assert.Equal(expected, Keys.Earn.Get(f.Store));
        Assert.Equal(3, Keys.TotalStars.Get(f.Store));
        Assert.Equal(60, Keys.Score.Get(f.Store));
        Assert.Equal(1, Keys.Unlock.Get(f.Store));

        f.Gp.Claim2(); // a late video after the booking changes nothing
        f.Seconds(1.5f);
        Assert.Equal(expected, Keys.Earn.Get(f.Store));
    }

    [Fact]
    public void Booking_reports_achievements_and_the_score_in_order()
    {
        using var f = new LevelFixture();
        f.WithServices();
        Keys.SelectedLevel.Set(f.Store, 4);
        Keys.Score.Set(f.Store, 900);
        Keys.TotalStars.Set(f.Store, 8);
        f.Start();
        // The score is posted before this run's 300 points are added, so the journal shows 900
        // although the store ends at 1200.
        f.FinishAndClaim(20f);
        // Score 900 (+0 at step 5) -> 100 reached, 1000 not, post 900; stars 8 + 3 = 11; then score + 300 = 1200
        Assert.Equal(["Unlock02", "postScore(900)", "Unlock09", "Unlock04"], f.Gpg!.Journal);
        Assert.Equal(1200, Keys.Score.Get(f.Store));
    }

    [Fact]
    public void Without_service_managers_every_call_is_skipped()
    {
        // Started leaves the services out by default, so both managers are null and the run must
        // still be booked in full: 500 + 1275 = 1775.
        using var f = Started();
        Assert.Null(AdManager.Instance);
        Assert.Null(SkywayStunts.Services.GPGManager.Instance);
        f.FinishAndClaim(20f);
        Assert.Equal(1775, Keys.Earn.Get(f.Store));
    }

    /// <summary>
    /// ADD at 0 silences every call. With ADD at 1 the banners are hidden, but the sequence and the
    /// timed ad also need the tutorial at 16, as the row with 15 shows. The date gate decides only
    /// about the banner that is shown last.
    /// </summary>
    [Theory]
    [InlineData(1, 16, true, new[] { "HideBanner", "HideAdmobBannerRectangle", "ShowSequence(2)", "ShowAdsForTimeCheck", "ShowBanner02" })]
    [InlineData(1, 16, false, new[] { "HideBanner", "HideAdmobBannerRectangle", "ShowSequence(2)", "ShowAdsForTimeCheck" })]
    [InlineData(1, 15, true, new[] { "HideBanner", "HideAdmobBannerRectangle" })]
    [InlineData(0, 16, true, new string[0])]
    public void Panel_ads_follow_the_ADD_tutorial_and_date_gates(int add, int tut, bool date, string[] calls)
    {
        using var f = new LevelFixture();
        f.WithServices();
        Keys.Add.Set(f.Store, add);
        Keys.TutStates.Set(f.Store, tut);
        f.Ads!.DateGate = date;
        f.Start();
        // The expected calls at the start depend on ADD and the date but not on the tutorial, so
        // the row with state 15 still expects the timed ad and the banner here.
        string[] start = add == 1
            ? date ? ["HideBanner02", "HideAdmobBannerRectangle", "ShowAdsForTimeCheck", "ShowBanner"] : ["HideBanner02", "HideAdmobBannerRectangle", "ShowAdsForTimeCheck"]
            : [];
        Assert.Equal(start, f.Ads.Journal);

        foreach (var panel in new[] { "fail", "pause", "claim" })
        {
            // Clearing the journal lets each panel be compared on its own; all three must make the
            // same calls in the same order.
            f.Ads.Journal.Clear();
            if (panel == "fail") f.Gp.Faildelay();
            else if (panel == "pause") f.Gp.PauseDelay();
            else f.Gp.ShowClaimPanel();
            Assert.Equal(calls, f.Ads.Journal);
        }
    }

    [Fact]
    public void Home_resume_and_claim_x2_make_their_ad_calls()
    {
        using var f = new LevelFixture();
        f.WithServices();
        Keys.Add.Set(f.Store, 1);
        f.Start();
        f.Ads!.Journal.Clear();
        f.Gp.PanelButtonClick("Resume");
        Assert.Equal(["ShowAdsForTimeCheck", "ShowBanner", "HideBanner02"], f.Ads.Journal);
        f.Ads.Journal.Clear();
        Keys.Add.Set(f.Store, 0);
        f.Gp.PanelButtonClick("Claim*2"); // not gated
        Assert.Equal(["ShowSequence(4)"], f.Ads.Journal);
        f.Ads.Journal.Clear();
        f.Gp.PanelButtonClick("Home");
        // With ADD at 0 the way home makes no ad call. The level is then started again with ADD at
        // 1, so that the same click can be seen asking for sequence 3.
        Assert.Empty(f.Ads.Journal);
        f.Frames(1);
        Keys.Add.Set(f.Store, 1);
        f.Start();
        f.Ads.Journal.Clear();
        f.Gp.PanelButtonClick("Home");
        Assert.Equal(["ShowSequence(3)"], f.Ads.Journal);
    }

    /// <summary>
    /// The like panel opens at levels 1 and 7 when its flag is 1, the rating panel at level 7 with
    /// its own flag, and the offer at level 2 while CivicUnlock is 0 and 3000 coins are at hand.
    /// The third row shows that level 7 alone opens nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1, true, false, false)]
    [InlineData(7, 1, 1, 1, true, true, false)]
    [InlineData(7, 0, 0, 1, false, false, false)]
    [InlineData(2, 1, 0, 0, false, false, true)]
    public void Follow_up_panels_open_by_level_and_flags(int level, int like, int rate, int civic, bool likeShown, bool rateShown, bool offerShown)
    {
        using var f = new LevelFixture();
        Keys.SelectedLevel.Set(f.Store, level);
        Keys.Earn.Set(f.Store, 3000);
        f.Start();
        // The flags are written after the start, so the claim sees these values whatever the start
        // has stored under them.
        Keys.LikePanel.Set(f.Store, like);
        Keys.Rateus.Set(f.Store, rate);
        Keys.CivicUnlock.Set(f.Store, civic);
        f.FinishAndClaim(20f);
        Assert.Equal(likeShown, f.Gp.likePanel!.ActiveSelf);
        Assert.Equal(rateShown, f.Gp.rateusPanel!.ActiveSelf);
        Assert.Equal(offerShown, f.Gp.CivicUnlockPanel!.ActiveSelf);
    }

    [Fact]
    public void Tutorial_steps_at_the_claim_the_booking_and_next()
    {
        using var f = Started();
        // The state is written to a running level, which works because it is looked up when the
        // run finishes.
        Keys.TutStates.Set(f.Store, 8);
        f.FinishAt(20f);
        Assert.True(f.Gp.tutStates[2]!.ActiveSelf);
        Assert.Equal(0.3f, Time.TimeScale);
        f.Gp.PanelButtonClick("Claim*2"); // the video does not move the step on
        Assert.Equal(8, Keys.TutStates.Get(f.Store));
        f.Gp.PanelButtonClick("Claim");
        Assert.False(f.Gp.tutStates[2]!.ActiveSelf);
        Assert.Equal(9, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);
        // The hint for step 9 appears with the booking, so the delay has to pass before Next can
        // move the state to 10.
        f.Seconds(1.05f);
        Assert.True(f.Gp.tutStates[3]!.ActiveSelf);
        f.Gp.PanelButtonClick("Next");
        Assert.Equal(10, Keys.TutStates.Get(f.Store));
    }

    [Fact]
    public void Nitro_pick_up_in_tutorial_step_7_shows_its_hint()
    {
        using var f = Started();
        // Changing the state after the start shows that the pick-up reads the stored value at the
        // moment of the touch.
        Keys.TutStates.Set(f.Store, 7);
        f.Touch("Nitro", "NOS");
        Assert.True(f.Gp.tutStates[1]!.ActiveSelf);
        Assert.Equal(0.3f, Time.TimeScale);
    }
}
