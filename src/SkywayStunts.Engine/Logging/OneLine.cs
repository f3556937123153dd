using System.Text;

namespace SkywayStunts.Engine.Logging;

/// <summary>
/// Text from outside (a typed argument, a file's contents, a path) made safe to quote in a
/// one-line message: line breaks, tabs and other control characters become escapes
/// (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001B</c>), so a refusal is always exactly one line.
/// </summary>
public static class OneLine
{
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    // Control characters, and the line and paragraph separators some terminals break on.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
}
