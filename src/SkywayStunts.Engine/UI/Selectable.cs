using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>The look a widget is in.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints of a widget's target graphic per state (multiplied with its colour).</summary>
public struct StateTints
{
    public Color Normal, Highlighted, Pressed, Disabled;

    /// <summary>Hover brightens a little, press darkens, disabled greys out and fades.</summary>
    public static StateTints Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.12f, 1.12f, 1.12f, 1f),
        Pressed = new Color(0.78f, 0.78f, 0.8f, 1f),
        Disabled = new Color(0.55f, 0.55f, 0.6f, 0.6f),
    };
}

/// <summary>
/// Base of the widgets the pointer works: an interactable flag and the hover, pressed and disabled
/// looks (a tint of <see cref="TargetGraphic"/> that fades in a tenth of a second of real time,
/// and a slight shrink of it while pressed).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Color _tint = Color.White;
    private float _scale = 1f;

    /// <summary>A widget that is not interactable ignores the pointer and shows its disabled look.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) { IsPointerDown = false; }
            ApplyLookNow();
        }
    }

    /// <summary>The graphic that shows the state (defaults to the graphic on this object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public StateTints Tints = StateTints.Default;

    /// <summary>Scale of the target graphic while pressed (1: unchanged; below 1 shrinks, above grows).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>A disabled widget also fades the graphics of its direct children (label, icon).</summary>
    public bool DimChildrenWhenDisabled { get; set; } = true;

    private bool _childrenDimmed;

    /// <summary>Seconds of real time a change of look takes.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Chosen with the keyboard or gamepad (Tab, the d-pad): shows the highlighted look, a little larger.</summary>
    public bool IsNavigationSelected { get; internal set; }

    /// <summary>The widget the keyboard or gamepad focus goes to first on its screen (the screen's main action).</summary>
    public bool IsFirstChoice { get; set; }

    /// <summary>Interactable, active and enabled.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    public SelectionState State =>
        !_interactable ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside || IsNavigationSelected ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        ApplyLookNow();
    }

    protected internal override void OnEnable() => ApplyLookNow();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyLookNow();
    }

    protected internal override void Update()
    {
        var target = TargetTint();
        float targetScale = State == SelectionState.Pressed ? PressedScale : IsNavigationSelected && _interactable ? 1.06f : 1f;
        if (_tint == target && _scale == targetScale) return;
        float dt = Time.UnscaledDeltaTime;
        float k = FadeDuration <= 0 ? 1f : Math.Clamp(dt / FadeDuration, 0f, 1f);
        _tint = ColorMath.Lerp(_tint, target, k);
        if (ColorMath.Approximately(_tint, target, 0.004f)) _tint = target;
        _scale += (targetScale - _scale) * k;
        if (MathF.Abs(_scale - targetScale) < 0.002f) _scale = targetScale;
        Push();
    }

    private Color TargetTint() => State switch
    {
        SelectionState.Disabled => Tints.Disabled,
        SelectionState.Pressed => Tints.Pressed,
        SelectionState.Highlighted => Tints.Highlighted,
        _ => Tints.Normal,
    };

    /// <summary>Shows the current state's look at once (no fade).</summary>
    protected void ApplyLookNow()
    {
        _tint = TargetTint();
        _scale = State == SelectionState.Pressed ? PressedScale : 1f;
        Push();
    }

    private void Push()
    {
        bool dim = DimChildrenWhenDisabled && !_interactable;
        if (dim != _childrenDimmed && GameObjectOrNull is { } go)
        {
            _childrenDimmed = dim;
            var t = go.Transform;
            var tint = dim ? new Color(0.75f, 0.75f, 0.78f, 0.55f) : Color.White;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var g = t.GetChild(i).GameObject.GetComponent<Graphic>();
                if (g != null && !ReferenceEquals(g, TargetGraphic)) g.Tint = tint;
            }
        }
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = _tint;
        if (TargetGraphic.GameObjectOrNull?.GetComponent<RectTransform>() is { } rt) rt.VisualScale = _scale;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;
}
