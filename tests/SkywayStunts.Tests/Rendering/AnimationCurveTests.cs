/*
 * Checks AnimationCurve.Evaluate on ready-made and hand-built curves, inside their time range,
 * beyond its ends, and with no keys at all.
 */
using SkywayStunts.Engine.Rendering;
using Xunit;

namespace SkywayStunts.Tests.Rendering;

public class AnimationCurveTests
{
    /// <summary>
    /// The line rises by 2 per unit of time, so 0.25 gives 0.5. Times outside 0 to 1 take the
    /// nearer end's value, and NaN takes the start's.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(1.02f, 2f)]
    [InlineData(float.NaN, 0f)]
    public void Linear_curve_is_a_line_held_at_the_ends(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 2).Evaluate(t), 4);
    }

    [Fact]
    public void Ease_starts_and_ends_flat_and_passes_the_middle()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 2, 1);
        Assert.Equal(0.5f, c.Evaluate(1), 4);
        Assert.True(c.Evaluate(0.1f) < 0.05f);
        Assert.True(c.Evaluate(1.9f) > 0.95f);
    }

    [Fact]
    public void Keys_are_sorted_and_tangents_shape_the_piece()
    {
        // The keys are passed in reverse order, so Keys[0] shows the sorting.
        var c = new AnimationCurve(new Keyframe(1, 1, 0, 0), new Keyframe(0, 0, 4, 4));
        Assert.Equal(0f, c.Keys[0].Time);
        Assert.True(c.Evaluate(0.25f) > 0.25f, "a steep start tangent lifts the early part");
        Assert.Equal(1f, AnimationCurve.Pulse().Evaluate(0.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
    }
}
