using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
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


    public void Dispose()
    {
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

    [Fact]
    public void A_new_player_is_led_through_the_tutorial_across_restarts_in_states_2_7_and_9()
    {
        // First launch: the welcome, OK, the hint at PLAY; the program ends in state 2.
        Launch("""
            wait-for StateOK 12
            expect state 0
            click StateOK
            expect timescale 1
            wait-for M1 2
            expect state 2
            quit
            """, "launch 1");
        Assert.Equal(2, StoredState());

        // Restart in state 2: the main menu shows no hint; PLAY still moves on to 4, and the way to
        // the first level shows each hint. The first-drive hint waits in slow motion until the
        // autopilot's first gas; the first pick-up brings the nitro hint. The program ends in 7.
        Launch($"""
            wait-for Play 10
            wait 1
            expect absent M1
            {ToTheFirstLevel(hints: true)}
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
            quit
            """, "launch 2");
        Assert.Equal(7, StoredState());

        // Restart in state 7: no hint on the way; the run's first pick-up shows the nitro hint again,
        // a press of the nitro button moves on to 8 at full speed, and the claim to 9. Ends in 9.
        Launch($"""
            {ToTheFirstLevel(hints: false)}
            expect state 7
            autopilot on
            wait-for TutorialHint1 120
            expect timescale 0.3
            down NOS
            wait 0.3
            up NOS
            expect state 8
            expect timescale 1
            expect absent TutorialHint1
            {ClaimWithItsHint}
            quit
            """, "launch 3");
        Assert.Equal(9, StoredState());

        // Restart in state 9: the next run's "Next" stores 10; after the first racing level it leads
        // to the main menu, which points the way to the upgrades.
        Launch($"""
            {ToTheFirstLevel(hints: false)}
            autopilot on
            wait-for Claim 150
            expect absent TutorialHint2
            click Claim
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
            quit
            """, "launch 4");
        Assert.Equal(11, StoredState());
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
