using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace SkywayStunts.Tests.Hardening;

/// <summary>
/// Seeded damage for text files and typed input: a few edits of the text (cuts, junk, extreme
/// numbers, repeats, truncation) or one value of the JSON tree swapped for something of the
/// wrong kind or size. The same seed damages the same way.
/// </summary>
internal static partial class Mutator
{
    private static readonly string[] Junk =
    [
        "{", "}", "[", "]", "\"", ",", ":", "-", ".", "e", "0", "null", "true", "\"\"", "\u0000", "\u001f", "\t",
        "\ud800", "é", "😀", "\\", "\\u0000", "/*", "//", "\n", "\uFEFF", "\u202E", "ÿ", "NaN", "Infinity",
    ];

    private static readonly string[] Numbers =
    [
        "0", "-0", "-1", "1e9", "3.4e38", "-3.4e38", "1e309", "-1e309", "1e-320", "2147483648", "-2147483649",
        "99999999999999999999", "0.0000001", "1.5", "-7", "65535", "1e5",
    ];

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>The text with one to <paramref name="maxEdits"/> random edits.</summary>
    public static string Text(string text, Random rng, int maxEdits = 3)
    {
        var sb = new StringBuilder(text);
        int edits = rng.Next(1, maxEdits + 1);
        for (int i = 0; i < edits; i++)
        {
            int at = sb.Length == 0 ? 0 : rng.Next(sb.Length);
            switch (rng.Next(6))
            {
                case 0: // cut a span
                    sb.Remove(at, Math.Min(rng.Next(1, 24), sb.Length - at));
                    break;
                case 1: // junk in
                    sb.Insert(at, Junk[rng.Next(Junk.Length)]);
                    break;
                case 2: // a number swapped for an extreme one
                    var matches = NumberToken().Matches(sb.ToString());
                    if (matches.Count == 0) goto case 1;
                    var m = matches[rng.Next(matches.Count)];
                    sb.Remove(m.Index, m.Length).Insert(m.Index, Numbers[rng.Next(Numbers.Length)]);
                    break;
                case 3: // a span repeated
                    int len = Math.Min(rng.Next(1, 200), sb.Length - at);
                    sb.Insert(at, sb.ToString(at, len));
                    break;
                case 4: // cut short
                    sb.Length = at;
                    break;
                default: // one character swapped
                    if (sb.Length > 0) sb[at] = (char)rng.Next(0, 0x3000);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The tree with one value (or a member's name) replaced by something of another kind or size.</summary>
    public static string Tree(string json, Random rng)
    {
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var all = new List<JsonNode>();
        Collect(root, all);
        var target = all[rng.Next(all.Count)];
        if (ReferenceEquals(target, root)) return Wrong(rng)?.ToJsonString() ?? "null";
        var parent = target.Parent!;
        if (parent is JsonObject o)
        {
            string name = target.GetPropertyName();
            if (rng.Next(5) == 0)
            {
                o.Remove(name);
                if (rng.Next(2) == 0) o[name + "x"] = Wrong(rng);
            }
            else o[name] = Wrong(rng);
        }
        else if (parent is JsonArray a)
        {
            int i = target.GetElementIndex();
            switch (rng.Next(4))
            {
                case 0: a.RemoveAt(i); break;
                case 1: a.Insert(i, Wrong(rng)); break;
                case 2: for (int k = rng.Next(1, 300); k > 0; k--) a.Add(target.DeepClone()); break; // many copies
                default: a[i] = Wrong(rng); break;
            }
        }
        return root.ToJsonString();
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node == null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        else if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }

    private static JsonNode? Wrong(Random rng) => rng.Next(12) switch
    {
        0 => null,
        1 => JsonValue.Create(rng.Next(2) == 0),
        2 => JsonValue.Create(""),
        3 => JsonValue.Create(new string('x', rng.Next(1, 5000))),
        4 => JsonValue.Create("\u0000\ud800😀\n"),
        5 => new JsonArray(),
        6 => new JsonObject(),
        7 => new JsonArray(JsonValue.Create(1), JsonValue.Create("a"), null),
        8 => JsonValue.Create(double.Parse(Numbers[rng.Next(Numbers.Length)].Replace("1e309", "1e308", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture)),
        9 => JsonValue.Create(long.MaxValue),
        10 => JsonValue.Create(-rng.NextDouble() * 1e6),
        _ => JsonValue.Create(rng.NextDouble() * 1e7),
    };

    private static readonly UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// Writes the damaged text as a file would hold it: lone surrogates as the replacement
    /// character, and now and then a byte that is not UTF-8 at all.
    /// </summary>
    public static void Write(string path, string text, Random rng)
    {
        var bytes = Lenient.GetBytes(text);
        if (bytes.Length > 0 && rng.Next(8) == 0) bytes[rng.Next(bytes.Length)] = (byte)(rng.Next(2) == 0 ? 0xFF : 0xC0);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A random string for a typed field: hex-like most of the time, anything at all otherwise.</summary>
    public static string Typed(Random rng)
    {
        const string hexish = "0123456789abcdefABCDEF#";
        int len = rng.Next(8) switch { 0 => 0, 1 => rng.Next(100, 5000), _ => rng.Next(1, 12) };
        var sb = new StringBuilder(len);
        for (int i = 0; i < len; i++)
        {
            sb.Append(rng.Next(6) switch
            {
                0 => (char)rng.Next(0, 32),              // control characters
                1 => (char)rng.Next(0x80, 0xFFFF),       // anything in the basic plane, lone surrogates too
                2 => Junk[rng.Next(Junk.Length)][0],
                _ => hexish[rng.Next(hexish.Length)],
            });
        }
        return sb.ToString();
    }
}
