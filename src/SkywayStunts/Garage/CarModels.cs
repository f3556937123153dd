using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Garage;

/// <summary>
/// Builds the look of a car from its design: a body mesh (slot 0 paint, 1 glass, 2 trim, 3 lights)
/// and a wheel mesh (tyre and rim) per wheel, under the wheel objects the vehicle package turns.
/// The paint material is one per car instance, so repainting one car changes no other.
/// </summary>
public static class CarModels
{
    private static readonly Dictionary<int, Mesh> BodyCache = new();
    private static readonly Dictionary<int, Mesh> WheelCache = new();
    private static readonly object Gate = new();

    /// <summary>Shared non-paint materials.</summary>
    public static readonly Material Glass = new("car glass", new Color(0.12f, 0.16f, 0.22f)) { Gloss = 0.9f };
    public static readonly Material Trim = new("car trim", new Color(0.08f, 0.08f, 0.09f)) { Gloss = 0.3f };
    public static readonly Material Lights = new("car lights", new Color(1f, 0.95f, 0.8f)) { Emissive = new Color(0.9f, 0.85f, 0.6f) };
    public static readonly Material Tyre = new("tyre", new Color(0.13f, 0.13f, 0.14f)) { Gloss = 0.05f };
    public static readonly Material Rim = new("rim", new Color(0.78f, 0.8f, 0.84f)) { Gloss = 0.8f };

    /// <summary>Adds the body under <paramref name="root"/> as "Body" and returns its paint material.</summary>
    public static Material AddBody(GameObject root, int car)
    {
        var design = CarDesigns.Get(car);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var paint = new Material($"{design.Name} paint", design.PaintColor) { Gloss = 0.6f };
        body.AddComponent<MeshRenderer>().Set(BodyMesh(car), paint, Glass, Trim, Lights);
        return paint;
    }

    /// <summary>
    /// Puts a wheel mesh under each of the given wheel objects (front left, front right, rear left,
    /// rear right) and returns their renderers; <paramref name="rim"/> gives the car rims of its own.
    /// </summary>
    public static MeshRenderer?[] AddWheels(ReadOnlySpan<Transform?> wheels, int car, Material? rim = null)
    {
        var mesh = WheelMesh(car);
        var renderers = new MeshRenderer?[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is not { } w) continue;
            var go = new GameObject("WheelMesh");
            go.Transform.SetParent(w, false);
            // The rims face outwards on both sides.
            if (i % 2 == 1) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            renderers[i] = go.AddComponent<MeshRenderer>().Set(mesh, Tyre, rim ?? Rim);
        }
        return renderers;
    }

    public static Mesh BodyMesh(int car)
    {
        lock (Gate)
        {
            if (BodyCache.TryGetValue(car, out var m)) return m;
            var d = CarDesigns.Get(car);
            m = MeshBuilder.Build($"{d.Name} body", b => BuildBody(b, d));
            BodyCache[car] = m;
            return m;
        }
    }

    public static Mesh WheelMesh(int car)
    {
        lock (Gate)
        {
            if (WheelCache.TryGetValue(car, out var m)) return m;
            var d = CarDesigns.Get(car);
            int spokes = d.Style switch { BodyStyle.OffRoader or BodyStyle.Pickup => 6, BodyStyle.Supercar or BodyStyle.Hypercar => 10, BodyStyle.Muscle => 5, _ => 7 };
            float width = d.Style is BodyStyle.OffRoader or BodyStyle.Pickup or BodyStyle.Muscle ? 0.32f : 0.26f;
            m = MeshBuilder.Build($"{d.Name} wheel", b => b.Wheel(d.WheelRadius, width, 24, spokes));
            WheelCache[car] = m;
            return m;
        }
    }

    private static void BuildBody(MeshBuilder b, CarDesign d)
    {
        float halfL = d.Length * 0.5f, halfW = d.Width * 0.5f;
        float floor = d.WheelRadius * 1.2f;
        float beltLine = floor + d.BodyHeight;
        float roof = beltLine + d.CabinHeight;

        // Lower body: a slab with a tapered nose and tail.
        b.SubMesh(0);
        float nose = d.Style is BodyStyle.Supercar or BodyStyle.Hypercar ? 0.55f : d.Style is BodyStyle.Suv or BodyStyle.OffRoader or BodyStyle.Pickup or BodyStyle.LuxurySuv ? 0.1f : 0.3f;
        Hexa(b,
            new(-halfL, floor, -halfW), new(halfL, floor, halfW),
            new(-halfL + 0.15f, beltLine, -halfW + 0.05f), new(halfL - nose, beltLine, halfW - 0.05f));

        // Cabin (glass house) by style: where it sits along the car and how it slopes.
        (float rear, float front, float rearTop, float frontTop) cabin = d.Style switch
        {
            BodyStyle.Hatchback => (-halfL + 0.15f, 0.75f, -halfL + 0.3f, -0.1f),
            BodyStyle.Coupe => (-halfL + 0.7f, 0.9f, -0.9f, 0.0f),
            BodyStyle.Sedan => (-halfL + 0.8f, 1.0f, -1.0f, 0.2f),
            BodyStyle.Roadster => (-0.9f, 0.3f, -0.7f, 0.1f),
            BodyStyle.Suv or BodyStyle.LuxurySuv => (-halfL + 0.2f, 1.1f, -halfL + 0.3f, 0.5f),
            BodyStyle.OffRoader => (-halfL + 0.25f, 0.9f, -halfL + 0.3f, 0.7f),
            BodyStyle.Muscle => (-halfL + 1.0f, 0.7f, -0.8f, 0.0f),
            BodyStyle.Pickup => (-0.6f, 1.1f, -0.55f, 0.55f),
            BodyStyle.Supercar => (-1.0f, 0.9f, -0.5f, 0.0f),
            _ => (-0.9f, 0.8f, -0.4f, 0.1f),
        };
        float cabinHalfW = halfW * (d.Style == BodyStyle.Roadster ? 0.9f : 0.84f);
        b.SubMesh(1);
        if (d.Style == BodyStyle.Roadster)
        {
            // Open top: a windscreen and a roll hoop.
            Hexa(b, new(cabin.front - 0.12f, beltLine, -cabinHalfW), new(cabin.front, beltLine, cabinHalfW),
                new(cabin.frontTop - 0.12f, roof, -cabinHalfW), new(cabin.frontTop, roof, cabinHalfW));
            b.SubMesh(2).Box(new Vector3(0, beltLine + 0.2f, -0.8f), new Vector3(d.Width * 0.7f, 0.4f, 0.12f));
        }
        else
        {
            Hexa(b, new(cabin.rear, beltLine, -cabinHalfW), new(cabin.front, beltLine, cabinHalfW),
                new(cabin.rearTop, roof, -cabinHalfW * 0.92f), new(cabin.frontTop, roof, cabinHalfW * 0.92f));
            // Painted roof panel over the glass.
            b.SubMesh(0).Box(new Vector3(0, roof + 0.02f, (cabin.rearTop + cabin.frontTop) * 0.5f),
                new Vector3(cabinHalfW * 1.8f, 0.05f, MathF.Max(0.3f, cabin.frontTop - cabin.rearTop)));
        }

        // Style extras.
        switch (d.Style)
        {
            case BodyStyle.Pickup:
                // The open bed behind the cab: two walls and a tailgate.
                b.SubMesh(0);
                b.Box(new Vector3(halfW - 0.06f, beltLine + 0.2f, -halfL * 0.5f - 0.3f), new Vector3(0.1f, 0.4f, halfL - 0.5f));
                b.Box(new Vector3(-halfW + 0.06f, beltLine + 0.2f, -halfL * 0.5f - 0.3f), new Vector3(0.1f, 0.4f, halfL - 0.5f));
                b.Box(new Vector3(0, beltLine + 0.2f, -halfL + 0.05f), new Vector3(d.Width - 0.1f, 0.4f, 0.1f));
                break;
            case BodyStyle.Muscle:
                b.SubMesh(2).Box(new Vector3(0, beltLine + 0.08f, halfL - 1.1f), new Vector3(0.5f, 0.16f, 0.8f)); // bonnet scoop
                b.SubMesh(0).Box(new Vector3(0, beltLine + 0.1f, -halfL + 0.15f), new Vector3(d.Width * 0.9f, 0.08f, 0.25f)); // ducktail
                break;
            case BodyStyle.OffRoader:
                b.SubMesh(2).Box(new Vector3(0, floor + 0.3f, halfL + 0.1f), new Vector3(d.Width * 0.8f, 0.35f, 0.12f)); // bull bar
                b.SubMesh(2).Box(new Vector3(0, roof + 0.12f, 0.2f), new Vector3(cabinHalfW * 1.7f, 0.06f, 1.6f)); // roof rack
                // spare wheel on the tailgate
                b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, floor + 0.55f, -halfL - 0.12f);
                b.SubMesh(2).Cylinder(d.WheelRadius * 0.9f, d.WheelRadius * 0.9f, 0.24f, 16);
                b.Transform = Matrix4x4.Identity;
                break;
            case BodyStyle.Supercar:
                b.SubMesh(2).Box(new Vector3(0, beltLine + 0.3f, -halfL + 0.25f), new Vector3(d.Width * 0.85f, 0.05f, 0.32f)); // wing
                b.SubMesh(2).Box(new Vector3(0.5f, beltLine + 0.15f, -halfL + 0.28f), new Vector3(0.06f, 0.3f, 0.1f));
                b.SubMesh(2).Box(new Vector3(-0.5f, beltLine + 0.15f, -halfL + 0.28f), new Vector3(0.06f, 0.3f, 0.1f));
                break;
            case BodyStyle.Hypercar:
                b.SubMesh(2).Box(new Vector3(0, beltLine + 0.5f, -halfL + 0.3f), new Vector3(d.Width, 0.06f, 0.45f)); // tall wing
                b.SubMesh(2).Box(new Vector3(0.6f, beltLine + 0.25f, -halfL + 0.35f), new Vector3(0.07f, 0.5f, 0.12f));
                b.SubMesh(2).Box(new Vector3(-0.6f, beltLine + 0.25f, -halfL + 0.35f), new Vector3(0.07f, 0.5f, 0.12f));
                b.SubMesh(0).Box(new Vector3(0, beltLine + 0.1f, -0.9f), new Vector3(0.18f, 0.2f, 1.4f)); // dorsal fin
                break;
            case BodyStyle.Suv:
            case BodyStyle.LuxurySuv:
                b.SubMesh(2).Box(new Vector3(halfW - 0.1f, roof + 0.06f, 0.1f), new Vector3(0.05f, 0.06f, 1.9f)); // roof rails
                b.SubMesh(2).Box(new Vector3(-halfW + 0.1f, roof + 0.06f, 0.1f), new Vector3(0.05f, 0.06f, 1.9f));
                break;
            case BodyStyle.Hatchback:
                b.SubMesh(0).Box(new Vector3(0, roof + 0.02f, -halfL + 0.35f), new Vector3(cabinHalfW * 1.7f, 0.05f, 0.25f)); // roof spoiler
                break;
        }

        // Bumpers, lights and wheel arches.
        b.SubMesh(2);
        b.Box(new Vector3(0, floor + 0.12f, halfL - 0.02f), new Vector3(d.Width * 0.98f, 0.18f, 0.1f));
        b.Box(new Vector3(0, floor + 0.12f, -halfL + 0.02f), new Vector3(d.Width * 0.98f, 0.18f, 0.1f));
        for (int side = -1; side <= 1; side += 2)
        {
            float ax = side * (halfW - 0.02f);
            // fender lips over the wheels
            b.Box(new Vector3(ax, floor + 0.02f, d.WheelBase * 0.5f), new Vector3(0.12f, 0.07f, d.WheelRadius * 2.4f));
            b.Box(new Vector3(ax, floor + 0.02f, -d.WheelBase * 0.5f), new Vector3(0.12f, 0.07f, d.WheelRadius * 2.4f));
        }
        b.SubMesh(3);
        float lightY = beltLine - 0.15f;
        b.Box(new Vector3(halfW - 0.3f, lightY, halfL - nose * 0.5f + 0.01f), new Vector3(0.36f, 0.1f, 0.06f));
        b.Box(new Vector3(-halfW + 0.3f, lightY, halfL - nose * 0.5f + 0.01f), new Vector3(0.36f, 0.1f, 0.06f));
        b.VertexColor = new Color(1f, 0.1f, 0.08f);
        b.Box(new Vector3(halfW - 0.3f, lightY, -halfL + 0.14f), new Vector3(0.34f, 0.09f, 0.06f));
        b.Box(new Vector3(-halfW + 0.3f, lightY, -halfL + 0.14f), new Vector3(0.34f, 0.09f, 0.06f));
        b.VertexColor = Color.White;
    }

    /// <summary>
    /// A six-sided block between a bottom rectangle (corners <paramref name="b0"/>, <paramref name="b1"/>:
    /// z, y and x ranges) and a top rectangle, so noses, tails and windscreens can slope.
    /// Points are (z, y, x) to read like a side view.
    /// </summary>
    private static void Hexa(MeshBuilder m, Vector3 b0, Vector3 b1, Vector3 t0, Vector3 t1)
    {
        static Vector3 P(float z, float y, float x) => new(x, y, z);
        // bottom corners
        var p000 = P(b0.X, b0.Y, b0.Z); var p001 = P(b0.X, b0.Y, b1.Z);
        var p100 = P(b1.X, b0.Y, b0.Z); var p101 = P(b1.X, b0.Y, b1.Z);
        // top corners
        var q000 = P(t0.X, t0.Y, t0.Z); var q001 = P(t0.X, t0.Y, t1.Z);
        var q100 = P(t1.X, t0.Y, t0.Z); var q101 = P(t1.X, t0.Y, t1.Z);
        var centre = (p000 + p101 + q000 + q101) * 0.25f;
        Face(m, centre, p000, p100, p101, p001); // bottom
        Face(m, centre, q000, q001, q101, q100); // top
        Face(m, centre, p100, q100, q101, p101); // front
        Face(m, centre, p000, p001, q001, q000); // back
        Face(m, centre, p000, q000, q100, p100); // right (-x)
        Face(m, centre, p001, p101, q101, q001); // left (+x)
    }

    private static void Face(MeshBuilder m, Vector3 centre, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-10f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-10f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c + d) * 0.25f - centre) < 0)
        {
            (b, d) = (d, b);
            n = -n;
        }
        m.Quad(a, b, c, d, n, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
    }
}
