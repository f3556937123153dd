/*
 * Plays a level from loading to booking without a window, once by stepping the world directly and
 * once through the launcher with a text script. Both tests seed an in-memory store, switch the
 * autopilot on, let the car finish, press Claim and compare the stored totals. The first works out
 * the expected reward from LevelRules and the time driven, the second holds fixed numbers. The
 * autopilot switch is static, so it is turned off in a finally block even when an assertion fails.
 */
using SkywayStunts.Composition;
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
        // Both selection keys get the same level so that one test body serves both scenes. The
        // unlock key, by contrast, is chosen by scene further down.
        Keys.SelectedLevel.Set(store, level);
        Keys.SelectedLevel1.Set(store, level);
        using var world = new World(new WorldOptions { Headless = true, Store = store });
        new GameComposition().Assemble(world);
        Autopilot.Enable(true);
        try
        {
            Assert.True(world.LoadFirstScene(scene));
            const float dt = 1f / 60f;
            world.Step(dt);
            var gp = GamePlayController.instance!;
            int fails = 0;
            bool failing = false;
            // Gives up after 7200 steps, two minutes of game time, so a car that gets stuck fails
            // the test instead of hanging it.
            for (int i = 0; i < 60 * 120 && !gp.completePanel!.ActiveSelf; i++)
            {
                world.Step(dt);
                // A fail stays pending for many steps, so only the step on which it first appears
                // is counted. A call pending for 60 steps is therefore one fail, not 60.
                if (gp.IsInvoking(nameof(GamePlayController.Faildelay)) && !failing) fails++;
                failing = gp.IsInvoking(nameof(GamePlayController.Faildelay));
            }
            Assert.True(gp.completePanel!.ActiveSelf, $"the run did not finish (car at {gp.car!.Transform.Position}, fails {fails})");
            Assert.Equal(0, fails);
            Assert.True(gp.isWin);
            // Copied before the claim, so that the expected grade is worked out from the time the
            // run ended with.
            float t = gp.timer;
            output.WriteLine($"{scene} level {level + 1}: {t:0.00} s, {GamePlayController.coinCollector} coins picked up");

            Assert.True(LevelsHelper.Press("Claim"));
            // The booking is not there as soon as Claim is pressed; 90 steps give it 1.5 s of game
            // time.
            for (int i = 0; i < 90; i++) world.Step(dt);
            Assert.True(gp.IsBooked);

            int grade = LevelRules.Grade(t);
            // The reward is added to the 500 coins seeded above, while stars and score began at 0
            // and so equal this run's result alone.
            Assert.Equal(500 + LevelRules.Coins(level, grade)!.Value, Keys.Earn.Get(store));
            Assert.Equal(grade, Keys.TotalStars.Get(store));
            Assert.Equal(LevelRules.Score(level, grade)!.Value, Keys.Score.Get(store));
            var unlockKey = scene == "LevelsScene" ? Keys.Unlock : Keys.Unlock1;
            // Levels are counted from 0, so finishing level 0 stores 1.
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

/// <summary>The scripted command-line run: headless, the autopilot drives, the script claims and waits for the booking.</summary>
public class ScriptedLevelRunTests
{
    /// <summary>
    /// The button names are what tie this text to the game: Claim appears when the run is finished,
    /// Next once it is booked. Renaming either button breaks the script as well.
    /// </summary>
    public const string Script = """
        # Drive racing level 1 with the autopilot, claim the reward and wait for the booking.
        wait-for Claim 120
        click Claim
        wait-for Next 5
        log booked
        quit
        """;

    [Fact]
    public void Headless_script_finishes_claims_and_books_level_1()
    {
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 500);
        var script = SkywayStunts.Engine.Hosting.ScriptRunner.Parse(Script, "level-run");
        var options = new SkywayStunts.Desktop.LaunchOptions { Headless = true, Scene = SceneCatalog.LevelsScene, Autopilot = true, Seconds = 150 };
        Autopilot.Enable(true); // what the command line's --autopilot switches on
        try
        {
            int code = SkywayStunts.Desktop.Launcher.RunGame(options, store, script, TextWriter.Null);
            Assert.Equal(0, code);
            // Shows that the script reached its last command. A run that only came to its time
            // limit would not have asked to quit.
            Assert.True(script.QuitRequested);
            Assert.Equal(1, Keys.Unlock.Get(store));
            Assert.Equal(3, Keys.TotalStars.Get(store));
            // Fixed numbers rather than LevelRules: three stars on level 1 pay 1275 coins and 60
            // points. A change to the reward table therefore fails here, while the test above
            // would simply follow it.
            Assert.Equal(500 + 1275, Keys.Earn.Get(store));
            Assert.Equal(60, Keys.Score.Get(store));
        }
        finally
        {
            Autopilot.Enable(false);
        }
    }
}
