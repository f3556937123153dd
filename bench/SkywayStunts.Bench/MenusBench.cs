/*
 * Times how long the start-up and main menu scenes take to build and, on request, how smoothly the
 * car view runs in a window. Run measures each scene through BuildMs, which makes a new headless
 * world every time, and goes on to CarView only when asked for the window. CarView opens the main
 * menu, presses Play, and then times frames for twelve seconds while it presses one car button
 * after another. Both paths start from a store that FinishedTutorial fills before the scene is
 * loaded.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// The menus: each scene's build time (headless, cold and warm), and with <c>--window</c> the car
/// view in a 1280x720 window without vsync — fps, frame-time p50/p95 and managed bytes per frame
/// while the row glides from car to car and the shown car turns. Needs a display for the window.
/// </summary>
public static class MenusBench
{
    private static readonly string[] Scenes = [SceneCatalog.Startup, SceneCatalog.Main];

    public static int Run(string[] args, TextWriter output)
    {
        foreach (var name in Scenes)
        {
            // Cold is the first build of this scene in the process and warm is the best of five
            // more. Startup goes first, so code it shares with Main is already compiled when
            // Main's cold build is timed.
            double cold = BuildMs(name), warm = double.MaxValue;
            for (int i = 0; i < 5; i++) warm = Math.Min(warm, BuildMs(name));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene {name,-8} build + first frame: cold {cold:0.0} ms, warm {warm:0.00} ms"));
        }
        if (Array.IndexOf(args, "--window") < 0) return 0;
        if (BenchDisplay.Missing(output, "menus bench: no display")) return 2;
        return CarView(output);
    }

    /// <summary>
    /// Returns a new store on each call, so nothing one world saves can reach the next.
    /// </summary>
    private static KeyValueStore FinishedTutorial()
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, 16);
        return store;
    }

    /// <summary>
    /// The clock starts after the world is made and assembled, so the figure covers only loading
    /// the scene and its first step.
    /// </summary>
    private static double BuildMs(string scene)
    {
        using var world = new World(new WorldOptions { Headless = true, Store = FinishedTutorial() });
        new SkywayStunts.Composition.GameComposition().Assemble(world);
        var sw = Stopwatch.StartNew();
        world.LoadFirstScene(scene);
        world.Step(1f / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Needs a display, which Run checks beforehand. The world and platform are disposed on return,
    /// the platform first.
    /// </summary>
    private static int CarView(TextWriter output)
    {
        using var world = new World(new WorldOptions { Headless = false, Store = FinishedTutorial() });
        new SkywayStunts.Composition.GameComposition().Assemble(world);
        world.LoadFirstScene(SceneCatalog.Main);
        using var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Title = "Skyway Stunts bench" });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        try
        {
            // Untimed frames before and after the press let the menu and then the car view settle,
            // and keep first-use costs out of the figures.
            for (int i = 0; i < 60; i++) Frame(world, platform);
            Press(world, MainMenuNames.Play);
            for (int i = 0; i < 60; i++) Frame(world, platform);

            // Space for 8192 frames is reserved before the byte count starts, because a list that
            // grows allocates and that would be added to the total.
            var times = new List<double>(8192);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int allocating = 0, car = 0;
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var run = Stopwatch.StartNew();
            var next = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            while (run.Elapsed.TotalSeconds < 12)
            {
                if (next.Elapsed.TotalSeconds > 1.5)
                {
                    // Runs through cars 0 to 10 and wraps round. The first press picks car 1,
                    // since the count starts at 0.
                    car = (car + 1) % 11;
                    // Whatever the press allocates is added to the starting mark and so drops out
                    // of the difference: with a mark of 1000 and a press of 200 bytes, the mark
                    // becomes 1200.
                    long pressed = GC.GetAllocatedBytesForCurrentThread();
                    Press(world, MainMenuNames.Car(car));
                    bytes0 += GC.GetAllocatedBytesForCurrentThread() - pressed; // a press is not a steady frame
                    next.Restart();
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(world, platform);
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
                long now = Stopwatch.GetTimestamp();
                // Measured from the end of one frame to the end of the next, so the time of a
                // press belongs to the frame that follows it.
                times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
            }
            double wall = run.Elapsed.TotalSeconds;
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            // Picks by rank from the sorted times: with 1000 frames, 0.95 reads index 950. The Min
            // keeps a quantile of 1 inside the array.
            double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"car view, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, vsync off, quality {QualitySettings.Level} ({platform.Quality.Name}), a new car every 1.5 s"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {times.Count} frames in {wall:0.0} s = {times.Count / wall:0.0} fps; frame ms p50 {P(0.5):0.00} p95 {P(0.95):0.00} p99 {P(0.99):0.00}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  process CPU per frame (all threads, the software rasteriser's included): {cpuMs / Math.Max(1, times.Count):0.0} ms"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  managed bytes per frame: {(double)bytes / Math.Max(1, times.Count):0.#}; {allocating} of {times.Count} frames allocate at all; draw calls in the last frame {platform.DrawCalls}"));
            return 0;
        }
        finally
        {
            // Comes before the platform is disposed, while the window is still open, and also when
            // a frame throws.
            UiRenderer.Unload();
        }
    }

    /// <summary>
    /// Does nothing if the object or its Button is missing. The run then goes on with the car
    /// already shown.
    /// </summary>
    private static void Press(World world, string name) => world.FindByName(name)?.GetComponent<Button>()?.Press();

    private static void Frame(World world, RaylibPlatform platform)
    {
        platform.BeginFrame(out float dt);
        world.Step(dt);
        platform.EndFrame();
    }
}
