/*
 * Measures how far a car moves when it should back away, stay parked or come to rest after a fall.
 * Each test takes a reference position, applies the controls or the drop, and compares later
 * positions with it. The slope and deck scenes replace CarBench's flat floor, so each passes a
 * start position that lies just above its own surface.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.Vehicles;
using Xunit;

namespace SkywayStunts.Tests.Vehicles;

/// <summary>A car that starts with its engine off, a car parked on a slope, and a car dropped onto a deck.</summary>
public class StandstillAndLandingTests
{
    [Fact]
    public void Brake_held_into_reverse_restarts_a_switched_off_engine_and_backs_the_car()
    {
        using var b = new CarBench();
        b.Car.KillEngine();
        float z0 = b.Position.Z;
        // Only the brake is held, so the engine has to be started by the shift into reverse and
        // not by gas.
        b.Drive(3f, brake: 1f);
        Assert.True(b.Car.IsReversing, "the gearbox should be in reverse");
        Assert.True(b.Car.EngineRunning, "held brake into reverse should restart the engine");
        Assert.True(b.Position.Z < z0 - 1f, $"the car should back away (moved {b.Position.Z - z0:0.00} m)");
    }

    /// <summary>A wide plank tilted by <paramref name="degrees"/>, rising along +z.</summary>
    private static Quaternion Slope(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(5f, false, false)]
    [InlineData(15f, false, false)]
    [InlineData(25f, false, false)]
    [InlineData(25f, true, false)]
    [InlineData(25f, true, true)]
    [InlineData(20f, true, false)]
    public void A_parked_car_stays_put_on_a_slope(float degrees, bool handbrake, bool brake)
    {
        // One rotation serves the plank, the start offset and the car, so the wheels meet the
        // surface squarely. Slope negates the angle because a positive turn about +x would lower
        // the +z end.
        var tilt = Slope(degrees);
        using var b = new CarBench(extra: _ =>
        {
            var plank = new GameObject("Slope");
            plank.Transform.Rotation = tilt;
            // The plank is 1 m thick and centred on the origin, so its top lies 0.5 m along its
            // normal; the 0.55 m start leaves the car 0.05 m above it.
            plank.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 400f);
        }, start: Vector3.Transform(new Vector3(0f, 0.55f, 0f), tilt), rotation: tilt);
        // Let it settle on its springs with the controls as they will be held.
        b.OnScreen.Handbrake = handbrake;
        b.Drive(1f, brake: brake ? 1f : 0f);
        var start = b.Position;
        b.Drive(10f, brake: brake ? 1f : 0f, perFrame: () => b.OnScreen.Handbrake = handbrake);
        // Takes in movement in every direction, so sliding sideways or sinking counts as well as
        // rolling downhill.
        float moved = Vector3.Distance(start, b.Position);
        Assert.True(moved < 0.03f, $"moved {moved:0.000} m in 10 s on {degrees}° (wheels {b.Car.GroundedWheels}, up {b.Car.Transform.Up}, fwd speed {b.Car.ForwardSpeed:0.0}, gear {b.Car.Gear})");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(80f)]
    public void A_hard_landing_does_not_sink_the_body_into_the_deck(float drop)
    {
        var deck = new TrackDescription { Name = "Deck", Width = 14f, Height = 100f, Pieces = { TrackPiece.Straight(80f) } };
        var line = TrackLayout.CentreLine(deck);
        var top = line.Sample(40f).Position;
        using var b = new CarBench(extra: _ => TrackBuilder.Build(deck), start: top + new Vector3(0f, 0.4f, 0f));
        b.Drive(2f);
        // The settled height above the deck is the zero point for both the drop and the sink.
        float rest = b.Position.Y - top.Y;
        b.Car.Rigidbody.Teleport(top + new Vector3(0f, rest + drop, 0f), Quaternion.Identity);
        float lowest = float.MaxValue;
        // Allows the free-fall time, √(2h/g), plus 2 s to settle: an 80 m drop takes about 4 s, so
        // that case runs for about 6 s.
        b.Drive(MathF.Sqrt(2f * drop / 9.81f) + 2f, perFrame: () => lowest = MathF.Min(lowest, b.Position.Y - top.Y));
        float sink = rest - lowest;
        // Also catches a car that fell through or bounced off the deck, which the sink check alone
        // could not tell apart.
        Assert.True(MathF.Abs(b.Position.Y - top.Y - rest) < 0.1f, $"the car did not come to rest on the deck (y {b.Position.Y - top.Y:0.00} m, rest {rest:0.00} m)");
        Assert.True(sink < 0.3f, $"the body sank {sink:0.00} m below its rest height {rest:0.00} m after a {drop} m drop");
    }
}
