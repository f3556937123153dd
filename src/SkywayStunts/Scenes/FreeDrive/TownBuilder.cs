using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Scenes.FreeDrive;

/// <summary>
/// Builds the free-drive town from <see cref="TownLayout"/>: grass, streets with their markings,
/// pavements, and the blocks' contents (<see cref="TownProps"/>). Geometry is gathered per material
/// and drawn as one static mesh each; repeated things (trees, lamps) share one mesh and are drawn
/// as instances. Colliders are plain boxes, with triangle meshes for the ramps.
/// </summary>
public sealed class TownBuilder
{
    private readonly Dictionary<Material, MeshBuilder> _byMaterial = new();
    private readonly GameObject _root;

    public TownBuilder(GameObject root) => _root = root;

    public TownMaterials M { get; } = new();

    /// <summary>The builder gathering the geometry of <paramref name="m"/>.</summary>
    public MeshBuilder Geometry(Material m)
    {
        if (!_byMaterial.TryGetValue(m, out var b)) _byMaterial[m] = b = new MeshBuilder();
        return b;
    }

    /// <summary>The whole town under an object named "Town".</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Town");
        var t = new TownBuilder(root);
        t.Ground();
        t.Streets();
        TownProps.Blocks(t);
        TownProps.Outskirts(t);
        t.Flush();
        return root;
    }

    /// <summary>A static box collider (a wall, a building), child of the town.</summary>
    public void Solid(Vector3 center, Vector3 size, float yaw = 0f, string name = "Solid")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root.Transform, false);
        go.Transform.LocalPosition = center;
        if (yaw != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A static triangle-mesh collider from a mesh placed by <paramref name="place"/>.</summary>
    public void SolidMesh(Mesh mesh, Matrix4x4 place, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root.Transform, false);
        var verts = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.Vertices[i], place);
        go.AddComponent<MeshCollider>().SetMesh(verts, mesh.Indices);
    }

    /// <summary>One drawn copy of a shared mesh (drawn as an instance with its twins).</summary>
    public void Instance(Mesh mesh, Material[] materials, Vector3 position, float yaw, string name, float scale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (scale != 1f) go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<MeshRenderer>().Set(mesh, materials);
    }

    private void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(_root.Transform, false);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(TownLayout.Extent * 8f, 1f, TownLayout.Extent * 8f);
        Geometry(M.Grass).Plane(TownLayout.Extent * 8f, TownLayout.Extent * 8f, 0.04f);
    }

    private void Streets()
    {
        var lines = TownLayout.Lines;
        float h = TownLayout.HalfRoad, y = 0.03f;
        var road = Geometry(M.Road);
        var crossing = Geometry(M.Crossing);
        var kerb = Geometry(M.Pavement);
        for (int i = 0; i < lines.Length; i++)
            for (int j = 0; j < lines.Length; j++)
            {
                var c = new Vector3(lines[i], y, lines[j]);
                crossing.Box(c - new Vector3(0, 0.03f, 0), new Vector3(TownLayout.RoadWidth, 0.06f, TownLayout.RoadWidth), 0.1f);
                if (i + 1 < lines.Length) Segment(road, kerb, c + new Vector3(h, 0, 0), new Vector3(lines[i + 1] - h, y, lines[j]));
                if (j + 1 < lines.Length) Segment(road, kerb, c + new Vector3(0, 0, h), new Vector3(lines[i], y, lines[j + 1] - h));
            }
    }

    /// <summary>A street from <paramref name="a"/> to <paramref name="b"/> (axis-aligned) with a pavement strip either side.</summary>
    private static void Segment(MeshBuilder road, MeshBuilder kerb, Vector3 a, Vector3 b)
    {
        var along = Vector3.Normalize(b - a);
        var side = Vector3.Cross(Vector3.UnitY, along) * TownLayout.HalfRoad;
        float len = Vector3.Distance(a, b);
        float v = len / TownLayout.RoadWidth;
        road.Quad(a - side, a + side, b + side, b - side, Vector3.UnitY,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, v), new Vector2(0, v));
        var unit = Vector3.Normalize(side);
        for (int s = -1; s <= 1; s += 2)
        {
            var inner = side * s;
            var outer = inner + unit * s * 3f;
            var lift = new Vector3(0, -0.01f, 0);
            kerb.Quad(a + inner + lift, a + outer + lift, b + outer + lift, b + inner + lift, Vector3.UnitY,
                new Vector2(0, 0), new Vector2(0.75f, 0), new Vector2(0.75f, len * 0.25f), new Vector2(0, len * 0.25f));
        }
    }

    /// <summary>Turns each material's gathered geometry into one static renderer.</summary>
    private void Flush()
    {
        foreach (var (material, b) in _byMaterial)
        {
            if (b.VertexCount == 0) continue;
            var go = new GameObject("Town " + material.Name);
            go.Transform.SetParent(_root.Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Set(b.ToMesh("town " + material.Name), material);
            r.Static = true;
            r.CastShadows = material != M.Grass && material != M.Road && material != M.Crossing && material != M.Pavement && material != M.Plaza;
        }
    }
}

/// <summary>The town's materials, one of each per scene.</summary>
public sealed class TownMaterials
{
    public readonly Material Grass = new("grass", new Color(0.38f, 0.58f, 0.3f), TexturePattern.Noise);
    public readonly Material Road = new("road", new Color(0.62f, 0.63f, 0.66f), TexturePattern.RoadMarkings);
    public readonly Material Crossing = new("crossing", new Color(0.55f, 0.56f, 0.6f), TexturePattern.Asphalt);
    public readonly Material Pavement = new("pavement", new Color(0.78f, 0.76f, 0.72f), TexturePattern.Grid);
    public readonly Material Plaza = new("plaza", new Color(0.92f, 0.78f, 0.6f), TexturePattern.Checker);
    public readonly Material Roof = new("roof", new Color(0.36f, 0.22f, 0.2f));
    public readonly Material Ramp = new("ramp", new Color(1f, 0.78f, 0.1f), TexturePattern.Stripes);
    public readonly Material RampSide = new("ramp side", new Color(0.3f, 0.35f, 0.45f), TexturePattern.Panels);
    public readonly Material Water = new("water", new Color(0.25f, 0.55f, 0.85f)) { Gloss = 0.9f };
    public readonly Material Stone = new("stone", new Color(0.7f, 0.7f, 0.68f), TexturePattern.Noise);
    public readonly Material Trunk = new("trunk", new Color(0.42f, 0.28f, 0.16f));
    public readonly Material Leaves = new("leaves", new Color(0.22f, 0.5f, 0.2f), TexturePattern.Noise);
    public readonly Material Pole = new("pole", new Color(0.25f, 0.27f, 0.3f));
    public readonly Material Lamp = new("lamp", new Color(1f, 0.95f, 0.75f)) { Emissive = new Color(1f, 0.9f, 0.6f) };

    /// <summary>House walls, a few colours with window grids.</summary>
    public readonly Material[] Walls =
    [
        new("wall cream", new Color(0.95f, 0.88f, 0.7f), TexturePattern.Grid),
        new("wall brick", new Color(0.8f, 0.45f, 0.35f), TexturePattern.Grid),
        new("wall sky", new Color(0.6f, 0.75f, 0.9f), TexturePattern.Grid),
        new("wall mint", new Color(0.65f, 0.88f, 0.75f), TexturePattern.Grid),
        new("wall slate", new Color(0.55f, 0.58f, 0.65f), TexturePattern.Panels),
    ];
}
