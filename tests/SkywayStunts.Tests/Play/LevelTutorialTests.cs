/*
 * Runs the level scene from a chosen tutorial state and checks how the hints in tutStates, the
 * stored state and Time.TimeScale move together. Gas, a nitro touch, the finish and the panel
 * buttons are the events that show a hint or end it; hints 0 to 3 belong to states 6 to 9. A hint
 * can vanish while the state stays put, because the state moves on only with the event that
 * completes its step.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>
/// The in-level steps of the tutorial (states 6 to 10) on the real level scene with a stand-in car:
/// each hint shows and hides exactly by its hook's state test, the slow motion comes and goes with
/// it, and no path leaves the game slowed.
/// </summary>
public class LevelTutorialTests
{
    /// <summary>
    /// The state must be stored before f.Start(), which reads it to decide on the opening hint. The
    /// caller owns the returned fixture and disposes it.
    /// </summary>
    private static LevelFixture StartAt(int state, int earn = 0)
    {
        var f = new LevelFixture();
        Keys.TutStates.Set(f.Store, state);
        Keys.Earn.Set(f.Store, earn);
        f.Start();
        return f;
    }

    private static bool Shown(LevelFixture f, int hint) => f.Gp.tutStates[hint]!.ActiveSelf;

    [Fact]
    public void State_6_slows_the_start_until_the_first_gas_of_at_least_a_tenth()
    {
        using var f = StartAt(6);
        Assert.True(Shown(f, 0));
        Assert.Equal(0.3f, Time.TimeScale);
        f.Car.Gas = 0.05f;
        f.Frames(5);
        Assert.Equal(6, Keys.TutStates.Get(f.Store));
        Assert.Equal(0.3f, Time.TimeScale);
        // 0.1 itself counts as gas, so the limit is inclusive; 0.05 above left the state and the
        // speed as they were.
        f.Car.Gas = 0.1f;
        f.Frames(1);
        Assert.False(Shown(f, 0));
        Assert.Equal(7, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void State_7_in_a_level_without_pick_ups_ends_at_full_speed_and_the_next_run_carries_the_step_on()
    {
        using var f = StartAt(7);
        Assert.False(Shown(f, 1));
        f.FinishAndClaim(30f);
        Assert.Equal(7, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);

        f.Gp.PanelButtonClick(LevelSceneNames.Restart);
        f.Frames(2);
        f.Touch("Nitro", "NOS");
        Assert.True(Shown(f, 1));
        Assert.Equal(0.3f, Time.TimeScale);
    }

    [Fact]
    public void A_nitro_hint_still_waiting_at_the_finish_goes_with_its_slow_motion()
    {
        using var f = StartAt(7);
        f.Touch("Nitro", "NOS");
        Assert.Equal(0.3f, Time.TimeScale);
        f.Touch("FinishLine", "Finish");
        // Seconds counts real time, and at scale 0.3 half a game second takes 0.5 / 0.3, about
        // 1.67 s; the extra 0.1 s is margin.
        f.Seconds(0.5f / 0.3f + 0.1f);
        Assert.False(Shown(f, 1));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(7, Keys.TutStates.Get(f.Store));
    }

    [Fact]
    public void A_level_started_while_another_screen_left_slow_motion_runs_at_full_speed()
    {
        using var f = new LevelFixture();
        Keys.TutStates.Set(f.Store, 16);
        Time.TimeScale = 0.3f;
        f.Start();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Doubling only lifts the slow motion; hint 2 and state 8 wait for Claim, after which hint 3
    /// appears about a second later.
    /// </summary>
    [Fact]
    public void State_8_claim_double_keeps_the_hint_and_the_state_and_only_claim_moves_on()
    {
        using var f = StartAt(8);
        f.FinishAt(30f);
        Assert.True(Shown(f, 2));
        Assert.Equal(0.3f, Time.TimeScale);

        f.Gp.PanelButtonClick(LevelSceneNames.ClaimDouble);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Shown(f, 2));
        Assert.Equal(8, Keys.TutStates.Get(f.Store));

        f.Gp.PanelButtonClick(LevelSceneNames.Claim);
        Assert.False(Shown(f, 2));
        Assert.Equal(9, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);
        f.Seconds(1.05f);
        Assert.True(Shown(f, 3)); // the booking shows the way on
    }

    [Theory]
    [InlineData(LevelSceneNames.Restart, SceneCatalog.LevelsScene)]
    [InlineData(LevelSceneNames.Home, SceneCatalog.Main)]
    public void State_9_stays_through_restart_or_home_and_the_next_next_moves_it_to_10(string button, string scene)
    {
        using var f = StartAt(9);
        f.FinishAndClaim(30f);
        Assert.True(Shown(f, 3));
        f.Gp.PanelButtonClick(button);
        f.Frames(3);
        Assert.Equal(scene, f.ActiveScene);
        Assert.Equal(9, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);

        // Home left the level scene, so it has to be started again; after Restart it is already
        // running.
        if (scene != SceneCatalog.LevelsScene) f.Start();
        f.FinishAndClaim(30f);
        f.Gp.PanelButtonClick(LevelSceneNames.Next);
        Assert.Equal(10, Keys.TutStates.Get(f.Store));
    }

    /// <summary>
    /// 5 lies just below the hinted states 6 to 9, 10 just above and 16 well beyond. Gas, nitro,
    /// finish, claim and Next are then all triggered to show that no hint reacts.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(16)]
    public void Other_states_show_no_level_hint_and_never_slow_the_game(int state)
    {
        using var f = StartAt(state);
        f.Car.Gas = 1f;
        f.Frames(2);
        f.Touch("Nitro", "NOS");
        f.FinishAndClaim(30f);
        f.Gp.PanelButtonClick(LevelSceneNames.Next);
        foreach (var hint in f.Gp.tutStates) Assert.False(hint!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(state, Keys.TutStates.Get(f.Store));
    }
}
