/*
 * Plays level 1 in real time through a window and reports how smoothly it ran. Run goes through
 * fixed phases: load and open, wait for the level clock, let the physics settle, measure until the
 * win, then claim the reward and print. Frame is the shared step in all of them, and it returns
 * the platform's frame time, which the drive loop adds up to detect a long flight. The waits have
 * wall-clock limits, so a stuck level still ends with a report. The exit code is 0 for a finish, 1
 * for none and 2 for no display.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SkywayStunts.Composition;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// Racing level 1 driven by the autopilot in a 1280x720 window without vsync, stepped with the real
/// frame time as the game does: fps, frame-time p50/p95/p99 from half a second after the start to the finish, and
/// managed bytes per frame. With <c>--shots DIR</c> it saves the start, the first long flight with
/// the HUD, and the completion panel once its stars are in. Needs a display (run under xvfb-run).
/// </summary>
public static class LevelWindowBench
{
    public static int Run(string[] args, TextWriter output)
    {
        if (BenchDisplay.Missing(output, "level bench: no display")) return 2;
        string? shots = BenchDisplay.Option(args, "--shots");
        if (shots != null) Directory.CreateDirectory(shots);
        // A missing or unreadable --scale leaves the render scale at 1.
        float scale = float.TryParse(BenchDisplay.Option(args, "--scale"), NumberStyles.Float, CultureInfo.InvariantCulture, out var sc) ? sc : 1f;

        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 500);
        using var world = new World(new WorldOptions { Headless = false, Store = store });
        new GameComposition().Assemble(world);
        world.LoadFirstScene(SceneCatalog.LevelsScene);
        using var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Title = "Skyway Stunts bench", RenderScale = scale });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        Autopilot.Enable(true);
        try
        {
            // One frame runs before the controller is looked up, and a missing controller then
            // ends the bench with an exception.
            Frame(world, platform);
            var gp = GamePlayController.instance ?? throw new InvalidOperationException("no level controller");
            // Waits for the level clock to start, for at most 30 seconds; after that the bench
            // goes on regardless.
            var sw = Stopwatch.StartNew();
            while (!gp.istimerRuning && sw.Elapsed.TotalSeconds < 30) Frame(world, platform);
            if (shots != null) platform.TakeScreenshot(Path.Combine(shots, "level-start.png"));
            // The track's colliders are made at the first physics step: let that pass before measuring.
            for (int i = 0; i < 30; i++) Frame(world, platform);

            // Capacity for 8,192 frames is reserved before the byte counter is read, so the list's
            // own growth stays out of the total up to that length.
            var times = new List<double>(8192);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var drive = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            float airborne = 0;
            bool jumpShot = false;
            int allocating = 0;
            // The limit is 300 seconds of wall time, whatever the level clock shows.
            while (!gp.isWin && drive.Elapsed.TotalSeconds < 300)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                float dt = Frame(world, platform);
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
                long now = Stopwatch.GetTimestamp();
                times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
                var car = gp.car?.GetComponent<VehicleController>();
                // Flight time adds up over consecutive frames off the ground and drops to 0 on
                // landing or when there is no car. At 0.02 s a frame, the picture needs about 26
                // airborne frames in a row, so short hops do not trigger it.
                airborne = car != null && !car.IsGrounded ? airborne + dt : 0;
                if (shots != null && !jumpShot && airborne > 0.5f)
                {
                    // The picture is taken after this frame's sample is stored, so its cost falls
                    // into the next sample, the wall time and the byte total. Figures from runs
                    // with and without --shots therefore differ slightly.
                    platform.TakeScreenshot(Path.Combine(shots, "level-jump.png"));
                    jumpShot = true;
                }
            }
            double wall = drive.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

            // The drive figures are already fixed here, so this wait and the claim do not affect
            // them. The limit lets an unfinished run, whose panel may never open, reach the
            // report.
            var wait = Stopwatch.StartNew();
            while (!gp.completePanel!.ActiveSelf && wait.Elapsed.TotalSeconds < 30) Frame(world, platform);
            LevelKeys.Press("Claim");
            wait.Restart();
            while (wait.Elapsed.TotalSeconds < 4) Frame(world, platform);  // stars pop, counts run up
            if (shots != null) platform.TakeScreenshot(Path.Combine(shots, "level-complete.png"));

            var sorted = times.ToArray();
            Array.Sort(sorted);
            // The rank is cut to a whole index: with 1,000 frames, P(0.99) reads index 990 of the
            // ascending times.
            double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"racing level 1, autopilot, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, vsync off, quality {QualitySettings.Level} ({platform.Quality.Name})"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  drive: {times.Count} frames in {wall:0.0} s = {times.Count / wall:0.0} fps; frame ms p50 {P(0.5):0.00} p95 {P(0.95):0.00} p99 {P(0.99):0.00}; level time {gp.timer:0.00} s"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  managed bytes per frame while driving: {(double)bytes / Math.Max(1, times.Count):0.#}; {allocating} of {times.Count} frames allocate at all (pick-ups, gates, the finish); draw calls in the last frame {platform.DrawCalls}"));
            if (!gp.isWin) output.WriteLine("  warning: the finish was not reached");
            if (shots != null && !jumpShot) output.WriteLine("  note: no flight of half a second, no jump shot");
            // The report is printed either way, and a caller can tell an unfinished run by the
            // exit code.
            return gp.isWin ? 0 : 1;
        }
        finally
        {
            // The switch is static and would otherwise stay on for whatever runs next in the
            // process. The interface renderer is unloaded here, while the platform is still
            // undisposed.
            Autopilot.Enable(false);
            UiRenderer.Unload();
        }
    }

    private static float Frame(World world, RaylibPlatform platform)
    {
        // The order matters: the step needs the time that BeginFrame measures, and EndFrame closes
        // the frame after the world has moved.
        platform.BeginFrame(out float dt);
        world.Step(dt);
        platform.EndFrame();
        return dt;
    }
}
