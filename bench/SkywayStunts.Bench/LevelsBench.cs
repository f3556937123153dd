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
/// Every level of both modes driven by the autopilot in a 1280x720 window without vsync: fps and
/// frame-time p50/p95/p99 of each run, managed bytes per frame and the scene build time, as a
/// table. <c>levels [--quality N] [--only racing-3] [--sheet DIR]</c>: with a sheet folder it saves
/// a picture of each level a second after the start and one mid-run, and, when ImageMagick's
/// <c>montage</c> is installed, joins them into DIR/sheet.png. Needs a display (xvfb-run).
/// </summary>
public static class LevelsBench
{
    public static int Run(string[] args, TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            output.WriteLine("levels bench: no display (run it under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 2;
        }
        string? sheet = Arg(args, "--sheet");
        string? only = Arg(args, "--only");
        int quality = int.TryParse(Arg(args, "--quality"), out var q) ? q : -1;
        float limit = float.TryParse(Arg(args, "--seconds"), CultureInfo.InvariantCulture, out var l) ? l : 240f;
        if (sheet != null) Directory.CreateDirectory(sheet);
        output.WriteLine("| level | build ms | frames | fps | p50 ms | p95 ms | p99 ms | bytes/frame | level s |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|");
        var pictures = new List<string>();
        foreach (var (scene, mode) in new[] { (SceneCatalog.LevelsScene, LevelScenes.RacingMode), (SceneCatalog.ImpossibleStunts, LevelScenes.StuntMode) })
            for (int i = 0; i < LevelRules.LevelCount; i++)
            {
                string name = $"{mode}-{i}";
                if (only != null && only != name) continue;
                output.WriteLine(Once(scene, i, name, quality, limit, sheet, pictures));
            }
        if (sheet != null && pictures.Count > 0)
        {
            var montage = new ProcessStartInfo("montage") { RedirectStandardError = true };
            foreach (var p in pictures) montage.ArgumentList.Add(p);
            foreach (var a in new[] { "-tile", "8x", "-geometry", "320x180+2+2", "-background", "#101010", Path.Combine(sheet, "sheet.png") })
                montage.ArgumentList.Add(a);
            try
            {
                using var proc = Process.Start(montage)!;
                proc.WaitForExit();
                output.WriteLine(proc.ExitCode == 0 ? $"contact sheet: {Path.Combine(sheet, "sheet.png")}" : "montage failed: " + proc.StandardError.ReadToEnd());
            }
            catch (System.ComponentModel.Win32Exception)
            {
                output.WriteLine("no ImageMagick montage: the pictures stay one by one in " + sheet);
            }
        }
        return 0;
    }

    private static string? Arg(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static string Once(string scene, int level, string name, int quality, float limit, string? sheet, List<string> pictures)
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
        var build = Stopwatch.StartNew();
        world.LoadFirstScene(scene);
        platform.Open(world);
        Autopilot.Enable(true);
        try
        {
            Frame(world, platform);
            double buildMs = build.Elapsed.TotalMilliseconds;
            var gp = GamePlayController.instance ?? throw new InvalidOperationException("no level controller");
            var times = new List<double>(8192);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long last = Stopwatch.GetTimestamp();
            var wall = Stopwatch.StartNew();
            bool startShot = false, midShot = false;
            while (!gp.isWin && gp.timer < limit && wall.Elapsed.TotalSeconds < 240)
            {
                Frame(world, platform);
                long now = Stopwatch.GetTimestamp();
                times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
                if (sheet != null && !startShot && gp.timer > 1f) startShot = Shot(platform, sheet, name + "-a.png", pictures);
                if (sheet != null && !midShot && gp.timer > 17f) midShot = Shot(platform, sheet, name + "-b.png", pictures);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double secs = wall.Elapsed.TotalSeconds;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            double P(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
            return string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {buildMs:0} | {times.Count} | {times.Count / secs:0.0} | {P(0.5):0.00} | {P(0.95):0.00} | {P(0.99):0.00} | {(double)bytes / Math.Max(1, times.Count):0} | {gp.timer:0.0}{(gp.isWin ? "" : " (no finish)")} |");
        }
        finally
        {
            Autopilot.Enable(false);
            UiRenderer.Unload();
        }
    }

    private static bool Shot(RaylibPlatform platform, string dir, string file, List<string> pictures)
    {
        var path = Path.Combine(dir, file);
        platform.TakeScreenshot(path);
        pictures.Add(path);
        return true;
    }

    private static void Frame(World world, RaylibPlatform platform)
    {
        platform.BeginFrame(out float dt);
        world.Step(dt);
        platform.EndFrame();
    }
}
