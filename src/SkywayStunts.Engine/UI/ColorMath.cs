using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>Colour helpers the widgets and the style kit share: HSV, hex literals, mixing.</summary>
public static class ColorMath
{
    /// <summary>A colour from a "#RRGGBB" or "#RRGGBBAA" literal; meant for code constants (throws on a malformed literal).</summary>
    public static Color Hex(string hex, float alpha = 1f)
    {
        ReadOnlySpan<char> s = hex.AsSpan();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"bad colour literal '{hex}'");
        float r = Byte(s, 0), g = Byte(s, 2), b = Byte(s, 4);
        float a = s.Length == 8 ? Byte(s, 6) : alpha;
        return new Color(r, g, b, a);

        static float Byte(ReadOnlySpan<char> s, int i) =>
            int.Parse(s.Slice(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) / 255f;
    }

    /// <summary>HSV (each 0..1) to RGB.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f) => Color.FromHsv(h, s, v, a);

    /// <summary>RGB to HSV (each 0..1); hue is 0 for greys.</summary>
    public static void ToHsv(Color c, out float h, out float s, out float v) => c.ToHsv(out h, out s, out v);

    public static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel-wise product (a tint applied to a colour).</summary>
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour scaled towards black (f &lt; 1) or white (f &gt; 1), alpha kept.</summary>
    public static Color Shade(Color c, float f)
    {
        if (f <= 1f) return new Color(c.R * f, c.G * f, c.B * f, c.A);
        float t = Math.Clamp(f - 1f, 0f, 1f);
        return new Color(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, c.A);
    }

    /// <summary>True when every channel differs by less than <paramref name="eps"/>.</summary>
    public static bool Approximately(Color a, Color b, float eps = 1e-4f) =>
        MathF.Abs(a.R - b.R) < eps && MathF.Abs(a.G - b.G) < eps && MathF.Abs(a.B - b.B) < eps && MathF.Abs(a.A - b.A) < eps;
}
