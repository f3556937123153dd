using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Garage;

/// <summary>
/// Builds the look of a car from its design: a body mesh (slots in <see cref="CarBodies"/>: paint,
/// glass, trim, head, tail and reversing lights) and a wheel mesh (tyre and rim) per wheel, under
/// the wheel objects the vehicle package turns and steers. The paint and the tail and reversing
/// lights are one material per car instance, so repainting or braking one car changes no other.
/// </summary>
public static class CarModels
{
    private static readonly Dictionary<int, Mesh> BodyCache = new();
    private static readonly Dictionary<int, Mesh> WheelCache = new();
    private static readonly object Gate = new();

    /// <summary>Shared non-paint materials.</summary>
    public static readonly Material Glass = new("car glass", new Color(0.12f, 0.16f, 0.22f)) { Gloss = 0.9f };
    public static readonly Material Trim = new("car trim", new Color(0.08f, 0.08f, 0.09f)) { Gloss = 0.3f };
    public static readonly Material Lights = new("car lights", new Color(1f, 0.97f, 0.88f)) { Emissive = new Color(0.95f, 0.92f, 0.78f), Unlit = true };
    public static readonly Material Tyre = new("tyre", new Color(0.2f, 0.2f, 0.22f)) { Gloss = 0.08f };
    public static readonly Material Rim = new("rim", new Color(0.86f, 0.88f, 0.92f)) { Gloss = 0.8f, Emissive = new Color(0.08f, 0.08f, 0.09f) };

    /// <summary>How far the wheel meshes sit outside their wheel objects, so the tyres show from behind.</summary>
    public const float WheelOutset = 0.05f;

    /// <summary>Adds the body under <paramref name="root"/> as "Body" and returns its paint material.</summary>
    public static Material AddBody(GameObject root, int car)
    {
        var design = CarDesigns.Get(car);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var paint = new Material($"{design.Name} paint", design.PaintColor) { Gloss = 0.6f };
        var lights = root.AddComponent<CarLights>();
        body.AddComponent<MeshRenderer>().Set(BodyMesh(car), paint, Glass, Trim, Lights, lights.Tail, lights.Reverse);
        AddLampGlows(body, design, lights);
        return paint;
    }

    // The lamps' halos at the high quality level: the head lamps seen from ahead, the tail lamps
    // flaring with the brakes, the reversing lamps in reverse.
    private static void AddLampGlows(GameObject body, CarDesign d, CarLights lights)
    {
        float y = CarBodies.LampHeight(d);
        var (headX, tailX, reverseX, halfL) = CarBodies.LampPlaces(d);
        Glow(body, "HeadLampGlow", Vector3.UnitZ, new Vector2(0.9f, 0.55f), null)
            .At(new Vector3(headX, y, halfL + 0.02f), new Vector3(-headX, y, halfL + 0.02f)).Color = new Color(1f, 0.95f, 0.82f, 0.55f);
        Glow(body, "TailLampGlow", -Vector3.UnitZ, new Vector2(0.85f, 0.5f), lights.Tail)
            .At(new Vector3(tailX, y, -halfL - 0.02f), new Vector3(-tailX, y, -halfL - 0.02f));
        Glow(body, "ReverseLampGlow", -Vector3.UnitZ, new Vector2(0.5f, 0.4f), lights.Reverse)
            .At(new Vector3(reverseX, y, -halfL - 0.02f), new Vector3(-reverseX, y, -halfL - 0.02f));
    }

    private static GlowHalos Glow(GameObject body, string name, Vector3 facing, Vector2 size, Material? follow)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(body.Transform, false);
        var g = go.AddComponent<GlowHalos>();
        g.Facing = facing;
        g.Size = size;
        g.Follow = follow;
        g.Pull = 0.05f;
        g.FadeDistance = 90f;
        return g;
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
            // The rims face outwards on both sides, the tyres a few centimetres out of the wells.
            go.Transform.LocalPosition = new Vector3(i % 2 == 0 ? WheelOutset : -WheelOutset, 0, 0);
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
            m = MeshBuilder.Build($"{d.Name} body", b => CarBodies.Build(b, d));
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
            m = MeshBuilder.Build($"{d.Name} wheel", b => b.Wheel(d.WheelRadius, d.WheelWidth, 24, spokes));
            WheelCache[car] = m;
            return m;
        }
    }
}
