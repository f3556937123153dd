using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Places a user-interface object inside its layout parent, the nearest ancestor with a
/// <see cref="RectTransform"/> (the canvas at the top). Coordinates are top-left based with y
/// pointing down: anchor (0,0) is the parent's top-left corner, (1,1) its bottom-right.
/// <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/> are in reference pixels (the
/// canvas's 1920x1080 design space); <see cref="Transform.LocalScale"/> (x, y) scales the object
/// and its children about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower anchor as a fraction of the parent rectangle (x from the left, y from the top).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that <see cref="AnchoredPosition"/> places (0,0 top-left, 1,1 bottom-right).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the anchors' span, in reference pixels (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>When set, children are drawn and hit only inside this rectangle (a scroll viewport).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The rectangle in window pixels, from the last layout pass (see <see cref="GetScreenRect"/> for a fresh one).</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>Window pixels per reference pixel for this object (canvas scale times the scales above it), from the last layout pass.</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Extra scale used by widget feedback (a pressed button shrinks a little); multiplies <see cref="Transform.LocalScale"/>.</summary>
    internal float VisualScale { get; set; } = 1f;

    /// <summary>Sets anchors and pivot together.</summary>
    public RectTransform Anchor(Vector2 min, Vector2 max, Vector2 pivot)
    {
        AnchorMin = min; AnchorMax = max; Pivot = pivot;
        return this;
    }

    /// <summary>The layout parent: the nearest ancestor that has a RectTransform.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt != null) return rt;
            }
            return null;
        }
    }

    /// <summary>
    /// Computes this rectangle inside <paramref name="parent"/> (window pixels) where the parent has
    /// <paramref name="parentScale"/> window pixels per reference pixel; returns the rectangle and
    /// this object's own pixel scale.
    /// </summary>
    public ScreenRect ComputeRect(ScreenRect parent, float parentScale, out float pixelScale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X * parentScale;
        float h = ay1 - ay0 + SizeDelta.Y * parentScale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * parentScale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * parentScale;
        var ls = Transform.LocalScale;
        float sx = ls.X * VisualScale, sy = ls.Y * VisualScale;
        w *= sx; h *= sy;
        pixelScale = parentScale * MathF.Min(MathF.Abs(sx), MathF.Abs(sy));
        if (w < 0) w = 0;
        if (h < 0) h = 0;
        return new ScreenRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rectangle in window pixels computed now from the canvas down (no layout pass needed).</summary>
    public ScreenRect GetScreenRect() => GetScreenRect(out _);

    /// <summary>As <see cref="GetScreenRect()"/>, also giving the pixel scale.</summary>
    public ScreenRect GetScreenRect(out float pixelScale)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            pixelScale = canvas.ScaleFactor;
            return new ScreenRect(0, 0, Screen.Width, Screen.Height);
        }
        var parent = ParentRect;
        if (parent == null)
        {
            pixelScale = 1f;
            return ComputeRect(new ScreenRect(0, 0, Screen.Width, Screen.Height), 1f, out pixelScale);
        }
        var pr = parent.GetScreenRect(out float ps);
        return ComputeRect(pr, ps, out pixelScale);
    }

    /// <summary>The size of the rectangle in reference pixels, from the last layout pass.</summary>
    public Vector2 ReferenceSize => PixelScale > 0 ? new Vector2(Rect.Width / PixelScale, Rect.Height / PixelScale) : Vector2.Zero;
}
