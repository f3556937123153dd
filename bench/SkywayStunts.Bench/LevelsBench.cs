using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Composition;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// Every level of both modes driven by the autopilot in a 1280x720 window without vsync: fps and
/// frame-time p50/p95/p99 of each run, managed bytes per frame, the scene build (loading the level
/// scene and its first step, where the level is built) and the first draw (GPU uploads included),
/// the first time in the process ("cold") and again ("warm"). <c>levels [--quality N] [--only racing-3] [--seconds S] [--sheet DIR] [--allocs]</c>
/// (--allocs: what the runs allocate, by type, from the runtime's allocation samples);
/// with a sheet folder it saves a picture of each level from its intro fly-over (from high over
/// the start when a level has none) and one mid-run, and joins them into DIR/sheet.png. The run's
/// figures start when the level clock does. With <c>--freeze S</c> the run steps 1/60 s a frame
/// whatever the wall clock says (so every run reaches the same place), stops the game clock at S s
/// of level time and then draws the same view 300 times: wall, process CPU and render-thread CPU
/// milliseconds per frame, figures steady enough to compare two builds of the renderer by.
/// Needs a display (xvfb-run).
/// </summary>
public static class LevelsBench
{
    public static int Run(string[] args, TextWriter output)
    {
        if (BenchDisplay.Missing(output, "levels bench: no display")) return 2;
        string? sheet = Arg(args, "--sheet");
        string? only = Arg(args, "--only");
        int quality = int.TryParse(Arg(args, "--quality"), out var q) ? q : -1;
        float limit = float.TryParse(Arg(args, "--seconds"), CultureInfo.InvariantCulture, out var l) ? l : 240f;
        _freeze = float.TryParse(Arg(args, "--freeze"), CultureInfo.InvariantCulture, out var fz) ? fz : -1f;
        if (_freeze >= 0) limit = MathF.Max(limit, _freeze + 1f);
        if (sheet != null) Directory.CreateDirectory(sheet);
        using var sampler = args.Contains("--allocs") ? new AllocationSampler() : null;
        _sampler = sampler;
        output.WriteLine("| level | build cold ms | build warm ms | 1st draw cold ms | 1st draw warm ms | frames | fps | p50 ms | p95 ms | p99 ms | bytes/frame | draws | level s |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var pictures = new List<(string, string)>();
        foreach (var (scene, mode) in new[] { (SceneCatalog.LevelsScene, LevelScenes.RacingMode), (SceneCatalog.ImpossibleStunts, LevelScenes.StuntMode) })
            for (int i = 0; i < LevelRules.LevelCount; i++)
            {
                string name = $"{mode}-{i}";
                if (only != null && only != name) continue;
                output.WriteLine(Once(scene, i, name, quality, limit, sheet, pictures));
            }
        if (sampler != null)
            foreach (var (type, bytes) in sampler.Top(12)) output.WriteLine($"  allocated while driving (sampled): {bytes,10} B  {type}");
        if (sheet != null && pictures.Count > 0)
        {
            // Writing captions needs raylib's default font, which comes with a window.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "contact sheet");
            var path = Path.Combine(sheet, "sheet.png");
            bool ok = ContactSheet.Compose(pictures, 6, 320, 180, path);
            Raylib.CloseWindow();
            output.WriteLine(ok ? $"contact sheet: {path}" : "contact sheet could not be written");
        }
        return 0;
    }

    private static AllocationSampler? _sampler;
    private static float _freeze = -1f;
    private const int FrozenFrames = 300;

    private static string? Arg(string[] args, string name) => BenchDisplay.Option(args, name);

    private static string Once(string scene, int level, string name, int quality, float limit, string? sheet, List<(string, string)> pictures)
    {
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 500);
        Keys.SelectedLevel.Set(store, level);
        Keys.SelectedLevel1.Set(store, level);
        using var world = new World(new WorldOptions { Headless = false, Store = store });
        new GameComposition().Assemble(world);
        if (quality >= 0) QualitySettings.SetQualityLevel(quality);
        using var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Title = "Skyway Stunts levels" });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        Autopilot.Enable(true);
        try
        {
            Frame(world, platform);
            var cold = Build(world, platform, scene);
            var warm = Build(world, platform, scene);
            var gp = GamePlayController.instance ?? throw new InvalidOperationException("no level controller");
            // The intro flies over the track before the clock starts: its picture a second in, then
            // the figures from the start of the run.
            var intro = Stopwatch.StartNew();
            bool introShot = false;
            while (!gp.istimerRuning && intro.Elapsed.TotalSeconds < 30)
            {
                Frame(world, platform);
                if (sheet != null && !introShot && intro.Elapsed.TotalSeconds > 1.0)
                {
                    var path = Path.Combine(sheet, name + "-a.png");
                    platform.TakeScreenshot(path);
                    pictures.Add((path, name + " intro"));
                    introShot = true;
                }
            }
            if (sheet != null && !introShot) pictures.Add((Overview(platform, sheet, name), name + " start"));
            var times = new List<double>(8192);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            if (_sampler != null) _sampler.Counting = true;
            long last = Stopwatch.GetTimestamp();
            var wall = Stopwatch.StartNew();
            bool midShot = false;
            float mid = limit < 240f ? limit * 0.5f : 17f;
            while (!gp.isWin && gp.timer < limit && wall.Elapsed.TotalSeconds < 240)
            {
                Frame(world, platform);
                if (_freeze >= 0 && gp.timer >= _freeze) return Frozen(world, platform, name);
                long now = Stopwatch.GetTimestamp();
                times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
                if (sheet != null && !midShot && gp.timer > mid)
                {
                    var path = Path.Combine(sheet, name + "-b.png");
                    platform.TakeScreenshot(path);
                    pictures.Add((path, name + " mid-run"));
                    midShot = true;
                }
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            if (_sampler != null) _sampler.Counting = false;
            double secs = wall.Elapsed.TotalSeconds;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            double P(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
            return string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {cold.Build:0} | {warm.Build:0} | {cold.Draw:0} | {warm.Draw:0} | {times.Count} | {times.Count / secs:0.0} | {P(0.5):0.00} | {P(0.95):0.00} | {P(0.99):0.00} | {(double)bytes / Math.Max(1, times.Count):0} | {platform.DrawCalls} | {gp.timer:0.0}{(gp.isWin ? "" : " (no finish)")} |");
        }
        finally
        {
            Autopilot.Enable(false);
            UiRenderer.Unload();
        }
    }

    /// <summary>Loads the level scene and steps its first frame (where the level is built), then draws it: milliseconds of each.</summary>
    private static (double Build, double Draw) Build(World world, RaylibPlatform platform, string scene)
    {
        var sw = Stopwatch.StartNew();
        world.LoadFirstScene(scene);
        platform.BeginFrame(out float dt);
        world.Step(dt);
        double build = sw.Elapsed.TotalMilliseconds;
        platform.EndFrame();
        return (build, sw.Elapsed.TotalMilliseconds - build);
    }

    /// <summary>The level from high over its start, looking down the road; the chase camera takes over again next frame.</summary>
    private static string Overview(RaylibPlatform platform, string dir, string name)
    {
        var path = Path.Combine(dir, name + "-a.png");
        var cam = Camera.Main;
        var spawn = GameObject.Find("SpawnPoint");
        if (cam != null && spawn != null)
        {
            var at = spawn.Transform.Position;
            var fwd = spawn.Transform.Forward;
            fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z) + new Vector3(0.0001f, 0f, 0f));
            var side = new Vector3(fwd.Z, 0f, -fwd.X);
            cam.Transform.Position = at - fwd * 60f + side * 35f + new Vector3(0f, 55f, 0f);
            cam.Transform.LookAt(at + fwd * 90f);
        }
        platform.TakeScreenshot(path);
        return path;
    }

    /// <summary>The same view drawn <see cref="FrozenFrames"/> times with the game clock stopped.</summary>
    private static string Frozen(World world, RaylibPlatform platform, string name)
    {
        Time.TimeScale = 0f;
        for (int i = 0; i < 20; i++) Frame(world, platform);
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        var main0 = RenderThreadCpu(proc);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < FrozenFrames; i++) Frame(world, platform);
        double ms = wall.Elapsed.TotalMilliseconds / FrozenFrames;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / FrozenFrames;
        double main = (RenderThreadCpu(proc) - main0).TotalMilliseconds / FrozenFrames;
        return string.Create(CultureInfo.InvariantCulture,
            $"| {name} frozen at {_freeze:0.#} s | {ms:0.00} ms/frame ({1000 / ms:0.0} fps) | CPU {cpu:0.0} ms/frame, of it the render thread {main:0.0} | draws {platform.DrawCalls} |");
    }

    /// <summary>CPU time of the thread that draws (the process's first thread; zero where threads cannot be read).</summary>
    private static TimeSpan RenderThreadCpu(Process proc)
    {
        try
        {
            foreach (ProcessThread t in proc.Threads)
                if (t.Id == Environment.ProcessId) return t.TotalProcessorTime;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
        }
        return TimeSpan.Zero;
    }

    private static void Frame(World world, RaylibPlatform platform)
    {
        platform.BeginFrame(out float dt);
        if (_freeze >= 0) dt = 1f / 60f;
        world.Step(dt);
        platform.EndFrame();
    }
}
