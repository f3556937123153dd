/*
 * Drives the free-drive controller through its cycle: countdown, gift placed, announcement
 * confirmed, gift touched, prize paid, prize confirmed, next countdown. Random choices come from a
 * queue, so each helper must enqueue its numbers in the order the controller draws them, before
 * the step that uses them. Start, PlaceGift and TouchGiftAndOpen are meant to be called in that
 * order, each leaving the state the next one needs. The draw function and the audio pause are
 * static and are reset in Dispose. A separate class at the end checks the entry from the mode
 * screen.
 */
using System.Numerics;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Scenes.FreeDrive;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>Free drive's controller on the real scene, with a stand-in car and scripted draws.</summary>
public sealed class FreeModeTests : IDisposable
{
    private readonly LevelFixture _f = new();
    private readonly Queue<int> _draws = new();

    /// <summary>
    /// Numbers are handed out first in, first out. With the queue empty the lowest allowed value is
    /// returned, so unscripted draws are still repeatable.
    /// </summary>
    public FreeModeTests() => freeModeController.Draw = (min, max) => _draws.Count > 0 ? _draws.Dequeue() : min;

    public void Dispose()
    {
        // The static draw function would otherwise keep using this test's queue in later tests.
        freeModeController.Draw = static (min, max) => Random.Shared.Next(min, max);
        AudioListener.Pause = false;
        _f.Dispose();
    }

    /// <summary>
    /// Reads the static instance each time, because a restart of the scene replaces the controller.
    /// </summary>
    private freeModeController Fm => freeModeController.instance ?? throw new InvalidOperationException("no free-drive controller");

    /// <summary>Starts the scene; the first countdown takes <paramref name="countdownIndex"/>, the sky draw 0.</summary>
    private void Start(int countdownIndex = 0)
    {
        _draws.Enqueue(0);               // the sky
        _draws.Enqueue(countdownIndex);  // the first countdown
        _f.Start(SceneCatalog.FreeMode);
    }

    /// <summary>Runs the countdown out; the gift goes to place <paramref name="at"/> turned as place <paramref name="turn"/>.</summary>
    private void PlaceGift(int at = 0, int turn = 0)
    {
        _draws.Enqueue(at);
        _draws.Enqueue(turn);
        // Cutting the timer to almost nothing lets the countdown end within the two frames below
        // instead of taking its full length.
        Fm.timer = 0.01f;
        _f.Frames(2);
        Assert.NotNull(Fm.gift);
    }

    private void TouchGiftAndOpen(int kind, int amountIndex)
    {
        _draws.Enqueue(kind);
        _draws.Enqueue(amountIndex);
        // Needs a gift already placed. The kind is drawn before the amount, and the touch slows
        // the game to 0.3 until the gift opens.
        _f.Player.HandleTrigger(Fm.gift!);
        Assert.Equal(0.3f, Time.TimeScale);
        // The gift opens after 0.2 s of game time, which at a scale of 0.3 takes about 0.67 s of
        // real time; 0.05 s is added as a margin.
        _f.Seconds(0.2f / 0.3f + 0.05f);
    }

    [Fact]
    public void The_scene_starts_with_the_stored_car_its_stats_and_the_first_countdown()
    {
        Start();
        // The upgrade defaults are in; now the player's own car and stats, and the scene again.
        Keys.Vehical.Set(_f.Store, 2);
        Keys.Speed(2).Set(_f.Store, 140);
        Keys.Steering(2).Set(_f.Store, 33f);
        Keys.Accel(2).Set(_f.Store, 9000);
        // The restarted scene draws its sky and countdown again; index 2 selects the third gift
        // time.
        _draws.Enqueue(0);
        _draws.Enqueue(2);
        Fm.ButtonClick(FreeModeNames.Restart);
        _f.Frames(2);
        var car = Fm.car!.GetComponent<FakeCar>()!;
        Assert.Equal((140f, 33f, 9000f), (car.TopSpeed, car.SteeringAngle, car.EngineTorque));
        Assert.Equal(TownLayout.Spawn, Fm.car.Transform.Position);
        // The two frames after the restart have already taken a little off the countdown, so the
        // timer is compared with a range.
        Assert.InRange(Fm.timer, FreeModeScene.GiftTimes[2] - 0.1f, FreeModeScene.GiftTimes[2]);
        Assert.True(Fm.countTimer);
        Assert.Equal(0, Keys.CarControl.Get(_f.Store));
        // The second check asks that the scheme is really in the store and does not just read as
        // 0.
        Assert.True(Keys.CarControl.Exists(_f.Store));
        Assert.True(GameObject.Find(FreeModeNames.Nos)!.ActiveSelf); // the nitro button is there from the start
        Assert.Null(GameObject.Find(LevelSceneNames.Steering));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void The_gift_stands_at_one_place_turned_as_another_and_slows_the_game(int at, int turn)
    {
        Start();
        PlaceGift(at, turn);
        // Position and rotation come from two separate draws. In the row 1, 2 the gift stands at
        // place 1 but faces as place 2 does.
        Assert.Equal(Fm.giftPos[at]!.Position, Fm.gift!.Transform.Position);
        Assert.Equal(Fm.giftPos[turn]!.Rotation, Fm.gift.Transform.Rotation);
        Assert.Equal("Gift", Fm.gift.Tag);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.True(Fm.girlPanel!.ActiveSelf);
        Assert.False(Fm.countTimer);
        Assert.Equal("0 : 00", Fm.TimerText!.Value);
        Assert.True(GameObject.Find(FreeModeNames.GiftMarker)!.ActiveSelf);

        Assert.True(Fm.ConfirmClick(FreeModeNames.GirlOk));
        Assert.False(Fm.girlPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        _f.Frames(30);
        Assert.Equal("0 : 00", Fm.TimerText.Value); // it stays at 0 until the prize is confirmed
    }

    [Theory]
    [InlineData(0, 2, "earn", 500, " Coins")]
    [InlineData(1, 0, "TotalStars", 1, " Stars")]
    [InlineData(2, 1, "Score", 100, " Score")]
    public void A_gift_pays_its_prize_at_once_before_the_panel_is_confirmed(int kind, int amountIndex, string key, int amount, string word)
    {
        // Starting from 40 shows that the prize is added and does not replace the total: kind 0
        // with index 2 pays 500 and gives 540.
        _f.Store.SetInt(key, 40);
        Start();
        PlaceGift();
        Fm.girlOk();
        TouchGiftAndOpen(kind, amountIndex);

        Assert.True(Fm.rewardPanel!.ActiveSelf);
        Assert.Equal(freeModeController.PrizeMessage + amount + word, Fm.rewardText!.Value);
        Assert.Equal(40 + amount, _f.Store.GetInt(key));
        _f.Frames(2);
        Assert.Null(GameObject.Find(FreeModeNames.Gift));

        // Confirming the prize draws the next countdown, so its index has to be queued first.
        _draws.Enqueue(1);
        Fm.RewardOK();
        Assert.False(Fm.rewardPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Fm.countTimer);
        Assert.Equal(FreeModeScene.GiftTimes[1], Fm.timer);
        // The prize was stored when the gift opened; an unchanged total here shows that confirming
        // does not pay a second time.
        Assert.Equal(40 + amount, _f.Store.GetInt(key));
    }

    [Fact]
    public void Two_touches_of_one_gift_pay_once()
    {
        Start();
        PlaceGift();
        Fm.girlOk();
        var gift = Fm.gift!;
        // Draws are queued for one opening only. A second opening would fall back to the lowest
        // draws and pay the same prize again, doubling the total.
        _draws.Enqueue(0);
        _draws.Enqueue(0);
        _f.Player.HandleTrigger(gift);
        _f.Player.HandleTrigger(gift);
        _f.Seconds(1f);
        Assert.Equal(FreeModeScene.CoinPrizes[0], Keys.Earn.Get(_f.Store));
    }

    [Fact]
    public void A_total_near_the_top_stops_there_instead_of_turning_negative()
    {
        Keys.Earn.Set(_f.Store, int.MaxValue - 10);
        Start();
        PlaceGift();
        // Index 2 pays 500 coins, 490 more than there is room for, so a plain addition would wrap
        // to a negative number.
        TouchGiftAndOpen(0, 2);
        Assert.Equal(int.MaxValue, Keys.Earn.Get(_f.Store));
    }

    [Fact]
    public void The_prize_confirmation_unlocks_achievement_03_and_asks_for_sequence_4()
    {
        _f.WithServices();
        Keys.Add.Set(_f.Store, 1);
        Start();
        PlaceGift();
        TouchGiftAndOpen(0, 0);
        // Drops the calls made since the start, leaving only what the confirmation asks for. The
        // achievement journal is not cleared, so Unlock03 must be the only entry of the whole run.
        _f.Ads!.Journal.Clear();
        Fm.RewardOK();
        Assert.Equal(["Unlock03"], _f.Gpg!.Journal);
        Assert.Equal(["ShowSequence(4)"], _f.Ads.Journal);
    }

    [Fact]
    public void Pause_stops_time_resume_restores_it_and_restart_from_the_pause_comes_back_at_full_speed()
    {
        Start();
        Assert.True(Fm.ButtonClick(FreeModeNames.Paus));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.True(Fm.pausPanel!.ActiveSelf);
        Assert.True(Fm.ButtonClick(FreeModeNames.Resume));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Fm.pausPanel.ActiveSelf);

        // Placing a gift sets the time scale to 0.2 before the pause, so the restart has both the
        // slow motion and the stop to undo.
        PlaceGift();
        Fm.ButtonClick(FreeModeNames.Paus);
        var before = Fm;
        _draws.Enqueue(0);
        _draws.Enqueue(0);
        Fm.ButtonClick(FreeModeNames.Restart);
        _f.Frames(2);
        // A different controller proves that the scene was built anew and not just resumed.
        Assert.NotSame(before, Fm);
        Assert.Equal(SceneCatalog.FreeMode, _f.ActiveScene);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Nitro_held_for_ten_seconds_never_drains_and_shows_no_gauge_background()
    {
        Start();
        Fm.girlPanel!.SetActive(false);
        var booster = Booster.instance!;
        // This scene gives the booster no gauge background at all, so the burn below also has to
        // cope with a null one.
        Assert.Null(booster.fillBg);
        Assert.True(Engine.Vehicles.NitroButton.Press());
        _f.Seconds(10f);
        Assert.Equal(1f, booster.fillNos!.FillAmount);
        Assert.True(GameObject.Find(FreeModeNames.Nos)!.ActiveSelf);
        Engine.Vehicles.NitroButton.Release();
    }

    /// <summary>
    /// Each button stores its own scheme and gives way to the other one, so exactly one of the two
    /// is shown afterwards.
    /// </summary>
    [Theory]
    [InlineData(FreeModeNames.Tilday, 1, true)]
    [InlineData(FreeModeNames.LRbtn, 0, false)]
    public void The_scheme_buttons_store_the_scheme_and_swap(string button, int stored, bool lrShown)
    {
        Start();
        Fm.ButtonClick(button);
        Assert.Equal(stored, Keys.CarControl.Get(_f.Store));
        Assert.Equal(lrShown, Fm.LRbtn!.ActiveSelf);
        Assert.Equal(!lrShown, Fm.tildaybtn!.ActiveSelf);
        // The input setting is static and would carry over into later tests.
        Engine.Vehicles.VehicleInputSettings.Accelerometer = false;
    }

    /// <summary>
    /// State 7 is included because in a level it makes a nitro pick-up show a hint. The test plays
    /// a whole gift round and leaves by Home, so any step that moved the tutorial on would show.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(7)]
    public void Free_drive_leaves_the_tutorial_state_alone(int state)
    {
        Keys.TutStates.Set(_f.Store, state);
        Start();
        PlaceGift();
        Fm.girlOk();
        TouchGiftAndOpen(0, 0);
        Fm.RewardOK();
        Fm.ButtonClick(FreeModeNames.Home);
        _f.Frames(2);
        Assert.Equal(state, Keys.TutStates.Get(_f.Store));
    }

    /// <summary>
    /// The bearing is measured from the facing direction +z: the point (-1, 1) lies halfway towards
    /// -x and gives 45, while (1, 0) gives -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]       // straight ahead
    [InlineData(-1f, 1f, 45f, 0f)]     // ahead and to the right (the right hand points along −x)
    [InlineData(1f, 0f, -90f, 0f)]     // to the left
    [InlineData(0f, -1f, 180f, 0f)]    // behind
    public void The_marker_bearing_is_positive_to_the_right(float x, float z, float expected, float _)
    {
        float bearing = GiftMarker.Bearing(Vector3.Zero, Vector3.UnitZ, new Vector3(x, 0, z) * 10f);
        Assert.Equal(MathF.Abs(expected), MathF.Abs(bearing), 2);
        // A target straight behind may come out as 180 or -180, so there only the size is checked
        // and not the sign.
        if (expected != 180f) Assert.Equal(expected, bearing, 2);
    }
}

/// <summary>The way into free drive from the mode screen.</summary>
public class FreeModeEntryTests
{
    [Fact]
    public void The_mode_screen_opens_free_drive_without_touching_the_tutorial_waiting_in_state_5()
    {
        using var f = new SkywayStunts.Tests.Menus.SelectionFixture();
        // State 4 becomes 5 on the mode screen after about a second. Reaching that waiting state
        // first is what lets the test show that entering free drive neither advances it nor leaves
        // time slowed.
        Keys.TutStates.Set(f.Store, 4);
        f.Open(SceneCatalog.ModeSelection);
        f.Seconds(1.05f);
        Assert.Equal(5, Keys.TutStates.Get(f.Store));
        f.Press(SkywayStunts.Menus.ModeSelectionNames.FreeDrive);
        f.Frames(3);
        Assert.Equal(SceneCatalog.FreeMode, f.ActiveScene);
        Assert.Equal(5, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);
    }
}
