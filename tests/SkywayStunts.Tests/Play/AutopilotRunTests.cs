using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace SkywayStunts.Tests.Play;

/// <summary>Whole runs: the autopilot drives level 1 of each mode from the spawn point to the finish, then the run is claimed and booked.</summary>
public class AutopilotRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("LevelsScene", 0)]
    [InlineData("ImpossibleStunts", 0)]
    public void Autopilot_finishes_level_1_and_the_booking_matches_the_time(string scene, int level)
    {
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 500);
        Keys.Score.Set(store, 0);
        Keys.TotalStars.Set(store, 0);
        Keys.SelectedLevel.Set(store, level);
        Keys.SelectedLevel1.Set(store, level);
        using var world = new World(new WorldOptions { Headless = true, Store = store });
        SceneCatalog.Register(world);
        Autopilot.Enable(true);
        try
        {
            Assert.True(world.LoadFirstScene(scene));
            const float dt = 1f / 60f;
            world.Step(dt);
            var gp = GamePlayController.instance!;
            int fails = 0;
            bool failing = false;
            for (int i = 0; i < 60 * 120 && !gp.completePanel!.ActiveSelf; i++)
            {
                world.Step(dt);
                if (gp.IsInvoking(nameof(GamePlayController.Faildelay)) && !failing) fails++;
                failing = gp.IsInvoking(nameof(GamePlayController.Faildelay));
            }
            Assert.True(gp.completePanel!.ActiveSelf, $"the run did not finish (car at {gp.car!.Transform.Position}, fails {fails})");
            Assert.Equal(0, fails);
            Assert.True(gp.isWin);
            float t = gp.timer;
            output.WriteLine($"{scene} level {level + 1}: {t:0.00} s, {GamePlayController.coinCollector} coins picked up");

            Assert.True(LevelsHelper.Press("Claim"));
            for (int i = 0; i < 90; i++) world.Step(dt);
            Assert.True(gp.IsBooked);

            int grade = LevelRules.Grade(t);
            Assert.Equal(500 + LevelRules.Coins(level, grade)!.Value, Keys.Earn.Get(store));
            Assert.Equal(grade, Keys.TotalStars.Get(store));
            Assert.Equal(LevelRules.Score(level, grade)!.Value, Keys.Score.Get(store));
            var unlockKey = scene == "LevelsScene" ? Keys.Unlock : Keys.Unlock1;
            Assert.Equal(level + 1, unlockKey.Get(store));
            Assert.NotNull(GameObject.Find("Next"));
        }
        finally
        {
            Autopilot.Enable(false);
            Time.TimeScale = 1f;
        }
    }
}

internal static class LevelsHelper
{
    public static bool Press(string name) => LevelKeys.Press(name);
}
