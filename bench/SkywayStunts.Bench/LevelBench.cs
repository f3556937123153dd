/*
 * Runs level 1 from load to booking without a window, at a fixed step, so the speed depends on
 * computation and not on drawing. Run hands over to LevelWindowBench when asked for a window;
 * otherwise it calls Once for a cold run, reported apart, and then for the counted runs. Once uses
 * a new store and world each time, so no saved progress carries over between runs. The level
 * controller is reached through a static instance, which is read after the scene has loaded and
 * stepped once.
 */
using System.Diagnostics;
using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// A whole autopilot run of racing level 1, headless at 60 frames per second: the scene build
/// time, simulated seconds per wall second for the drive from spawn to the claimed booking, and
/// managed bytes per frame while driving. <c>level [runs]</c>; <c>level --window [--shots DIR]</c>
/// drives it in a window instead (see <see cref="LevelWindowBench"/>).
/// </summary>
public static class LevelBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args, TextWriter output)
    {
        if (Array.IndexOf(args, "--window") >= 0) return LevelWindowBench.Run(args, output);
        // Text that is not a number, zero and negative counts all fall back to 3, so at least one
        // counted run follows the cold one.
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 3;
        Autopilot.Enable(true);
        try
        {
            var cold = Once(output, print: false); // the first run pays for the JIT and the mesh caches
            output.WriteLine($"  cold first run: build {cold.BuildMs:0.0} ms, {cold.Simulated / cold.Wall:0}x real time");
            double bestBuild = double.MaxValue, bestSpeed = 0, bytesPerFrame = 0;
            float runTime = 0;
            for (int i = 0; i < runs; i++)
            {
                var (build, simulated, wall, bytes, frames, t) = Once(output, print: true);
                bestBuild = Math.Min(bestBuild, build);
                bestSpeed = Math.Max(bestSpeed, simulated / wall);
                // Build time and speed keep their best value over the runs, while this and the run
                // time keep the last run's.
                bytesPerFrame = (double)bytes / frames;
                runTime = t;
            }
            output.WriteLine($"racing level 1, autopilot, headless at 60 fps ({runs} runs, best of each)");
            output.WriteLine($"  scene build: {bestBuild:0.0} ms (goal <= 150 ms)");
            output.WriteLine($"  simulated seconds per wall second: {bestSpeed:0}x (goal >= 300x)");
            output.WriteLine($"  managed bytes per frame while driving: {bytesPerFrame:0.#}");
            output.WriteLine($"  run time on the level clock: {runTime:0.00} s");
            return 0;
        }
        finally
        {
            Autopilot.Enable(false);
        }
    }

    private static (double BuildMs, double Simulated, double Wall, long Bytes, int Frames, float RunTime) Once(TextWriter output, bool print)
    {
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 500);
        using var world = new World(new WorldOptions { Headless = true, Store = store });
        new GameComposition().Assemble(world, autopilot: true);

        var sw = Stopwatch.StartNew();
        // Loading alone would miss most of the cost being measured, so the timer is read after the
        // first step too.
        world.LoadFirstScene(SceneCatalog.LevelsScene);
        world.Step(Dt); // the start: the level's track is built here
        double buildMs = sw.Elapsed.TotalMilliseconds;

        var gp = GamePlayController.instance ?? throw new InvalidOperationException("no level controller");
        for (int i = 0; i < 120; i++) world.Step(Dt); // settle on the road
        // The settling steps are over, so the byte count covers the drive loop alone.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int driveFrames = 0, allocating = 0;
        // The limits below are simulated seconds counted from here. A run that never wins leaves
        // the drive loop at 180 and the wait for the panel at 190, then still returns its figures.
        double start = world.Clock.UnscaledTime;
        sw.Restart();
        while (!gp.isWin && world.Clock.UnscaledTime - start < 180)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
            driveFrames++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        while (!gp.completePanel!.ActiveSelf && world.Clock.UnscaledTime - start < 190) world.Step(Dt);
        // The claim comes after the wait for the completion panel, and the 70 steps that follow, a
        // little over a second, let the booking go through before it is checked.
        LevelKeys.Press("Claim");
        for (int i = 0; i < 70; i++) world.Step(Dt);
        // Wall and simulated time both span the drive, the wait and the claim, so their ratio
        // compares like with like.
        double wall = sw.Elapsed.TotalSeconds;
        double simulated = world.Clock.UnscaledTime - start;
        if (!gp.IsBooked) output.WriteLine("  warning: the run was not booked");
        if (print) output.WriteLine($"  run: build {buildMs:0.0} ms, {simulated:0.0} s simulated in {wall * 1000:0} ms wall; {allocating} of {driveFrames} frames allocate at all");
        // The floor of 1 protects the caller's division by the frame count if the drive loop never
        // ran.
        return (buildMs, simulated, wall, bytes, Math.Max(driveFrames, 1), gp.timer);
    }
}
