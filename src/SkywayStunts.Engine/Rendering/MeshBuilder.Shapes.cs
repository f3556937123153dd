using System.Numerics;

namespace SkywayStunts.Engine.Rendering;

// The procedural shapes. Sizes are in metres; each shape says where its origin sits.
public sealed partial class MeshBuilder
{
    /// <summary>A box centred on <paramref name="center"/>. With <paramref name="uvPerMetre"/> &gt; 0 the
    /// texture coordinates follow the surface in metres (for tiling patterns), else each face spans 0..1.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, float uvPerMetre = 0f)
    {
        var h = size * 0.5f;
        Face(center + new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX, uvPerMetre);
        Face(center - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX, uvPerMetre);
        Face(center + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), Vector3.UnitY, uvPerMetre);
        Face(center - new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY, uvPerMetre);
        Face(center + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ, uvPerMetre);
        Face(center - new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ, uvPerMetre);
        return this;
    }

    private void Face(Vector3 c, Vector3 u, Vector3 v, Vector3 n, float uvPerMetre)
    {
        float us = uvPerMetre > 0 ? u.Length() * 2 * uvPerMetre : 1f;
        float vs = uvPerMetre > 0 ? v.Length() * 2 * uvPerMetre : 1f;
        Quad(c - u - v, c + u - v, c + u + v, c - u + v, n,
            new Vector2(0, vs), new Vector2(us, vs), new Vector2(us, 0), new Vector2(0, 0));
    }

    /// <summary>A flat rectangle on the XZ plane facing +Y, centred on the origin.</summary>
    public MeshBuilder Plane(float sizeX, float sizeZ, float uvPerMetre = 0f)
    {
        Face(Vector3.Zero, new Vector3(sizeX * 0.5f, 0, 0), new Vector3(0, 0, -sizeZ * 0.5f), Vector3.UnitY, uvPerMetre);
        return this;
    }

    /// <summary>
    /// Turns a profile around the Y axis. Profile points are (radius, height), traced counter-clockwise
    /// in the (radius, height) plane (bottom centre, outwards, up, back in to the top centre) so the
    /// outside faces out. Edges sharper than <paramref name="smoothAngle"/> degrees stay hard.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments = 24, float smoothAngle = 35f)
    {
        if (profile.Length < 2) return this;
        segments = Math.Max(3, segments);
        int n = profile.Length - 1;
        Span<Vector2> segNormal = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        float total = 0;
        for (int j = 0; j < n; j++)
        {
            var d = profile[j + 1] - profile[j];
            total += d.Length();
            var nn = new Vector2(d.Y, -d.X);
            segNormal[j] = nn.LengthSquared() > 1e-12f ? Vector2.Normalize(nn) : Vector2.UnitY;
        }
        float cosSmooth = MathF.Cos(smoothAngle * MathF.PI / 180f);
        float dist = 0;
        for (int j = 0; j < n; j++)
        {
            var n0 = segNormal[j];
            var n1 = segNormal[j];
            if (j > 0 && Vector2.Dot(segNormal[j - 1], segNormal[j]) >= cosSmooth) n0 = Vector2.Normalize(segNormal[j - 1] + segNormal[j]);
            if (j < n - 1 && Vector2.Dot(segNormal[j + 1], segNormal[j]) >= cosSmooth) n1 = Vector2.Normalize(segNormal[j + 1] + segNormal[j]);
            float len = Vector2.Distance(profile[j], profile[j + 1]);
            float v0 = total > 0 ? dist / total : 0, v1 = total > 0 ? (dist + len) / total : 1;
            dist += len;
            int ring0 = VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments, cs = MathF.Cos(a), sn = MathF.Sin(a);
                float u = (float)i / segments;
                AddVertex(new Vector3(profile[j].X * cs, profile[j].Y, profile[j].X * sn), new Vector3(n0.X * cs, n0.Y, n0.X * sn), new Vector2(u, v0));
                AddVertex(new Vector3(profile[j + 1].X * cs, profile[j + 1].Y, profile[j + 1].X * sn), new Vector3(n1.X * cs, n1.Y, n1.X * sn), new Vector2(u, v1));
            }
            for (int i = 0; i < segments; i++)
            {
                int a = ring0 + i * 2;
                AddQuad(a, a + 1, a + 3, a + 2);
            }
        }
        return this;
    }

    /// <summary>A cylinder (or cone frustum) along Y, centred on the origin, with caps.</summary>
    public MeshBuilder Cylinder(float radiusBottom, float radiusTop, float height, int segments = 24)
    {
        float h = height * 0.5f;
        Span<Vector2> p = [new(0, -h), new(radiusBottom, -h), new(radiusTop, h), new(0, h)];
        return Lathe(p, segments);
    }

    /// <summary>A sphere centred on the origin.</summary>
    public MeshBuilder Sphere(float radius, int segments = 24, int rings = 12)
    {
        rings = Math.Max(2, rings);
        Span<Vector2> p = rings + 1 <= 128 ? stackalloc Vector2[rings + 1] : new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            p[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        p[0].X = 0;
        p[rings].X = 0;
        return Lathe(p, segments, 90f);
    }

    /// <summary>A ring around the Y axis, centred on the origin.</summary>
    public MeshBuilder Torus(float majorRadius, float minorRadius, int segments = 24, int sides = 12)
    {
        sides = Math.Max(3, sides);
        Span<Vector2> p = sides + 1 <= 128 ? stackalloc Vector2[sides + 1] : new Vector2[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            float a = -MathF.PI / 2 + MathF.Tau * i / sides;
            p[i] = new Vector2(majorRadius + MathF.Cos(a) * minorRadius, MathF.Sin(a) * minorRadius);
        }
        return Lathe(p, segments, 90f);
    }

    /// <summary>
    /// A wheel turning about the X axis, centred on the origin: sub-mesh <paramref name="tyreSlot"/> is
    /// the tyre, <paramref name="tyreSlot"/>+1 the rim with its spokes and hub.
    /// </summary>
    public MeshBuilder Wheel(float radius, float width, int segments = 28, int spokes = 5, int tyreSlot = 0)
    {
        var saved = Transform;
        var savedColor = VertexColor;
        int savedSub = _current;
        // Build around Y, then lay the axle along X.
        Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * saved;
        float ri = radius * 0.64f, w = width * 0.5f, s = Math.Min(radius - ri, w) * 0.45f;
        Span<Vector2> tyre = stackalloc Vector2[14];
        int k = 0;
        tyre[k++] = new Vector2(ri, -w * 0.9f);
        tyre[k++] = new Vector2(radius - s, -w);
        for (int i = 1; i <= 4; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / 4;
            tyre[k++] = new Vector2(radius - s + MathF.Cos(a) * s, -w + s + MathF.Sin(a) * s);
        }
        for (int i = 0; i <= 4; i++)
        {
            float a = MathF.PI / 2 * i / 4;
            tyre[k++] = new Vector2(radius - s + MathF.Cos(a) * s, w - s + MathF.Sin(a) * s);
        }
        tyre[k++] = new Vector2(ri, w * 0.9f);
        tyre[k++] = new Vector2(ri, -w * 0.9f);
        SubMesh(tyreSlot);
        Lathe(tyre[..k], segments, 40f);

        SubMesh(tyreSlot + 1);
        float face = w * 0.55f;
        // Lip and dish, the same on both sides.
        for (int side = -1; side <= 1; side += 2)
        {
            Span<Vector2> lip =
            [
                new(ri * 1.04f, w * 0.78f), new(ri * 0.98f, w * 0.86f), new(ri * 0.86f, face),
            ];
            Span<Vector2> dish = [new(ri * 0.86f, face), new(ri * 0.45f, face * 0.55f), new(ri * 0.3f, face * 0.9f), new(0, face * 1.05f)];
            if (side < 0)
            {
                Mirror(lip);
                Mirror(dish);
            }
            VertexColor = savedColor;
            Lathe(lip, segments, 50f);
            VertexColor = savedColor * new Color(0.35f, 0.35f, 0.38f);
            Lathe(dish, segments, 50f);
        }
        VertexColor = savedColor;
        // Spokes on the outer face (+Y before the turn, +X after).
        var spokeSize = new Vector3(ri * 0.16f, face * 0.35f, ri * 0.78f);
        var baseT = Transform;
        for (int i = 0; i < spokes; i++)
        {
            float a = MathF.Tau * i / spokes;
            Transform = Matrix4x4.CreateTranslation(0, face * 0.72f, ri * 0.44f) * Matrix4x4.CreateRotationY(a) * baseT;
            Box(Vector3.Zero, spokeSize);
        }
        Transform = baseT;
        Cylinder(ri * 0.22f, ri * 0.17f, face * 0.5f, 12);
        Transform = Matrix4x4.CreateTranslation(0, face * 0.95f, 0) * baseT;
        Cylinder(ri * 0.17f, ri * 0.12f, face * 0.3f, 12);
        Transform = saved;
        VertexColor = savedColor;
        _current = savedSub;
        return this;
    }

    private static void Mirror(Span<Vector2> profile)
    {
        for (int i = 0; i < profile.Length; i++) profile[i].Y = -profile[i].Y;
        profile.Reverse();
    }

    /// <summary>
    /// A kicker ramp: base on y = 0 from z = 0 to z = <paramref name="length"/>, rising towards +Z to
    /// <paramref name="height"/>, centred on x. With <paramref name="curveSegments"/> &gt; 1 the surface
    /// curves up like a launch ramp.
    /// </summary>
    public MeshBuilder Ramp(float width, float length, float height, int curveSegments = 1, float uvPerMetre = 0.25f)
    {
        curveSegments = Math.Max(1, curveSegments);
        float hw = width * 0.5f;
        Span<Vector2> prof = curveSegments + 1 <= 64 ? stackalloc Vector2[curveSegments + 1] : new Vector2[curveSegments + 1];
        for (int i = 0; i <= curveSegments; i++)
        {
            float t = (float)i / curveSegments;
            float y = curveSegments == 1 ? t * height : height * (1f - MathF.Cos(t * MathF.PI / 2));
            prof[i] = new Vector2(t * length, y); // (z, y)
        }
        // Surface strip.
        float dist = 0;
        int first = VertexCount;
        for (int i = 0; i <= curveSegments; i++)
        {
            var d = i < curveSegments ? prof[i + 1] - prof[i] : prof[i] - prof[i - 1];
            var dPrev = i > 0 ? prof[i] - prof[i - 1] : d;
            var t = Vector2.Normalize(Vector2.Normalize(d) + Vector2.Normalize(dPrev));
            var nrm = new Vector3(0, t.X, -t.Y);
            if (i > 0) dist += Vector2.Distance(prof[i], prof[i - 1]);
            AddVertex(new Vector3(hw, prof[i].Y, prof[i].X), nrm, new Vector2(0, dist * uvPerMetre));
            AddVertex(new Vector3(-hw, prof[i].Y, prof[i].X), nrm, new Vector2(width * uvPerMetre, dist * uvPerMetre));
        }
        for (int i = 0; i < curveSegments; i++)
        {
            int a = first + i * 2;
            AddQuad(a, a + 1, a + 3, a + 2);
        }
        // Back wall, bottom, sides.
        Quad(new Vector3(hw, 0, length), new Vector3(-hw, 0, length), new Vector3(-hw, height, length), new Vector3(hw, height, length), Vector3.UnitZ,
            new Vector2(0, 0), new Vector2(width * uvPerMetre, 0), new Vector2(width * uvPerMetre, height * uvPerMetre), new Vector2(0, height * uvPerMetre));
        Quad(new Vector3(hw, 0, 0), new Vector3(-hw, 0, 0), new Vector3(-hw, 0, length), new Vector3(hw, 0, length), -Vector3.UnitY,
            new Vector2(0, 0), new Vector2(width * uvPerMetre, 0), new Vector2(width * uvPerMetre, length * uvPerMetre), new Vector2(0, length * uvPerMetre));
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0, 0);
            int bottomBack = AddVertex(new Vector3(side * hw, 0, length), n, new Vector2(length * uvPerMetre, 0));
            for (int i = 0; i < curveSegments; i++)
            {
                int a = AddVertex(new Vector3(side * hw, prof[i].Y, prof[i].X), n, new Vector2(prof[i].X * uvPerMetre, prof[i].Y * uvPerMetre));
                int b = AddVertex(new Vector3(side * hw, prof[i + 1].Y, prof[i + 1].X), n, new Vector2(prof[i + 1].X * uvPerMetre, prof[i + 1].Y * uvPerMetre));
                AddTriangle(bottomBack, a, b);
            }
        }
        return this;
    }

    /// <summary>
    /// A gate over a road: base on y = 0, centred on x, facing ±Z. Sub-mesh <paramref name="frameSlot"/>
    /// is the pillars, <paramref name="frameSlot"/>+1 the banner beam (0..1 texture coordinates per face,
    /// for a checker or stripes).
    /// </summary>
    public MeshBuilder Arch(float width, float height, float pillarSize = 0.8f, float beamHeight = 1.2f, int frameSlot = 0)
    {
        int savedSub = _current;
        SubMesh(frameSlot);
        float px = width * 0.5f - pillarSize * 0.75f;
        for (int side = -1; side <= 1; side += 2)
        {
            Box(new Vector3(side * px, height * 0.5f, 0), new Vector3(pillarSize, height, pillarSize));
            Box(new Vector3(side * px, 0.2f, 0), new Vector3(pillarSize * 1.5f, 0.4f, pillarSize * 1.5f));
            Box(new Vector3(side * px, height + 0.15f, 0), new Vector3(pillarSize * 1.25f, 0.3f, pillarSize * 1.25f));
        }
        SubMesh(frameSlot + 1);
        Box(new Vector3(0, height - beamHeight * 0.5f - 0.1f, 0), new Vector3(width - pillarSize * 2.5f, beamHeight, pillarSize * 0.4f));
        _current = savedSub;
        return this;
    }

    /// <summary>A coin standing upright (faces towards ±Z), centred, with a star on each face.</summary>
    public MeshBuilder Coin(float radius, float thickness, int segments = 32)
    {
        var saved = Transform;
        Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * saved;
        float t = thickness * 0.5f;
        Span<Vector2> p =
        [
            new(0, -t * 0.55f), new(radius * 0.74f, -t * 0.55f), new(radius * 0.8f, -t), new(radius, -t * 0.85f),
            new(radius, t * 0.85f), new(radius * 0.8f, t), new(radius * 0.74f, t * 0.55f), new(0, t * 0.55f),
        ];
        Lathe(p, segments, 30f);
        Star(radius * 0.52f, radius * 0.22f, t * 0.55f, t * 0.85f, 1);
        Star(radius * 0.52f, radius * 0.22f, -t * 0.55f, -t * 0.85f, -1);
        Transform = saved;
        return this;
    }

    // A five-point star prism on the Y axis between heights y0 and y1, facing +Y (dir 1) or -Y (dir -1).
    private void Star(float outer, float inner, float y0, float y1, int dir)
    {
        var up = new Vector3(0, dir, 0);
        int centre = AddVertex(new Vector3(0, y1, 0), up, new Vector2(0.5f, 0.5f));
        Span<Vector3> pts = stackalloc Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + MathF.Tau * i / 10, r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        int firstTop = VertexCount;
        for (int i = 0; i < 10; i++) AddVertex(pts[i] + new Vector3(0, y1, 0), up, new Vector2(0.5f + pts[i].X / outer * 0.5f, 0.5f + pts[i].Z / outer * 0.5f));
        for (int i = 0; i < 10; i++) AddTriangle(centre, firstTop + i, firstTop + (i + 1) % 10);
        for (int i = 0; i < 10; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % 10];
            var n = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY));
            if (Vector3.Dot(n, a + b) < 0) n = -n;
            Quad(a + new Vector3(0, y0, 0), b + new Vector3(0, y0, 0), b + new Vector3(0, y1, 0), a + new Vector3(0, y1, 0), n,
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        }
    }

    /// <summary>
    /// A fuel canister standing on y = 0: sub-mesh <paramref name="bodySlot"/> the body,
    /// <paramref name="bodySlot"/>+1 the bands and the cap.
    /// </summary>
    public MeshBuilder Canister(float radius, float height, int segments = 24, int bodySlot = 0)
    {
        int savedSub = _current;
        var saved = Transform;
        SubMesh(bodySlot);
        Span<Vector2> body =
        [
            new(0, 0), new(radius * 0.9f, 0), new(radius, height * 0.05f), new(radius, height * 0.76f),
            new(radius * 0.9f, height * 0.83f), new(radius * 0.55f, height * 0.88f), new(radius * 0.34f, height * 0.89f), new(0, height * 0.89f),
        ];
        Lathe(body, segments, 30f);
        SubMesh(bodySlot + 1);
        Transform = Matrix4x4.CreateTranslation(0, height * 0.22f, 0) * saved;
        Cylinder(radius * 1.04f, radius * 1.04f, height * 0.07f, segments);
        Transform = Matrix4x4.CreateTranslation(0, height * 0.6f, 0) * saved;
        Cylinder(radius * 1.04f, radius * 1.04f, height * 0.07f, segments);
        Transform = Matrix4x4.CreateTranslation(0, height * 0.94f, 0) * saved;
        Cylinder(radius * 0.38f, radius * 0.34f, height * 0.12f, 16);
        Transform = saved;
        _current = savedSub;
        return this;
    }

    /// <summary>
    /// A wrapped present centred on the origin: sub-mesh <paramref name="boxSlot"/> the box and lid,
    /// <paramref name="boxSlot"/>+1 the ribbons and the bow.
    /// </summary>
    public MeshBuilder GiftBox(float size, int boxSlot = 0)
    {
        int savedSub = _current;
        var saved = Transform;
        float h = size * 0.5f;
        SubMesh(boxSlot);
        Box(new Vector3(0, -size * 0.06f, 0), new Vector3(size * 0.96f, size * 0.88f, size * 0.96f));
        Box(new Vector3(0, h - size * 0.1f, 0), new Vector3(size * 1.04f, size * 0.2f, size * 1.04f));
        SubMesh(boxSlot + 1);
        float rw = size * 0.16f;
        Box(new Vector3(0, 0, 0), new Vector3(rw, size * 1.02f, size * 1.06f));
        Box(new Vector3(0, 0, 0), new Vector3(size * 1.06f, size * 1.02f, rw));
        for (int side = -1; side <= 1; side += 2)
        {
            Transform = Matrix4x4.CreateScale(1f, 1f, 0.45f) * Matrix4x4.CreateRotationZ(MathF.PI / 2)
                * Matrix4x4.CreateRotationZ(side * 0.75f) * Matrix4x4.CreateTranslation(side * size * 0.14f, h + size * 0.12f, 0) * saved;
            Torus(size * 0.14f, size * 0.045f, 16, 8);
        }
        Transform = Matrix4x4.CreateTranslation(0, h + size * 0.04f, 0) * saved;
        Sphere(size * 0.07f, 12, 6);
        Transform = saved;
        _current = savedSub;
        return this;
    }

    /// <summary>Static shortcut: one shape into a fresh mesh.</summary>
    public static Mesh Build(string name, Action<MeshBuilder> shape)
    {
        var b = new MeshBuilder();
        shape(b);
        return b.ToMesh(name);
    }
}
