/*
 * Checks that motion defined per 60 Hz frame comes out the same whatever the real frame length.
 * Each test builds a small TestWorld, runs half a second in frames of 1 / fps and compares the
 * result with that of 30 standard frames.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Tests.Physics;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>Steps given per frame are steps of a 60 Hz frame of real time: the same at any frame rate, untouched by slow motion.</summary>
public class FrameStepTests
{
    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(144, 1f)]
    [InlineData(144, 0.3f)]
    public void The_chase_camera_pulls_in_0_07_per_60_Hz_frame_at_any_frame_rate(int fps, float timeScale)
    {
        ChaseCamera? cam = null;
        using var t = new TestWorld(_ =>
        {
            PhysicsTests.Floor();
            GameObject.Instantiate(CarRig.Template(), Vector3.Zero, Quaternion.Identity);
            cam = new GameObject("ChaseCamera").AddComponent<ChaseCamera>();
        });
        t.Frames(2);
        // The rest distance lies far below the expected end point, so the camera is still moving
        // when the half second is over.
        cam!.RestDistance = 2f;
        cam!.FollowDistance = 12f;
        Time.TimeScale = timeScale;
        t.Seconds(0.5f, 1f / fps);
        // 30 steps of 0.07 make 2.1, so 12 becomes 9.9. If slow motion counted, the 0.3 row would
        // cover only 0.63 and end near 11.4.
        Assert.Equal(12f - 30 * 0.07f, cam.FollowDistance, 1);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(240)]
    public void A_hurdle_turns_its_speed_per_60_Hz_frame_and_a_rotator_its_axes(int fps)
    {
        HurdleMover? hurdle = null;
        Rotator? rotator = null;
        using var t = new TestWorld(_ =>
        {
            hurdle = new GameObject("Hurdle").AddComponent<HurdleMover>();
            hurdle.speed = 1.5f;
            rotator = new GameObject("Ring").AddComponent<Rotator>();
            rotator.direction = Vector3.UnitZ;
            rotator.speed = 1f;
        });
        // Half a second is 15 frames at 30 fps and 120 at 240 fps.
        t.Seconds(0.5f, 1f / fps);
        // 30 frames of 1.5 degrees about the vertical axis; 30 degrees about the ring's own z.
        var f = hurdle!.Transform.Forward;
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 0);
        var up = rotator!.Transform.Up;
        // The angle is the tilt of the ring's up axis from the vertical. Clamping keeps a rounding
        // error just beyond 1 from turning the arc cosine into NaN.
        Assert.Equal(30f, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI, 0);
    }
}
