/*
 * Plays complete scripted runs through the launcher and compares the scenes loaded, the coins, the
 * score and the unlocks with what one finished level should give. Both theories end in Run, which
 * fills a store, builds the script, listens to the log for scene changes and then checks the
 * results. Run changes static state, namely the log event, the autopilot switch and the selected
 * level, so tests that share it must not run at the same time.
 */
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
    public void A_scripted_run_from_mode_selection_books_level_1_and_comes_back(string mode, int nextFlag, string backIn) =>
        Run(SceneCatalog.ModeSelection, "", mode, nextFlag, backIn, car: 0, coins: 500, price: 0);

    /// <summary>
    /// The whole way from a cold start: the splash, the main menu after its 6 s, "Play", a car
    /// (bought on the way when it is not owned), the car view's go-on button, a mode, level 1 and back.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 0, ModeSelectionNames.RacingMode, 1, SceneCatalog.Main)]
    [InlineData(3, 9000, 8000, ModeSelectionNames.RacingMode, 0, SceneCatalog.LevelSelection)]   // car 3 bought on the way
    [InlineData(0, 500, 0, ModeSelectionNames.StuntMode, 1, SceneCatalog.LevelSelectionStunts)]
    public void A_scripted_run_from_the_start_up_screen_picks_a_car_and_books_level_1(int car, int coins, int price, string mode, int nextFlag, string backIn)
    {
        // Empty for car 0, which needs no purchase. Otherwise these lines confirm the purchase,
        // and the BuyVehical click that follows goes on with the car now owned.
        string buy = car == 0 ? "" : """
            click BuyVehical
            wait-for UnlockYes 2
            click UnlockYes
            """;
        // A null start scene begins at the start-up screen, and the lines passed here bring the
        // run to mode selection, where the common part of the script takes over.
        Run(null, $"""
            wait-for Play 8
            click Play
            click Car{car}
            {buy}
            click BuyVehical
            """, mode, nextFlag, backIn, car, coins, price);
    }

    private static void Run(string? startScene, string before, string mode, int nextFlag, string backIn, int car, int coins, int price)
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, 16);
        Keys.Earn.Set(store, coins);
        // A stored score keeps the main menu from writing first-run totals, so the sums checked at
        // the end start from known values.
        Keys.Score.Set(store, 0);
        Keys.TotalStars.Set(store, 0);
        Keys.Next.Set(store, nextFlag);
        var script = ScriptRunner.Parse($"""
            {before}
            wait-for {mode} 10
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
        // Takes the scene name out of each load message: "Scene 'X' loaded" adds X to the list,
        // and other lines are ignored. The order of the messages gives the route.
        Action<LogLevel, string> hook = (_, line) =>
        {
            const string prefix = "Scene '";
            if (line.StartsWith(prefix) && line.Contains("' loaded")) loaded.Add(line[prefix.Length..line.IndexOf("' loaded", StringComparison.Ordinal)]);
        };
        Log.Line += hook;
        // Starts the static level index at 0, so the 1 checked after the run must come from the
        // run itself.
        levelselection.selectedLevel = 0;
        Autopilot.Enable(true);
        try
        {
            // The longest script's waits add up to 191.2 at most, below the 260 allowed here, so a
            // normal run ends through its own quit line.
            var options = new SkywayStunts.Desktop.LaunchOptions { Headless = true, Scene = startScene, Autopilot = true, Seconds = 260 };
            int code = SkywayStunts.Desktop.Launcher.RunGame(options, store, script, TextWriter.Null);
            Assert.Equal(0, code);
            Assert.True(script.QuitRequested);
        }
        finally
        {
            // The autopilot switch and the log event outlive this test, so both are put back even
            // when the run throws or an assertion fails.
            Autopilot.Enable(false);
            Log.Line -= hook;
        }

        bool stunts = mode == ModeSelectionNames.StuntMode;
        string selection = stunts ? SceneCatalog.LevelSelectionStunts : SceneCatalog.LevelSelection;
        string level = stunts ? SceneCatalog.ImpossibleStunts : SceneCatalog.LevelsScene;
        List<string> expected = startScene == null ? [SceneCatalog.Startup, SceneCatalog.Main] : [];
        expected.AddRange([SceneCatalog.ModeSelection, selection, level, backIn]);
        // Compares the whole route in order, so an extra, missing or repeated scene fails as well
        // as a wrong last one.
        Assert.Equal(expected, loaded);
        Assert.Equal(car, Keys.Vehical.Get(store));
        if (car != 0) Assert.Equal(1, Keys.UnlockVehical(car).Get(store));

        int stars = Keys.TotalStars.Get(store);
        Assert.InRange(stars, 1, 3);
        // The reward depends on the stars won, which may vary from 1 to 3, so it is computed from
        // the stored count. For car 3 the balance is 9000 - 8000 plus the coins for level index 0.
        Assert.Equal(coins - price + LevelRules.Coins(0, stars)!.Value, Keys.Earn.Get(store));
        Assert.Equal(LevelRules.Score(0, stars)!.Value, Keys.Score.Get(store));
        Assert.Equal(1, (stunts ? Keys.Unlock1 : Keys.Unlock).Get(store));
        // Progress is kept apart for the two modes: finishing a level in one must leave the
        // other's unlock at 0.
        Assert.Equal(0, (stunts ? Keys.Unlock : Keys.Unlock1).Get(store));
        Assert.Equal(1, (stunts ? Keys.SelectedLevel1 : Keys.SelectedLevel).Get(store));
        Assert.Equal(1, levelselection.selectedLevel);
        // The racing detour to the main menu uses up the flag, so racing ends at 0 from either
        // start value. A stunt run leaves it alone, and the 1 expected here relies on the stunt
        // rows starting with 1.
        Assert.Equal(stunts ? 1 : 0, Keys.Next.Get(store));
        Assert.Equal(16, Keys.TutStates.Get(store));
        levelselection.selectedLevel = 0;
    }
}
