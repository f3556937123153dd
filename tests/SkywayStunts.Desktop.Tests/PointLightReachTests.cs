using System.Numerics;
using Xunit;

namespace SkywayStunts.Desktop.Tests;

/// <summary>
/// A draw adds up the first N of the view's point lights; N must take in every light whose reach
/// touches the draw's sphere, and be 0 when none does (most draws), so the lit stage skips the loop.
/// </summary>
public class PointLightReachTests
{
    // Two lights 10 m apart on the x axis, reaching 4 m and 2 m.
    private static readonly Vector4[] Lights = [new(0, 0, 0, 4), new(10, 0, 0, 2)];

    public static TheoryData<string, Vector3, float, int> Draws => new()
    {
        { "far from both", new(5, 20, 0), 1, 0 },
        { "inside the first light's reach", new(1, 0, 0), 0.5f, 1 },
        { "outside the first's reach, touched through its own size", new(-6, 0, 0), 2.5f, 1 },
        { "just short of the first's reach", new(-6, 0, 0), 1.9f, 0 },
        { "only the second light: the first is counted along", new(11, 0, 0), 0.5f, 2 },
        { "a wide draw under both", new(5, 0, 0), 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_counts_every_light_that_reaches_it(string what, Vector3 center, float radius, int expected)
    {
        Assert.True(LitPrograms.LightsTouching(Lights, center, radius) == expected, what);
    }

    [Fact]
    public void A_view_without_point_lights_gives_every_draw_none()
    {
        Assert.Equal(0, LitPrograms.LightsTouching([], Vector3.Zero, 1000));
    }
}
