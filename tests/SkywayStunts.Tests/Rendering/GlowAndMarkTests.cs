using System.Numerics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Play;
using Xunit;

namespace SkywayStunts.Tests.Rendering;

/// <summary>The halos' strength rules, the tyre marks' tint, and the low-quality contact shadow's fade.</summary>
public class GlowAndMarkTests
{
    private static float Lum(Color c) => c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]            // a lamp that is off shows no halo
    [InlineData(0.22f, 0.01f, 0.01f, 0.22f)] // dim tail lights glow faintly
    [InlineData(1.6f, 0.12f, 0.06f, 1f)]    // brake lights glow fully, however bright
    public void An_emissive_colour_glows_as_strongly_as_it_shines(float r, float g, float b, float strength)
    {
        var halo = GlowHalos.FromEmissive(new Color(r, g, b));
        Assert.Equal(strength, halo.A, 3);
        if (strength > 0) Assert.Equal(1f, MathF.Max(halo.R, MathF.Max(halo.G, halo.B)), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]   // a halo facing every way shows from everywhere
    [InlineData(1f, 0f, 1f, 1f)]   // a lamp seen from ahead
    [InlineData(1f, 0f, -1f, 0f)]  // a lamp seen from behind its housing
    [InlineData(1f, 1f, 0f, 0f)]   // seen side on
    public void A_facing_halo_shows_only_from_its_front(float facingZ, float eyeX, float eyeZ, float expected)
    {
        var facing = new Vector3(0, 0, facingZ);
        var toEye = Vector3.Normalize(new Vector3(eyeX, 0, eyeZ == 0 ? 1e-6f : eyeZ));
        Assert.Equal(expected, GlowHalos.FacingStrength(facing, toEye), 2);
    }

    [Theory]
    [InlineData(10f, 160f, 1f)]
    [InlineData(96f, 160f, 1f)]
    [InlineData(128f, 160f, 0.5f)]
    [InlineData(200f, 160f, 0f)]
    [InlineData(10f, 0f, 0f)]
    public void Halos_fade_out_towards_their_distance(float distance, float fadeDistance, float expected) =>
        Assert.Equal(expected, GlowHalos.DistanceFade(distance, fadeDistance), 3);

    [Theory]
    [InlineData("#000000")]
    [InlineData("#1C1C1F")] // the racing asphalt's shade
    [InlineData("#34303A")]
    [InlineData("#6A7888")]
    [InlineData("#8C8C8C")]
    [InlineData("#D8D4CC")]
    [InlineData("#FFFFFF")]
    public void Tyre_marks_stand_out_from_every_road(string road)
    {
        Assert.True(Color.TryParseHex(road, out var surface));
        var mark = SkidMarks.TintFor(surface);
        float shown = Lum(surface) + (Lum(mark) - Lum(surface)) * mark.A;
        Assert.True(MathF.Abs(shown - Lum(surface)) > 0.12f, $"{road}: a mark shows {shown:0.00} on {Lum(surface):0.00}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(ContactShadow.Reach, 0f)]
    [InlineData(30f, 0f)]
    public void The_contact_shadow_fades_with_the_height_over_the_surface_below(float height, float expected) =>
        Assert.Equal(expected, ContactShadow.FadeWithHeight(height), 3);
}
