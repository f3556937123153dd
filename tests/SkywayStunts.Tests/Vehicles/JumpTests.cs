/*
 * Sends a car off a ramp and over a gap ten times, each with a slightly different heading, and
 * requires at least nine good landings. The track's centre line supplies the start point and the
 * gap's end, and projecting the final position onto it tells how far along and how far off centre
 * the car finished.
 */
using System.Numerics;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.Vehicles;
using Xunit;

namespace SkywayStunts.Tests.Vehicles;

public class JumpTests
{
    /// <summary>A 15° kicker (the ramp ends at 15°) over a 20 m gap onto a long straight.</summary>
    internal static TrackDescription Kicker() => new()
    {
        Name = "Kicker",
        Width = 12f,
        Height = 20f,
        Pieces =
        {
            TrackPiece.Straight(120f),
            TrackPiece.RampUp(20f, 10f * MathF.Tan(15f * MathF.PI / 180f)),
            TrackPiece.Gap(20f),
            TrackPiece.Straight(200f),
        },
    };

    [Fact]
    public void Off_a_15_degree_ramp_at_100_kmh_over_a_20_m_gap_the_car_lands_on_its_wheels()
    {
        var d = Kicker();
        var line = TrackLayout.CentreLine(d);
        var gap = line.Gaps[0];
        // The ramp rises 10 × tan 15°, about 2.68 m, over 20 m. That averages under 8°, so a 15°
        // takeoff needs a slope that steepens along the ramp.
        Assert.InRange(gap.TakeoffSlopeDegrees, 14.5f, 15.5f);

        int landed = 0;
        var failures = new List<string>();
        for (int run = 0; run < 10; run++)
        {
            // Spreads the headings evenly from -1.5° to 1.5° in steps of a third of a degree; run
            // 3 gives -0.5°.
            float yaw = -1.5f + run * (3f / 9f);
            var start = line.Sample(40f).Position;
            using var b = new CarBench(100f, 20000f, extra: _ => TrackBuilder.Build(d), start: start, yawDegrees: yaw);
            b.Car.Rigidbody.Velocity = b.Car.Transform.Forward * (100f / 3.6f);
            float minUp = 1f;
            b.Drive(6f, perFrame: () =>
            {
                b.OnScreen.Gas = b.Car.SpeedKmh < 100f ? 1f : 0f;
                minUp = MathF.Min(minUp, b.Car.Transform.Up.Y);
            });
            int hint = -1;
            float s = line.Project(b.Position, ref hint, out float lateral);
            // The car must be 10 m past the gap and within 6 m of the centre line. The height test
            // rejects one that dropped below the deck.
            bool ok = s > gap.End + 10f && MathF.Abs(lateral) < d.Width / 2f && b.Car.Transform.Up.Y > 0.9f
                      && b.Car.GroundedWheels >= 3 && b.Car.SpeedKmh > 50f && b.Position.Y > d.Height - 1f;
            if (ok) landed++;
            else failures.Add($"yaw {yaw:0.0}: s {s:0} lateral {lateral:0.0} up {b.Car.Transform.Up.Y:0.00} min up {minUp:0.00} speed {b.Car.SpeedKmh:0} y {b.Position.Y:0.0}");
        }
        Assert.True(landed >= 9, $"landed {landed}/10: " + string.Join("; ", failures));
    }
}
