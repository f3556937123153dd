using System.Numerics;

namespace SkywayStunts.Engine.UI;

/// <summary>An axis-aligned rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the point lies inside (left/top edges inclusive, right/bottom exclusive).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>The overlap of two rectangles (zero size when they do not meet).</summary>
    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The rectangle grown by <paramref name="d"/> on every side.</summary>
    public ScreenRect Inflate(float d) => new(X - d, Y - d, MathF.Max(0, Width + 2 * d), MathF.Max(0, Height + 2 * d));

    /// <summary>Where the point lies as a fraction of the size (0..1 inside), unclamped.</summary>
    public Vector2 Normalize(Vector2 p) =>
        new(Width > 0 ? (p.X - X) / Width : 0, Height > 0 ? (p.Y - Y) / Height : 0);

    public override string ToString() => $"[{X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##}]";
}
