/*
 * Adapts the vehicle controller and rigidbody on the car's own object to IPlayerCar. Both are
 * looked up on first use and cached; a missing controller throws, while a missing rigidbody is
 * tolerated.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Play;

/// <summary>The player car's drive over the vehicle package: its controller and its rigidbody.</summary>
public sealed class CarDrive : Component, IPlayerCar
{
    private VehicleController? _vc;
    private Rigidbody? _rb;
    private float _gas;

    private VehicleController Vc => _vc ??= GetComponent<VehicleController>() ?? throw new InvalidOperationException("The car has no vehicle controller.");

    /// <summary>
    /// A failed lookup is not cached, so a body added later is still found.
    /// </summary>
    private Rigidbody? Rb => _rb ??= GetComponent<Rigidbody>();

    public float TopSpeed { get => Vc.TopSpeed; set => Vc.TopSpeed = value; }

    public float SteeringAngle { get => Vc.SteeringAngle; set => Vc.SteeringAngle = value; }

    public float EngineTorque { get => Vc.EngineTorque; set => Vc.EngineTorque = value; }

    public bool ControllerEnabled { get => Vc.Enabled; set => Vc.Enabled = value; }

    public void KillEngine() => Vc.KillEngine();

    public bool IsKinematic
    {
        get => Rb?.IsKinematic ?? false;
        set { if (Rb != null) Rb.IsKinematic = value; }
    }

    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (Rb != null)
        {
            Rb.Teleport(position, rotation);
            // Without this the car would keep its old momentum at the new pose.
            Rb.Velocity = Vector3.Zero;
            Rb.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }

    /// <summary>
    /// Reads the field, not Vc, so it never throws: 0 until another member has resolved the
    /// controller.
    /// </summary>
    public float SpeedKmh => _vc?.SpeedKmh ?? 0f;

    public float GasInput => _gas;

    public float CameraDistance => Vc.CameraConfig.Distance;

    /// <summary>
    /// Sampled once per Update, so GasInput drops to 0 only at the first Update after the
    /// controller is disabled.
    /// </summary>
    protected override void Update() => _gas = _vc != null && _vc.Enabled ? _vc.Inputs.Gas : 0f;
}
