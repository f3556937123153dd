using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>A pointer event: where it happened and with which button.</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 Delta;
    public int Button;

    /// <summary>True when the event comes from a script rather than a device.</summary>
    public bool Scripted;

    /// <summary>Where the current press began (window pixels).</summary>
    public Vector2 PressPosition;

    /// <summary>Wheel movement for scroll events (positive away from the player).</summary>
    public float ScrollDelta;

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging;

    /// <summary>A drag starts only after the pointer moved a few pixels; a handler of
    /// <see cref="IInitializePotentialDragHandler"/> clears this to drag at once (sliders).</summary>
    public bool UseDragThreshold = true;

    /// <summary>The object that received the pointer-down of the current press, if any.</summary>
    public GameObject? PointerPress;
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

/// <summary>Called on press, before any drag: lets a handler drag without the threshold.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>Mouse wheel over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>Keyboard focus arrives (text fields).</summary>
public interface ISelectHandler
{
    void OnSelect();
}

/// <summary>Keyboard focus leaves.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
