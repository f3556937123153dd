using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Something the user interface draws in its object's rectangle: an <see cref="Image"/> or a
/// <see cref="Text"/>. One graphic per object. The layout pass fills <see cref="Rect"/>,
/// <see cref="ClipRect"/> and <see cref="PixelScale"/> each frame.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The colour (or tint of the sprite), straight alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the graphic catches the pointer: it can be pressed and it blocks what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Offset of the drop shadow in reference pixels (zero: no shadow).</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>Colour of the drop shadow.</summary>
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Softness of the drop shadow in reference pixels (0: a hard, solid shadow).</summary>
    public float ShadowSoftness { get; set; }

    /// <summary>Outline width in reference pixels (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Multiplier set by an owning widget (hover, pressed, disabled looks), applied on top of <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Window-pixel rectangle from the last layout pass.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The area the graphic is clipped to (the window, or a scroll viewport).</summary>
    public ScreenRect ClipRect { get; internal set; }

    /// <summary>True when an ancestor clips (the renderer then scissors).</summary>
    public bool IsClipped { get; internal set; }

    /// <summary>Window pixels per reference pixel, from the last layout pass.</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Draw order position in the last layout pass (higher is on top).</summary>
    public int DrawOrder { get; internal set; } = -1;

    /// <summary>The colour actually drawn: <see cref="Color"/> times <see cref="Tint"/>, clamped.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color; var t = Tint;
            return new Color(Math.Clamp(c.R * t.R, 0, 1), Math.Clamp(c.G * t.G, 0, 1), Math.Clamp(c.B * t.B, 0, 1), Math.Clamp(c.A * t.A, 0, 1));
        }
    }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when the window point hits this graphic as last laid out.</summary>
    public virtual bool HitTest(Vector2 p) => Rect.Contains(p) && ClipRect.Contains(p);
}
