using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Garage;

/// <summary>Marks the part of a car a paint job recolours.</summary>
public sealed class CarPaint : Component
{
    public Material? Body;
    public int Car;
}
