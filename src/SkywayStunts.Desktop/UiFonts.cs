using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Desktop;

/// <summary>One loaded font atlas at one pixel size, with a glyph lookup table and advances.</summary>
internal sealed unsafe class FontFace
{
    public readonly Font Font;
    public readonly int BaseSize;
    private readonly int[] _index;   // char -> glyph index (-1: not in the atlas)
    private readonly float[] _advance;
    private readonly int _fallback;

    public FontFace(Font font, int maxChar)
    {
        Font = font;
        BaseSize = Math.Max(1, font.BaseSize);
        _index = new int[maxChar + 1];
        Array.Fill(_index, -1);
        _advance = new float[Math.Max(1, font.GlyphCount)];
        for (int g = 0; g < font.GlyphCount; g++)
        {
            var info = font.Glyphs[g];
            if ((uint)info.Value <= (uint)maxChar) _index[info.Value] = g;
            _advance[g] = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width;
        }
        _fallback = Math.Max(0, '?' <= maxChar ? _index['?'] : 0);
    }

    public int Glyph(char c) => c < _index.Length && _index[c] >= 0 ? _index[c] : _fallback;

    /// <summary>Advance of one character at <paramref name="sizePx"/>.</summary>
    public float Advance(char c, float sizePx) => _advance[Glyph(c)] * sizePx / BaseSize;

    public float Measure(ReadOnlySpan<char> s, float sizePx)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++) w += _advance[Glyph(s[i])];
        return w * sizePx / BaseSize;
    }

    /// <summary>Draws one character with its box's top-left at <paramref name="pos"/>; returns the advance.</summary>
    public float Draw(char c, Vector2 pos, float sizePx, Raylib_cs.Color tint)
    {
        int g = Glyph(c);
        float k = sizePx / BaseSize;
        if (c != ' ' && c != '\t')
        {
            var info = Font.Glyphs[g];
            var rec = Font.Recs[g];
            float pad = Font.GlyphPadding;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new Rectangle(pos.X + (info.OffsetX - pad) * k, pos.Y + (info.OffsetY - pad) * k, src.Width * k, src.Height * k);
            Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
        }
        return _advance[g] * k;
    }
}

/// <summary>
/// The interface's fonts: a TrueType sans from the system (DejaVu Sans or Liberation Sans at the
/// usual places, else what fontconfig matches), regular and bold, rasterised on demand at a ladder
/// of pixel sizes so every text draws from an atlas at least its size, scaled down a little with a
/// bilinear filter: crisp at any size. Without a system font, raylib's own font.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Dashes, quotes, bullet, ellipsis, euro, arrows and the star, beyond Latin-1.</summary>
    private static readonly int[] Punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212, 0x2605];

    private static readonly int[] Sizes = { 14, 18, 24, 32, 42, 56, 72, 96, 128 };
    private const int MeasureSizeIndex = 5; // measure at 56 px
    private const int MaxChar = 0x2605;

    private readonly string? _regularPath, _boldPath;
    private readonly FontFace?[] _regular = new FontFace?[Sizes.Length];
    private readonly FontFace?[] _bold = new FontFace?[Sizes.Length];
    private readonly int[] _codepoints;
    private FontFace? _default;

    public UiFonts()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(Punctuation);
        _codepoints = cps.ToArray();
        (_regularPath, _boldPath) = FindSystemFont();
        if (_regularPath == null) Log.Warn("UI: no TrueType font found on the system; using raylib's built-in font.");
        else Log.Info($"UI font: {_regularPath} (bold: {_boldPath ?? "synthesised"})");
    }

    public bool HasTrueType => _regularPath != null;

    /// <summary>The face to draw <paramref name="sizePx"/> text with: the smallest rasterised size not below it.</summary>
    public FontFace Face(float sizePx, bool bold)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < sizePx * 0.97f) i++;
        return Load(i, bold);
    }

    private FontFace Load(int i, bool bold)
    {
        var table = bold && _boldPath != null ? _bold : _regular;
        var face = table[i];
        if (face != null) return face;
        string? path = bold && _boldPath != null ? _boldPath : _regularPath;
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, Sizes[i], _codepoints, _codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return table[i] = new FontFace(font, MaxChar);
            }
            Log.Warn($"UI: could not load the font {path} at {Sizes[i]} px; using raylib's built-in font.");
        }
        return table[i] = _default ??= new FontFace(Raylib.GetFontDefault(), MaxChar);
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => Load(MeasureSizeIndex, bold).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            Unload(_regular[i]); Unload(_bold[i]);
            _regular[i] = _bold[i] = null;
        }
        void Unload(FontFace? f)
        {
            if (f != null && !ReferenceEquals(f, _default)) Raylib.UnloadFont(f.Font);
        }
    }

    private static readonly string[][] Known =
    {
        new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" },
        new[] { "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" },
        new[] { "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" },
        new[] { "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf" },
        new[] { "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" },
        new[] { "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf" },
        new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" },
        new[] { @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf" },
        new[] { @"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf" },
    };

    /// <summary>A regular and (if found) bold sans font file: known paths first, then fontconfig.</summary>
    internal static (string? Regular, string? Bold) FindSystemFont()
    {
        foreach (var pair in Known)
            if (File.Exists(pair[0])) return (pair[0], File.Exists(pair[1]) ? pair[1] : null);
        var regular = FcMatch("sans-serif");
        var bold = FcMatch("sans-serif:bold");
        if (regular == null) return (null, null);
        return (regular, bold != null && bold != regular ? bold : null);
    }

    /// <summary>Asks fontconfig for a file (no shell; fixed arguments); null when it is not there or answers nothing usable.</summary>
    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            bool ttf = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return ttf && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
