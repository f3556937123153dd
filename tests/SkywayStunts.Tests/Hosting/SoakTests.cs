/*
 * Runs the script command "soak" headlessly against a tiny two-scene game and checks its report:
 * buttons pressed, scenes visited, exceptions counted, and the same presses for the same seed.
 * Game builds the world and moves script and world on together, frame by frame. The KeyWatch on
 * each canvas records key presses into a set that Game owns, so the record outlives a scene
 * change. The quit test runs the script through GameHost instead, because there the host has to
 * tell a quit during the soak from one after it.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.UI;
using Xunit;

namespace SkywayStunts.Tests.Hosting;

public sealed class SoakTests
{
    /// <summary>Two screens that lead to each other, a button that throws, and two that no player can press.</summary>
    private sealed class Game : IDisposable
    {
        public readonly World World = new(new WorldOptions { Headless = true });
        public readonly HashSet<Key> KeysSeen = new();

        private readonly bool _quitter;

        public Game(bool quitter = false)
        {
            _quitter = quitter;
            World.AddScene(new SceneDefinition("Front", _ => Screen("Go", "Back")));
            World.AddScene(new SceneDefinition("Back", _ => Screen("Back", "Front")));
            World.LoadFirstScene();
        }

        private void Screen(string name, string target)
        {
            var c = UiKit.Canvas("C");
            UiKit.Button(c, name, name, UiPlace.Center(300, 120, -500)).OnClick += _ => SceneManager.LoadScene(target);
            UiKit.Button(c, "Boom", "BOOM", UiPlace.Center(300, 120, 0)).OnClick += _ => throw new InvalidOperationException("boom");
            UiKit.Button(c, "Locked", "LOCKED", UiPlace.Center(300, 120, 500, -300)).Interactable = false;
            // The panel added next has the same centre and is larger (400 by 200 against 300 by
            // 120), so this button is wholly covered although nothing makes it non-interactable.
            UiKit.Button(c, "Covered", "COVERED", UiPlace.Center(300, 120, 500, 300));
            UiKit.Panel(c, "Cover", UiPlace.Center(400, 200, 500, 300));
            c.GameObject.AddComponent<KeyWatch>().Seen = KeysSeen;
            if (_quitter) UiKit.Button(c, "Yes", "QUIT", UiPlace.Center(300, 120, -500, 300)).OnClick += _ => Application.Quit();
        }


        public ScriptRunner Run(string text)
        {
            var script = ScriptRunner.Parse(text, "soak");
            // The cap of 1,000,000 frames is about 16,667 s of game time, so a script that never
            // finishes fails the assertion below instead of hanging the test run.
            for (int i = 0; i < 1_000_000 && !script.Finished; i++)
            {
                script.Tick(World);
                World.Step(1f / 60f);
            }
            Assert.True(script.Finished);
            return script;
        }

        public void Dispose() => World.Dispose();
    }

    private sealed class KeyWatch : Component
    {
        public static readonly Key[] Watched = [Key.Escape, Key.Enter, Key.Tab, Key.W, Key.Left];
        public HashSet<Key> Seen = null!;

        protected internal override void Update()
        {
            foreach (var k in Watched)
                if (Input.GetKeyDown(k)) Seen.Add(k);
        }
    }

    [Fact]
    public void A_soak_presses_what_a_player_can_reach_follows_the_scenes_and_counts_exceptions_without_stopping()
    {
        using var g = new Game();
        var script = g.Run("soak 120 3\nlog after\nquit\n");

        Assert.True(script.QuitRequested, script.FailureMessage);
        var report = Assert.Single(script.SoakReports);
        // The 1 ms allowance keeps rounding in the frame times from failing a soak of full length.
        Assert.True(report.Seconds >= 120 - 1e-3, $"ran {report.Seconds} s");
        Assert.Equal(new[] { "Back", "Front" }, report.Scenes.Order());
        Assert.Contains("Go", report.Pressed);
        Assert.Contains("Back", report.Pressed);
        Assert.Contains("Boom", report.Pressed);
        Assert.DoesNotContain("Locked", report.Pressed);
        Assert.DoesNotContain("Covered", report.Pressed);
        Assert.True(report.Exceptions > 0);
        Assert.Equal(g.World.ExceptionCount, report.Exceptions);
        Assert.True(g.KeysSeen.SetEquals(KeyWatch.Watched), string.Join(",", g.KeysSeen));
        // Everything held is let go at the end.
        Assert.False(g.World.Input.Mouse(0));
        Assert.False(g.World.Input.Key(Key.W));
    }

    [Fact]
    public void A_quit_pressed_during_a_soak_does_not_end_the_run_but_one_after_it_does()
    {
        using var g = new Game(quitter: true);
        var script = ScriptRunner.Parse("soak 60 2\nclick Yes\nlog never\n", "soak");
        // The limit of 300 s lies far beyond the soak, so an end between 60 and 62 s shows that
        // the scripted click stopped the run and not the limit.
        var host = new GameHost(g.World, new HostOptions { Headless = true, Script = script, Seconds = 300, ErrorOutput = TextWriter.Null }, null);

        Assert.Equal(0, host.Run());
        var report = Assert.Single(script.SoakReports);
        Assert.Contains("Yes", report.Pressed);
        Assert.True(script.QuitsDuringSoak > 0);
        Assert.True(report.Seconds >= 60 - 1e-3);
        Assert.True(g.World.QuitRequested, "the scripted click after the soak quits");
        Assert.InRange(g.World.Clock.UnscaledTime, 60, 62);
    }

    [Fact]
    public void The_same_seed_makes_the_same_soak()
    {
        // Each call builds a fresh game, so the seed is the only thing that differs between the
        // runs compared.
        IReadOnlyList<string> Pressed(int seed)
        {
            using var g = new Game();
            return Assert.Single(g.Run($"soak 30 {seed}\n").SoakReports).Pressed;
        }

        var first = Pressed(5);
        Assert.Equal(first, Pressed(5));
        Assert.NotEqual(first, Pressed(6));
    }
}
