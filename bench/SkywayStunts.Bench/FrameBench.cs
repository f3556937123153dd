/*
 * Builds a headless scene of 2,000 objects whose added component does a trivial Update, then times
 * World.Step over it. Run steps the world 2,000 times unmeasured, brackets the measured steps with
 * the allocation counter and a stopwatch, and prints both differences divided by the frame count.
 */
using System.Diagnostics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Bench;

/// <summary>The frame loop with 2,000 objects each running an Update: µs per frame and managed bytes per frame.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update()
        {
            // At a delta of 1/60 s this adds 1.5, so the single subtraction below is enough to
            // wrap it.
            _angle += 90f * Time.DeltaTime;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    public static int Run(string[] args, TextWriter output)
    {
        const int objects = 2000;
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        using var world = new World(new WorldOptions { Headless = true });
        world.AddScene(new SceneDefinition("Bench", _ =>
        {
            for (int i = 0; i < objects; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        }));
        world.LoadFirstScene();
        for (int i = 0; i < 2000; i++) world.Step(1f / 60f); // warm up, JIT, steady state

        // The counter covers the calling thread alone, so allocations on other threads do not
        // show.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        output.WriteLine($"frame loop: {objects} objects with Update, {frames} frames");
        output.WriteLine($"  {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:0.00} µs per frame");
        output.WriteLine($"  {(double)bytes / frames:0.##} managed bytes allocated per frame");
        return 0;
    }
}
