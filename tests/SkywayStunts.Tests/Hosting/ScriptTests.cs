/*
 * Tests the script language that drives the game, by parsing short scripts and running them on a
 * small test world. `Board` builds a screen of buttons, a text field and a press probe that record
 * what reaches them, and `RunOn` alternates script ticks with world steps until the script
 * finishes. The tests then compare the records, the failure message and the log with what each
 * command should have done. Others cover scene changes, separate command registries and refusals
 * at parse time.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.UI;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hosting;

public sealed class ScriptTests
{
    /// <summary>A screen of buttons whose presses are written down; "Revive" hides itself as the level's revive button does.</summary>
    private sealed class Board
    {
        public readonly List<string> Pressed = new();
        /// <summary>
        /// Null until `Build` has run, so tests touch it only after creating the `TestWorld`. The
        /// same holds for `Pedal`.
        /// </summary>
        public InputField Field = null!;
        public readonly List<string> Edits = new();
        public HoldProbe Pedal = null!;

        public void Build(Scene _)
        {
            var c = UiKit.Canvas("C");
            // Centres are 300 apart and the buttons 200 wide, so none covers its neighbour and
            // takes its click.
            Wire(UiKit.Button(c, "Plain", "PLAIN", UiPlace.Center(200, 100, -600)));
            Wire(UiKit.Button(c, "Revive", "REVIVE", UiPlace.Center(200, 100, -300)));
            // Wired like the others, so that a press that got through although the button is
            // locked would be recorded.
            var locked = UiKit.Button(c, "Locked", "LOCKED", UiPlace.Center(200, 100, 0));
            locked.Interactable = false;
            Wire(locked);
            var hidden = UiKit.Button(c, "Hidden", "HIDDEN", UiPlace.Center(200, 100, 300));
            Wire(hidden);
            hidden.GameObject.SetActive(false);
            // Seven characters are room for '#' and six hex digits.
            Field = UiKit.InputField(c, "Hex", UiPlace.Center(300, 80, 0, 300), contentType: InputContentType.Hex, characterLimit: 7);
            Field.EndEdit += t => Edits.Add(t);
            Pedal = UiKit.Image(c, "Pedal", UiPlace.Center(100, 100, 600), UiSprite.Rect, SkywayStunts.Engine.Rendering.Color.White)
                .GameObject.AddComponent<HoldProbe>();
        }

        private void Wire(Button b) => b.OnClick += pressed =>
        {
            // Recorded before the button hides itself, so the press counts even though its target
            // is inactive straight after.
            Pressed.Add(pressed.GameObject.Name);
            if (pressed.GameObject.Name == "Revive") pressed.GameObject.SetActive(false);
        };
    }

    private sealed class HoldProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
    }

    /// <summary>
    /// Parses the text and runs it at 60 steps a second. A script that failed counts as finished
    /// too, so callers must look at `FailureMessage` or `QuitRequested` themselves. The default
    /// limit is about 28 minutes of simulated time and stops a script that hangs.
    /// </summary>
    private static ScriptRunner RunOn(World world, string text, ScriptCommands? commands = null, int maxFrames = 100_000)
    {
        var script = ScriptRunner.Parse(text, "test", commands);
        for (int i = 0; i < maxFrames && !script.Finished; i++)
        {
            script.Tick(world);
            world.Step(1f / 60f);
        }
        Assert.True(script.Finished, "the script did not finish");
        return script;
    }

    [Theory]
    [InlineData("click Plain", "Plain", false)]
    [InlineData("click Revive", "Revive", false)]   // hides itself in its handler: the click worked
    [InlineData("click Locked", "", true)]          // greyed out: nothing happened, and the log says so
    [InlineData("click-if Plain", "Plain", false)]
    [InlineData("click-if Revive", "Revive", false)]
    [InlineData("click-if Locked", "", false)]      // the -if forms pass quietly over what cannot be pressed
    [InlineData("click-if Hidden", "", false)]
    [InlineData("click-if Nowhere", "", false)]
    public void A_scripted_click_does_what_a_player_would_and_says_so_only_when_it_did_nothing(string line, string pressed, bool warned)
    {
        var board = new Board();
        using var t = new TestWorld(board.Build);
        using var log = new LogCapture();

        var script = RunOn(t.World, line + "\nquit\n");

        Assert.Null(script.FailureMessage);
        // An empty expected string stands for no press, since joining an empty list gives "".
        Assert.Equal(pressed, string.Join(",", board.Pressed));
        Assert.Equal(warned, log.AtLeast(LogLevel.Warning).Any(l => l.Contains("did nothing", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("click Nowhere", "no active object named 'Nowhere'")]
    [InlineData("click Hidden", "no active object named 'Hidden'")]
    [InlineData("type Plain abc", "'Plain' is not a text field")]
    [InlineData("type Nowhere abc", "no active object named 'Nowhere'")]
    public void A_command_that_finds_nothing_to_act_on_fails_the_run_naming_the_line(string line, string expected)
    {
        using var t = new TestWorld(new Board().Build);
        var script = RunOn(t.World, "wait 0.1\n" + line + "\nquit\n");
        // The quit on the last line was not reached, which shows that the failure ended the
        // script.
        Assert.False(script.QuitRequested);
        Assert.Contains("test:2: " + line, script.FailureMessage);
        Assert.Contains(expected, script.FailureMessage);
    }

    /// <summary>
    /// In the second case one name does not exist and the other is a different object, so the pedal
    /// records nothing and the script still runs to its end.
    /// </summary>
    [Theory]
    [InlineData("down-if Pedal\nup-if Pedal", "down,up")]
    [InlineData("down-if Nowhere\nup-if Plain", "")]
    public void Down_and_up_if_reach_what_asks_for_them_and_skip_the_rest(string lines, string calls)
    {
        var board = new Board();
        using var t = new TestWorld(board.Build);
        var script = RunOn(t.World, lines + "\nquit\n");
        Assert.Null(script.FailureMessage);
        Assert.Equal(calls, string.Join(",", board.Pedal.Calls));
    }

    [Theory]
    [InlineData("type Hex #ff8800", "#ff8800")]
    [InlineData("type Hex #FF8800EE", "#FF8800")]   // the field's limit of 7
    [InlineData("type Hex 12zz34", "1234")]         // only what the hex field accepts
    [InlineData("type Hex", "")]
    [InlineData("type-if Hex #ff8800", "#ff8800")]
    [InlineData("type-if Hex 12zz34", "1234")]
    public void Type_sets_the_fields_text_and_ends_the_edit_as_typing_and_enter_would(string line, string expected)
    {
        var board = new Board();
        using var t = new TestWorld(board.Build);
        // The starting text differs from each expected result and already fills the limit of 7.
        // Text that was added to it and not put in its place would therefore show.
        board.Field.SetTextWithoutNotify("#000000");

        var script = RunOn(t.World, line + "\nquit\n");

        Assert.Null(script.FailureMessage);
        Assert.Equal(expected, board.Field.Text);
        // One entry means the edit ended exactly once, with the final text: "#FF8800EE" is
        // reported as "#FF8800", after the cut.
        Assert.Equal(new[] { expected }, board.Edits);
        Assert.False(board.Field.IsFocused);
    }

    [Theory]
    [InlineData("type-if Nowhere abc")]
    [InlineData("type-if Hidden abc")]
    public void Type_if_passes_over_a_field_that_is_not_there(string line)
    {
        var board = new Board();
        using var t = new TestWorld(board.Build);
        var script = RunOn(t.World, line + "\nquit\n");
        Assert.Null(script.FailureMessage);
        // Reaching the quit shows that the skipped command let the script go on to its next line.
        Assert.True(script.QuitRequested);
        Assert.Empty(board.Edits);
    }

    [Fact]
    public void Type_keeps_spaces_inside_the_text()
    {
        var board = new Board();
        using var t = new TestWorld(board.Build);
        board.Field.ContentType = InputContentType.Standard;
        // The expected text is 11 characters long, so the field's limit of 7 has to be lifted.
        board.Field.CharacterLimit = 0;
        // One space separates the field's name from the text and the rest belongs to the text. Of
        // the two spaces before "two", one is therefore kept.
        RunOn(t.World, "type Hex  two  words\nquit\n");
        Assert.Equal(" two  words", board.Field.Text);
    }

    [Fact]
    public void Scene_starts_the_named_scene_afresh_and_refuses_an_unknown_one()
    {
        using var t = new TestWorld(_ => new GameObject("OnFirst"), ("Second", _ => new GameObject("OnSecond")));
        // The paused clock and the held key are left over on purpose: the checks below need both
        // to be reset by the scene change.
        t.World.Clock.TimeScale = 0f;   // a paused level
        t.World.Input.SetKey(Key.W, true);

        var script = RunOn(t.World, "scene Second\nwait-for OnSecond 1\nquit\n");
        Assert.True(script.QuitRequested, script.FailureMessage);
        Assert.Equal("Second", t.World.ActiveScene.Name);
        Assert.Equal(1f, t.World.Clock.TimeScale);
        Assert.False(t.World.Input.Key(Key.W));

        // Runs on the same world, which is still in "Second", so the last check shows that a
        // refused scene name leaves the current scene in place.
        var unknown = RunOn(t.World, "scene Nowhere\nquit\n");
        Assert.Contains("no scene named 'Nowhere'", unknown.FailureMessage);
        Assert.Equal("Second", t.World.ActiveScene.Name);
    }

    /// <summary>
    /// A command that records its arguments and finishes at once, used to see which registry a
    /// script is read with.
    /// </summary>
    private sealed class Echo : IScriptCommandKind
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Null means no complaint, so any arguments are accepted.
        /// </summary>
        public string? Validate(string[] args) => null;

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            Seen.Add(string.Join(' ', command.Args));
            return ScriptStep.Next;
        }
    }

    [Fact]
    public void Commands_belong_to_the_registry_a_script_is_read_with()
    {
        var echo = new Echo();
        var mine = new ScriptCommands();
        mine.Register("echo", echo);

        // Parsed without a registry of its own, so a command registered in `mine` must stay
        // unknown here, just as it does to a newly made registry below.
        var e = Assert.Throws<ScriptFormatException>(() => ScriptRunner.Parse("echo hi\n", "plain"));
        Assert.Contains("unknown command 'echo'", e.Message);
        Assert.False(new ScriptCommands().IsKnown("echo"));

        using var t = new TestWorld();
        var script = RunOn(t.World, "echo hi there\nquit\n", mine);
        Assert.Same(mine, script.Commands);
        Assert.Equal(new[] { "hi there" }, echo.Seen);
    }

    [Theory]
    [InlineData("soak")]
    [InlineData("soak 0")]
    [InlineData("soak soon")]
    [InlineData("soak 10 seven")]
    [InlineData("soak 10 1 2")]
    [InlineData("type")]
    [InlineData("scene")]
    public void Malformed_new_commands_are_refused_when_the_script_is_read(string line)
    {
        // Only parses, with no world to run on, so the refusal cannot depend on reaching the
        // command. The message starts with the script's name and the line number.
        var e = Assert.Throws<ScriptFormatException>(() => ScriptRunner.Parse(line + "\n", "bad"));
        Assert.StartsWith("bad:1: ", e.Message);
    }
}
