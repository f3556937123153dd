/*
 * Steps the widget board through a scripted pointer path at a fixed 1/60 s, discards the warm-up
 * frames and reports percentiles of the rest. The window, if asked for, opens before the world is
 * made and closes only after the renderer has unloaded. Two stopwatches run: sw spans the whole
 * frame, dsw only the drawing inside it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Bench;

/// <summary>
/// The user interface's per-frame cost with the widget board (about 150 graphics): layout,
/// hit testing and event dispatch with the pointer sweeping the screen, headless; with
/// <c>--window</c> also drawing through raylib (needs a display; <c>--msaa</c> asks for 4x
/// multisampling, which drops the shapes' own edge ramps). Prints µs and managed bytes per frame.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args, TextWriter o)
    {
        bool window = args.Contains("--window");
        bool msaa = args.Contains("--msaa");
        const int w = 1280, h = 720, warm = 600, frames = 1200;
        if (window)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // raylib reads this hint when it creates the window, so it has to be set before
            // InitWindow.
            if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(w, h, "ui bench");
        }
        using var world = new World(new WorldOptions { Headless = !window, ScreenWidth = w, ScreenHeight = h });
        world.AddScene(new SceneDefinition("Board", _ => UiShowcase.Build()));
        world.LoadFirstScene();
        var sw = new Stopwatch();
        long bytes = 0;
        var times = new double[frames];
        var drawTimes = new double[frames];
        var dsw = new Stopwatch();
        for (int f = 0; f < warm + frames; f++)
        {
            // Time comes from the frame number, not a clock, so each run sends the same input
            // however fast it goes. The pointer stays on screen: x runs between 64 and 1216, y
            // between 36 and 684.
            float t = f / 60f;
            world.Input.MousePosition = new Vector2(w * (0.5f + 0.45f * MathF.Sin(t * 1.3f)), h * (0.5f + 0.45f * MathF.Sin(t * 0.7f)));
            // The button is held for 20 frames and up for 40: down in frames 0 to 19, up in 20 to
            // 59, down again at 60.
            world.Input.SetMouseButton(0, (f / 20) % 3 == 0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(1f / 60f);
            if (window)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(30, 50, 90, 255));
                // Cleared each frame, so the count printed at the end belongs to the last frame
                // alone.
                UiShapes.Vertices = 0;
                dsw.Restart();
                UiRenderer.Draw(world);
                // Queued vertices are submitted here, before dsw stops; otherwise EndDrawing would
                // flush them outside the draw time.
                Rlgl.DrawRenderBatchActive();
                dsw.Stop();
                Raylib.EndDrawing();
            }
            sw.Stop();
            // Headless, dsw never starts, so these entries stay zero and their line isn't printed.
            if (f >= warm) drawTimes[f - warm] = dsw.Elapsed.TotalMilliseconds * 1000.0;
            if (f >= warm)
            {
                times[f - warm] = sw.Elapsed.TotalMilliseconds * 1000.0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
        }
        int graphics = UiSystem.For(world).Graphics.Count;
        if (window)
        {
            // The unload needs the graphics context, which CloseWindow destroys.
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
        // Sorting turns an index into a percentile: of 1200 frames, p50 is entry 600, p95 entry
        // 1140 and p99 entry 1188.
        Array.Sort(times);
        Array.Sort(drawTimes);
        o.WriteLine($"ui ({(window ? (msaa ? "window, drawing, MSAA 4x" : "window, drawing") : "headless")}): {graphics} graphics, {frames} frames");
        o.WriteLine($"  frame µs p50 {times[frames / 2]:0} p95 {times[frames * 95 / 100]:0} p99 {times[frames * 99 / 100]:0}");
        if (window) o.WriteLine($"  shape vertices in the last frame: {UiShapes.Vertices}");
        if (window) o.WriteLine($"  UiRenderer.Draw µs (CPU side, batch flushed) p50 {drawTimes[frames / 2]:0} p95 {drawTimes[frames * 95 / 100]:0}");
        o.WriteLine($"  managed bytes per frame: {bytes / (double)frames:0.##}");
        return 0;
    }
}
