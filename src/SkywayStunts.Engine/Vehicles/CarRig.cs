using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;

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

    private static readonly Lazy<Mesh> WheelMesh = new(() => MeshBuilder.Build("Wheel", b => b.Wheel(DefaultWheelRadius, 0.28f)));
    private static readonly Material Tyre = new("Tyre", new Color(0.16f, 0.16f, 0.17f)) { Gloss = 0.1f };
    private static readonly Material Rim = new("Rim", new Color(0.8f, 0.82f, 0.86f)) { Gloss = 0.8f };
    private static readonly Material Glass = new("Car glass", new Color(0.12f, 0.16f, 0.22f)) { Gloss = 0.9f };

    /// <summary>
    /// A plain placeholder look: a painted body with a cabin on the chassis, and a wheel mesh under
    /// each wheel object (developer scenes; the game brings its own car designs).
    /// </summary>
    public static void AddPlaceholderLook(GameObject root, Color paint, CarRigOptions? options = null)
    {
        var o = options ?? new CarRigOptions();
        // The body sits between the wheels so that the tyres show at the sides.
        var size = o.ChassisSize with { X = MathF.Min(o.ChassisSize.X, o.TrackWidth - 0.2f) };
        float y = o.ChassisCenterHeight;
        var body = MeshBuilder.Build("Car body", b =>
        {
            b.SubMesh(0).Box(new Vector3(0f, y - 0.1f, 0f), new Vector3(size.X, size.Y * 0.6f, size.Z));
            b.SubMesh(1).Box(new Vector3(0f, y + size.Y * 0.35f, -size.Z * 0.08f), new Vector3(size.X * 0.82f, size.Y * 0.55f, size.Z * 0.5f));
        });
        var look = new GameObject("Body");
        look.Transform.SetParent(root.Transform, false);
        look.AddComponent<MeshRenderer>().Set(body, new Material("Car paint", paint) { Gloss = 0.7f }, Glass);
        foreach (var name in WheelNames)
        {
            var wheel = root.Transform.Find(name);
            if (wheel == null) continue;
            var mesh = new GameObject(name + " mesh");
            mesh.Transform.SetParent(wheel, false);
            mesh.AddComponent<MeshRenderer>().Set(WheelMesh.Value, Tyre, Rim);
        }
    }

    /// <summary>A template of a bare car (for tests and developer scenes).</summary>
    public static Template Template(string name = "Car", Action<GameObject>? decorate = null, CarRigOptions? options = null)
        => new(name, go =>
        {
            Build(go, options);
            decorate?.Invoke(go);
        });
}
