using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Physics;

/// <summary>A collision shape of an object; a trigger reports overlaps instead of colliding.</summary>
public class Collider : Component
{
    public bool IsTrigger { get; set; }
}
