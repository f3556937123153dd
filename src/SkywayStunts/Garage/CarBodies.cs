using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Garage;

/// <summary>
/// The body shapes of the cars, flat-shaded blocks that meet without gaps. The lower body is a core
/// between the wheels with full-width panels in front of, between and behind them and an arch over
/// each wheel, so the tyres sit in open wheel wells and show from the chase camera. Above it a
/// tapered slab (bonnet, boot), then the glass house and roof by style, then each car's own detail.
/// Slots: 0 paint, 1 glass, 2 trim, 3 head lights, 4 tail lights, 5 reversing lights.
/// </summary>
internal static class CarBodies
{
    public const int Paint = 0, Glass = 1, Trim = 2, HeadLights = 3, TailLights = 4, ReverseLights = 5;

    /// <summary>Height of the head, tail and reversing lamps on the faces of the overhangs.</summary>
    public static float LampHeight(CarDesign d) => d.WheelRadius * 2f + 0.07f - 0.09f;

    /// <summary>Where the lamps sit on the car (x of the outer head and tail lamps and the reversing lamps, half length).</summary>
    public static (float HeadX, float TailX, float ReverseX, float HalfLength) LampPlaces(CarDesign d)
    {
        float halfW = d.Width * 0.5f - 0.04f;
        return (halfW - 0.28f, halfW - 0.24f, halfW - 0.52f, d.Length * 0.5f);
    }

    public static void Build(MeshBuilder b, CarDesign d)
    {
        // The panels sit a little inside the design's width so the tyres stand proud of them.
        float halfL = d.Length * 0.5f, halfW = d.Width * 0.5f - 0.04f;
        float sill = d.SillHeight;
        float archTop = d.WheelRadius * 2f + 0.07f;
        float beltLine = d.WheelRadius * 1.2f + d.BodyHeight;
        float roof = beltLine + d.CabinHeight;
        float zf = d.WheelBase * 0.5f, zr = -zf;
        float arch = d.WheelRadius + 0.1f;
        // The core between the wheel wells ends inside the tyres' inner faces.
        float coreHalfW = d.WheelTrack * 0.5f - d.WheelWidth * 0.5f - 0.03f;
        bool tall = d.Style is BodyStyle.Suv or BodyStyle.OffRoader or BodyStyle.Pickup or BodyStyle.LuxurySuv;
        bool low = d.Style is BodyStyle.Supercar or BodyStyle.Hypercar;

        // ---- lower body ----
        b.SubMesh(Paint);
        float lowerTop = MathF.Min(archTop, beltLine - 0.08f);
        Span(b, -coreHalfW, coreHalfW, sill, lowerTop, zr - arch, zf + arch);
        Span(b, -halfW, halfW, sill + 0.04f, lowerTop, zf + arch, halfL);            // front overhang
        Span(b, -halfW, halfW, sill, lowerTop, zr + arch, zf - arch);                 // doors and sills
        Span(b, -halfW, halfW, sill + 0.04f, lowerTop, -halfL, zr - arch);            // rear overhang
        // The arch tops over the wells, a touch wider than the body as flares.
        float flare = tall ? 0.05f : low ? 0.04f : 0.02f;
        foreach (float z in (ReadOnlySpan<float>)[zf, zr])
            Span(b, -halfW - flare, halfW + flare, archTop - 0.06f, lowerTop + 0.02f, z - arch - 0.04f, z + arch + 0.04f);
        if (lowerTop < archTop) lowerTop = archTop;

        // Bonnet and boot: a slab from the arches to the belt line, its nose and tail sloping in.
        float nose = low ? 0.7f : tall ? 0.12f : 0.35f;
        float tail = d.Style is BodyStyle.Hatchback or BodyStyle.Suv or BodyStyle.LuxurySuv or BodyStyle.OffRoader ? 0.06f : 0.22f;
        Hexa(b,
            new(-halfL, lowerTop - 0.02f, -halfW), new(halfL, lowerTop - 0.02f, halfW),
            new(-halfL + tail, beltLine, -halfW + 0.06f), new(halfL - nose, beltLine, halfW - 0.06f));

        // ---- glass house and roof ----
        (float rear, float front, float rearTop, float frontTop) cabin = d.Style switch
        {
            BodyStyle.Hatchback => (-halfL + 0.12f, 0.75f, -halfL + 0.3f, -0.15f),
            BodyStyle.Coupe => (-halfL + 0.7f, 0.9f, -0.9f, 0.0f),
            BodyStyle.Sedan => (-halfL + 0.8f, 1.0f, -1.0f, 0.2f),
            BodyStyle.Roadster => (-0.9f, 0.3f, -0.7f, 0.1f),
            BodyStyle.Suv or BodyStyle.LuxurySuv => (-halfL + 0.12f, 1.1f, -halfL + 0.25f, 0.5f),
            BodyStyle.OffRoader => (-halfL + 0.1f, 0.9f, -halfL + 0.15f, 0.7f),
            BodyStyle.Muscle => (-halfL + 1.0f, 0.7f, -0.8f, 0.0f),
            BodyStyle.Pickup => (-0.6f, 1.1f, -0.55f, 0.55f),
            BodyStyle.Supercar => (-1.0f, 0.9f, -0.5f, 0.0f),
            _ => (-0.9f, 0.8f, -0.4f, 0.1f),
        };
        float cabinHalfW = halfW * (d.Style == BodyStyle.Roadster ? 0.9f : 0.86f);
        b.SubMesh(Glass);
        if (d.Style == BodyStyle.Roadster)
        {
            // Open top: a windscreen, seats and a roll hoop behind them.
            Hexa(b, new(cabin.front - 0.12f, beltLine, -cabinHalfW), new(cabin.front, beltLine, cabinHalfW),
                new(cabin.frontTop - 0.12f, roof, -cabinHalfW), new(cabin.frontTop, roof, cabinHalfW));
            b.SubMesh(Trim);
            b.Box(new Vector3(0.38f, beltLine + 0.02f, -0.35f), new Vector3(0.5f, 0.06f, 0.9f));
            b.Box(new Vector3(-0.38f, beltLine + 0.02f, -0.35f), new Vector3(0.5f, 0.06f, 0.9f));
            b.Box(new Vector3(0, beltLine + 0.22f, -0.85f), new Vector3(d.Width * 0.7f, 0.44f, 0.1f)); // roll hoop
        }
        else
        {
            Hexa(b, new(cabin.rear, beltLine, -cabinHalfW), new(cabin.front, beltLine, cabinHalfW),
                new(cabin.rearTop, roof, -cabinHalfW * 0.9f), new(cabin.frontTop, roof, cabinHalfW * 0.9f));
            // Painted roof over the glass, and painted pillars at the corners of the glass house.
            b.SubMesh(Paint).Box(new Vector3(0, roof + 0.025f, (cabin.rearTop + cabin.frontTop) * 0.5f),
                new Vector3(cabinHalfW * 1.84f, 0.05f, MathF.Max(0.3f, cabin.frontTop - cabin.rearTop + 0.04f)));
            Pillar(b, new Vector3(cabinHalfW, beltLine, cabin.front), new Vector3(cabinHalfW * 0.9f, roof, cabin.frontTop));
            Pillar(b, new Vector3(-cabinHalfW, beltLine, cabin.front), new Vector3(-cabinHalfW * 0.9f, roof, cabin.frontTop));
            Pillar(b, new Vector3(cabinHalfW, beltLine, cabin.rear), new Vector3(cabinHalfW * 0.9f, roof, cabin.rearTop));
            Pillar(b, new Vector3(-cabinHalfW, beltLine, cabin.rear), new Vector3(-cabinHalfW * 0.9f, roof, cabin.rearTop));
        }

        CarDetails.Add(b, d, halfL, halfW, sill, beltLine, roof, cabinHalfW, cabin.rearTop, cabin.frontTop);

        // ---- bumpers, grille, mirrors ----
        b.SubMesh(Trim);
        float bumperH = tall ? 0.26f : 0.18f;
        b.Box(new Vector3(0, sill + bumperH * 0.5f, halfL + 0.03f), new Vector3(d.Width * 0.96f, bumperH, 0.12f));
        b.Box(new Vector3(0, sill + bumperH * 0.5f, -halfL - 0.03f), new Vector3(d.Width * 0.96f, bumperH, 0.12f));
        float grilleY = (sill + bumperH + lowerTop) * 0.5f;
        b.Box(new Vector3(0, grilleY, halfL + 0.005f), new Vector3(d.Width * 0.38f, (lowerTop - sill - bumperH) * 0.6f, 0.02f));
        b.Box(new Vector3(halfW + 0.08f, beltLine + 0.08f, cabin.front - 0.1f), new Vector3(0.14f, 0.1f, 0.06f));
        b.Box(new Vector3(-halfW - 0.08f, beltLine + 0.08f, cabin.front - 0.1f), new Vector3(0.14f, 0.1f, 0.06f));

        // ---- lights on the faces of the overhangs ----
        float lightY = LampHeight(d);
        b.SubMesh(HeadLights);
        var lamps = LampPlaces(d);
        b.Box(new Vector3(lamps.HeadX, lightY, halfL + 0.005f), new Vector3(0.34f, 0.1f, 0.03f));
        b.Box(new Vector3(-lamps.HeadX, lightY, halfL + 0.005f), new Vector3(0.34f, 0.1f, 0.03f));
        b.SubMesh(TailLights);
        b.Box(new Vector3(lamps.TailX, lightY, -halfL - 0.005f), new Vector3(0.36f, 0.1f, 0.03f));
        b.Box(new Vector3(-lamps.TailX, lightY, -halfL - 0.005f), new Vector3(0.36f, 0.1f, 0.03f));
        b.SubMesh(ReverseLights);
        b.Box(new Vector3(lamps.ReverseX, lightY, -halfL - 0.005f), new Vector3(0.14f, 0.08f, 0.03f));
        b.Box(new Vector3(-lamps.ReverseX, lightY, -halfL - 0.005f), new Vector3(0.14f, 0.08f, 0.03f));
    }

    /// <summary>An axis-aligned block between two corners.</summary>
    internal static void Span(MeshBuilder b, float x0, float x1, float y0, float y1, float z0, float z1)
    {
        if (x1 <= x0 || y1 <= y0 || z1 <= z0) return;
        b.Box(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, y1 - y0, z1 - z0));
    }

    /// <summary>A painted post along the edge of the glass from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    private static void Pillar(MeshBuilder b, Vector3 bottom, Vector3 top)
    {
        var saved = b.Transform;
        var along = top - bottom;
        float len = along.Length();
        var dir = along / len;
        // Stand a thin box on Y, then tilt it onto the edge.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        var rot = axis.LengthSquared() > 1e-8f ? Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle) : Matrix4x4.Identity;
        b.Transform = rot * Matrix4x4.CreateTranslation((bottom + top) * 0.5f) * saved;
        b.SubMesh(Paint).Box(Vector3.Zero, new Vector3(0.07f, len, 0.07f));
        b.Transform = saved;
    }

    /// <summary>
    /// A six-sided block between a bottom rectangle (corners <paramref name="b0"/>, <paramref name="b1"/>:
    /// z, y and x ranges) and a top rectangle, so noses, tails and windscreens can slope.
    /// Points are (z, y, x) to read like a side view.
    /// </summary>
    internal static void Hexa(MeshBuilder m, Vector3 b0, Vector3 b1, Vector3 t0, Vector3 t1)
    {
        static Vector3 P(float z, float y, float x) => new(x, y, z);
        var p000 = P(b0.X, b0.Y, b0.Z); var p001 = P(b0.X, b0.Y, b1.Z);
        var p100 = P(b1.X, b0.Y, b0.Z); var p101 = P(b1.X, b0.Y, b1.Z);
        var q000 = P(t0.X, t0.Y, t0.Z); var q001 = P(t0.X, t0.Y, t1.Z);
        var q100 = P(t1.X, t0.Y, t0.Z); var q101 = P(t1.X, t0.Y, t1.Z);
        var centre = (p000 + p101 + q000 + q101) * 0.25f;
        Face(m, centre, p000, p100, p101, p001);
        Face(m, centre, q000, q001, q101, q100);
        Face(m, centre, p100, q100, q101, p101);
        Face(m, centre, p000, p001, q001, q000);
        Face(m, centre, p000, q000, q100, p100);
        Face(m, centre, p001, p101, q101, q001);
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
