using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>
/// A route through an open world for the autopilot, where there is no track to follow: each physics
/// step it names the point to head for and the speed to go at. A scene registers one as the world's
/// service (<see cref="World.SetService{T}"/>); the autopilot asks it whenever no track is active.
/// </summary>
public abstract class AutopilotRoute
{
    /// <summary>
    /// The point to drive towards from <paramref name="position"/> (the car heading along
    /// <paramref name="forward"/>) and the speed to drive at there, in km/h; false to stand still.
    /// </summary>
    public abstract bool Next(Vector3 position, Vector3 forward, out Vector3 target, out float speedKmh);
}

public sealed partial class Autopilot
{
    /// <summary>Heads for the route's point with the pedals and the steering, backing off when stuck.</summary>
    private void DriveRoute(AutopilotRoute route)
    {
        var car = _car!;
        _driving = true;
        _input.AutopilotDriving = true;
        Release(ref _nitroHeld);
        float dt = Time.FixedDeltaTime;
        var position = car.Transform.Position;
        float forward = car.ForwardSpeed;
        float speed = car.Rigidbody.Velocity.Length();

        if (!route.Next(position, car.Transform.Forward, out var target, out float kmh))
        {
            TargetSpeedKmh = 0f;
            Write(0f, forward > 0.3f ? 1f : 0f, 0f);
            return;
        }
        TargetSpeedKmh = kmh;

        var local = car.Transform.InverseTransformPoint(target);
        float steer = SteerAt(local, speed);
        if (_reverseTimer > 0f)
        {
            _reverseTimer -= dt;
            Write(0f, 1f, -steer);
            return;
        }
        if (speed < 0.5f && car.IsGrounded && Vector3.DistanceSquared(position, _lastPosition) < 0.0025f) _stuckTimer += dt;
        else _stuckTimer = 0f;
        _lastPosition = position;
        if (_stuckTimer > 2.5f)
        {
            _stuckTimer = 0f;
            _reverseTimer = 1.2f;
        }

        // A point behind the car: turn round slowly rather than race past it.
        float wanted = local.Z < 0f ? MathF.Min(kmh, 20f) / 3.6f : kmh / 3.6f;
        float gas = 0f, brake = 0f;
        if (!car.IsGrounded) steer = 0f;
        else if (forward < -0.5f && !car.IsReversing) brake = 1f;
        else
        {
            float err = wanted - MathF.Max(forward, 0f);
            if (err > 1.5f) gas = 1f;
            else if (err < -1.5f) brake = Math.Clamp(-err / 6f, 0.25f, 1f);
            else gas = Math.Clamp(0.45f + err * 0.3f, 0f, 1f);
            if (car.IsReversing) { gas = 1f; brake = 0f; }
        }
        Write(gas, brake, steer);
    }

    /// <summary>Pure pursuit of a point given in the car's own space (+x is the car's left).</summary>
    private float SteerAt(Vector3 local, float speed)
    {
        var car = _car!;
        float d2 = local.X * local.X + local.Z * local.Z;
        if (d2 < 0.25f) return 0f;
        if (local.Z < 0f) return local.X > 0f ? -1f : 1f; // behind: full lock towards it
        float curvature = 2f * local.X / d2;
        float angle = MathF.Atan(curvature * car.WheelBase);
        float lockRad = MathF.Max(car.CurrentSteerLock, 1f) * MathF.PI / 180f;
        float yawRate = Vector3.Dot(car.Rigidbody.AngularVelocity, car.Transform.Up);
        return Math.Clamp(-angle / lockRad + yawRate * 0.04f, -1f, 1f);
    }

    private Vector3 _lastPosition;
}
