using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>How a filled image shows its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn; the fill amount is kept but not shown.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie sweep about the centre (gauges, cooldowns).</summary>
    Radial360,
}

/// <summary>Where a fill starts: for horizontal fills Left/Right, vertical Bottom/Top, radial the side of the circle the sweep starts at.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>Direction of a two-colour gradient across the image.</summary>
public enum GradientDirection { None, Vertical, Horizontal }

/// <summary>
/// Draws a procedural sprite (panel, circle, pictogram, picker gradient) in its rectangle, tinted
/// by <see cref="Graphic.Color"/>, optionally with a gradient and a partial fill.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public UiSprite Sprite { get; set; } = UiSprite.Rect;

    /// <summary>0..1; values outside are clamped, NaN reads as 0. Shown when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Defaults to the left (horizontal), bottom (vertical) or top (radial) by <see cref="FillMethod"/> when not set.</summary>
    public FillOrigin? FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when set (the default).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Second colour of the gradient; the gradient runs from <see cref="Graphic.Color"/> (top/left) to this.</summary>
    public Color GradientColor { get; set; } = Color.White;

    public GradientDirection Gradient { get; set; } = GradientDirection.None;

    /// <summary>The effective fill origin.</summary>
    public FillOrigin EffectiveFillOrigin => FillOrigin ?? FillMethod switch
    {
        FillMethod.Vertical => UI.FillOrigin.Bottom,
        FillMethod.Radial360 => UI.FillOrigin.Top,
        _ => UI.FillOrigin.Left,
    };

    /// <summary>
    /// The part of <paramref name="r"/> a linear fill shows (the whole rectangle for no fill, and for
    /// radial fills, which the renderer sweeps).
    /// </summary>
    public ScreenRect FilledRect(ScreenRect r)
    {
        float f = _fill;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                float w = r.Width * f;
                return EffectiveFillOrigin == UI.FillOrigin.Right
                    ? new ScreenRect(r.Right - w, r.Y, w, r.Height)
                    : new ScreenRect(r.X, r.Y, w, r.Height);
            case FillMethod.Vertical:
                float h = r.Height * f;
                return EffectiveFillOrigin == UI.FillOrigin.Top
                    ? new ScreenRect(r.X, r.Y, r.Width, h)
                    : new ScreenRect(r.X, r.Bottom - h, r.Width, h);
            default:
                return r;
        }
    }

    /// <summary>
    /// For radial fills: the start angle and the signed sweep in degrees, screen convention
    /// (0 = right, 90 = down, positive = clockwise on screen).
    /// </summary>
    public void RadialSweep(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = EffectiveFillOrigin switch
        {
            UI.FillOrigin.Right => 0f,
            UI.FillOrigin.Bottom => 90f,
            UI.FillOrigin.Left => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * _fill * (FillClockwise ? 1f : -1f);
    }

    /// <summary>Circles and rings catch the pointer only inside the ellipse.</summary>
    public override bool HitTest(System.Numerics.Vector2 p)
    {
        if (!base.HitTest(p)) return false;
        if (Sprite.Shape is not (SpriteShape.Circle or SpriteShape.Ring)) return true;
        var c = Rect.Center;
        float rx = Rect.Width * 0.5f, ry = Rect.Height * 0.5f;
        if (rx <= 0 || ry <= 0) return false;
        float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    }
}
