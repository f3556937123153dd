using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>
/// Presses and releases the game's nitro button (the active object named "NOS") the way a finger
/// does: pointer down and pointer up on its components. The keyboard's nitro key and the autopilot
/// use it, so the game's own nitro rules (gauge, torque, camera) apply unchanged.
/// </summary>
public static class NitroButton
{
    public const string ObjectName = "NOS";
    private static readonly PointerEventData Event = new() { Scripted = true };
    private static readonly List<IPointerDownHandler> Downs = new();
    private static readonly List<IPointerUpHandler> Ups = new();
    private static GameObject? _held;

    /// <summary>True while this helper holds the button down.</summary>
    public static bool IsHeld => _held != null && !_held.IsDestroyed;

    /// <summary>The active nitro button, or null (hidden until the first pick-up).</summary>
    public static GameObject? Find() => World.HasCurrent ? GameObject.Find(ObjectName) : null;

    /// <summary>Pointer down on the nitro button; false when it is not shown.</summary>
    public static bool Press()
    {
        var go = Find();
        if (go == null) return false;
        Downs.Clear();
        go.GetComponents(Downs);
        foreach (var h in Downs) h.OnPointerDown(Event);
        Downs.Clear();
        _held = go;
        return true;
    }

    /// <summary>Pointer up on the button pressed last (even if it has hidden itself meanwhile).</summary>
    public static void Release()
    {
        var go = _held;
        _held = null;
        if (go == null || go.IsDestroyed || !World.HasCurrent || !ReferenceEquals(go.World, World.Current)) return;
        Ups.Clear();
        go.GetComponents(Ups);
        foreach (var h in Ups) h.OnPointerUp(Event);
        Ups.Clear();
    }

    /// <summary>Forgets a held button without calling it (the world it lived in is gone).</summary>
    internal static void Forget() => _held = null;
}
