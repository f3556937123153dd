using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Feeds the pointer (the mouse, left button) and the keyboard focus to the user interface of
/// one world. Each frame it lays the interface out, finds the topmost graphic under the pointer
/// that catches it (higher canvas sort order first, then later in the hierarchy) and sends
/// enter/exit, down/up/click, drag and wheel events to the nearest object on the parent chain
/// that handles each. A press, a drag and the focus stay with the object they began on. It lives
/// on a kept object named "EventSystem", made on first use; it allocates nothing per frame.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData _data = new();
    private GameObject? _hover;
    private GameObject? _press;      // receiver of down/up
    private GameObject? _click;      // receiver of click, when the press stays eligible
    private GameObject? _drag;       // receiver of drag events
    private Component? _focus;
    private readonly FocusNavigator _nav = new();
    private bool _pressing;
    private int _processedFrame = -1;
    private bool _touching;
    private Touch _touch;

    /// <summary>Pixels the pointer must move before a drag starts (unless the handler asks otherwise).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event system of <paramref name="world"/>, made (on a kept object) when missing.</summary>
    public static EventSystem For(World world)
    {
        var es = world.GetService<EventSystem>();
        if (es != null && es.IsAlive) return es;
        var go = new GameObject("EventSystem");
        GameObject.DontDestroyOnLoad(go);
        es = go.AddComponent<EventSystem>();
        world.SetService(es);
        return es;
    }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem Current => For(World.Current);

    /// <summary>The object under the pointer that catches it, or null (from the last processed frame).</summary>
    public GameObject? PointerOver => _hover;

    /// <summary>True when the pointer is over an interface element that catches it (the game's camera drag should then stay still).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>
    /// The mouse as one emulated touch: 1 from the frame the left button goes down off the
    /// interface until the frame it is released (phase Ended), else 0. A press that begins on a
    /// widget is the widget's, not a touch, so dragging a slider or holding a button does not
    /// turn the camera.
    /// </summary>
    public int TouchCount => _touching ? 1 : 0;

    /// <summary>The emulated touch (index 0); default when there is none.</summary>
    public Touch GetTouch(int index) => index == 0 && _touching ? _touch : default;

    /// <summary>The component that has the keyboard (a focused text field), or null.</summary>
    public Component? Focused => _focus != null && _focus.IsAlive ? _focus : null;

    /// <summary>The widget chosen with the keyboard or the gamepad, if any (cleared when the mouse moves).</summary>
    public Selectable? NavigationSelected => _nav.Selected;

    /// <summary>Chooses <paramref name="s"/> as if the player had moved the focus there (null clears the choice).</summary>
    public void Select(Selectable? s) => _nav.Set(s);

    /// <summary>True while a text field has the keyboard: game shortcuts should ignore typing.</summary>
    public bool IsTyping => Focused is InputField { IsFocused: true };

    /// <summary>
    /// Set while something takes every key and button for itself (a controls page waiting for the
    /// key to bind): the keyboard and gamepad then move no focus and press nothing.
    /// </summary>
    public bool KeysCaptured { get; set; }

    protected internal override void OnDestroy()
    {
        if (GameObjectOrNull is { } go && go.World.GetService<EventSystem>() == this) go.World.SetService<EventSystem>(null);
    }

    protected internal override void Update() => Process();

    /// <summary>Moves the keyboard focus (ends the edit of the field that had it).</summary>
    public void SetFocus(Component? target)
    {
        if (ReferenceEquals(target, _focus)) return;
        var old = _focus;
        _focus = target;
        if (old is IDeselectHandler d && old.IsAlive) d.OnDeselect();
        if (target is ISelectHandler s && ReferenceEquals(_focus, target)) s.OnSelect();
    }

    /// <summary>Handles this frame's pointer input (runs once per frame; the world calls it through <see cref="Update"/>).</summary>
    public void Process()
    {
        var world = GameObject.World;
        if (_processedFrame == world.FrameCount) return;
        _processedFrame = world.FrameCount;

        var ui = UiSystem.For(world);
        ui.Layout();
        var input = world.Input;
        var pos = input.MousePosition;
        var data = _data;
        data.Scripted = false;
        data.Button = 0;
        data.Delta = pos - input.PreviousMousePosition;
        data.Position = pos;

        var hit = ui.Raycast(pos);
        var hitObject = hit?.GameObject;
        IsPointerOverUi = hitObject != null;

        DropDead();
        UpdateHover(hitObject);

        bool down = input.Mouse(0) && !input.PreviousMouse(0);
        bool up = !input.Mouse(0) && input.PreviousMouse(0);
        bool held = input.Mouse(0);

        UpdateTouch(down, up, held, hitObject == null, pos, data.Delta);
        if (down) PressDown(hitObject);
        if (_pressing && held && data.Delta != Vector2.Zero) Move();
        if (_pressing && (up || !held)) Release(hitObject);

        _nav.Run(ui, input, down || data.Delta != Vector2.Zero, IsTyping || KeysCaptured);

        float wheel = input.MouseWheel;
        if (wheel != 0 && hitObject != null)
        {
            var target = UiSystem.FindHandler<IScrollHandler>(hitObject);
            if (target != null)
            {
                data.ScrollDelta = wheel;
                Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
                data.ScrollDelta = 0;
            }
        }
    }

    private void UpdateTouch(bool down, bool up, bool held, bool offUi, Vector2 pos, Vector2 delta)
    {
        if (_touching && _touch.Phase == TouchPhase.Ended) _touching = false;
        if (down && offUi)
        {
            _touching = true;
            _touch = new Touch(pos, Vector2.Zero, TouchPhase.Began);
            return;
        }
        if (!_touching) return;
        if (up || !held) _touch = new Touch(pos, delta, TouchPhase.Ended);
        else _touch = new Touch(pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private void DropDead()
    {
        if (_hover != null && !Usable(_hover)) _hover = null;
        if (_press != null && !Usable(_press)) _press = null;
        if (_click != null && !Usable(_click)) _click = null;
        if (_drag != null && !Usable(_drag)) { _drag = null; _data.Dragging = false; }
        if (_focus != null && !_focus.IsAlive) _focus = null;
    }

    private static bool Usable(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    private void UpdateHover(GameObject? hitObject)
    {
        var target = hitObject == null ? null : UiSystem.FindHandler<IPointerEnterHandler>(hitObject);
        if (ReferenceEquals(target, _hover)) return;
        if (_hover != null) Send<IPointerExitHandler>(_hover, static (h, e) => h.OnPointerExit(e));
        _hover = target;
        if (_hover != null) Send<IPointerEnterHandler>(_hover, static (h, e) => h.OnPointerEnter(e));
    }

    private void PressDown(GameObject? hitObject)
    {
        var data = _data;
        data.PressPosition = data.Position;
        data.UseDragThreshold = true;
        data.Dragging = false;
        _pressing = true;

        // Focus follows the press: a text field takes it, anything else (or nothing) clears it.
        Component? focus = hitObject == null ? null : UiSystem.FindHandlerComponent<ISelectHandler>(hitObject);
        if (focus is Selectable sel && !sel.IsInteractable()) focus = null;
        SetFocus(focus);

        if (hitObject == null) { _press = _click = _drag = null; data.PointerPress = null; return; }
        _press = UiSystem.FindHandler<IPointerDownHandler>(hitObject);
        _click = UiSystem.FindHandler<IPointerClickHandler>(hitObject);
        _drag = UiSystem.FindHandler<IDragHandler>(hitObject);
        data.PointerPress = _press ?? _click;
        if (_drag != null) Send<IInitializePotentialDragHandler>(_drag, static (h, e) => h.OnInitializePotentialDrag(e));
        if (_press != null) Send<IPointerDownHandler>(_press, static (h, e) => h.OnPointerDown(e));
    }

    private void Move()
    {
        var data = _data;
        if (_drag == null) return;
        if (!data.Dragging)
        {
            bool past = !data.UseDragThreshold || Vector2.DistanceSquared(data.Position, data.PressPosition) >= DragThreshold * DragThreshold;
            if (!past) return;
            data.Dragging = true;
            Send<IBeginDragHandler>(_drag, static (h, e) => h.OnBeginDrag(e));
            // Dragging something other than what was pressed (a strip behind a button): the press ends without a click.
            if (!ReferenceEquals(_drag, _press) && _press != null)
            {
                Send<IPointerUpHandler>(_press, static (h, e) => h.OnPointerUp(e));
                _press = null;
            }
            if (!ReferenceEquals(_drag, _click)) _click = null;
        }
        if (_drag != null) Send<IDragHandler>(_drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hitObject)
    {
        var data = _data;
        _pressing = false;
        if (_press != null) Send<IPointerUpHandler>(_press, static (h, e) => h.OnPointerUp(e));
        var clickUnder = hitObject == null ? null : UiSystem.FindHandler<IPointerClickHandler>(hitObject);
        if (_click != null && ReferenceEquals(clickUnder, _click) && !data.Dragging)
            Send<IPointerClickHandler>(_click, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && _drag != null) Send<IEndDragHandler>(_drag, static (h, e) => h.OnEndDrag(e));
        data.Dragging = false;
        data.PointerPress = null;
        _press = _click = _drag = null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class =>
        UiSystem.Send(target, _data, call);
}
