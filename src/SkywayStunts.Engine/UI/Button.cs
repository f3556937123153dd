namespace SkywayStunts.Engine.UI;

/// <summary>
/// A pressable button. <see cref="OnClick"/> passes the button itself, so one handler per screen
/// can switch on <c>button.GameObject.Name</c>. A button that is not interactable ignores presses,
/// also those of scripts (<c>click NAME</c>).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click of an interactable button.</summary>
    public event Action<Button>? OnClick;

    /// <summary>Esc or the pad's east button press this button when it is the topmost one that can be pressed now (a panel's close button, a screen's back button).</summary>
    public bool Cancel { get; set; }

    /// <summary>True when a click reaches at least one handler.</summary>
    public bool HasClickHandler => OnClick != null;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button as the pointer would (does nothing when not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick?.Invoke(this);
    }
}
