/*
 * Runs a complete headless free-drive session through the launcher and compares the stored totals
 * with the prizes announced in the log. The script waits for and clicks the two panels three
 * times, then quits, while the autopilot does the driving between them. Prizes are drawn at
 * random, so the test collects them from log lines during the run instead of expecting fixed
 * amounts. The autopilot, the log event and the draw function are static and are put back at the
 * end.
 */
using System.Text.RegularExpressions;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>
/// Free drive as the command line plays it headless: the real town and car, the autopilot driving
/// to each gift, the script confirming the announcement and the prize three times.
/// </summary>
public partial class FreeDriveRunTests
{
    [Fact]
    public void The_autopilot_collects_three_gifts_and_the_totals_grow_by_the_prizes_shown()
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, 16);
        Keys.Earn.Set(store, 1000);
        Keys.Score.Set(store, 20);
        Keys.TotalStars.Set(store, 3);
        const string round = """
            wait-for GirlOk 60
            click GirlOk
            wait-for RewardOK 120
            click RewardOK
            """;
        var script = ScriptRunner.Parse($"{round}\n{round}\n{round}\nquit\n", "free-drive");
        var prizes = new List<(string Key, int Amount)>();
        Action<LogLevel, string> hook = (_, line) =>
        {
            var m = Prize().Match(line);
            if (m.Success) prizes.Add((m.Groups[1].Value, int.Parse(m.Groups[2].Value)));
        };
        // The hook must be in place before the game runs, since the prize lines are the only
        // record of what was drawn.
        Log.Line += hook;
        Autopilot.Enable(true);
        try
        {
            var options = new SkywayStunts.Desktop.LaunchOptions { Headless = true, Scene = SceneCatalog.FreeMode, Autopilot = true, Seconds = 500 };
            int code = SkywayStunts.Desktop.Launcher.RunGame(options, store, script, TextWriter.Null);
            Assert.Equal(0, code);
            // Shows that the script reached its last line, so all three rounds were played and the
            // run did not merely use up its 500 seconds.
            Assert.True(script.QuitRequested);
        }
        finally
        {
            Autopilot.Enable(false);
            Log.Line -= hook;
            freeModeController.Draw = static (min, max) => Random.Shared.Next(min, max);
        }

        Assert.Equal(3, prizes.Count);
        // A kind that was never drawn sums to 0, and its total must then equal the starting value.
        int Sum(string key) => prizes.Where(p => p.Key == key).Sum(p => p.Amount);
        Assert.Equal(1000 + Sum("earn"), Keys.Earn.Get(store));
        Assert.Equal(20 + Sum("Score"), Keys.Score.Get(store));
        Assert.Equal(3 + Sum("TotalStars"), Keys.TotalStars.Get(store));
        Assert.Equal(16, Keys.TutStates.Get(store));
    }

    /// <summary>
    /// A line beginning with: Free drive: gift opened, "earn" += 500 and a space yields the key
    /// earn and the amount 500. Rewording that log message would leave the prize list empty and
    /// fail the test.
    /// </summary>
    [GeneratedRegex("^Free drive: gift opened, \"(\\w+)\" \\+= (\\d+) ")]
    private static partial Regex Prize();
}
