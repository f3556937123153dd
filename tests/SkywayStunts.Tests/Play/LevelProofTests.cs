using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace SkywayStunts.Tests.Play;

/// <summary>
/// Every level of both modes can be driven: the autopilot with car 0 on its first-run stats
/// finishes it without a fall in 12–48 s (three stars in reach), and car 9 with every upgrade
/// bought finishes it sooner. Headless at 60 steps a second.
/// </summary>
public class LevelProofTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { SceneCatalog.LevelsScene, SceneCatalog.ImpossibleStunts })
            for (int i = 0; i < LevelRules.LevelCount; i++) data.Add(scene, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Car_0_finishes_in_three_star_time_and_the_upgraded_car_9_sooner(string scene, int level)
    {
        var (baseTime, baseFails) = LevelRun.Drive(scene, level, car: 0, upgraded: false, out float baseReached);
        var (fastTime, fastFails) = LevelRun.Drive(scene, level, car: 9, upgraded: true, out float fastReached);
        output.WriteLine($"{scene} level {level + 1}: car 0 {baseTime:0.00} s (last on the road at {baseReached:0} m), car 9 upgraded {fastTime:0.00} s ({fastReached:0} m)");
        Assert.Equal(0, baseFails);
        Assert.Equal(0, fastFails);
        Assert.InRange(baseTime, 12f, 48f);
        Assert.True(fastTime < baseTime, $"car 9 upgraded took {fastTime:0.00} s, car 0 {baseTime:0.00} s");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_its_file_setting_and_the_items_a_run_needs(string scene, int level)
    {
        string mode = scene == SceneCatalog.LevelsScene ? LevelScenes.RacingMode : LevelScenes.StuntMode;
        var file = LevelScenes.LevelFile(mode, level);
        Assert.NotNull(file);
        var track = TrackDescription.Load(file!);
        Assert.NotNull(track.Setting);
        int Count(string kind) => track.Items.Where(i => i.Kind == kind).Sum(i => i.Count);
        Assert.Equal(1, Count(TrackItemKinds.Spawn));
        Assert.Equal(1, Count(TrackItemKinds.Finish));
        Assert.InRange(Count(TrackItemKinds.Nitro), 1, 20);
        Assert.True(Count(TrackItemKinds.Checkpoint) >= 1);
        Assert.True(Count(TrackItemKinds.Coin) >= 1);
    }
}

/// <summary>One autopilot run of a level from the spawn point to the finish.</summary>
internal static class LevelRun
{
    /// <summary>Drives <paramref name="level"/> of <paramref name="scene"/>; the level time at the finish (NaN when it was not reached) and the falls.</summary>
    public static (float Time, int Fails) Drive(string scene, int level, int car, bool upgraded) => Drive(scene, level, car, upgraded, out _);

    /// <summary>As <see cref="Drive(string, int, int, bool)"/>; <paramref name="reached"/> is how far along the centre line the car got.</summary>
    public static (float Time, int Fails) Drive(string scene, int level, int car, bool upgraded, out float reached)
    {
        var store = KeyValueStore.InMemory();
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store);
        Keys.SelectedLevel.Set(store, level);
        Keys.SelectedLevel1.Set(store, level);
        Keys.Vehical.Set(store, car);
        if (upgraded)
        {
            Keys.Speed(car).Set(store, (int)UpgradeSteps.Get(UpgradeTrack.Speed, car, UpgradeSteps.StepCount).Stat);
            Keys.Nitro(car).Set(store, (int)UpgradeSteps.Get(UpgradeTrack.Nitro, car, UpgradeSteps.StepCount).Stat);
            Keys.Accel(car).Set(store, (int)UpgradeSteps.Get(UpgradeTrack.Accel, car, UpgradeSteps.StepCount).Stat);
            Keys.Steering(car).Set(store, UpgradeSteps.Get(UpgradeTrack.Steering, car, UpgradeSteps.StepCount).Stat);
        }
        using var world = new World(new WorldOptions { Headless = true, Store = store });
        new GameComposition().Assemble(world);
        Autopilot.Enable(true);
        try
        {
            Assert.True(world.LoadFirstScene(scene));
            const float dt = 1f / 60f;
            world.Step(dt);
            var gp = GamePlayController.instance!;
            var pilot = gp.car!.GetComponent<Autopilot>();
            reached = 0f;
            int fails = 0;
            bool failing = false;
            for (int i = 0; i < 60 * 70 && !gp.isWin; i++)
            {
                world.Step(dt);
                bool now = gp.IsInvoking(nameof(GamePlayController.Faildelay));
                if (now && !failing) fails++;
                failing = now;
                if (fails > 0) break;
                if (pilot != null && pilot.Car != null && pilot.Car.IsGrounded) reached = pilot.Distance;
            }
            // The clock stops at the completion, half a second after the line.
            for (int i = 0; i < 45 && gp.isWin; i++) world.Step(dt);
            return (gp.isWin ? gp.timer : float.NaN, fails);
        }
        finally
        {
            Autopilot.Enable(false);
            Time.TimeScale = 1f;
        }
    }
}
