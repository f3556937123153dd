using System.Numerics;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Play;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>The ghost car's wheels roll and steer as its stored path implies.</summary>
public class GhostCarTests
{
    private static GhostPath Path(params (Vector3 At, float YawDegrees)[] samples)
    {
        var floats = new List<float>();
        foreach (var (at, yaw) in samples)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            floats.AddRange([at.X, at.Y, at.Z, q.X, q.Y, q.Z, q.W]);
        }
        return new GhostPath(10f, floats.ToArray(), samples.Length);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0.36f, 1f / 0.36f)]      // a metre ahead on a wheel of 0.36 m: 2.78 rad
    [InlineData(0f, 0f, 2.5f, 0.5f, 5f)]
    [InlineData(0f, 0f, -1f, 0.36f, -1f / 0.36f)]    // backing: the wheels turn the other way
    [InlineData(90f, 1f, 0f, 0.36f, 1f / 0.36f)]     // heading along +X and driving that way
    [InlineData(0f, 1f, 0f, 0.36f, 0f)]              // sliding sideways rolls nothing
    [InlineData(0f, 0f, 0f, 0.36f, 0f)]              // standing still
    public void A_wheel_turns_by_the_distance_along_the_heading_over_its_radius(float yaw, float dx, float dz, float radius, float expected)
    {
        var start = new Vector3(10f, 2f, -4f);
        var path = Path((start, yaw), (start + new Vector3(dx, 0f, dz), yaw));

        Assert.Equal(expected, GhostCar.WheelTurn(path, 0, 1, radius), 4);
    }

    [Fact]
    public void The_front_wheels_steer_with_the_bend_and_the_car_standing_still_reads_no_bend()
    {
        // On a circle of radius R a car of wheel base L steers atan(L / R) into the turn.
        const float radius = 20f, wheelBase = 2.5f;
        float step = 0.05f; // radians of the circle between samples
        var a = (new Vector3(radius, 0f, 0f), 0f);
        var left = (new Vector3(radius * MathF.Cos(step), 0f, radius * MathF.Sin(step)), -step * 180f / MathF.PI);
        // The same bend mirrored across the car's heading.
        var b = (new Vector3(-radius, 0f, 0f), 0f);
        var right = (new Vector3(-radius * MathF.Cos(step), 0f, radius * MathF.Sin(step)), step * 180f / MathF.PI);

        float? toward = GhostCar.SteerAngle(Path(a, left), 0, 1, wheelBase);
        float? away = GhostCar.SteerAngle(Path(b, right), 0, 1, wheelBase);

        Assert.NotNull(toward);
        Assert.Equal(MathF.Atan(wheelBase / radius), MathF.Abs(toward!.Value), 2);
        Assert.Equal(-toward.Value, away!.Value, 2);
        Assert.Null(GhostCar.SteerAngle(Path(a, (a.Item1 + new Vector3(0.01f, 0f, 0f), 30f)), 0, 1, wheelBase));
        Assert.Equal(GhostCar.MaxSteer, MathF.Abs(GhostCar.SteerAngle(Path(a, (a.Item1 + new Vector3(0f, 0f, 0.1f), 90f)), 0, 1, wheelBase)!.Value), 4);
    }
}
