using System.Globalization;
using System.Text.RegularExpressions;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Garage;

/// <summary>
/// The paint colour as text. Written as "#RRGGBB" (or "#RRGGBBAA" where alpha is shown), upper-case
/// hex, each channel clamped to 0..1, times 255, rounded to the nearest byte (ties to even). Read
/// two ways: the hex field's lenient reading (the '#' optional, short forms) and the strict HTML
/// reading the car bodies use ("#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA").
/// </summary>
public static partial class ColorText
{
    /// <summary>What the hex field accepts.</summary>
    public const string Pattern = "^#?(?:[0-9a-fA-F]{3,4}){1,2}$";

    /// <summary>The debug line for a typed text that is not a colour.</summary>
    public const string WrongFormat = "hex value is in the wrong format, valid formats are: #RGB, #RGBA, #RRGGBB and #RRGGBBAA (# is optional)";

    [GeneratedRegex(Pattern, RegexOptions.CultureInvariant)]
    private static partial Regex HexPattern();

    /// <summary>The colour's text: "#RRGGBB", or "#RRGGBBAA" with <paramref name="alpha"/>.</summary>
    public static string Format(Color c, bool alpha)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        return alpha
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>A channel as a byte: clamped to 0..1, times 255, rounded half to even.</summary>
    public static byte ToByte(float channel)
    {
        double v = float.IsNaN(channel) ? 0 : Math.Clamp(channel, 0f, 1f);
        return (byte)Math.Round(v * 255.0, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The hex field's reading. Without the '#': 8 digits are RR GG BB AA, 6 are RR GG BB (alpha
    /// 255); the other lengths the pattern admits (3, 4 and 7) are the short form, each of the
    /// first three digits doubled into a byte, a fourth giving alpha when the length is 4.
    /// </summary>
    public static bool TryParseField(string? text, out Color color)
    {
        color = default;
        if (text == null || !HexPattern().IsMatch(text)) return false;
        var s = text.AsSpan();
        if (s[0] == '#') s = s[1..];
        if (s.Length == 8)
            color = Color.FromBytes(Pair(s, 0), Pair(s, 2), Pair(s, 4), Pair(s, 6));
        else if (s.Length == 6)
            color = Color.FromBytes(Pair(s, 0), Pair(s, 2), Pair(s, 4));
        else
            color = Color.FromBytes(Doubled(s[0]), Doubled(s[1]), Doubled(s[2]), s.Length == 4 ? Doubled(s[3]) : (byte)255);
        return true;
    }

    /// <summary>The strict HTML reading: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; anything else is refused.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var s = text.AsSpan(1);
        foreach (char ch in s)
            if (!char.IsAsciiHexDigit(ch)) return false;
        switch (s.Length)
        {
            case 3: color = Color.FromBytes(Doubled(s[0]), Doubled(s[1]), Doubled(s[2])); return true;
            case 4: color = Color.FromBytes(Doubled(s[0]), Doubled(s[1]), Doubled(s[2]), Doubled(s[3])); return true;
            case 6: color = Color.FromBytes(Pair(s, 0), Pair(s, 2), Pair(s, 4)); return true;
            case 8: color = Color.FromBytes(Pair(s, 0), Pair(s, 2), Pair(s, 4), Pair(s, 6)); return true;
            default: return false;
        }
    }

    private static byte Pair(ReadOnlySpan<char> s, int at) => (byte)(Digit(s[at]) * 16 + Digit(s[at + 1]));

    private static byte Doubled(char c) => (byte)(Digit(c) * 17);

    private static int Digit(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
