using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// A horizontally scrolling strip: this object's rectangle is the viewport (it clips its
/// children), <see cref="Content"/> is the row that moves. Drag it or turn the mouse wheel over
/// it; a drag that starts on a button inside scrolls instead of clicking once the pointer moves
/// past the drag threshold. <see cref="Position"/> is the content's anchored x in reference
/// pixels, readable and writable (screens store it and put it back); a position set by code is
/// applied as given, while dragging, the wheel and the glide after a flick keep the content
/// covering the viewport when <see cref="ClampToContent"/> is set.
/// </summary>
public sealed class ScrollStrip : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _velocity;
    private bool _dragging;
    private bool _gliding;
    private float _glideTarget;

    /// <summary>The moving row of items.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Reference pixels one wheel notch moves.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>Keep the content covering the viewport while the player scrolls.</summary>
    public bool ClampToContent { get; set; } = true;

    /// <summary>Keep gliding after a flick, slowing down in real time.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Raised with the new position whenever the player moves the strip.</summary>
    public event Action<float>? Scrolled;

    public bool IsDragging => _dragging;

    /// <summary>The content's anchored x, reference pixels (0: its rest position; negative: scrolled right).</summary>
    public float Position
    {
        get => Content?.AnchoredPosition.X ?? 0f;
        set
        {
            if (Content == null) return;
            _velocity = 0;
            _gliding = false;
            Content.AnchoredPosition = new Vector2(value, Content.AnchoredPosition.Y);
        }
    }

    protected internal override void Awake()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null) rt.ClipChildren = true;
    }

    /// <summary>The lowest and highest position that keep the content covering the viewport (from the last layout).</summary>
    public void GetLimits(out float min, out float max)
    {
        min = max = Position;
        var view = GameObject.GetComponent<RectTransform>();
        if (Content == null || view == null) return;
        float s = Content.PixelScale > 0 ? Content.PixelScale : 1f;
        var vr = view.Rect;
        var cr = Content.Rect;
        float pos = Position;
        // Moving by d reference pixels moves the content by d*s window pixels.
        float toLeftAligned = (vr.X - cr.X) / s;           // shift that puts the content's left edge on the viewport's
        float toRightAligned = (vr.Right - cr.Right) / s;  // shift that puts its right edge on the viewport's
        max = pos + toLeftAligned;
        min = pos + toRightAligned;
        if (min > max) min = max; // narrower than the viewport: rest left-aligned
    }

    private void MoveBy(float delta)
    {
        if (Content == null || delta == 0) return;
        float target = Position + delta;
        if (ClampToContent)
        {
            GetLimits(out float min, out float max);
            target = Math.Clamp(target, min, max);
        }
        float from = Position;
        if (target == from) { _velocity = 0; return; }
        Content.AnchoredPosition = new Vector2(target, Content.AnchoredPosition.Y);
        // Keep the laid-out rectangle in step so a second move within this frame clamps correctly.
        float s = Content.PixelScale > 0 ? Content.PixelScale : 1f;
        var cr = Content.Rect;
        Content.Rect = cr with { X = cr.X + (target - from) * s };
        UiSystem.For(GameObject.World).Invalidate();
        Scrolled?.Invoke(target);
    }

    /// <summary>Reference pixels kept between an item brought into view and the strip's edge.</summary>
    public float ViewMargin { get; set; } = 60f;

    /// <summary>
    /// Glides the content so that <paramref name="item"/> (a rectangle inside it, as last laid out)
    /// is wholly inside the viewport with <see cref="ViewMargin"/> to spare; does nothing when it is.
    /// </summary>
    public void ScrollIntoView(RectTransform item)
    {
        var view = GameObject.GetComponent<RectTransform>();
        if (Content == null || view == null) return;
        float s = Content.PixelScale > 0 ? Content.PixelScale : 1f;
        var vr = view.Rect;
        var ir = item.Rect;
        float margin = MathF.Min(ViewMargin * s, MathF.Max(0f, (vr.Width - ir.Width) * 0.5f));
        float shift = 0f;
        if (ir.X < vr.X + margin) shift = (vr.X + margin - ir.X) / s;
        else if (ir.Right > vr.Right - margin) shift = (vr.Right - margin - ir.Right) / s;
        if (shift == 0f) return;
        float target = Position + shift;
        if (ClampToContent)
        {
            GetLimits(out float min, out float max);
            target = Math.Clamp(target, min, max);
        }
        _velocity = 0;
        _glideTarget = target;
        _gliding = target != Position;
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        _velocity = 0;
        _gliding = false;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = 0;
        _gliding = false;
    }

    public void OnDrag(PointerEventData e)
    {
        float s = Content?.PixelScale > 0 ? Content.PixelScale : 1f;
        float d = e.Delta.X / s;
        MoveBy(d);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = _velocity * 0.5f + d / dt * 0.5f;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        _velocity = 0;
        _gliding = false;
        MoveBy(e.ScrollDelta * WheelStep);
    }

    protected internal override void Update()
    {
        if (_gliding && !_dragging) Glide();
        if (_dragging || !Inertia || _velocity == 0) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity) < 5f) { _velocity = 0; return; }
        float before = Position;
        MoveBy(_velocity * dt);
        if (Position == before) _velocity = 0;
    }

    /// <summary>One step of the glide towards the target: most of the way in a fifth of a second of real time.</summary>
    private void Glide()
    {
        float dt = Time.UnscaledDeltaTime;
        float gap = _glideTarget - Position;
        float step = MathF.Abs(gap) < 1f ? gap : gap * Math.Clamp(dt * 12f, 0f, 1f);
        if (dt <= 0 && MathF.Abs(gap) >= 1f) return;
        bool clamp = ClampToContent;
        ClampToContent = false; // the target was clamped when it was chosen
        MoveBy(step);
        ClampToContent = clamp;
        if (MathF.Abs(_glideTarget - Position) < 0.5f) _gliding = false;
    }
}
