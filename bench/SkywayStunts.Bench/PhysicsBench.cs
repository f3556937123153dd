/*
 * Measures what a physics step costs, once on a long generated track and once over a lap of the
 * proving ground. Both runs load a scene, step it once, and then put a TimedPhysics wrapper in the
 * place of the world's physics, so the step is timed apart from the rest of the frame. RunStep
 * warms up and then times a set number of frames, while RunLap times from the start until the
 * driver finishes or a frame limit is reached. All figures are in Stopwatch ticks until they are
 * printed.
 */
using System.Diagnostics;
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// Physics figures: µs per fixed step and managed bytes per step for one autopiloted car on a
/// 300-piece track, and the headless speed of an autopilot lap of the proving ground.
/// </summary>
public static class PhysicsBench
{
    public static void Run(TextWriter o)
    {
        RunStep(o);
        RunLap(o);
    }

    /// <summary>A long generated track: every piece kind, 300 pieces, seeded.</summary>
    public static TrackDescription LongTrack(int pieces = 300)
    {
        // The piece count must be at least one, because the last piece is read after the loop.
        var d = new TrackDescription { Name = "Bench track", Width = 10f, Height = 40f };
        // The fixed seed gives the same sequence on each run, so figures from two runs are for the
        // same track.
        var rng = new Random(1234);
        // The rise of a 15 degree slope over a length of 10, about 2.68.
        float kicker = 10f * MathF.Tan(15f * MathF.PI / 180f);
        while (d.Pieces.Count < pieces)
        {
            // Some cases add three or four pieces at once, so the list can overshoot: from 299
            // pieces, the jump in case 3 makes 303. The loop below cuts the surplus off again.
            switch (rng.Next(8))
            {
                case 0: d.Pieces.Add(TrackPiece.Straight(40f + rng.Next(60))); break;
                case 1: d.Pieces.Add(TrackPiece.Turn(true, 30f + rng.Next(60), 40f + rng.Next(40), rng.Next(10))); break;
                case 2: d.Pieces.Add(TrackPiece.Turn(false, 30f + rng.Next(60), 40f + rng.Next(40), rng.Next(10))); break;
                case 3:
                    d.Pieces.Add(TrackPiece.Straight(60f));
                    d.Pieces.Add(TrackPiece.RampUp(20f, kicker));
                    d.Pieces.Add(TrackPiece.Gap(15f));
                    d.Pieces.Add(TrackPiece.Straight(60f));
                    break;
                case 4: d.Pieces.Add(TrackPiece.Slalom(80f, 3f, 2)); break;
                case 5: d.Pieces.Add(TrackPiece.RampUp(40f, 4f)); d.Pieces.Add(TrackPiece.Straight(20f)); d.Pieces.Add(TrackPiece.RampDown(40f, 4f)); break;
                case 6: d.Pieces.Add(TrackPiece.Beam(40f, 5f)); break;
                default: d.Pieces.Add(TrackPiece.Plaza(30f, 30f)); break;
            }
        }
        while (d.Pieces.Count > pieces || d.Pieces[^1].Kind == PieceKind.Gap) d.Pieces.RemoveAt(d.Pieces.Count - 1);
        // The cut can leave a ramp with nothing behind it, so a straight is added. The result may
        // be one piece longer than asked: a cut right after the ramp gives 301 for 300, while a
        // cut after the gap drops the gap and ends at 300.
        if (d.Pieces[^1].Kind == PieceKind.RampUp) d.Pieces.Add(TrackPiece.Straight(40f));
        return d;
    }

    /// <summary>
    /// Passes each step on to the real physics and, while Measure is set, adds up time and count.
    /// The world decides when to call Step, so the steps are counted here and not taken from the
    /// number of frames.
    /// </summary>
    private sealed class TimedPhysics : IPhysicsStep
    {
        public readonly PhysicsWorld Inner;
        public long Ticks;
        public long Steps;
        public bool Measure;

        public TimedPhysics(PhysicsWorld inner) => Inner = inner;

        public void Step(float dt)
        {
            if (!Measure)
            {
                Inner.Step(dt);
                return;
            }
            // These are Stopwatch ticks, not TimeSpan ticks, so they must be divided by
            // Stopwatch.Frequency to get seconds.
            long t0 = Stopwatch.GetTimestamp();
            Inner.Step(dt);
            Ticks += Stopwatch.GetTimestamp() - t0;
            Steps++;
        }
    }

    public static void RunStep(TextWriter o)
    {
        var track = LongTrack();
        using var world = new World(new WorldOptions { Headless = true });
        Track? built = null;
        VehicleController? car = null;
        var sw = Stopwatch.StartNew();
        // The scene's body runs when the scene is loaded, not here. It fills built and car, which
        // is why they may be read only after LoadFirstScene.
        world.AddScene(new SceneDefinition("Bench", _ =>
        {
            // No render meshes or item visuals, since nothing is drawn and the build time is
            // reported.
            built = TrackBuilder.Build(track, new TrackBuildOptions { Render = false, ItemVisuals = false });
            var start = built.StartPose;
            var go = GameObject.Instantiate(CarRig.Template(), start.Position, start.Rotation);
            car = go.GetComponent<VehicleController>()!;
            car.TopSpeed = 140f;
            car.EngineTorque = 24000f;
            // Makes this car drive itself without the global switch that RunLap uses, so there is
            // nothing to restore afterwards.
            go.AddComponent<Autopilot>().Always = true;
        }));
        world.LoadFirstScene();
        world.Step(1f / 60f);
        // Covers making the track and car and the first step, and is read before the wrapper goes
        // in.
        double buildMs = sw.Elapsed.TotalMilliseconds;
        var physics = PhysicsWorld.For(world);
        var timed = new TimedPhysics(physics);
        world.Physics = timed;

        for (int i = 0; i < 600; i++) world.Step(1f / 60f);  // warm up: JIT, caches, the car under way
        const int frames = 6000;
        timed.Measure = true;
        // The profile is cleared together with the start of the measurement. Otherwise the
        // warm-up's ticks would be divided by the measured steps alone.
        Array.Clear(physics.Profile);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        long wall = Stopwatch.GetTimestamp() - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        timed.Measure = false;

        var prof = physics.Profile;
        // Turns ticks into microseconds per step. With a frequency of 10,000,000, a sum of 600,000
        // ticks over 6000 steps is 60,000 µs, or 10 µs a step.
        o.WriteLine($"  split per step: sync in {prof[0] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs, car {prof[1] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs, jitter {prof[2] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs, out+triggers {prof[3] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs");
        double stepUs = timed.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, timed.Steps);
        // Taken from the wall time of the whole loop, so it holds everything World.Step does and
        // not just the physics.
        double frameUs = wall * 1e6 / Stopwatch.Frequency / frames;
        o.WriteLine($"physics step: {built!.Description.Pieces.Count} pieces ({built.CentreLine.Length / 1000f:0.0} km), {physics.BodyCount} bodies; build {buildMs:0} ms");
        o.WriteLine($"  {stepUs:0.0} µs per fixed step (physics + car), {frameUs:0.0} µs per whole frame, {(double)bytes / frames:0.0} managed bytes per frame");
        o.WriteLine($"  car at {car!.GetComponent<Autopilot>()!.Distance:0} m after {frames / 60} s, {car.SpeedKmh:0} km/h");
    }

    public static void RunLap(TextWriter o)
    {
        using var world = new World(new WorldOptions { Headless = true });
        world.AddScene(ProvingGroundScene.Definition);
        world.LoadFirstScene();
        world.Step(1f / 60f);
        // A process-wide switch, so the finally below turns it off again even if the lap throws.
        Autopilot.Enable(true);
        try
        {
            var driver = GameObject.FindWithTag("Player")!.GetComponent<ProvingGroundDriver>()!;
            // Measures from the first lap step without a warm-up, so the cost of compiling code on
            // first use is part of these figures.
            var timed = new TimedPhysics(PhysicsWorld.For(world)) { Measure = true };
            world.Physics = timed;
            Array.Clear(timed.Inner.Profile);
            int frames = 0;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Stops after 36,000 frames, ten minutes of simulated time, so a car that never
            // arrives is reported as not finished instead of hanging the bench.
            while (!driver.Finished && frames < 60 * 600)
            {
                world.Step(1f / 60f);
                frames++;
            }
            double wall = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            // Each frame stands for 1/60 s. A lap of 5400 frames is 90 s simulated, and 1.5 s of
            // wall time for it would print as 60x.
            double simulated = frames / 60.0;
            var prof = timed.Inner.Profile;
            o.WriteLine($"  split per step: sync in {prof[0] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs, car {prof[1] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs, jitter {prof[2] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs, out+triggers {prof[3] * 1e6 / Stopwatch.Frequency / timed.Steps:0.0} µs");
            o.WriteLine($"  (physics steps {timed.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, timed.Steps):0.0} µs each, frames {wall * 1e6 / frames:0.0} µs each)");
            o.WriteLine($"autopilot lap of the proving ground: {(driver.Finished ? "finished" : "NOT finished")} in {simulated:0.0} s simulated, {wall:0.00} s wall = {simulated / wall:0}x real time; falls {driver.Falls}; {(double)bytes / frames:0} managed bytes per frame");
        }
        finally
        {
            Autopilot.Enable(false);
        }
    }
}
