/*
 * Builds each stock shape through the mesh builder and checks its structure, winding, placement
 * and material slots. Make turns a shape's name into a mesh, and the theories share it, so a
 * shape's dimensions are set in one place. Further tests cover road curbs and banking, merging
 * transformed parts, and the messages given for broken meshes.
 */
using System.Numerics;
using SkywayStunts.Engine.Rendering;
using Xunit;

namespace SkywayStunts.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The path both turns and climbs, so the road's winding is checked on more than a flat
    /// straight.
    /// </summary>
    private static readonly List<Vector3> Bend = Curves.CatmullRom([new(0, 0, 0), new(0, 0, 20), new(10, 2, 35), new(30, 4, 40)], 6);

    /// <summary>
    /// The number is how many submeshes the shape must have. Each name needs a case in Make;
    /// without one nothing is built and the triangle count check fails.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "box", 1 }, { "cylinder", 1 }, { "sphere", 1 }, { "torus", 1 }, { "wheel", 2 }, { "ramp", 1 },
        { "curved ramp", 1 }, { "road", 3 }, { "arch", 2 }, { "coin", 1 }, { "canister", 2 }, { "gift", 2 }, { "plane", 1 },
    };

    private static Mesh Make(string kind) => MeshBuilder.Build(kind, b =>
    {
        switch (kind)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6), 0.5f); break;
            case "cylinder": b.Cylinder(1, 0.5f, 2); break;
            case "sphere": b.Sphere(1.5f); break;
            case "torus": b.Torus(2, 0.5f); break;
            case "wheel": b.Wheel(0.4f, 0.3f); break;
            case "ramp": b.Ramp(6, 8, 2); break;
            case "curved ramp": b.Ramp(6, 8, 3, 8); break;
            case "road": b.Road(Bend, null, [0, 5, 10, 5]); break;
            case "arch": b.Arch(12, 6); break;
            case "coin": b.Coin(0.5f, 0.12f); break;
            case "canister": b.Canister(0.3f, 1f); break;
            case "gift": b.GiftBox(1f); break;
            case "plane": b.Plane(4, 4, 1); break;
        }
    });

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_consistent_and_face_outwards(string kind, int subMeshes)
    {
        var mesh = Make(kind);
        // Validate returns null for a sound mesh and a message otherwise.
        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(subMeshes, mesh.SubMeshCount);
        for (int s = 0; s < mesh.SubMeshCount; s++) Assert.True(mesh.GetSubMesh(s).IndexCount > 0, $"slot {s} empty");
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The cross product of two edges, taken in index order, points to the side the winding
            // faces. A negative dot product with the summed corner normals means that winding and
            // normals disagree.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // A sliver with almost no area (a cross product shorter than 0.00001) has no
            // dependable direction, so it is skipped.
            if (face.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) >= 0, $"triangle {i / 3} faces inwards");
        }
        Assert.NotEqual(0, mesh.Version);
    }

    /// <summary>
    /// The box is given by centre and full size: centre 1 and size 2 on X span 0 to 2. The wheel is
    /// centred on the origin, so its width of 0.3 gives ±0.15, while the ramp starts at z = 0 and
    /// stands on y = 0.
    /// </summary>
    [Theory]
    [InlineData("box", 0, 0, 0, 2, 4, 6)]
    [InlineData("wheel", -0.15f, -0.4f, -0.4f, 0.15f, 0.4f, 0.4f)]
    [InlineData("ramp", -3, 0, 0, 3, 2, 8)]
    [InlineData("arch", -6, 0, -0.6f, 6, 6.3f, 0.6f)]
    [InlineData("canister", -0.312f, -0.0001f, -0.312f, 0.312f, 1f, 0.312f)]
    public void Shapes_sit_where_documented(string kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(kind).Bounds;
        AssertNear(new Vector3(x0, y0, z0), b.Min, 0.02f);
        AssertNear(new Vector3(x1, y1, z1), b.Max, 0.02f);
    }

    [Fact]
    public void Coin_faces_along_z_and_wheel_turns_about_x()
    {
        var coin = Make("coin").Bounds.Size;
        Assert.True(coin.Z < coin.X * 0.5f, $"coin {coin}");
        var wheel = Make("wheel").Bounds.Size;
        Assert.True(wheel.X < wheel.Y && Math.Abs(wheel.Y - wheel.Z) < 0.01f, $"wheel {wheel}");
    }

    [Fact]
    public void Road_curbs_alternate_colours_and_banking_lifts_the_left_edge()
    {
        var style = new RoadStyle { Width = 10, StripeLength = 2 };
        var flat = MeshBuilder.Build("r", b => b.Road(Curves.Line(Vector3.Zero, new Vector3(0, 0, 20), 10), style));
        Assert.NotNull(flat.Colors);
        var curbs = flat.GetSubMesh(1);
        var seen = new HashSet<Color>();
        // Colours are read through the curb slot's indices, so vertices that belong only to other
        // slots do not count. The road is 20 long with stripes of 2, so both colours must turn up.
        for (int i = curbs.IndexStart; i < curbs.IndexStart + curbs.IndexCount; i++) seen.Add(flat.Colors![flat.Indices[i]]);
        Assert.Equal(new HashSet<Color> { style.CurbColorA, style.CurbColorB }, seen);

        var banked = MeshBuilder.Build("r", b => b.Road(Curves.Line(Vector3.Zero, new Vector3(0, 0, 20), 2), style, [20, 20, 20]));
        var top = banked.GetSubMesh(0);
        float leftY = float.MinValue, rightY = float.MaxValue;
        for (int i = top.IndexStart; i < top.IndexStart + top.IndexCount; i++)
        {
            var v = banked.Vertices[banked.Indices[i]];
            // +X is the left side when looking along +Z. The extreme starting values make the
            // final check fail if either side has no vertices.
            if (v.X > 0) leftY = Math.Max(leftY, v.Y); else rightY = Math.Min(rightY, v.Y);
        }
        Assert.True(leftY > 1f && rightY < -1f, $"left {leftY} right {rightY}");
    }

    [Fact]
    public void Append_places_parts_keeps_slots_and_survives_mirroring()
    {
        var wheel = Make("wheel");
        // Scaling X by -1 turns a triangle's winding round, so merging must reverse the index
        // order of the mirrored part or its faces would point inwards. The left matrix applies
        // first: the wheel is mirrored about its own centre, then moved to x = -1.
        var merged = MeshBuilder.Merge("axle",
        [
            (wheel, Matrix4x4.CreateTranslation(1, 0, 0)),
            (wheel, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-1, 0, 0)),
        ]);
        Assert.Null(merged.Validate());
        Assert.Equal(2, merged.SubMeshCount);
        // Parts merge slot by slot, so slot 0 holds that slot of both wheels and the slot count
        // stays at two.
        Assert.Equal(wheel.GetSubMesh(0).IndexCount * 2, merged.GetSubMesh(0).IndexCount);
        Assert.Equal(wheel.VertexCount * 2, merged.VertexCount);
        AssertNear(new Vector3(-1.15f, -0.4f, -0.4f), merged.Bounds.Min, 0.02f);
        for (int i = 0; i < merged.Indices.Length; i += 3)
        {
            int a = merged.Indices[i], b = merged.Indices[i + 1], c = merged.Indices[i + 2];
            var face = Vector3.Cross(merged.Vertices[b] - merged.Vertices[a], merged.Vertices[c] - merged.Vertices[a]);
            if (face.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(face, merged.Normals[a] + merged.Normals[b] + merged.Normals[c]) >= 0);
        }
    }

    [Fact]
    public void Validate_reports_broken_meshes()
    {
        // Three vertices allow indices 0 to 2, so 3 is one past the end. Each later step mends the
        // previous fault and brings in one new one, so that each message is seen alone.
        var m = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = new Vector3[3], UVs = new Vector2[3], Indices = [0, 1, 3] };
        Assert.Contains("out of range", m.Validate());
        m.Indices = [0, 1];
        Assert.Contains("multiple of 3", m.Validate());
        m.Indices = [0, 1, 2];
        // The only submesh spans none of the three indices, which leaves a triangle that belongs
        // to no slot.
        m.SubMeshes = [new SubMesh(0, 0)];
        Assert.Contains("cover", m.Validate());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
