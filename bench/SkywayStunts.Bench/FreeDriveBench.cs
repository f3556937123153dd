/*
 * Measures free drive in two parts that share no world. Run first assembles and loads five
 * throwaway headless worlds and reads the build time that FreeModeScene publishes after each load.
 * It then opens a windowed world and runs Frame in a loop for the requested wall time, collecting
 * one time sample per pass, and turns the sorted samples into percentiles. The autopilot switch is
 * global to the process, so it is turned on before the drive and off again on the way out.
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
using SkywayStunts.Scenes;
using SkywayStunts.Scenes.FreeDrive;

namespace SkywayStunts.Bench;

/// <summary>
/// Free drive: the scene's build time (headless, median of five), then the town in a 1280x720
/// window without vsync at the current quality, the autopilot cruising the ring road: fps and
/// frame-time p50/p95/p99 over the drive, managed bytes per frame. <c>--seconds S</c> (default 20),
/// <c>--quality Q</c>. Needs a display for the window part (run under xvfb-run).
/// </summary>
public static class FreeDriveBench
{
    public static int Run(string[] args, TextWriter output)
    {
        float seconds = Arg(args, "--seconds", 20f);
        // The fallback of -1 means no level was asked for, and the current quality then stays. The
        // cast drops fractions, so 2.7 selects level 2.
        int quality = (int)Arg(args, "--quality", -1f);
        var builds = new double[5];
        for (int i = 0; i < builds.Length; i++)
        {
            using var headless = new GameComposition().Assemble(new World(new WorldOptions { Headless = true, Store = KeyValueStore.InMemory() }));
            headless.LoadFirstScene(SceneCatalog.FreeMode);
            builds[i] = FreeModeScene.LastBuildMilliseconds;
        }
        // Sorting puts the median of the five at index 2.
        Array.Sort(builds);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"free drive: scene build {builds[2]:0.0} ms (median of 5; first {builds[0]:0.0}–{builds[^1]:0.0})"));

        // The headless figure is already printed by now, so a missing display still counts as
        // success.
        if (BenchDisplay.Missing(output, "free drive: no display for the window part")) return 0;
        var store = KeyValueStore.InMemory();
        using var world = new World(new WorldOptions { Headless = false, Store = store });
        new GameComposition().Assemble(world);
        world.LoadFirstScene(SceneCatalog.FreeMode);
        using var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Title = "Skyway Stunts bench" });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        if (quality >= 0) QualitySettings.SetQualityLevel(quality);
        Autopilot.Enable(true);
        try
        {
            // Sixty frames go unmeasured so that start-up work stays out of the figures.
            for (int i = 0; i < 60; i++) Frame(world, platform);
            // The list is sized ahead because growing it would add to the byte total. It would not
            // add to the allocating count, which brackets Frame alone.
            var times = new List<double>(16384);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int allocating = 0;
            var drive = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            while (drive.Elapsed.TotalSeconds < seconds)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(world, platform);
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
                long now = Stopwatch.GetTimestamp();
                // Each sample runs from the end of the previous one, so the samples also include
                // the loop's own bookkeeping.
                times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
            }
            double wall = drive.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            // Picks a sample by rank without interpolation: with 200 samples P(0.5) reads index
            // 100. An empty list gives 0.
            double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            double kmh = freeModeController.instance?.Drive?.SpeedKmh ?? 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"free drive, autopilot on the ring road, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, vsync off, quality {QualitySettings.Level} ({platform.Quality.Name})"));
            // The fps percentiles are inverted frame times, so p95 is the slow end: a 20 ms p95
            // frame prints as 50 fps. The 1e-3 floor prevents a division by zero.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {times.Count} frames in {wall:0.0} s = {times.Count / wall:0.0} fps; fps p50 {1000 / Math.Max(P(0.5), 1e-3):0.0}, p95 {1000 / Math.Max(P(0.95), 1e-3):0.0}; frame ms p50 {P(0.5):0.00} p95 {P(0.95):0.00} p99 {P(0.99):0.00}; speed now {kmh:0} km/h"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  managed bytes per frame: {(double)bytes / Math.Max(1, times.Count):0.#}; {allocating} of {times.Count} frames allocate at all; draw calls in the last frame {platform.DrawCalls}"));
            return 0;
        }
        finally
        {
            // This also runs when a frame throws, and before the platform and world are disposed,
            // since their using declarations sit outside the try.
            Autopilot.Enable(false);
            UiRenderer.Unload();
        }
    }

    private static float Arg(string[] args, string name, float fallback)
    {
        // A missing option arrives as null, which fails to parse and so gives the fallback, as
        // does malformed text. The invariant culture keeps the decimal point the same on each
        // machine.
        return float.TryParse(BenchDisplay.Option(args, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static void Frame(World world, RaylibPlatform platform)
    {
        platform.BeginFrame(out float dt);
        world.Step(dt);
        platform.EndFrame();
    }
}
