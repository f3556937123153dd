using System.Numerics;

namespace SkywayStunts.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 by default) set by
/// pressing or dragging along the slider's rectangle. Shows the value with an optional
/// <see cref="Fill"/> image (its fill amount) and <see cref="Handle"/> (moved along the track).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;
    private float _min, _max = 1f;

    /// <summary>Raised with the new value whenever the value changes (by the pointer or by code).</summary>
    public event Action<float>? ValueChanged;

    public Image? Fill { get; set; }

    public RectTransform? Handle { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Round values to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    /// <summary>The value, clamped to the range; setting a different value raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (restoring stored settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) value = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Fill != null)
        {
            Fill.FillMethod = Horizontal ? FillMethod.Horizontal : FillMethod.Vertical;
            Fill.FillOrigin = Direction switch
            {
                SliderDirection.RightToLeft => FillOrigin.Right,
                SliderDirection.BottomToTop => FillOrigin.Bottom,
                SliderDirection.TopToBottom => FillOrigin.Top,
                _ => FillOrigin.Left,
            };
            Fill.FillAmount = n;
        }
        if (Handle != null)
        {
            float a = Reversed ? 1f - n : n;
            var anchor = Horizontal ? new Vector2(a, 0.5f) : new Vector2(0.5f, a);
            Handle.AnchorMin = anchor;
            Handle.AnchorMax = anchor;
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>Sets the value from a window point over the slider's rectangle (as last laid out).</summary>
    public void SetFromPointer(Vector2 windowPoint)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var p = rt.Rect.Normalize(windowPoint);
        float t = Horizontal ? p.X : p.Y;
        if (Reversed) t = 1f - t;
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
