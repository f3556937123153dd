namespace SkywayStunts.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One laid-out line of a <see cref="Text"/>: a slice of its characters and its width in reference pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text label: the string as given, a size in reference pixels, colour, alignment, bold,
/// outline and shadow (from <see cref="Graphic"/>). Lines break at '\n' and, with
/// <see cref="Wrap"/>, between words at the rectangle's width. Does not catch the pointer unless
/// <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private char[] _chars = new char[16];
    private int _length;
    private string? _string = "";
    private int _version;

    private readonly List<TextLine> _lines = new();
    private int _layoutVersion = -1;
    private float _layoutSize, _layoutWidth;
    private bool _layoutBold, _layoutWrap;
    private ITextMeasurer? _layoutMeasurer;
    private float _layoutWidest;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown. Setting the same string again costs nothing.</summary>
    public string Value
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_string != null && ReferenceEquals(_string, value)) return;
            if (Chars.SequenceEqual(value.AsSpan())) { _string = value; return; }
            SetChars(value.AsSpan());
            _string = value;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => new(_chars, 0, _length);

    /// <summary>Bumps whenever the characters change.</summary>
    public int Version => _version;

    /// <summary>Shows a whole number without allocating (count-ups, timers).</summary>
    public void SetNumber(long number)
    {
        Span<char> buf = stackalloc char[24];
        number.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetSpan(buf[..n]);
    }

    /// <summary>Shows the characters without allocating when they are unchanged or fit the buffer.</summary>
    public void SetSpan(ReadOnlySpan<char> text)
    {
        if (Chars.SequenceEqual(text)) return;
        SetChars(text);
        _string = null;
    }

    private void SetChars(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _version++;
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 36;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines between words at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font (down to half) so the widest line fits the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line spacing as a multiple of the measurer's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width of the widest line of the last <see cref="Layout"/>, reference pixels at <see cref="FontSize"/>.</summary>
    public float WidestLine => _layoutWidest;

    /// <summary>
    /// Breaks the text into lines for a box <paramref name="boxWidth"/> reference pixels wide
    /// (cached: repeated calls with the same inputs do nothing), and gives the font size to draw at
    /// (smaller than <see cref="FontSize"/> only with <see cref="ShrinkToFit"/>).
    /// </summary>
    public float Layout(ITextMeasurer measurer, float boxWidth)
    {
        float size = FontSize;
        if (_layoutVersion != _version || _layoutSize != size || _layoutWidth != boxWidth || _layoutBold != Bold
            || _layoutWrap != Wrap || !ReferenceEquals(_layoutMeasurer, measurer))
        {
            _layoutVersion = _version; _layoutSize = size; _layoutWidth = boxWidth; _layoutBold = Bold;
            _layoutWrap = Wrap; _layoutMeasurer = measurer;
            BreakLines(measurer, size, boxWidth);
        }
        if (ShrinkToFit && _layoutWidest > boxWidth && boxWidth > 0 && _layoutWidest > 0)
            return MathF.Max(size * 0.5f, size * boxWidth / _layoutWidest);
        return size;
    }

    private void BreakLines(ITextMeasurer m, float size, float boxWidth)
    {
        _lines.Clear();
        _layoutWidest = 0;
        var all = Chars;
        int lineStart = 0;
        for (int i = 0; i <= all.Length; i++)
        {
            if (i < all.Length && all[i] != '\n') continue;
            WrapParagraph(m, size, boxWidth, lineStart, i - lineStart);
            lineStart = i + 1;
        }
    }

    private void WrapParagraph(ITextMeasurer m, float size, float boxWidth, int start, int length)
    {
        var chars = Chars;
        if (!Wrap || boxWidth <= 0)
        {
            AddLine(start, length, m.Measure(chars.Slice(start, length), size, Bold));
            return;
        }
        int lineStart = start, end = start + length;
        int lastBreak = -1;
        for (int i = start; i <= end; i++)
        {
            bool atEnd = i == end;
            if (!atEnd && chars[i] != ' ') continue;
            float w = m.Measure(chars.Slice(lineStart, i - lineStart), size, Bold);
            if (w > boxWidth && lastBreak > lineStart)
            {
                AddLine(lineStart, lastBreak - lineStart, m.Measure(chars.Slice(lineStart, lastBreak - lineStart), size, Bold));
                lineStart = lastBreak + 1;
                i = lineStart - 1;
                lastBreak = -1;
                continue;
            }
            if (atEnd)
            {
                AddLine(lineStart, end - lineStart, w);
                break;
            }
            lastBreak = i;
        }
    }

    private void AddLine(int start, int length, float width)
    {
        _lines.Add(new TextLine(start, length, width));
        if (width > _layoutWidest) _layoutWidest = width;
    }
}
