/*
 * Compares the engine's renderer with a bare raylib loop that draws the same meshes, then times
 * the engine with widgets, sky and higher quality. BuildStress makes the scene and hands back its
 * renderers, which RunPlain turns into a flat draw list using the GPU meshes in the engine's own
 * cache. RunEngine and RunPlain each return a Sample of raw frame times, and Summarise merges
 * samples into the one Result that Report prints. Orbit gives both loops the same camera path.
 * With the gallery argument a separate scene is timed and the comparison is left out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using EngineColor = SkywayStunts.Engine.Rendering.Color;
using EngineMaterial = SkywayStunts.Engine.Rendering.Material;

namespace SkywayStunts.Bench;

/// <summary>
/// The window under load: a stress scene of 1,200+ separately drawn meshes (and widgets when the UI
/// draws), at 1280x720 without vsync. Prints fps and frame-time percentiles for the engine's
/// renderer at the same work as a plain raylib loop (no sky, no shadows), then the same plain loop
/// over the same GPU meshes with the same shader, their ratio, the full look at quality 3 and 5, and
/// the managed bytes allocated per frame in steady state.
/// Usage: render [frames] [--msaa] [gallery] [--shots DIR] (default 600 frames). Needs a display (run under xvfb-run).
/// </summary>
public static unsafe class RenderBench
{
    /// <summary>
    /// 40 by 31 gives 1240 objects, each with its own renderer.
    /// </summary>
    private const int Columns = 40;
    private const int Rows = 31;

    public static int Run(string[] args, TextWriter output)
    {
        // The count is read only as the first argument and only as plain digits. A sign, a
        // separator or another word there falls back to 600.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : 600;
        int triangles = 0;
        if (BenchDisplay.Missing(output, "render bench: no display")) return 2;
        int shotsAt = Array.IndexOf(args, "--shots");
        // A --shots with nothing after it gives null, and then no pictures are saved.
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        if (Array.IndexOf(args, "gallery") >= 0) return RunGallery(frames, output, shots);
        using var world = new World(new WorldOptions { Headless = false });
        var renderers = new List<MeshRenderer>();
        GameObject? canvasObject = null;
        // Both the canvas and the renderer list are filled when LoadFirstScene runs this body, so
        // neither may be used before that call.
        world.AddScene(new SceneDefinition("Stress", scene => canvasObject = BuildStress(scene, renderers)));
        world.LoadFirstScene();
        bool msaa = Array.IndexOf(args, "--msaa") >= 0;
        using var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Msaa = msaa, Title = "Skyway Stunts bench" });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        var settings = RenderSettings.Of(world.ActiveScene);
        var canvas = canvasObject!;

        foreach (var r in renderers) triangles += r.Mesh!.TriangleCount;
        output.WriteLine($"render bench: {renderers.Count} meshes drawn one by one ({triangles} triangles), msaa window {(msaa ? "on" : "off")}, {WidgetCount} widgets, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync off, {frames} frames each");

        // Same work as the plain loop: no sky, no shadows (quality 1), solid clear, no widgets. The two
        // loops take turns in rounds, so a busy machine slows both alike.
        settings.Skybox = null;
        // With the sky already off, this and the hidden canvas bring the engine down to the work
        // the plain loop does, without which the ratio would mean little.
        QualitySetter(world, 1);
        canvas.SetActive(false);
        var engineRuns = new List<Sample>();
        var plainRuns = new List<Sample>();
        const int rounds = 6;
        for (int r = 0; r < rounds; r++)
        {
            // Each round gets a sixth of the frames, 100 of 600, and a remainder is dropped. The
            // first round warms up longer because shaders, caches and compiled code are new. Later
            // rounds only have to settle after the change of loop.
            engineRuns.Add(RunEngine(world, platform, frames / rounds, warmup: r == 0 ? 60 : 10));
            plainRuns.Add(RunPlain(world, platform, renderers, frames / rounds, warmup: r == 0 ? 60 : 10));
        }
        var engine = Summarise(engineRuns);
        var plain = Summarise(plainRuns);
        Report(output, "engine, sky, shadows and widgets off (q1)", engine);
        Report(output, "plain raylib loop, same meshes and shader", plain);
        // Above 1 the engine is the faster of the two.
        output.WriteLine($"  ratio engine/plain fps: {engine.Fps / plain.Fps:0.00} (goal >= 0.9)");

        // The widgets come back while sky and quality stay as they were, so the difference from
        // the first engine line is the cost of the interface.
        canvas.SetActive(true);
        Report(output, $"engine with the {WidgetCount} widgets, q1", Summarise([RunEngine(world, platform, frames, 30)]));

        // Must be set again before the full-look runs, since it was cleared for the comparison.
        settings.Skybox = Skybox.ClearDay;
        foreach (var q in new[] { 3, 5 })
        {
            QualitySetter(world, q);
            var full = Summarise([RunEngine(world, platform, frames, 60)]);
            Report(output, $"engine, full look at quality {q} ({platform.Quality.Name})", full);
            if (shots != null) platform.TakeScreenshot(Path.Combine(shots, $"stress-q{q}.png"));
        }
        output.WriteLine($"  draw calls in the last frame: {platform.DrawCalls}");
        // Called before the using declaration closes the platform, while the window is still open.
        UiRenderer.Unload();
        return 0;
    }

    /// <summary>The gallery scene at each quality level, and with the sky off (to see what it costs).</summary>
    private static int RunGallery(int frames, TextWriter output, string? shots)
    {
        using var world = new World(new WorldOptions { Headless = false });
        world.AddScene(SkywayStunts.Scenes.GalleryScene.Definition);
        world.LoadFirstScene();
        using var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Title = "Skyway Stunts bench" });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        output.WriteLine($"gallery bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync off, {frames} frames each");
        foreach (var q in new[] { 1, 3, 5 })
        {
            // The level is set before the warm-up frames in RunEngine, so anything rebuilt for the
            // new quality stays out of the timed part.
            QualitySetter(world, q);
            var r = Summarise([RunEngine(world, platform, frames, 60)]);
            Report(output, $"gallery at quality {q} ({platform.Quality.Name}), {platform.DrawCalls} draws", r);
            if (shots != null) platform.TakeScreenshot(Path.Combine(shots, $"gallery-q{q}.png"));
        }
        var settings = RenderSettings.Of(world.ActiveScene);
        var sky = settings.Skybox;
        // Meant to be read against the quality 1 line above: same scene and level, with only the
        // sky missing. The sky is put back afterwards.
        settings.Skybox = null;
        QualitySetter(world, 1);
        Report(output, "gallery at quality 1 without the sky", Summarise([RunEngine(world, platform, frames, 60)]));
        settings.Skybox = sky;
        UiRenderer.Unload();
        return 0;
    }

    /// <summary>
    /// SetQualityLevel is not told which world it is for, so the world is made current first.
    /// </summary>
    private static void QualitySetter(World world, int level)
    {
        world.MakeCurrent();
        QualitySettings.SetQualityLevel(level);
    }

    private readonly record struct Result(double Fps, double P50, double P95, double P99, double BytesPerFrame);

    private static void Report(TextWriter o, string name, Result r) =>
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name}: {r.Fps:0.0} fps, frame ms p50 {r.P50:0.00} p95 {r.P95:0.00} p99 {r.P99:0.00}, {r.BytesPerFrame:0.#} managed bytes/frame"));

    /// <summary>
    /// Holds one run's frame times in milliseconds, unsorted, with its total seconds and allocated
    /// bytes. The raw times are kept so that percentiles can be taken over all rounds together
    /// instead of averaging those of each round.
    /// </summary>
    private sealed record Sample(double[] Times, double Seconds, long Bytes);

    private static Sample RunEngine(World world, RaylibPlatform platform, int frames, int warmup)
    {
        // Allocated before the byte count starts, so the bench's own array is not charged to the
        // engine.
        var times = new double[frames];
        for (int i = 0; i < warmup; i++) EngineFrame(world, platform);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            EngineFrame(world, platform);
            long now = Stopwatch.GetTimestamp();
            // Each time runs from the end of one frame to the end of the next, so no part of the
            // loop falls between two samples.
            times[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        total.Stop();
        return new Sample(times, total.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>
    /// Ignores the measured frame time and steps by a fixed 1/60 s. The simulation then does the
    /// same work per frame however fast the machine draws.
    /// </summary>
    private static void EngineFrame(World world, RaylibPlatform platform)
    {
        platform.BeginFrame(out _);
        world.Step(1f / 60f);
        platform.EndFrame();
    }

    /// <summary>
    /// Draws the renderers' meshes straight through raylib, without stepping the world or calling
    /// the platform's frame methods. It borrows the engine's mesh cache and lit material, so both
    /// loops use the same GPU data.
    /// </summary>
    private static Sample RunPlain(World world, RaylibPlatform platform, List<MeshRenderer> renderers, int frames, int warmup)
    {
        var scene = platform.Scene;
        var mat = scene.LitMaterial;
        // The same GPU meshes the engine drew, with their world matrices, in raylib's layout.
        var parts = new List<(Raylib_cs.Mesh Mesh, EngineMaterial Material, Matrix4x4 Model)>();
        foreach (var r in renderers)
        {
            var gpu = scene.Cache.Get(r.Mesh!);
            // One entry for each part of a mesh, with the material for that part. The matrix is
            // transposed because System.Numerics keeps the translation in the last row and raylib
            // expects it in the last column. It is read once here, which is enough as only the
            // camera moves in this scene.
            for (int s = 0; s < gpu.Parts.Length; s++) parts.Add((gpu.Parts[s], r.MaterialFor(s)!, Matrix4x4.Transpose(r.Transform.LocalToWorld)));
        }
        var arr = parts.ToArray();
        var times = new double[frames];
        var cam = Orbit(0);
        long bytes = 0;
        var total = new Stopwatch();
        long last = 0;
        // Negative indices are the warm-up: with 10 warm-up frames, -10 to -1 are drawn untimed
        // and the clocks start at 0.
        for (int i = -warmup; i < frames; i++)
        {
            if (i == 0)
            {
                bytes = GC.GetAllocatedBytesForCurrentThread();
                total.Start();
                last = Stopwatch.GetTimestamp();
            }
            // The world is not stepped in this loop, so the frame index carries the time on from
            // where the engine stopped. The sum i + warmup starts at 0, so the camera does not
            // jump.
            cam = Orbit(world.Clock.UnscaledTime + (i + warmup) / 60.0);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 210, 255));
            Raylib.BeginMode3D(new Camera3D { Position = cam.Eye, Target = cam.Target, Up = Vector3.UnitY, FovY = 55, Projection = CameraProjection.Perspective });
            // The light direction here, like the clear colour and the field of view above, repeats
            // what BuildStress gives the engine's sun and camera. Change them in both places or
            // the loops no longer draw the same picture.
            scene.SetPlainUniforms(Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.5f)), new EngineColor(1, 0.95f, 0.85f), new EngineColor(0.42f, 0.47f, 0.56f),
                new EngineColor(0.72f, 0.85f, 0.96f), new Vector2(120, 600), cam.Eye);
            for (int k = 0; k < arr.Length; k++)
            {
                // Taken by reference, because copying the mesh and its matrix for each draw would
                // add work to the loop being measured.
                ref var p = ref arr[k];
                var (r, g, b, a) = p.Material.Color.ToBytes();
                // Maps is a raw pointer, hence the unsafe class. The write goes into the memory
                // behind the scene's lit material, so one material serves all draws and must be
                // set again before each.
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
                mat.Maps[(int)MaterialMapIndex.Albedo].Texture = scene.Cache.Pattern(p.Material.Pattern);
                Raylib.DrawMesh(p.Mesh, mat, p.Model);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= 0)
            {
                // Read after EndDrawing, so the buffer swap counts towards the frame.
                long now = Stopwatch.GetTimestamp();
                times[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
                last = now;
            }
        }
        total.Stop();
        return new Sample(times, total.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>
    /// Needs at least one timed frame in total, as it reads from the sorted times and divides by
    /// their number.
    /// </summary>
    private static Result Summarise(IReadOnlyList<Sample> runs)
    {
        var all = new List<double>();
        double seconds = 0;
        long bytes = 0;
        foreach (var r in runs)
        {
            all.AddRange(r.Times);
            seconds += r.Seconds;
            bytes += r.Bytes;
        }
        var sorted = all.ToArray();
        Array.Sort(sorted);
        // With 600 sorted times, 0.5 reads index 300, 0.95 reads 570 and 0.99 reads 594.
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        // The rate is all frames over all seconds, not the mean of the runs' rates. Two runs of
        // 100 frames in 1.0 s and 1.5 s give 200 / 2.5 = 80 fps, where averaging would say 83.
        return new Result(sorted.Length / seconds, P(0.5), P(0.95), P(0.99), (double)bytes / sorted.Length);
    }

    /// <summary>The camera path both loops use: a slow circle above the grid.</summary>
    internal static (Vector3 Eye, Vector3 Target) Orbit(double t)
    {
        // 0.2 radians a second, so a full circle takes about 31 s. The camera stays 70 out from
        // the centre and 55 up.
        float a = (float)(t * 0.2);
        var target = new Vector3(0, 0, 0);
        return (target + new Vector3(MathF.Sin(a) * 70, 55, MathF.Cos(a) * 70), target);
    }

    /// <summary>
    /// Moves the engine's camera along Orbit by the world's unscaled time, the same clock that
    /// RunPlain continues from.
    /// </summary>
    private sealed class OrbitCamera : Component
    {
        protected internal override void LateUpdate()
        {
            var (eye, target) = Orbit(Time.UnscaledTime);
            Transform.Position = eye;
            Transform.LookAt(target);
        }
    }

    /// <summary>
    /// Four widgets to a panel makes 18 panels. The panels themselves are not counted.
    /// </summary>
    private const int WidgetCount = 72;

    /// <summary>A HUD's worth of widgets: a column of panels, each with a button, a bar, a label, a slider or a gauge.</summary>
    private static GameObject BuildWidgets()
    {
        var canvas = UiKit.Canvas("Bench Canvas");
        for (int i = 0; i < WidgetCount / 4; i++)
        {
            // Six panels to a row. The last, number 17, sits in column 5 of row 2, at x = 1595 and
            // y = 720.
            int col = i % 6, row = i / 6;
            var panel = UiKit.Panel(canvas, "Panel" + i, UiPlace.TopLeft(20 + col * 315, 20 + row * 350, 300, 160), shadow: false);
            // Goes round five button styles, so the cast relies on the enum having values 0 to 4.
            UiKit.Button(panel, "Button" + i, "GO " + i, UiPlace.TopLeft(12, 12, 130, 60), (ButtonStyle)(i % 5));
            UiKit.Bar(panel, "Bar" + i, UiPlace.TopLeft(156, 22, 130, 34), (i % 10) / 10f);
            UiKit.Label(panel, "Label" + i, "Lap " + i, UiPlace.TopLeft(12, 90, 130, 50), UiTheme.SmallSize);
            if (i % 2 == 0) UiKit.Slider(panel, "Slider" + i, UiPlace.TopLeft(150, 94, 136, 44), 0.5f);
            else UiKit.RadialGauge(panel, "Gauge" + i, UiPlace.TopLeft(200, 84, 60, 60), 0.7f);
        }
        return canvas.GameObject;
    }

    /// <summary>
    /// Fills the given list with the renderers to compare and returns the canvas object, which Run
    /// switches off and on.
    /// </summary>
    private static GameObject BuildStress(Scene scene, List<MeshRenderer> renderers)
    {
        // Seven shared meshes, so the many renderers reuse a few GPU buffers and the load lies in
        // the number of draws.
        var meshes = new[]
        {
            MeshBuilder.Build("box", b => b.Box(Vector3.Zero, new Vector3(1.4f, 1.4f, 1.4f))),
            MeshBuilder.Build("cylinder", b => b.Cylinder(0.7f, 0.6f, 1.6f, 10)),
            MeshBuilder.Build("coin", b => b.Coin(0.7f, 0.18f, 10)),
            MeshBuilder.Build("canister", b => b.Canister(0.5f, 1.5f, 8)),
            MeshBuilder.Build("crate", b => b.Box(Vector3.Zero, new Vector3(1.6f, 0.8f, 1.2f), 1f).Box(new Vector3(0, 0.5f, 0), new Vector3(1.2f, 0.2f, 0.9f))),
            MeshBuilder.Build("cone", b => b.Cylinder(0.6f, 0.05f, 1.4f, 10)),
            MeshBuilder.Build("ramp", b => b.Ramp(1.4f, 1.8f, 0.8f, 2)),
        };
        var materials = new[]
        {
            new EngineMaterial("red", EngineColor.FromHex("#e8322e")) { Gloss = 0.8f },
            new EngineMaterial("gold", EngineColor.FromHex("#ffc82e")) { Gloss = 0.9f },
            new EngineMaterial("blue", EngineColor.FromHex("#1e88ff")),
            new EngineMaterial("grid", EngineColor.FromHex("#f2f4f7"), TexturePattern.Grid),
            new EngineMaterial("stripes", EngineColor.FromHex("#ff9a1f"), TexturePattern.Stripes),
        };
        var sun = new GameObject("Sun");
        // Looks along the negated direction, because the vector points towards the sun while the
        // light shines away from it.
        sun.Transform.LookAt(-new Vector3(-0.4f, 0.6f, 0.5f));
        sun.AddComponent<Light>();
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        var c = cam.AddComponent<SkywayStunts.Engine.Rendering.Camera>();
        c.FieldOfView = 55;
        // The same colour as the plain loop's clear, 150, 180, 210, written as fractions of 255.
        c.BackgroundColor = new EngineColor(150 / 255f, 180 / 255f, 210 / 255f);
        cam.AddComponent<OrbitCamera>();
        var widgets = BuildWidgets();
        int n = 0;
        for (int x = 0; x < Columns; x++)
        {
            for (int z = 0; z < Rows; z++)
            {
                var go = new GameObject("m" + n);
                // Centres the grid near the origin, where Orbit looks: x runs from -44 to 41.8 and
                // z from -34.1 to 31.9.
                go.Transform.Position = new Vector3((x - Columns / 2f) * 2.2f, 0, (z - Rows / 2f) * 2.2f);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, n * 0.37f);
                // Seven meshes against five materials give 35 pairings before they repeat. Object
                // 8 is a cylinder in grid with red as its second material, and the shift by 2
                // keeps the two materials of an object different.
                var r = go.AddComponent<MeshRenderer>().Set(meshes[n % meshes.Length], materials[n % materials.Length], materials[(n + 2) % materials.Length]);
                renderers.Add(r);
                n++;
            }
        }
        return widgets;
    }
}
