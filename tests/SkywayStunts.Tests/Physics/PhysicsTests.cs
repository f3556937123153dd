/*
 * Checks falling bodies, triggers, rays, teleports, moving scenery and the drawn pose by building
 * small scenes and stepping them. The callback given to a TestWorld creates the objects, Frames or
 * Seconds moves time on, and the assertions read transforms, bodies or a small listener component.
 * Distances are chosen so that the expected result follows from the sizes of the boxes. Two tests
 * look inside the Jitter world itself, at its pair table and its release of memory, because
 * neither shows in the behaviour of the bodies.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using Xunit;

namespace SkywayStunts.Tests.Physics;

/// <summary>
/// The scene callback has run by the time the TestWorld constructor returns, so objects captured in
/// nullable locals can be used right after it.
/// </summary>
public class PhysicsTests
{
    /// <summary>
    /// Builds a static slab: it has a collider but no Rigidbody, so gravity does not move it. It
    /// must be called while a scene is being built, and other test classes use it too.
    /// </summary>
    internal static GameObject Floor(float size = 400f)
    {
        var floor = new GameObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        // The slab is 1 m thick, so a centre at -0.5 puts its top at exactly y = 0. The resting
        // heights and ray distances in these tests count on that.
        box.Center = new Vector3(0f, -0.5f, 0f);
        return floor;
    }

    /// <summary>
    /// Writes down each trigger callback in order with the name and tag of the other collider, so a
    /// test can compare the whole history and notice a repeated or missing call.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"enter {other.Name}/{other.Tag}");
        protected internal override void OnTriggerExit(Collider other) => Calls.Add($"exit {other.Name}/{other.Tag}");
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor()
    {
        GameObject? box = null;
        using var t = new TestWorld(_ =>
        {
            Floor();
            box = new GameObject("Box");
            box.Transform.Position = new Vector3(0f, 5f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Mass = 10f;
        });
        // The fall of 4.5 m takes about one second, which leaves about two for the box to settle.
        t.Seconds(3f);
        // A box with sides of 1 m rests with its centre at 0.5; the 0.05 on either side allows for
        // the solver's small overlap or gap.
        Assert.InRange(box!.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies()
    {
        GameObject? ball = null;
        using var t = new TestWorld(_ =>
        {
            ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0f, 50f, 0f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        // The ball has to be falling before time stops, otherwise an unchanged height would prove
        // nothing.
        t.Frames(10);
        float y = ball!.Transform.Position.Y;
        Assert.True(y < 50f);
        Time.TimeScale = 0f;
        t.Frames(30);
        // Exact equality is meant: with no scaled time there may be no physics step at all, not
        // even a tiny drift.
        Assert.Equal(y, ball.Transform.Position.Y);
        // The time scale is static and does not belong to this world, so it is put back for
        // whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Trigger_enters_once_per_entry_and_again_after_leaving()
    {
        GameObject? car = null;
        TriggerLog? carLog = null, pickupLog = null;
        using var t = new TestWorld(_ =>
        {
            var pickup = new GameObject("Pickup") { Tag = "NOS" };
            pickup.Transform.Position = new Vector3(0f, 1f, 10f);
            pickup.AddComponent<BoxCollider>().IsTrigger = true;
            pickupLog = pickup.AddComponent<TriggerLog>();

            // The collider sits on a child, the listener on the car's root, as on the game's cars.
            car = new GameObject("Car") { Tag = "Player" };
            var rb = car.AddComponent<Rigidbody>();
            // Kinematic, so that only MoveTo places the car and gravity cannot pull it away from
            // the pickup's height.
            rb.IsKinematic = true;
            carLog = car.AddComponent<TriggerLog>();
            var body = new GameObject("Body");
            body.Transform.SetParent(car.Transform, false);
            body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        });
        void MoveTo(float z, int frames)
        {
            car!.Transform.Position = new Vector3(0f, 1f, z);
            t.Frames(frames);
        }

        // The car's body reaches 2 m along z and the pickup 0.5 m, so they overlap while the car
        // is less than 2.5 m from z = 10. The stops at 9, 10 and 11 are all inside, those at 0 and
        // 30 clearly outside.
        MoveTo(0f, 3);
        Assert.Empty(carLog!.Calls);
        MoveTo(9f, 1);
        MoveTo(10f, 5);
        MoveTo(11f, 5);
        // Eleven frames of overlap and two moves within the zone must still give one entry.
        Assert.Equal(new[] { "enter Pickup/NOS" }, carLog.Calls);
        // The pickup is told about the child that carries the collider, not about the root: the
        // name is Body and the tag is Untagged, although the root is tagged Player. A handler that
        // looks for the player has to go up from the collider it is given.
        Assert.Equal(new[] { "enter Body/Untagged" }, pickupLog!.Calls);

        MoveTo(30f, 3);
        Assert.Equal(new[] { "enter Pickup/NOS", "exit Pickup/NOS" }, carLog.Calls);
        MoveTo(10f, 3);
        Assert.Equal(new[] { "enter Pickup/NOS", "exit Pickup/NOS", "enter Pickup/NOS" }, carLog.Calls);
    }

    [Fact]
    public void A_hidden_trigger_counts_again_when_shown_while_still_overlapping()
    {
        GameObject? pickup = null;
        TriggerLog? carLog = null;
        using var t = new TestWorld(_ =>
        {
            Floor();
            pickup = new GameObject("Coin") { Tag = "Coins" };
            pickup.Transform.Position = new Vector3(0f, 1f, 0f);
            pickup.AddComponent<SphereCollider>().IsTrigger = true;
            var car = new GameObject("Car");
            // The car starts 0.1 m above its resting height, so it settles without ever leaving
            // the coin.
            car.Transform.Position = new Vector3(0f, 0.6f, 0f);
            car.AddComponent<BoxCollider>();
            car.AddComponent<Rigidbody>();
            carLog = car.AddComponent<TriggerLog>();
        });
        t.Frames(5);
        Assert.Equal(new[] { "enter Coin/Coins" }, carLog!.Calls);
        pickup!.SetActive(false);
        t.Frames(3);
        Assert.Single(carLog.Calls);  // no exit for a collider switched off
        // The car has not moved, yet showing the coin again counts as a fresh entry. The overlap
        // must therefore be forgotten when the collider is switched off, even though no exit is
        // reported.
        pickup.SetActive(true);
        t.Frames(3);
        Assert.Equal(new[] { "enter Coin/Coins", "enter Coin/Coins" }, carLog.Calls);
    }

    [Fact]
    public void Kinematic_teleport_keeps_the_rotation_given()
    {
        GameObject? car = null;
        using var t = new TestWorld(_ =>
        {
            Floor();
            car = new GameObject("Car");
            car.Transform.Position = new Vector3(0f, 0.5f, 0f);
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            car.AddComponent<Rigidbody>().Mass = 1200f;
        });
        t.Frames(30);
        var rb = car!.GetComponent<Rigidbody>()!;
        // Speed for the teleport to remove. It is about 5.8 m/s, so if it survived, the car would
        // slide up to nearly 2 m in the 20 frames before the position check.
        rb.Velocity = new Vector3(5f, 0f, 3f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        var target = new Vector3(20f, 0.5f, -7f);

        // As a revive does it: kinematic, set the pose on the transform, dynamic again.
        rb.IsKinematic = true;
        // No frame runs before the body is dynamic again, so the switch back has to take the new
        // pose from the transform. If it kept the body's old pose, the next step would pull the
        // car back to where it was.
        car.Transform.Position = target;
        car.Transform.Rotation = rotation;
        rb.IsKinematic = false;
        t.Frames(20);

        Assert.True(Vector3.Distance(target, car.Transform.Position) < 0.05f, $"at {car.Transform.Position}");
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // result above 0.9999 means the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, car.Transform.Rotation)) > 0.9999f, $"rotation {car.Transform.Rotation}");
        Assert.True(rb.Velocity.Length() < 0.1f);

        // Teleport does the same in one call on a dynamic body, without the kinematic switch.
        rb.Teleport(new Vector3(-5f, 0.5f, 5f), Quaternion.Identity);
        t.Frames(5);
        Assert.True(Vector3.Distance(new Vector3(-5f, 0.5f, 5f), car.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Raycast_reports_the_nearest_solid_collider_and_skips_triggers()
    {
        using var t = new TestWorld(_ =>
        {
            Floor();
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(0f, 5f, 0f);
            // The zone spans y = 4.5 to 5.5, right in the path of the ray from y = 10. The ray
            // must pass through it and report the floor at distance 10.
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(3f, 0.5f, 0f);
            crate.AddComponent<BoxCollider>();
        });
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.Collider.Name);
        Assert.Equal(10f, hit.Distance, 2);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f);

        // The crate's top is at y = 1, so it is hit at distance 9, before the floor beneath it at
        // 10.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("Crate", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 2);

        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.Name);
        // With a length of 5 the ray reaches the zone at 4.5 but not the floor at 10. Triggers are
        // skipped unless asked for, so nothing is hit.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 5f));
    }
}

public class BigTriggerTests
{
    /// <summary>
    /// Counts entries instead of setting a flag, so that a second entry for the same fall fails the
    /// test too.
    /// </summary>
    private sealed class Hits : Component
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(600f)]
    [InlineData(2000f)]
    public void A_body_falling_into_a_huge_fail_zone_enters_it(float size)
    {
        Hits? hits = null;
        using var t = new TestWorld(_ =>
        {
            var zone = new GameObject("FailZone") { Tag = "gameover" };
            // The shift keeps the car above the zone but away from its centre. At size 2000 the
            // zone is centred on x = 600, z = -400 and spans x from -400 to 1600, so the car at 0,
            // 0 falls well inside it.
            zone.Transform.Position = new Vector3(size * 0.3f, 0f, -size * 0.2f);
            var box = zone.AddComponent<BoxCollider>();
            // The top is at y = 20 and the car starts at 30, so it begins outside. After 3 s of
            // free fall it is near y = -14, still above the bottom at -20, so exactly one entry is
            // expected.
            box.Size = new Vector3(size, 40f, size);
            box.IsTrigger = true;
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(0f, 30f, 0f);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
            car.AddComponent<Rigidbody>();
            hits = car.AddComponent<Hits>();
        });
        t.Seconds(3f);
        Assert.Equal(1, hits!.Count);
    }
}

public class PhysicsTuningTests
{
    [Fact]
    public void The_broad_phase_pair_table_is_kept_small_once_a_track_is_loaded()
    {
        // Jitter scans this whole table every step; a Jitter update that hides it again would make
        // every step several times slower without failing anything else.
        using var t = new TestWorld(_ =>
        {
            Engine.Tracks.TrackBuilder.Build(Vehicles.JumpTests.Kicker(), new Engine.Tracks.TrackBuildOptions { Render = false });
            // A falling ball gives the simulation a moving body above the track, so the table is
            // measured while physics is at work and not just after loading.
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0f, 25f, 10f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        t.Frames(300);
        // Read after 300 frames because the limit has to hold while the world runs, not only at
        // the start.
        var (size, _) = PhysicsWorld.For(t.World).Jitter.DynamicTree.HashSetInfo;
        Assert.True(size <= 1024, $"pair table of {size} slots");
    }

    [Fact]
    public void Disposing_the_world_frees_the_unmanaged_buffers_of_its_physics()
    {
        // Jitter keeps bodies and contacts in unmanaged memory; worlds thrown away without freeing
        // it grow a long test run by tens of megabytes.
        var t = new TestWorld(_ =>
        {
            PhysicsTests.Floor();
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0f, 2f, 0f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        t.Frames(30);
        // Taken while the world is alive, since the test needs a reference that outlasts it. After
        // Dispose, reading the raw data must throw; if it still worked, the buffers would not have
        // been freed.
        var jitter = PhysicsWorld.For(t.World).Jitter;
        t.Dispose();
        Assert.Throws<ObjectDisposedException>(() => jitter.RawData);
    }
}

public class MovingSceneryTests
{
    [Fact]
    public void Scenery_moved_by_its_transform_pushes_bodies_in_its_way()
    {
        GameObject? wall = null, crate = null;
        using var t = new TestWorld(_ =>
        {
            PhysicsTests.Floor();
            // The wall has no Rigidbody, so it moves only because its transform is written, and
            // the physics has to pick that up by itself.
            wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(-3f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 4f);
            crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 20f;
        });
        t.Frames(10);
        // 120 frames of 0.05 m carry the wall from x = -3 to x = 3. Its front face starts at -2.75
        // and meets the crate's side at -0.5 after about 45 frames, then pushes it until the end.
        for (int i = 0; i < 120; i++)
        {
            wall!.Transform.Position += new Vector3(0.05f, 0f, 0f);  // 3 m/s
            t.Frames(1);
        }
        // With the wall's face at 3.25 the crate's centre should be near 3.75 or beyond; 2.5
        // leaves room for some overlap but not for a wall that passes through.
        Assert.True(crate!.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position}");
        // A ray straight down at the wall's new place shows that its collider moved along with the
        // transform.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(wall!.Transform.Position.X, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
    }
}

public class InterpolationTests
{
    [Fact]
    public void At_144_frames_a_second_the_drawn_pose_moves_every_frame_while_the_simulated_pose_steps_at_60()
    {
        // A windowed world (nothing opens a window here): headless worlds skip interpolation.
        using var world = new World(new WorldOptions { Headless = false, RethrowExceptions = true });
        GameObject? ball = null;
        world.AddScene(new SceneDefinition("Fall", _ =>
        {
            ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0f, 100f, 0f);
            ball.AddComponent<SphereCollider>();
            var body = ball.AddComponent<Rigidbody>();
            body.Interpolate = true;
            // Starting with downward speed makes the ball drop by a clear amount in each frame,
            // which the strict comparison of drawn heights needs.
            body.Velocity = new Vector3(0f, -10f, 0f);
        }));
        world.LoadFirstScene();
        void Frames(int n) { for (int k = 0; k < n; k++) world.Step(1f / 144f); }
        // Five frames at 144 a second cover two steps at 60, so there are already two simulated
        // poses to draw between.
        Frames(5);
        var rb = ball!.GetComponent<Rigidbody>()!;
        int rawRepeats = 0;
        float lastRaw = ball.Transform.Position.Y;
        rb.GetInterpolatedPose(out var p, out _);
        float lastDrawn = p.Y;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            float raw = ball.Transform.Position.Y;  // after the frame: the simulated pose
            rb.GetInterpolatedPose(out p, out _);
            // Equality is exact on purpose: between two physics steps the simulated pose is not
            // touched at all.
            if (raw == lastRaw) rawRepeats++;
            Assert.True(p.Y < lastDrawn, $"frame {i}: drawn {p.Y} after {lastDrawn}");
            // The ball is falling, so a higher drawn position is an earlier one. The small margin
            // allows only for rounding.
            Assert.True(p.Y >= raw - 1e-4f, "the drawn pose never runs ahead of the simulation");
            lastRaw = raw;
            lastDrawn = p.Y;
        }
        // 60 frames hold about 25 physics steps, so about 35 frames repeat the simulated pose. The
        // limit of 20 shows that the drawn pose really moved on frames without a step.
        Assert.True(rawRepeats > 20, $"{rawRepeats} frames without a physics step");
    }
}
