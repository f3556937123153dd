using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>
/// The tutorial as one journey, played as the command line plays it headless: the game started
/// afresh on one progress file, scripts pressing the same names a player's clicks press, the
/// autopilot driving, and program restarts between the runs. <c>expect state N</c>,
/// <c>expect timescale X</c> and <c>expect absent NAME</c> check the journey as it goes.
/// </summary>
public sealed class TutorialJourneyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tutorial-journey").FullName;
    private readonly List<string> _log = new();
    private readonly Action<LogLevel, string> _hook;

    public TutorialJourneyTests()
    {
        _hook = (_, line) => { lock (_log) _log.Add(line); };
        Log.Line += _hook;
    }


    public void Dispose()
    {
        Log.Line -= _hook;
        levelselection.selectedLevel = 0;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, "progress.db");

    /// <summary>One launch of the game from the start-up screen on the journey's progress file.</summary>
    private void Launch(string script, string name)
    {
        var commands = SkywayStunts.Composition.GameComposition.ScriptCommands();
        commands.Register("expect", new ExpectCommand());
        var runner = ScriptRunner.Parse(script, name, commands);
        using var store = KeyValueStore.Open(StorePath);
        var options = new SkywayStunts.Desktop.LaunchOptions { Headless = true, Seconds = 400 };
        int code = SkywayStunts.Desktop.Launcher.RunGame(options, store, runner, TextWriter.Null);
        Autopilot.Enable(false);
        Assert.True(code == 0 && runner.QuitRequested, $"{name}: exit {code}; {runner.FailureMessage}");
    }

    private int StoredState()
    {
        using var store = KeyValueStore.Open(StorePath);
        return Keys.TutStates.Get(store);
    }

    /// <summary>From the main menu to the first level of the racing mode; the hints of states 4–6 where the state has them.</summary>
    private static string ToTheFirstLevel(bool hints) => $"""
        wait-for Play 10
        click Play
        {(hints ? "expect state 4\nwait-for M3 1" : "expect absent M3")}
        click Car0
        click BuyVehical
        expect absent M3
        wait-for RacingMode 10
        wait 1.2
        {(hints ? "wait-for ModeHint 1\nexpect state 5" : "expect absent ModeHint")}
        click RacingMode
        expect absent ModeHint
        wait-for Level1 10
        wait 1
        {(hints ? "wait-for LevelHint 1\nexpect state 6" : "expect absent LevelHint")}
        click Level1
        expect absent LevelHint
        wait-for Paus 10
        """;

    /// <summary>The welcome, its OK, and the hint at PLAY (state 2).</summary>
    private const string Welcome = """
        wait-for StateOK 12
        expect state 0
        click StateOK
        expect timescale 1
        wait-for M1 2
        expect state 2
        """;

    /// <summary>The first-drive hint in slow motion until the autopilot's first gas (7), then the first pick-up's nitro hint.</summary>
    private const string FirstDrive = """
        wait-for TutorialHint0 10
        expect timescale 0.3
        expect state 6
        autopilot on
        wait 1
        expect absent TutorialHint0
        expect state 7
        expect timescale 1
        wait-for TutorialHint1 120
        expect timescale 0.3
        """;

    /// <summary>A press of the nitro button on the nitro hint: 8 at full speed.</summary>
    private const string NitroPress = """
        down NOS
        wait 0.3
        up NOS
        expect state 8
        expect timescale 1
        expect absent TutorialHint1
        """;

    /// <summary>The completion of the first racing level with the claim hint, and "Claim" moving on to 9.</summary>
    private const string ClaimWithItsHint = """
        wait-for Claim 150
        wait-for TutorialHint2 1
        expect state 8
        expect timescale 0.3
        click Claim
        expect state 9
        expect timescale 1
        expect absent TutorialHint2
        wait-for TutorialHint3 5
        """;

    /// <summary>"Next" (10) leads to the main menu after the first racing level; the garage's steps to 16.</summary>
    private const string NextToTheGarage = """
        wait-for Next 5
        expect state 9
        click Next
        expect state 10
        wait-for M2 10
        click Play
        expect state 10
        click Upgrade
        expect absent M2
        expect state 11
        wait-for M4 2
        click speed
        expect state 12
        expect absent M4
        wait-for M5 1
        click StateOK
        expect state 13
        expect absent M5
        wait-for M6 1
        click steering
        expect state 14
        expect absent M6
        wait-for M7 1
        click StateOK
        expect state 15
        wait-for M8 1
        click UpgradeExit
        expect state 16
        expect absent M8
        """;

    [Fact]
    public void A_new_player_is_led_through_the_whole_tutorial_in_one_sitting()
    {
        Launch($"""
            {Welcome}
            {ToTheFirstLevel(hints: true)}
            {FirstDrive}
            {NitroPress}
            {ClaimWithItsHint}
            {NextToTheGarage}
            quit
            """, "one sitting");
        Assert.Equal(16, StoredState());
        Assert.Equal(1, Achievement01Calls());
    }

    [Fact]
    public void A_new_player_is_led_through_the_tutorial_across_restarts_in_states_2_7_and_9()
    {
        Launch($"{Welcome}\nquit\n", "launch 1");
        Assert.Equal(2, StoredState());

        // Restart in state 2: the main menu shows no hint; PLAY still moves on to 4. Ends in 7.
        Launch($"""
            wait-for Play 10
            wait 1
            expect absent M1
            {ToTheFirstLevel(hints: true)}
            {FirstDrive}
            quit
            """, "launch 2");
        Assert.Equal(7, StoredState());

        // Restart in state 7: no hint on the way; the run's first pick-up shows the nitro hint again. Ends in 9.
        Launch($"""
            {ToTheFirstLevel(hints: false)}
            expect state 7
            autopilot on
            wait-for TutorialHint1 120
            expect timescale 0.3
            {NitroPress}
            {ClaimWithItsHint}
            quit
            """, "launch 3");
        Assert.Equal(9, StoredState());

        // Restart in state 9: no claim hint; the next run's "Next" moves on.
        Launch($"""
            {ToTheFirstLevel(hints: false)}
            autopilot on
            wait-for Claim 150
            expect absent TutorialHint2
            click Claim
            {NextToTheGarage}
            quit
            """, "launch 4");
        Assert.Equal(16, StoredState());
        Assert.Equal(1, Achievement01Calls());
    }

    private int Achievement01Calls()
    {
        lock (_log) return _log.Count(l => l == "games services: achievement 1 asked for.");
    }

    /// <summary><c>expect state N</c>, <c>expect timescale X</c>, <c>expect absent NAME</c>: fails the script when the check does not hold.</summary>
    private sealed class ExpectCommand : IScriptCommandKind
    {
        public string? Validate(string[] args) => args.Length == 2 && args[0] is "state" or "timescale" or "absent" ? null : "expects 'state N', 'timescale X' or 'absent NAME'.";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            var (what, value) = (command.Args[0], command.Args[1]);
            var world = World.Current;
            switch (what)
            {
                case "state":
                    int stored = Keys.TutStates.Get(world.Store);
                    return stored == int.Parse(value, CultureInfo.InvariantCulture) ? ScriptStep.Next : runner.Fail(command, $"the stored state is {stored}");
                case "timescale":
                    float scale = Time.TimeScale;
                    return MathF.Abs(scale - float.Parse(value, CultureInfo.InvariantCulture)) < 1e-4f ? ScriptStep.Next : runner.Fail(command, $"the time scale is {scale}");
                default:
                    return GameObject.Find(value) == null ? ScriptStep.Next : runner.Fail(command, $"'{value}' is shown");
            }
        }
    }
}
