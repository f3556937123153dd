/*
 * Checks the pose arithmetic of Transform and the Euler conversions of MathUtil. Poses are set on
 * objects in a TestWorld, and the resulting world vectors are compared through Near, which allows
 * a small distance for float rounding. The Euler test needs no world, as it works on quaternions
 * alone.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using Xunit;

namespace SkywayStunts.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parents_pose_and_keeps_its_world_pose_when_reparented()
    {
        using var t = new TestWorld();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0); // +Z turns to +X
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // A turn that takes +Z to +X takes +X to -Z, so +Z here means that Right is the local -X
        // axis, as in right-handed axes with +Z forward.
        Near(new Vector3(0, 0, 1), child.Transform.Right); // right hand of an object facing +X

        var world = child.Transform.Position;
        child.Transform.SetParent(null);
        Near(world, child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 90)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares rotations, not angles, since different angles can give the same turn. A
        // quaternion and its negative are also one rotation (350 and -10 degrees about an axis
        // differ in sign), hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var t = new TestWorld();
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), cam.Transform.Forward);
        // Forward alone leaves the roll open. With no roll, Up.Y is 10 / 11.18, about 0.89, so 0.8
        // rejects a tilted or upside-down camera.
        Assert.True(cam.Transform.Up.Y > 0.8f);
    }
}
