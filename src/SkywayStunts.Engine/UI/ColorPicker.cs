using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// A colour chooser: a saturation/value square (<see cref="SvArea"/>: saturation left to right,
/// value top to bottom) and a hue strip (<see cref="HueArea"/>: top to bottom when taller than
/// wide, else left to right). Press or drag in either. <see cref="Color"/> gets and sets the
/// current colour; a change raises <see cref="ColorChanged"/> with the new colour. Hue and
/// saturation are kept when the colour turns grey or black, so the handles do not jump.
/// </summary>
public sealed class ColorPicker : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _h, _s, _v = 1f, _a = 1f;
    private Color _color = Color.White;
    private int _dragArea; // 0 none, 1 square, 2 hue

    /// <summary>Raised with the new colour whenever the colour changes.</summary>
    public event Action<Color>? ColorChanged;

    /// <summary>The saturation/value square; its image (<see cref="SpriteShape.SaturationValue"/>) is tinted with the pure hue.</summary>
    public RectTransform? SvArea { get; set; }

    public RectTransform? HueArea { get; set; }

    /// <summary>Marker moved to the saturation/value point.</summary>
    public RectTransform? SvHandle { get; set; }

    /// <summary>Marker moved along the hue strip.</summary>
    public RectTransform? HueHandle { get; set; }

    /// <summary>Optional swatch showing the current colour.</summary>
    public Image? Preview { get; set; }

    public float Hue => _h;

    public float Saturation => _s;

    public float Value => _v;

    /// <summary>The current colour (alpha is kept as set).</summary>
    public Color Color
    {
        get => _color;
        set => SetColor(value, true);
    }

    public void SetColorWithoutNotify(Color c) => SetColor(c, false);

    private void SetColor(Color c, bool notify)
    {
        c = new Color(Clamp01(c.R), Clamp01(c.G), Clamp01(c.B), Clamp01(c.A));
        if (c == _color) return;
        ColorMath.ToHsv(c, out float h, out float s, out float v);
        // Grey has no hue and black no saturation: keep the ones the player had.
        if (s > 0 && v > 0) _h = h;
        if (v > 0) _s = s;
        _v = v;
        _a = c.A;
        _color = c;
        UpdateVisuals();
        if (notify) ColorChanged?.Invoke(_color);
    }

    /// <summary>Sets hue, saturation and value (each 0..1, alpha kept).</summary>
    public void SetHsv(float h, float s, float v)
    {
        _h = Clamp01(h); _s = Clamp01(s); _v = Clamp01(v);
        var c = ColorMath.FromHsv(_h >= 1f ? 0f : _h, _s, _v, _a);
        bool changed = c != _color;
        _color = c;
        UpdateVisuals();
        if (changed) ColorChanged?.Invoke(_color);
    }

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    /// <summary>Moves the handles and recolours the square and preview for the current colour (after wiring the parts).</summary>
    public void RefreshVisuals() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (SvArea != null && SvArea.GameObject.GetComponent<Image>() is { } sv) sv.Color = ColorMath.FromHsv(_h >= 1f ? 0f : _h, 1f, 1f);
        if (SvHandle != null)
        {
            var a = new Vector2(_s, 1f - _v);
            SvHandle.AnchorMin = a; SvHandle.AnchorMax = a; SvHandle.AnchoredPosition = Vector2.Zero;
        }
        if (HueHandle != null && HueArea != null)
        {
            var a = HueVertical ? new Vector2(0.5f, _h) : new Vector2(_h, 0.5f);
            HueHandle.AnchorMin = a; HueHandle.AnchorMax = a; HueHandle.AnchoredPosition = Vector2.Zero;
        }
        if (Preview != null) Preview.Color = _color;
    }

    private bool HueVertical
    {
        get
        {
            if (HueArea == null) return true;
            var size = HueArea.SizeDelta;
            var r = HueArea.Rect;
            return r.Width > 0 || r.Height > 0 ? r.Height > r.Width : size.Y > size.X;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        _dragArea = 0;
        if (!IsInteractable()) return;
        if (SvArea != null && SvArea.Rect.Contains(e.Position)) _dragArea = 1;
        else if (HueArea != null && HueArea.Rect.Contains(e.Position)) _dragArea = 2;
        Apply(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) Apply(e.Position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        _dragArea = 0;
    }

    private void Apply(Vector2 p)
    {
        if (_dragArea == 1 && SvArea != null)
        {
            var n = SvArea.Rect.Normalize(p);
            SetHsv(_h, Clamp01(n.X), 1f - Clamp01(n.Y));
        }
        else if (_dragArea == 2 && HueArea != null)
        {
            var n = HueArea.Rect.Normalize(p);
            SetHsv(Clamp01(HueVertical ? n.Y : n.X), _s, _v);
        }
    }
}
