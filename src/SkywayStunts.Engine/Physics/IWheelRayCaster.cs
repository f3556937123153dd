using System.Numerics;
using Jitter2.Dynamics;

namespace SkywayStunts.Engine.Physics;

/// <summary>Casts a wheel's suspension ray; implemented by the physics world (ignoring the car's own body).</summary>
internal interface IWheelRayCaster
{
    bool CastWheelRay(RigidBody self, Vector3 origin, Vector3 direction, float maxDistance,
        out Vector3 point, out Vector3 normal, out float distance);
}
