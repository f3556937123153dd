/*
 * Pins down the colour type's conversions: hex text to bytes and back, blending, and the trip
 * through hue, saturation and value. Most checks compare text or bytes, so float rounding smaller
 * than one byte step does not fail them.
 */
using SkywayStunts.Engine.Rendering;
using Xunit;

namespace SkywayStunts.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// The # and outer spaces are optional. Six digits give alpha 255, while eight carry their own,
    /// so a final 80 reads as 128.
    /// </summary>
    [Theory]
    [InlineData("#00FF35", 0, 255, 53, 255)]
    [InlineData("#ff000080", 255, 0, 0, 128)]
    [InlineData("12ab34", 0x12, 0xAB, 0x34, 255)]
    [InlineData("  #FFFFFF ", 255, 255, 255, 255)]
    public void Parses_html_colours(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// The two signed cases have six and eight characters after the #, so a length check alone
    /// would let them through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("red")]
    [InlineData("#-12345")]
    [InlineData("#+1234567")]
    public void Refuses_what_is_not_a_colour(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        if (text != null) Assert.Throws<FormatException>(() => Color.FromHex(text));
    }

    [Theory]
    [InlineData("#00FF35")]
    [InlineData("#0A0B0C")]
    [InlineData("#FFFFFF")]
    public void Round_trips_through_text(string hex)
    {
        Assert.Equal(hex, Color.FromHex(hex).ToHex());
        Assert.Equal(hex + "FF", Color.FromHex(hex).ToHex(includeAlpha: true));
    }

    [Fact]
    public void Text_clamps_out_of_range_channels()
    {
        // 3 clamps to 1 and prints FF, -1 clamps to 0, and NaN must print 00 too.
        Assert.Equal("#FF0000", new Color(3f, -1f, float.NaN).ToHex());
    }

    [Fact]
    public void Lerp_clamps_t()
    {
        var a = new Color(0, 0, 0, 0);
        var b = new Color(1, 0.5f, 0.2f, 1);
        Assert.Equal(b, Color.Lerp(a, b, 2f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        Assert.Equal(0.25f, Color.Lerp(a, b, 0.5f).G, 5);
    }

    [Theory]
    [InlineData("#FF0000")]
    [InlineData("#00FF35")]
    [InlineData("#3366CC")]
    [InlineData("#808080")]
    public void Hsv_round_trips(string hex)
    {
        var c = Color.FromHex(hex);
        c.ToHsv(out var h, out var s, out var v);
        // Grey has no saturation, so whatever hue it reports must not tint it on the way back.
        Assert.Equal(hex, Color.FromHsv(h, s, v).ToHex());
    }
}
