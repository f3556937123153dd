using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>How a canvas maps reference pixels to window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale from <see cref="Canvas.ReferenceResolution"/> to the window, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,

    /// <summary>One reference pixel is one window pixel times <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize,
}

/// <summary>
/// A screen-space overlay that holds user-interface objects. Every canvas covers the whole window;
/// canvases draw in ascending <see cref="SortOrder"/> (equal orders in the order they were
/// enabled), children in hierarchy order, later siblings on top. The canvas object's tag works
/// as on any object ("DrivingControls" lets the vehicle package find its controls).
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>The design resolution that scene builders lay out in.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>
    /// 0 scales by width alone, 1 by height alone; in between the logarithmic blend of both, so a
    /// window with another aspect ratio grows or shrinks the design evenly. Default 0.5.
    /// </summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per reference pixel in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>
    /// Whether the keyboard and gamepad focus can land on this canvas's widgets. A driving HUD turns
    /// it off, so the arrow keys steer the car instead of walking its buttons.
    /// </summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>Draw order among canvases: higher draws later, on top, and gets the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (GameObjectOrNull is { } go && IsActiveAndEnabled) UiSystem.For(go.World).MarkCanvasOrderDirty();
        }
    }

    /// <summary>Registration sequence, breaking ties between equal sort orders.</summary>
    internal long Sequence { get; set; }

    /// <summary>The canvas's own rectangle (the whole window).</summary>
    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Window pixels per reference pixel for a window of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0 ? ConstantScale : 1f;
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(width / ReferenceResolution.X);
        float lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Window pixels per reference pixel for the current window.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>The canvas size in reference pixels for the current window (1920x1080 at 16:9).</summary>
    public Vector2 ReferenceSize
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    protected internal override void Awake()
    {
        RectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        RectTransform.AnchorMin = Vector2.Zero;
        RectTransform.AnchorMax = Vector2.One;
        RectTransform.Pivot = Vector2.Zero;
        RectTransform.SizeDelta = Vector2.Zero;
    }

    protected internal override void OnEnable()
    {
        UiSystem.For(GameObject.World).Register(this);
        EventSystem.For(GameObject.World);
    }

    protected internal override void OnDisable() => UiSystem.For(GameObject.World).Unregister(this);
}
