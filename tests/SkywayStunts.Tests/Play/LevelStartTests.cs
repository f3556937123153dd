/*
 * Covers what the level scene does at its start: which level, car, control scheme, sky and
 * tutorial hint come out of the stored keys, and how the timer then runs. Each test makes a
 * LevelFixture, writes the keys it needs and only then calls f.Start(), because the start reads
 * the store and also writes defaults and corrected values back to it. The results are read from
 * the controller f.Gp, the car, the store and the log. VehicleInputSettings, Time and
 * GamePlayController.Draw are static, so tests reach them without going through the fixture.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Garage;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Play;

public class LevelStartTests
{
    [Fact]
    public void First_run_stores_the_level_defaults_and_starts_with_the_button_scheme()
    {
        using var f = new LevelFixture();
        // The car stats have to be in the store before the start, since the 100, 32 and 20000
        // asserted below are what the car picks up from it.
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(f.Store);
        f.Start();
        Assert.Equal(0, Keys.CarControl.Get(f.Store));
        Assert.Equal(0, Keys.CivicUnlock.Get(f.Store));
        Assert.Equal(0, Keys.Rateus.Get(f.Store));
        Assert.Equal(1, Keys.LikePanel.Get(f.Store));
        Assert.Equal(1, Keys.Next.Get(f.Store));
        Assert.True(f.Gp.tildaybtn!.ActiveSelf);
        Assert.False(f.Gp.LRbtn!.ActiveSelf);
        Assert.False(VehicleInputSettings.Accelerometer || VehicleInputSettings.SteeringWheel);
        Assert.True(f.Gp.istimerRuning);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);

        // car 0 at the first level's spawn point with its stored stats, driving
        var car = f.Car;
        Assert.Equal(100f, car.TopSpeed);
        Assert.Equal(32f, car.SteeringAngle);
        Assert.Equal(20000f, car.EngineTorque);
        Assert.True(car.ControllerEnabled);
        Assert.False(car.IsKinematic);
        var spawn = f.Gp.levels[0]!.Transform.Find("SpawnPoint")!;
        Assert.Equal(spawn.Position, car.Transform.Position);
        // Assert.Same asks for the very transform of the spawn point, so a revive before any
        // checkpoint has somewhere to return to.
        Assert.Same(spawn, f.Player.checkPosition);
        Assert.Equal("Level : 1", f.Gp.levelNumber!.Value);
    }

    /// <summary>
    /// The two keys hold different levels so that a mix-up shows: 8 decides the level driven and,
    /// counted from one, the label "Level : 9", while 3 must not activate its level. The offset
    /// goes to ContainerPos1, and ContainerPos must not even be created.
    /// </summary>
    [Fact]
    public void Stunt_mode_plays_SelectedLevel1_and_stores_the_list_offset_of_SelectedLevel()
    {
        using var f = new LevelFixture();
        Keys.SelectedLevel.Set(f.Store, 3);
        Keys.SelectedLevel1.Set(f.Store, 8);
        f.Start(SceneCatalog.ImpossibleStunts);
        Assert.True(f.Gp.levels[8]!.ActiveSelf);
        Assert.False(f.Gp.levels[3]!.ActiveSelf);
        Assert.Equal("Level : 9", f.Gp.levelNumber!.Value);
        Assert.Equal(-945f, Keys.ContainerPos1.Get(f.Store));
        Assert.False(f.Store.HasKey(Keys.ContainerPos));
    }

    [Theory]
    [InlineData(0, true, false, true, false, false)]
    [InlineData(1, false, true, true, true, false)]
    [InlineData(2, false, true, false, true, false)]
    [InlineData(3, false, true, true, true, true)] // 3 leaves the scene's buttons and the input modes as they were
    public void Stored_control_scheme_sets_buttons_and_input_modes(int scheme, bool tilt, bool lr, bool steering, bool accel, bool wheel)
    {
        // Both modes start on, so a scheme that switches one off can be told from one that leaves
        // it alone. Scheme 3 expects both still on, which means neither the fixture nor the start
        // may reset them.
        VehicleInputSettings.Accelerometer = true;
        VehicleInputSettings.SteeringWheel = true;
        using var f = new LevelFixture();
        Keys.CarControl.Set(f.Store, scheme);
        // the scene starts here with "Tilday" hidden, "LRbtn" and "Steering" shown
        f.Start(beforeFirstFrame: () => GameObject.Find(LevelSceneNames.Tilday)!.SetActive(false));
        Assert.Equal(tilt, f.Gp.tildaybtn!.ActiveSelf);
        Assert.Equal(lr, f.Gp.LRbtn!.ActiveSelf);
        Assert.Equal(steering, f.Gp.steeringbtn!.ActiveSelf);
        Assert.Equal(accel, VehicleInputSettings.Accelerometer);
        Assert.Equal(wheel, VehicleInputSettings.SteeringWheel);
    }

    /// <summary>
    /// Clicking Steering stores 3 and itself shows the tilt button and turns the wheel mode on,
    /// whereas a start with 3 already stored changes neither.
    /// </summary>
    [Theory]
    [InlineData("LRbtn", 0, true, false, true, false, false)]
    [InlineData("Tilday", 1, false, true, false, true, false)]
    [InlineData("Steering", 3, true, false, false, false, true)]
    public void Control_buttons_store_and_apply_their_scheme(string button, int stored, bool tilt, bool lr, bool steering, bool accel, bool wheel)
    {
        using var f = new LevelFixture();
        f.Start();
        f.Gp.PanelButtonClick(button);
        Assert.Equal(stored, Keys.CarControl.Get(f.Store));
        Assert.Equal(tilt, f.Gp.tildaybtn!.ActiveSelf);
        Assert.Equal(lr, f.Gp.LRbtn!.ActiveSelf);
        Assert.Equal(steering, f.Gp.steeringbtn!.ActiveSelf);
        Assert.Equal(accel, VehicleInputSettings.Accelerometer);
        Assert.Equal(wheel, VehicleInputSettings.SteeringWheel);
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    public void Sky_draw_never_reaches_the_last_entry(int skies, int drawBound)
    {
        using var f = new LevelFixture { SkyboxCount = skies };
        int seenMax = -1;
        // This draw returns the highest value its exclusive upper bound allows. With 4 skies the
        // bound is 3 and index 2 is chosen, so index 3 stays out; with 1 sky the bound is held at
        // 1, which gives index 0 instead of an empty range.
        GamePlayController.Draw = (min, max) => { seenMax = max; return max - 1; };
        f.Start();
        Assert.Equal(drawBound, seenMax);
        Assert.Equal(Math.Max(0, skies - 2), f.Gp.ChosenSkybox);
        Assert.Same(f.Gp.skyboxes[f.Gp.ChosenSkybox], RenderSettings.Of(f.World.ActiveScene).Skybox);
    }

    [Fact]
    public void Out_of_range_level_and_car_indices_are_brought_into_range_with_a_log_line()
    {
        using var f = new LevelFixture();
        Keys.SelectedLevel.Set(f.Store, 99);
        Keys.Vehical.Set(f.Store, 42);
        f.Start();
        Assert.Equal(14, Keys.SelectedLevel.Get(f.Store));
        Assert.Equal(10, Keys.Vehical.Get(f.Store));
        Assert.True(f.Gp.levels[14]!.ActiveSelf);
        // This test seeds no car stats, so car 10 is expected to run on the built-in ones.
        Assert.Equal(CarStats.BuiltIn.TopSpeed, f.Car.TopSpeed);
        Assert.Contains(f.LogLines, l => l.Contains("\"SelectedLevel\" = 99"));
        Assert.Contains(f.LogLines, l => l.Contains("car index 42"));
    }

    [Theory]
    [InlineData(SceneCatalog.LevelsScene, 99, 14)]
    [InlineData(SceneCatalog.LevelsScene, -3, 0)]
    [InlineData(SceneCatalog.ImpossibleStunts, 99, 14)]
    [InlineData(SceneCatalog.ImpossibleStunts, -3, 0)]
    public void A_stored_level_index_outside_the_levels_is_clamped_and_logged(string scene, int stored, int clamped)
    {
        using var f = new LevelFixture();
        var key = scene == SceneCatalog.LevelsScene ? Keys.SelectedLevel : Keys.SelectedLevel1;
        key.Set(f.Store, stored);
        f.Start(scene);
        // The clamped index is written back to the key of the mode being played, 99 becoming 14
        // and -3 becoming 0.
        Assert.Equal(clamped, key.Get(f.Store));
        Assert.True(f.Gp.levels[clamped]!.ActiveSelf);
        Assert.Single(f.LogLines, l => l.Contains($"\"{key.Name}\" = {stored} is out of range"));
    }

    [Theory]
    // stored, unlocked: a level without a track is stood in for by the nearest built one; the
    // stored choice is not overwritten, and only the level driven can unlock the next.
    [InlineData(6, 6, 1, 6)]
    [InlineData(6, 1, 1, 2)]
    [InlineData(2, 2, 1, 2)]
    public void A_level_without_a_track_yet_plays_the_nearest_built_one_and_keeps_the_stored_choice(int stored, int unlocked, int played, int unlockAfter)
    {
        // Two built levels are indices 0 and 1, so 6 and 2 both fall back to 1. Finishing 1 can
        // unlock 2 at most: unlocked 1 rises to 2, while 6 and 2 stay because the value is not
        // lowered.
        using var f = new LevelFixture { BuiltLevels = 2 };
        Keys.SelectedLevel.Set(f.Store, stored);
        Keys.Unlock.Set(f.Store, unlocked);
        f.Start();
        Assert.True(f.Gp.levels[played]!.ActiveSelf);
        Assert.Equal(played, f.Gp.level);
        Assert.Equal(stored, Keys.SelectedLevel.Get(f.Store));
        Assert.Single(f.LogLines, l => l.Contains($"Level {stored + 1} has no track"));
        f.FinishAndClaim(20f);
        Assert.Equal(stored, Keys.SelectedLevel.Get(f.Store));
        Assert.Equal(unlockAfter, Keys.Unlock.Get(f.Store));
    }

    [Fact]
    public void Timer_follows_scaled_game_time()
    {
        using var f = new LevelFixture();
        f.Start();
        float t0 = f.Gp.timer;
        f.Seconds(1f);
        Assert.InRange(f.Gp.timer - t0, 0.98f, 1.02f);
        Time.TimeScale = 0f;
        // At time scale 0 this second adds nothing, so the total since t0 is still about 1.
        f.Seconds(1f);
        Assert.InRange(f.Gp.timer - t0, 0.98f, 1.02f);
    }

    [Fact]
    public void First_drive_hint_waits_in_slow_motion_for_the_gas()
    {
        using var f = new LevelFixture();
        Keys.TutStates.Set(f.Store, 6);
        f.Start();
        Assert.True(f.Gp.tutStates[0]!.ActiveSelf);
        Assert.Equal(0.3f, Time.TimeScale);
        f.Car.Gas = 0.05f;
        f.Frames(2);
        Assert.Equal(6, Keys.TutStates.Get(f.Store));
        f.Car.Gas = 0.5f;
        f.Frames(1);
        Assert.False(f.Gp.tutStates[0]!.ActiveSelf);
        Assert.Equal(7, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);
    }
}
