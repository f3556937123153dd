/*
 * Forwards gravity and ray casts to the physics world of the current engine world, looked up on
 * each call and created if missing. A cast builds pending shapes first, so colliders enabled since
 * the last step can be hit. A near-zero direction or a maximum distance not above zero finds
 * nothing.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}

/// <summary>Queries on the current world's physics.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>The nearest non-trigger collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
        => PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Triggers are skipped here, as hitTriggers keeps its default of false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask);
}
