using System.Numerics;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Where a widget sits in its parent, in reference pixels, said the way a screen is described:
/// "centred, 600 wide", "top-right corner, 40 in", "fill with a 20 margin". Offsets from an edge
/// count inwards from that edge.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    private static UiPlace At(float ax, float ay, float x, float y, float w, float h) =>
        new(new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));

    /// <summary>Centred, moved by (x, y).</summary>
    public static UiPlace Center(float w, float h, float x = 0, float y = 0) => At(0.5f, 0.5f, x, y, w, h);

    public static UiPlace TopLeft(float x, float y, float w, float h) => At(0, 0, x, y, w, h);

    public static UiPlace TopRight(float x, float y, float w, float h) => At(1, 0, -x, y, w, h);

    public static UiPlace BottomLeft(float x, float y, float w, float h) => At(0, 1, x, -y, w, h);

    public static UiPlace BottomRight(float x, float y, float w, float h) => At(1, 1, -x, -y, w, h);

    /// <summary>Centred horizontally, <paramref name="y"/> below the top edge.</summary>
    public static UiPlace Top(float y, float w, float h, float x = 0) => At(0.5f, 0, x, y, w, h);

    /// <summary>Centred horizontally, <paramref name="y"/> above the bottom edge.</summary>
    public static UiPlace Bottom(float y, float w, float h, float x = 0) => At(0.5f, 1, x, -y, w, h);

    /// <summary>Centred vertically, <paramref name="x"/> in from the left edge.</summary>
    public static UiPlace Left(float x, float w, float h, float y = 0) => At(0, 0.5f, x, y, w, h);

    /// <summary>Centred vertically, <paramref name="x"/> in from the right edge.</summary>
    public static UiPlace Right(float x, float w, float h, float y = 0) => At(1, 0.5f, -x, y, w, h);

    /// <summary>Stretched over the parent with a margin on every side.</summary>
    public static UiPlace Fill(float margin = 0) => Fill(margin, margin, margin, margin);

    /// <summary>Stretched over the parent with the given margins.</summary>
    public static UiPlace Fill(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f),
            new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A full-width band along the top edge.</summary>
    public static UiPlace TopStrip(float height, float margin = 0) =>
        new(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, margin), new Vector2(-2 * margin, height));

    /// <summary>A full-width band along the bottom edge.</summary>
    public static UiPlace BottomStrip(float height, float margin = 0) =>
        new(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -margin), new Vector2(-2 * margin, height));

    /// <summary>
    /// Anchored at fractions (ax, ay) of the parent with the pivot at the same fractions of the
    /// item, so ax = 0 touches the left edge and ax = 1 the right one: rows spread edge to edge
    /// with ax = i / (n - 1). For items centred on a point of the parent use <see cref="CentredAt"/>.
    /// </summary>
    public static UiPlace Fraction(float ax, float ay, float w, float h, float x = 0, float y = 0) => At(ax, ay, x, y, w, h);

    /// <summary>Centred on the point at fractions (ax, ay) of the parent (0.25 and 0.75: two items side by side).</summary>
    public static UiPlace CentredAt(float ax, float ay, float w, float h, float x = 0, float y = 0) =>
        new(new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    /// <summary>Writes the place into a rect transform.</summary>
    public void ApplyTo(RectTransform rt)
    {
        rt.AnchorMin = AnchorMin;
        rt.AnchorMax = AnchorMax;
        rt.Pivot = Pivot;
        rt.AnchoredPosition = Position;
        rt.SizeDelta = Size;
    }
}
