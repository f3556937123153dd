/*
 * Covers the driving effects: the skid mark buffer, the mapping from tyre slip to slide, and the
 * chase camera's shake and widened view. The skid tests feed wheel positions to a small buffer and
 * read the quads back by index, oldest first. The camera test builds its own scene and lets
 * simulated time pass between checks, because shake and view change over frames.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using Xunit;

namespace SkywayStunts.Tests.Rendering;

public sealed class EffectsTests
{
    private static SkidMarks Marks(int quads)
    {
        var go = new GameObject("marks");
        return go.AddComponent<SkidMarks>().Configure(quads);
    }

    [Fact]
    public void A_full_skid_buffer_drops_its_oldest_quad_and_keeps_order()
    {
        using var tw = new TestWorld();
        var marks = Marks(8);
        // The first of the 21 marks only opens the strip, so 20 quads are laid into 8 places and
        // 12 are dropped. The last mark is at 20 × 0.5 = 10, which is the newest quad's far edge.
        for (int k = 0; k <= 20; k++) marks.Mark(0, new Vector3(0, 0, k * 0.5f), Vector3.UnitX, 1f);
        Assert.Equal(8, marks.Capacity);
        Assert.Equal(marks.Capacity, marks.Count);
        float lastZ = float.NegativeInfinity;
        for (int i = 0; i < marks.Count; i++)
        {
            marks.GetQuad(i, out var a, out _, out var c, out _, out _);
            Assert.True(a.Z > lastZ, "quads come oldest first");
            Assert.True(c.Z > a.Z, "a quad runs from where the wheel was to where it is");
            lastZ = a.Z;
        }
        marks.GetQuad(marks.Count - 1, out _, out _, out var newest, out _, out var fresh);
        Assert.Equal(10f, newest.Z, 3);
        marks.GetQuad(0, out _, out _, out _, out _, out var oldest);
        Assert.True(oldest.A < fresh.A, "the oldest mark fades before it is overwritten");
    }

    [Theory]
    [InlineData(0.1f, 0)]   // under one segment: nothing laid yet
    [InlineData(0.5f, 1)]   // one segment
    [InlineData(3.5f, 0)]   // a jump: a new strip starts, no smear across the gap
    public void A_wheel_lays_a_quad_only_over_a_short_step(float step, int expected)
    {
        using var tw = new TestWorld();
        var marks = Marks(16);
        // The first contact lays nothing; it gives the second mark a point to measure its step
        // from.
        marks.Mark(1, Vector3.Zero, Vector3.UnitX, 1f);
        marks.Mark(1, new Vector3(0, 0, step), Vector3.UnitX, 1f);
        Assert.Equal(expected, marks.Count);
    }

    [Fact]
    public void A_lifted_wheel_starts_a_new_strip()
    {
        using var tw = new TestWorld();
        var marks = Marks(16);
        marks.Mark(2, Vector3.Zero, Vector3.UnitX, 1f);
        // Strength 0 lifts the wheel and ends the strip. The mark at z = 1 therefore opens a new
        // one without a quad, and the first quad runs from 1 to 1.5.
        marks.Mark(2, Vector3.Zero, Vector3.UnitX, 0f);
        marks.Mark(2, new Vector3(0, 0, 1f), Vector3.UnitX, 1f);
        Assert.Equal(0, marks.Count);
        marks.Mark(2, new Vector3(0, 0, 1.5f), Vector3.UnitX, 1f);
        marks.GetQuad(0, out var a, out _, out _, out _, out _);
        Assert.Equal(1f, a.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.9f, 0f)]     // ordinary cornering leaves no trace
    [InlineData(5.5f, 0.5f)]
    [InlineData(-5.5f, 0.5f)]  // either way round
    [InlineData(30f, 1f)]
    public void Tyre_slip_maps_to_a_slide(float slip, float slide) => Assert.Equal(slide, CarEffects.SlideOf(slip), 3);

    [Fact]
    public void A_shake_dies_away_and_the_nitro_view_widens_and_comes_back()
    {
        ChaseCamera? chase = null;
        Camera? cam = null;
        using var tw = new TestWorld(_ =>
        {
            var go = new GameObject("ChaseCamera");
            cam = go.AddComponent<Camera>();
            cam.FieldOfView = 62f;
            chase = go.AddComponent<ChaseCamera>();
            chase.FindTarget = false;
            chase.Target = new GameObject("car").Transform;
        });
        tw.Frames(2);
        chase!.Shake(0.3f);
        // A weaker shake neither replaces nor adds to a stronger one: the amount stays 0.3, not
        // 0.1 or 0.4.
        chase.Shake(0.1f);
        Assert.Equal(0.3f, chase.ShakeAmount, 3);
        tw.Seconds(1f);
        // The comparison is exact, so the shake must reach zero within the second and not merely
        // approach it.
        Assert.Equal(0f, chase.ShakeAmount);

        chase.ExtraFieldOfView = CarEffects.NitroFieldOfView;
        tw.Seconds(2f);
        // The upper bound is the target itself, so the view may lag by half a degree but must not
        // overshoot.
        Assert.InRange(cam!.FieldOfView, 62f + CarEffects.NitroFieldOfView - 0.5f, 62f + CarEffects.NitroFieldOfView);
        chase.ExtraFieldOfView = 0f;
        tw.Seconds(2f);
        Assert.InRange(cam.FieldOfView, 62f, 62.5f);
    }
}
