using System.Diagnostics;
using System.Globalization;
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
/// The restart key in a 1280x720 window: racing level 1 is driven by the autopilot to its finish
/// (which makes the best run), then raced again with the ghost for ten seconds (managed bytes per
/// frame while the ghost drives and the path records), then R is pressed ten times, each from ten
/// seconds into the run: wall time from the frame the key goes down to the end of the first drawn
/// frame of the fresh run with the car on the road and the chase camera on. Needs a display.
/// </summary>
public static class RestartBench
{
    public static int Run(string[] args, TextWriter output)
    {
        if (BenchDisplay.Missing(output, "restart bench: no display")) return 2;
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 500);
        using var world = new World(new WorldOptions { Headless = false, Store = store });
        new GameComposition().Assemble(world);
        world.LoadFirstScene(SceneCatalog.LevelsScene);
        using var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Title = "Skyway Stunts bench" });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        Autopilot.Enable(true);
        try
        {
            Frame(world, platform);
            var gp = GamePlayController.instance!;
            var limit = Stopwatch.StartNew();
            while (!gp.isWin && limit.Elapsed.TotalSeconds < 300) Frame(world, platform);
            // The finished run's panel takes no restart before its claim: claim, and let the booking land.
            while (!gp.completePanel!.ActiveSelf && limit.Elapsed.TotalSeconds < 330) Frame(world, platform);
            LevelKeys.Press(LevelSceneNames.Claim);
            while (!gp.IsBooked && limit.Elapsed.TotalSeconds < 340) Frame(world, platform);
            if (RunRecorder.instance?.BeatBest != true) output.WriteLine("  warning: the first run left no best run");

            // The ghost's run: restart, let the first frames pass, then count bytes for ten seconds.
            Restart(world, platform);
            for (int i = 0; i < 60; i++) Frame(world, platform);
            bool ghost = GameObject.Find(CarTemplates.GhostName) != null;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int frames = 0, allocating = 0;
            var drive = Stopwatch.StartNew();
            while (drive.Elapsed.TotalSeconds < 10)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(world, platform);
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
                frames++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

            var ms = new List<double>();
            for (int r = 0; r < 10; r++)
            {
                var wait = Stopwatch.StartNew();
                while (GamePlayController.instance!.timer < 10f && wait.Elapsed.TotalSeconds < 60) Frame(world, platform);
                ms.Add(Restart(world, platform));
            }
            ms.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"restart key, racing level 1, 1280x720 window, vsync off: {ms.Count} restarts from 10 s into the run, wall ms min {ms[0]:0.0} median {ms[ms.Count / 2]:0.0} max {ms[^1]:0.0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  racing the ghost ({(ghost ? "shown" : "NOT shown")}): {frames} frames, {(double)bytes / Math.Max(1, frames):0.#} managed bytes per frame, {allocating} frames allocate at all (pick-ups, checkpoints)"));
            return ms[^1] < 500 ? 0 : 1;
        }
        finally
        {
            Autopilot.Enable(false);
            UiRenderer.Unload();
        }
    }

    /// <summary>Presses R; returns the wall milliseconds until the fresh run's first frame with the car is drawn.</summary>
    private static double Restart(World world, RaylibPlatform platform)
    {
        var old = GamePlayController.instance;
        var sw = Stopwatch.StartNew();
        platform.BeginFrame(out float dt);
        world.Input.SetKey(Key.R, true);
        world.Step(dt);
        platform.EndFrame();
        world.Input.SetKey(Key.R, false);
        while (sw.Elapsed.TotalSeconds < 30)
        {
            Frame(world, platform);
            if (GamePlayController.instance is { } gp && !ReferenceEquals(gp, old) && gp.car != null && gp.chaseCamera?.ActiveSelf == true) break;
        }
        return sw.Elapsed.TotalMilliseconds;
    }

    private static float Frame(World world, RaylibPlatform platform)
    {
        platform.BeginFrame(out float dt);
        world.Step(dt);
        platform.EndFrame();
        return dt;
    }
}
