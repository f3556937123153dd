/*
 * Provides CarBench, which puts a tuned car in its own world and feeds it inputs, and uses it to
 * measure acceleration, cornering, roll and braking. The constructor builds the scene and lets the
 * car settle; a test then calls Drive, which for each frame writes the inputs, runs the callback
 * and steps the world. Tests collect times and extremes in that callback and assert on them
 * afterwards. Where a test needs speed at once, it sets the body's velocity directly.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Tests.Physics;
using Xunit;

namespace SkywayStunts.Tests.Vehicles;

/// <summary>A 1,200 kg car on a flat road, driven through its world's <see cref="DrivingInput"/> at 60 Hz.</summary>
internal sealed class CarBench : IDisposable
{
    public readonly TestWorld T;
    public VehicleController Car = null!;

    public CarBench(float topSpeed = 100f, float torque = 20000f, float steering = 32f, Action<Scene>? extra = null,
        Vector3? start = null, float yawDegrees = 0f, Quaternion? rotation = null)
    {
        T = new TestWorld(scene =>
        {
            // A custom scene replaces the floor instead of adding to it, so extra must supply the
            // ground itself.
            if (extra == null) PhysicsTests.Floor(3000f);
            else extra(scene);
            var go = GameObject.Instantiate(CarRig.Template(), start ?? Vector3.Zero,
                rotation ?? Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
            Car = go.GetComponent<VehicleController>()!;
            Car.TopSpeed = topSpeed;
            Car.EngineTorque = torque;
            Car.SteeringAngle = steering;
        });
        // Half a second without input lets the car settle on its springs before a test takes its
        // first reading.
        T.Frames(30);
    }

    /// <summary>The on-screen controls' channel the car is driven through.</summary>
    public DrivingInput OnScreen => DrivingInput.Of(T.World);

    public Vector3 Position => Car.Transform.Position;
    public float Kmh => Car.Rigidbody.Velocity.Length() * 3.6f;

    public void Drive(float seconds, float gas = 0f, float brake = 0f, float steer = 0f, Action? perFrame = null)
    {
        // Rounding matters for short calls: 3f / 60f times 60 could land just under 3, and
        // truncation would then lose a frame.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // Written again before every callback, so a callback can override them for the coming
            // step. The handbrake is not written here and is left to the caller.
            OnScreen.Gas = gas;
            OnScreen.Brake = brake;
            OnScreen.Steer = steer;
            perFrame?.Invoke();
            T.Frames(1);
        }
    }

    public void Dispose() => T.Dispose();
}

public class HandlingTests
{
    [Fact]
    public void Top_speed_100_with_torque_20000_reaches_90_in_3_5_to_7_seconds_then_holds_about_100()
    {
        using var b = new CarBench(100f, 20000f);
        // -1 means the speed was not reached yet; if that never happens, it falls outside the
        // range below and fails the test.
        float t90 = -1f, t = 0f;
        b.Drive(8f, gas: 1f, perFrame: () =>
        {
            t += 1f / 60f;
            if (t90 < 0f && b.Car.SpeedKmh >= 90f) t90 = t;
        });
        Assert.InRange(t90, 3.5f, 7f);
        // Tracked only from the ninth second on, so the run-up does not count towards the lowest
        // speed.
        float lo = float.MaxValue, hi = 0f;
        b.Drive(6f, gas: 1f, perFrame: () => { lo = MathF.Min(lo, b.Car.SpeedKmh); hi = MathF.Max(hi, b.Car.SpeedKmh); });
        Assert.InRange(lo, 95f, 105f);
        Assert.InRange(hi, 95f, 105f);
    }

    [Fact]
    public void Top_speed_180_with_torque_25000_reaches_150_within_12_seconds()
    {
        using var b = new CarBench(180f, 25000f);
        float t150 = -1f, t = 0f;
        b.Drive(12f, gas: 1f, perFrame: () =>
        {
            t += 1f / 60f;
            if (t150 < 0f && b.Car.SpeedKmh >= 150f) t150 = t;
        });
        Assert.InRange(t150, 0.1f, 12f);
    }

    [Theory]
    [InlineData(32f)]
    [InlineData(50f)]
    public void Full_lock_at_40_kmh_drives_a_circle_of_at_most_15_m_without_spinning(float steering)
    {
        using var b = new CarBench(100f, 20000f, steering);
        b.Car.Rigidbody.Velocity = new Vector3(0f, 0f, 40f / 3.6f);
        float minX = float.MaxValue, maxX = float.MinValue, maxSlip = 0f;
        int frame = 0;
        b.Drive(10f, steer: 1f, perFrame: () =>
        {
            // Replaces the zero gas that Drive has just written, holding the car near 40 km/h
            // through the turn.
            b.OnScreen.Gas = b.Car.SpeedKmh < 40f ? 0.7f : 0f;
            var v = b.Car.Rigidbody.Velocity;
            // Near standstill the direction of travel means little, and normalizing a zero vector
            // would give NaN.
            if (v.Length() > 2f)
            {
                // The angle between the direction of travel and the nose. Rounding can push the
                // dot product just past 1, where Acos returns NaN, hence the clamp.
                float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), b.Car.Transform.Forward), -1f, 1f));
                maxSlip = MathF.Max(maxSlip, slip * 180f / MathF.PI);
            }
            // Skips the first 240 frames, or 4 s, so that the entry into the turn does not widen
            // the measured path.
            if (++frame > 240)
            {
                minX = MathF.Min(minX, b.Position.X);
                maxX = MathF.Max(maxX, b.Position.X);
            }
        });
        float radius = (maxX - minX) / 2f;
        Assert.InRange(radius, 2f, 15f);
        Assert.True(maxSlip < 30f, $"slid sideways by {maxSlip:0}°");
        Assert.True(b.Car.Transform.Up.Y > 0.9f);
    }

    [Theory]
    [InlineData(100f, 32f, 20000f)]
    [InlineData(180f, 50f, 25000f)]
    [InlineData(250f, 50f, 28000f)]
    public void Full_lock_at_top_speed_does_not_roll_the_car(float top, float steering, float torque)
    {
        using var b = new CarBench(top, torque, steering);
        b.Car.Rigidbody.Velocity = new Vector3(0f, 0f, top / 3.6f);
        // Up.Y is the cosine of the tilt, so the 0.85 limit below allows about 32°.
        float minUp = 1f;
        b.Drive(5f, gas: 1f, steer: 1f, perFrame: () => minUp = MathF.Min(minUp, b.Car.Transform.Up.Y));
        Assert.True(minUp > 0.85f, $"tilted to up.y {minUp:0.00}");
        Assert.Equal(4, b.Car.GroundedWheels);
    }

    [Fact]
    public void Braking_from_100_kmh_stops_within_45_m()
    {
        using var b = new CarBench(100f, 20000f);
        b.Car.Rigidbody.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        float z0 = b.Position.Z;
        // Caps the loop at 600 frames, or 10 s, in case the car never stops. The loop also ends at
        // 0.3 m/s, because a brake held at standstill would engage reverse.
        int frames = 0;
        while (b.Car.Rigidbody.Velocity.Length() > 0.3f && frames++ < 600) b.Drive(1f / 60f, brake: 1f);
        Assert.InRange(b.Position.Z - z0, 5f, 45f);
    }
}
