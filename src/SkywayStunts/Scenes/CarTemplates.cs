using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes;

/// <summary>
/// The level cars: each car index has a template that builds the physical car (rigidbody, chassis,
/// wheels, vehicle controller sized to its design), its body and wheel meshes, its chase-camera
/// set-up, its drive and its trigger handling. Instances are named "PlayerCar" and tagged "Player".
/// </summary>
public static class CarTemplates
{
    public const string ObjectName = "PlayerCar";

    /// <summary>The nitro flame behind the car, shown while the nitro burns.</summary>
    public const string FlameName = "NosPartical";

    /// <summary>The ghost car's object name.</summary>
    public const string GhostName = "GhostCar";

    private static readonly Template?[] Cache = new Template?[CarDesigns.All.Count];
    private static readonly Template?[] GhostCache = new Template?[CarDesigns.All.Count];

    /// <summary>
    /// The ghost of car <paramref name="car"/>: its body (each part of the body mesh in a see-through
    /// material of its own, in the order of <see cref="CarModels.AddBody"/>) and wheels, with no
    /// physics, colliders or shadow; a <see cref="GhostCar"/> moves it.
    /// </summary>
    public static Template GhostFor(int car)
    {
        car = Math.Clamp(car, 0, CarDesigns.All.Count - 1);
        return GhostCache[car] ??= new Template(GhostName, go => BuildGhost(go, car));
    }

    /// <summary>The eleven ghost templates, by car index.</summary>
    public static Template?[] Ghosts()
    {
        var all = new Template?[CarDesigns.All.Count];
        for (int i = 0; i < all.Length; i++) all[i] = GhostFor(i);
        return all;
    }

    private static Material SeeThrough(string name, Color color, float alpha) =>
        new(name, new Color(color.R, color.G, color.B, alpha)) { Transparent = true, Gloss = 0.5f };

    private static void BuildGhost(GameObject go, int car)
    {
        var d = CarDesigns.Get(car);
        var tint = new Color(0.6f, 0.9f, 1f);
        var body = new GameObject("GhostBody");
        body.Transform.SetParent(go.Transform, false);
        var r = body.AddComponent<MeshRenderer>();
        r.Set(CarModels.BodyMesh(car), SeeThrough("ghost paint", tint, 0.45f), SeeThrough("ghost glass", tint, 0.2f),
            SeeThrough("ghost trim", tint, 0.3f), SeeThrough("ghost lights", Color.White, 0.45f),
            SeeThrough("ghost tail lights", new Color(1f, 0.3f, 0.3f), 0.45f), SeeThrough("ghost reverse lights", Color.White, 0.3f));
        r.CastShadows = false;
        var wheelMesh = CarModels.WheelMesh(car);
        var tyre = SeeThrough("ghost tyre", new Color(0.2f, 0.3f, 0.4f), 0.35f);
        var ghost = go.AddComponent<GhostCar>();
        ghost.WheelRadius = d.WheelRadius;
        ghost.WheelBase = d.WheelBase;
        for (int i = 0; i < 4; i++)
        {
            // The pivot spins and steers; the mesh under it is turned round on the right so both rims face out.
            var wheel = new GameObject("GhostWheel");
            wheel.Transform.SetParent(go.Transform, false);
            float x = (i % 2 == 0 ? -0.5f : 0.5f) * MathF.Max(d.Track, d.Width - 0.12f);
            float z = (i < 2 ? 0.5f : -0.5f) * d.WheelBase;
            wheel.Transform.LocalPosition = new System.Numerics.Vector3(x, d.WheelRadius, z);
            var mesh = new GameObject("GhostWheelMesh");
            mesh.Transform.SetParent(wheel.Transform, false);
            if (i % 2 == 1) mesh.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
            var wr = mesh.AddComponent<MeshRenderer>();
            wr.Set(wheelMesh, tyre, tyre);
            wr.CastShadows = false;
            ghost.Wheels[i] = wheel.Transform;
        }
        go.SetActive(false);
    }

    public static Template For(int car)
    {
        car = Math.Clamp(car, 0, CarDesigns.All.Count - 1);
        return Cache[car] ??= new Template(ObjectName, go => Build(go, car));
    }

    /// <summary>All eleven templates, by car index.</summary>
    public static Template?[] All()
    {
        var all = new Template?[CarDesigns.All.Count];
        for (int i = 0; i < all.Length; i++) all[i] = For(i);
        return all;
    }

    private static void Build(GameObject go, int car)
    {
        var d = CarDesigns.Get(car);
        go.Tag = "Player";
        var options = new CarRigOptions
        {
            ChassisSize = new System.Numerics.Vector3(d.Width * 0.95f, d.BodyHeight + d.CabinHeight * 0.6f, d.Length * 0.95f),
            ChassisCenterHeight = d.WheelRadius * 1.2f + (d.BodyHeight + d.CabinHeight * 0.6f) * 0.5f,
            WheelBase = d.WheelBase,
            TrackWidth = d.WheelTrack,
            WheelRadius = d.WheelRadius,
        };
        var vc = CarRig.Build(go, options);
        vc.CameraConfig.Distance = d.CameraDistance;
        vc.CameraConfig.Height = d.CameraHeight;
        vc.CameraConfig.LookHeight = d.BodyHeight + 0.5f;

        var paint = go.AddComponent<CarPaint>();
        paint.Car = car;
        paint.Body = CarModels.AddBody(go, car);
        go.Transform.Find("Body")!.GameObject.AddComponent<CarColorChanger>(); // the stored colour of the chosen car
        var wheels = new Transform?[4];
        for (int i = 0; i < 4; i++) wheels[i] = go.Transform.Find(CarRig.WheelNames[i]);
        CarModels.AddWheels(wheels, car);

        go.AddComponent<CarDrive>();
        go.AddComponent<CarSound>();
        ContactShadow.AddTo(go, d);
        CarEffects.AddTo(go, d);
        go.AddComponent<playercontroller>();

        // The nitro flame: two jets out of the back, hidden until the nitro burns.
        var flame = new GameObject(FlameName);
        flame.Transform.SetParent(go.Transform, false);
        flame.Transform.LocalPosition = new System.Numerics.Vector3(0, d.WheelRadius * 1.1f, -d.Length * 0.5f - 0.1f);
        flame.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
        foreach (float x in (ReadOnlySpan<float>)[-d.Width * 0.25f, d.Width * 0.25f])
        {
            var jet = new GameObject("NitroJet");
            jet.Transform.SetParent(flame.Transform, false);
            jet.Transform.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
            var ps = jet.AddComponent<ParticleSystem>().Configure(ParticleKind.Flame, 160);
            ps.Speed = 7f;
            ps.StartSize = 0.5f;
            ps.Lifetime = 0.35f;
        }
        // The flame's glow at the high quality level: a flickering orange halo behind each jet.
        var glow = flame.AddComponent<GlowHalos>().At(
            new System.Numerics.Vector3(-d.Width * 0.25f, 0, 0.45f), new System.Numerics.Vector3(d.Width * 0.25f, 0, 0.45f));
        glow.Color = new Color(1f, 0.5f, 0.12f, 0.7f);
        glow.Size = new System.Numerics.Vector2(1.9f, 1.5f);
        glow.Flicker = 0.6f;
        glow.Pull = 0.1f;
        flame.SetActive(false);

        // Where picked-up coins fly to: just above the roof.
        var coinTarget = new GameObject("CoinsMover");
        coinTarget.Transform.SetParent(go.Transform, false);
        coinTarget.Transform.LocalPosition = new System.Numerics.Vector3(0, d.WheelRadius * 1.2f + d.BodyHeight + d.CabinHeight + 1.2f, 0);
    }
}
