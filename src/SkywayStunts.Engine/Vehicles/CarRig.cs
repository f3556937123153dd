using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>Dimensions of a car built by <see cref="CarRig"/>.</summary>
public sealed class CarRigOptions
{
    public float Mass { get; set; } = VehicleController.DefaultMass;
    public Vector3 ChassisSize { get; set; } = new(1.8f, 0.9f, 4.2f);
    /// <summary>Centre of the chassis box above the car's origin (the origin sits on the road).</summary>
    public float ChassisCenterHeight { get; set; } = 0.8f;
    public float WheelBase { get; set; } = CarRig.DefaultWheelBase;
    public float TrackWidth { get; set; } = CarRig.DefaultTrack;
    public float WheelRadius { get; set; } = CarRig.DefaultWheelRadius;
    public Vector3 CenterOfMass { get; set; } = VehicleController.DefaultCenterOfMass;
}

/// <summary>
/// Builds the physical part of a car on a root object: a rigidbody, the chassis box, four wheel
/// objects ("WheelFL", "WheelFR", "WheelRL", "WheelRR", children the package moves and spins; put
/// the wheel meshes under them) and the <see cref="VehicleController"/>. The game adds the body
/// mesh, its own components, name and tag.
/// </summary>
public static class CarRig
{
    public const float DefaultWheelBase = 2.6f;
    public const float DefaultTrack = 1.6f;
    public const float DefaultMountHeight = 0.56f;
    public const float DefaultWheelRadius = 0.36f;

    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    public static VehicleController Build(GameObject root, CarRigOptions? options = null)
    {
        var o = options ?? new CarRigOptions();
        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.Mass = o.Mass;
        rb.CenterOfMass = o.CenterOfMass;
        rb.InertiaScale = 1.2f;

        var chassis = root.AddComponent<BoxCollider>();
        chassis.Size = o.ChassisSize;
        chassis.Center = new Vector3(0f, o.ChassisCenterHeight, 0f);

        var car = root.AddComponent<VehicleController>();
        car.SetWheels(o.WheelBase, o.TrackWidth, DefaultMountHeight, o.WheelRadius);
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject(WheelNames[i]);
            wheel.Transform.SetParent(root.Transform, false);
            wheel.Transform.LocalPosition = car.WheelRestPosition(i);
            car.SetWheelVisual(i, wheel.Transform);
        }
        return car;
    }

    /// <summary>A template of a bare car (for tests and developer scenes).</summary>
    public static Template Template(string name = "Car", Action<GameObject>? decorate = null, CarRigOptions? options = null)
        => new(name, go =>
        {
            Build(go, options);
            decorate?.Invoke(go);
        });
}
