using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>
/// The way through a run with the tutorial done, as the command line plays it headless: mode
/// selection, a mode, level 1, the autopilot to the finish, "Claim", "Next", and back where the
/// level's "Next" leads.
/// </summary>
public class ModeToLevelRunTests
{
    [Theory]
    [InlineData(ModeSelectionNames.RacingMode, 1, SceneCatalog.Main)]           // the one-time detour after the first racing level
    [InlineData(ModeSelectionNames.RacingMode, 0, SceneCatalog.LevelSelection)]
    [InlineData(ModeSelectionNames.StuntMode, 1, SceneCatalog.LevelSelectionStunts)]
    public void A_scripted_run_from_mode_selection_books_level_1_and_comes_back(string mode, int nextFlag, string backIn)
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, 16);
        Keys.Earn.Set(store, 500);
        Keys.Score.Set(store, 0);
        Keys.TotalStars.Set(store, 0);
        Keys.Next.Set(store, nextFlag);
        var script = ScriptRunner.Parse($"""
            wait-for {mode} 5
            click {mode}
            wait-for Level1 10
            wait 0.2
            click Level1
            wait-for Claim 150
            click Claim
            wait-for Next 10
            click Next
            wait 1
            quit
            """, "mode-to-level");
        var loaded = new List<string>();
        Action<LogLevel, string> hook = (_, line) =>
        {
            const string prefix = "Scene '";
            if (line.StartsWith(prefix) && line.Contains("' loaded")) loaded.Add(line[prefix.Length..line.IndexOf("' loaded", StringComparison.Ordinal)]);
        };
        Log.Line += hook;
        levelselection.selectedLevel = 0;
        Autopilot.Enable(true);
        try
        {
            var options = new SkywayStunts.Desktop.LaunchOptions { Headless = true, Scene = SceneCatalog.ModeSelection, Autopilot = true, Seconds = 200 };
            int code = SkywayStunts.Desktop.Launcher.RunGame(options, store, script, TextWriter.Null);
            Assert.Equal(0, code);
            Assert.True(script.QuitRequested);
        }
        finally
        {
            Autopilot.Enable(false);
            Log.Line -= hook;
        }

        bool stunts = mode == ModeSelectionNames.StuntMode;
        string selection = stunts ? SceneCatalog.LevelSelectionStunts : SceneCatalog.LevelSelection;
        string level = stunts ? SceneCatalog.ImpossibleStunts : SceneCatalog.LevelsScene;
        Assert.Equal([SceneCatalog.ModeSelection, selection, level, backIn], loaded);

        int stars = Keys.TotalStars.Get(store);
        Assert.InRange(stars, 1, 3);
        Assert.Equal(500 + LevelRules.Coins(0, stars)!.Value, Keys.Earn.Get(store));
        Assert.Equal(LevelRules.Score(0, stars)!.Value, Keys.Score.Get(store));
        Assert.Equal(1, (stunts ? Keys.Unlock1 : Keys.Unlock).Get(store));
        Assert.Equal(0, (stunts ? Keys.Unlock : Keys.Unlock1).Get(store));
        Assert.Equal(1, (stunts ? Keys.SelectedLevel1 : Keys.SelectedLevel).Get(store));
        Assert.Equal(1, levelselection.selectedLevel);
        Assert.Equal(stunts ? 1 : 0, Keys.Next.Get(store));
        Assert.Equal(16, Keys.TutStates.Get(store));
        levelselection.selectedLevel = 0;
    }
}
