using System.Numerics;

namespace SkywayStunts.Engine.UI;

/// <summary>A pointer event: where it happened and with which button.</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 Delta;
    public int Button;

    /// <summary>True when the event comes from a script rather than a device.</summary>
    public bool Scripted;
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
