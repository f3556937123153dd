using System.Numerics;

namespace SkywayStunts.Engine.Rendering;

/// <summary>Cross-section of a road ribbon.</summary>
public sealed record RoadStyle
{
    /// <summary>Full deck width, curbs included.</summary>
    public float Width { get; init; } = 10f;
    public float Thickness { get; init; } = 0.6f;
    public float CurbWidth { get; init; } = 0.7f;
    public float CurbHeight { get; init; } = 0.12f;
    /// <summary>Length of one red or white curb block.</summary>
    public float StripeLength { get; init; } = 2f;
    public Color CurbColorA { get; init; } = new(0.86f, 0.12f, 0.1f);
    public Color CurbColorB { get; init; } = new(0.96f, 0.96f, 0.94f);
    /// <summary>Texture repeats per metre along the road (across, the surface spans 0..1).</summary>
    public float UvPerMetre { get; init; } = 0.1f;
}

public sealed partial class MeshBuilder
{
    /// <summary>
    /// A road deck along a centre line (the surface's middle), with raised curbs in alternating
    /// colours and a slab below. Sub-mesh <paramref name="surfaceSlot"/> is the driving surface
    /// (u across 0..1, v along), +1 the curbs (vertex coloured), +2 the slab sides, underside and
    /// ends. <paramref name="bankDegrees"/> (optional, one per point) rolls the deck about its line,
    /// positive lifting the left (+X side) edge.
    /// </summary>
    public MeshBuilder Road(IReadOnlyList<Vector3> centre, RoadStyle? style = null, IReadOnlyList<float>? bankDegrees = null, int surfaceSlot = 0)
    {
        style ??= new RoadStyle();
        int n = centre.Count;
        if (n < 2) return this;
        int savedSub = _current;
        var savedColor = VertexColor;
        var left = new Vector3[n];
        var up = new Vector3[n];
        var dist = new float[n];
        var prevLeft = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var t = centre[Math.Min(i + 1, n - 1)] - centre[Math.Max(i - 1, 0)];
            t = t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : Vector3.UnitZ;
            var l = Vector3.Cross(Vector3.UnitY, t);
            l = l.LengthSquared() > 1e-6f ? Vector3.Normalize(l) : prevLeft;
            prevLeft = l;
            var u = Vector3.Normalize(Vector3.Cross(t, l));
            if (bankDegrees != null && i < bankDegrees.Count && bankDegrees[i] != 0)
            {
                var q = Quaternion.CreateFromAxisAngle(t, bankDegrees[i] * MathF.PI / 180f);
                l = Vector3.Transform(l, q);
                u = Vector3.Transform(u, q);
            }
            left[i] = l;
            up[i] = u;
            if (i > 0) dist[i] = dist[i - 1] + Vector3.Distance(centre[i], centre[i - 1]);
        }
        float hw = style.Width * 0.5f, inner = hw - style.CurbWidth, ch = style.CurbHeight, th = style.Thickness;
        float uv = style.UvPerMetre;

        // Driving surface.
        SubMesh(surfaceSlot);
        VertexColor = savedColor;
        int first = VertexCount;
        for (int i = 0; i < n; i++)
        {
            AddVertex(centre[i] + left[i] * inner, up[i], new Vector2(0, dist[i] * uv));
            AddVertex(centre[i] - left[i] * inner, up[i], new Vector2(1, dist[i] * uv));
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = first + i * 2;
            AddQuad(a, a + 1, a + 3, a + 2);
        }

        // Curbs: separate blocks per segment so the colour changes sharply.
        SubMesh(surfaceSlot + 1);
        for (int i = 0; i < n - 1; i++)
        {
            float mid = (dist[i] + dist[i + 1]) * 0.5f;
            VertexColor = savedColor * (((int)MathF.Floor(mid / style.StripeLength) & 1) == 0 ? style.CurbColorA : style.CurbColorB);
            for (int side = -1; side <= 1; side += 2)
            {
                var p0 = centre[i];
                var p1 = centre[i + 1];
                var l0 = left[i] * side;
                var l1 = left[i + 1] * side;
                var u0 = up[i];
                var u1 = up[i + 1];
                // Top.
                CurbQuad(p0 + l0 * inner + u0 * ch, p0 + l0 * hw + u0 * ch, p1 + l1 * hw + u1 * ch, p1 + l1 * inner + u1 * ch, u0, u1);
                // Inner face, towards the road.
                CurbQuad(p0 + l0 * inner, p0 + l0 * inner + u0 * ch, p1 + l1 * inner + u1 * ch, p1 + l1 * inner, -l0, -l1);
                // Outer face, down to the deck level.
                CurbQuad(p0 + l0 * hw + u0 * ch, p0 + l0 * hw, p1 + l1 * hw, p1 + l1 * hw + u1 * ch, l0, l1);
            }
        }

        // Slab: sides, underside, ends.
        SubMesh(surfaceSlot + 2);
        VertexColor = savedColor;
        for (int side = -1; side <= 1; side += 2)
        {
            int s0 = VertexCount;
            for (int i = 0; i < n; i++)
            {
                var l = left[i] * side;
                AddVertex(centre[i] + l * hw, l, new Vector2(dist[i] * uv, 0));
                AddVertex(centre[i] + l * hw - up[i] * th, l, new Vector2(dist[i] * uv, th * uv));
            }
            for (int i = 0; i < n - 1; i++)
            {
                int a = s0 + i * 2;
                AddQuad(a, a + 1, a + 3, a + 2);
            }
        }
        int b0 = VertexCount;
        for (int i = 0; i < n; i++)
        {
            AddVertex(centre[i] + left[i] * hw - up[i] * th, -up[i], new Vector2(0, dist[i] * uv));
            AddVertex(centre[i] - left[i] * hw - up[i] * th, -up[i], new Vector2(1, dist[i] * uv));
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = b0 + i * 2;
            AddQuad(a, a + 1, a + 3, a + 2);
        }
        for (int end = 0; end < 2; end++)
        {
            int i = end == 0 ? 0 : n - 1;
            var fwd = Vector3.Normalize(Vector3.Cross(left[i], up[i]));
            var nrm = end == 0 ? -fwd : fwd;
            var c = centre[i];
            Quad(c + left[i] * hw + up[i] * ch, c - left[i] * hw + up[i] * ch, c - left[i] * hw - up[i] * th, c + left[i] * hw - up[i] * th, nrm,
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        }
        VertexColor = savedColor;
        _current = savedSub;
        return this;
    }

    private void CurbQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n0, Vector3 n1)
    {
        int ia = AddVertex(a, n0, new Vector2(0, 0));
        int ib = AddVertex(b, n0, new Vector2(1, 0));
        int ic = AddVertex(c, n1, new Vector2(1, 1));
        int id = AddVertex(d, n1, new Vector2(0, 1));
        AddQuad(ia, ib, ic, id);
    }
}

/// <summary>Samples centre lines for roads.</summary>
public static class Curves
{
    /// <summary>A Catmull-Rom spline through <paramref name="points"/>, <paramref name="samplesPerSpan"/> points per span.</summary>
    public static List<Vector3> CatmullRom(IReadOnlyList<Vector3> points, int samplesPerSpan = 8)
    {
        var result = new List<Vector3>();
        if (points.Count < 2)
        {
            result.AddRange(points);
            return result;
        }
        samplesPerSpan = Math.Max(1, samplesPerSpan);
        for (int i = 0; i < points.Count - 1; i++)
        {
            var p0 = points[Math.Max(i - 1, 0)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(i + 2, points.Count - 1)];
            for (int s = 0; s < samplesPerSpan; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, (float)s / samplesPerSpan));
        }
        result.Add(points[^1]);
        return result;
    }

    /// <summary>The Catmull-Rom point between <paramref name="p1"/> and <paramref name="p2"/> at <paramref name="t"/> (0..1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// An arc in the XZ plane turning about a centre, from <paramref name="startDegrees"/> through
    /// <paramref name="sweepDegrees"/>, rising by <paramref name="rise"/> metres over its length.
    /// Angle 0 points along +Z from the centre.
    /// </summary>
    public static List<Vector3> Arc(Vector3 center, float radius, float startDegrees, float sweepDegrees, int samples = 24, float rise = 0f)
    {
        var result = new List<Vector3>(samples + 1);
        samples = Math.Max(1, samples);
        for (int i = 0; i <= samples; i++)
        {
            float t = (float)i / samples;
            float a = (startDegrees + sweepDegrees * t) * MathF.PI / 180f;
            result.Add(center + new Vector3(MathF.Sin(a) * radius, rise * t, MathF.Cos(a) * radius));
        }
        return result;
    }

    /// <summary>A straight line from <paramref name="from"/> to <paramref name="to"/> in <paramref name="samples"/> spans.</summary>
    public static List<Vector3> Line(Vector3 from, Vector3 to, int samples = 4)
    {
        var result = new List<Vector3>(samples + 1);
        samples = Math.Max(1, samples);
        for (int i = 0; i <= samples; i++) result.Add(Vector3.Lerp(from, to, (float)i / samples));
        return result;
    }
}
