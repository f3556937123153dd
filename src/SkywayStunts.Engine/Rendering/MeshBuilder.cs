using System.Numerics;

namespace SkywayStunts.Engine.Rendering;

/// <summary>
/// Builds meshes from procedural shapes. Shapes are appended in the builder's current
/// <see cref="Transform"/> and colour, into the current sub-mesh (material slot); triangles are
/// wound so that they face along their vertex normals, whatever order the shape code used.
/// Local axes follow the engine: +Y up, +Z forward, +X left.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _usesColors;
    private int _current;

    /// <summary>Placement applied to every vertex appended from now on.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : value;
        }
    }

    /// <summary>Vertex colour of vertices appended from now on (multiplied with the material colour).</summary>
    public Color VertexColor { get; set; } = Color.White;

    /// <summary>The sub-mesh (material slot) new triangles go into.</summary>
    public int CurrentSubMesh => _current;

    public int VertexCount => _positions.Count;

    /// <summary>Selects sub-mesh <paramref name="index"/> for the triangles that follow, creating slots up to it.</summary>
    public MeshBuilder SubMesh(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_subMeshes.Count <= index) _subMeshes.Add(new List<int>());
        _current = index;
        return this;
    }

    /// <summary>Empties the builder for reuse; keeps its capacity.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _subMeshes.RemoveRange(1, _subMeshes.Count - 1);
        _subMeshes[0].Clear();
        _current = 0;
        _usesColors = false;
        Transform = Matrix4x4.Identity;
        VertexColor = Color.White;
    }

    /// <summary>Adds a vertex given in local coordinates; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        var c = VertexColor;
        _colors.Add(c);
        if (c != Color.White) _usesColors = true;
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned if needed so it faces along its vertices' normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var n = _normals[a] + _normals[b] + _normals[c];
        var list = _subMeshes[_current];
        if (Vector3.Dot(face, n) < 0) { list.Add(a); list.Add(c); list.Add(b); }
        else { list.Add(a); list.Add(b); list.Add(c); }
    }

    /// <summary>Adds a triangle exactly as wound (counter-clockwise seen from the front).</summary>
    public void AddRawTriangle(int a, int b, int c)
    {
        var list = _subMeshes[_current];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat quad from four local corners in order around it, facing <paramref name="normal"/>.</summary>
    public MeshBuilder Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int a = AddVertex(p0, normal, uv0), b = AddVertex(p1, normal, uv1);
        int c = AddVertex(p2, normal, uv2), d = AddVertex(p3, normal, uv3);
        AddQuad(a, b, c, d);
        return this;
    }

    /// <summary>Appends every sub-mesh of <paramref name="mesh"/> placed by <paramref name="transform"/>
    /// (after the builder's own transform), into slots starting at <paramref name="firstSubMesh"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, int firstSubMesh = 0)
    {
        var saved = _transform;
        var savedColor = VertexColor;
        var savedSub = _current;
        Transform = transform * saved;
        int baseIndex = _positions.Count;
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            VertexColor = colors != null ? colors[i] * savedColor : savedColor;
            AddVertex(mesh.Vertices[i],
                i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY,
                i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero);
        }
        bool mirrored = transform.GetDeterminant() < 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMesh(firstSubMesh + s);
            var range = mesh.GetSubMesh(s);
            var list = _subMeshes[_current];
            for (int k = range.IndexStart; k + 2 < range.IndexStart + range.IndexCount; k += 3)
            {
                list.Add(baseIndex + mesh.Indices[k]);
                if (mirrored)
                {
                    list.Add(baseIndex + mesh.Indices[k + 2]);
                    list.Add(baseIndex + mesh.Indices[k + 1]);
                }
                else
                {
                    list.Add(baseIndex + mesh.Indices[k + 1]);
                    list.Add(baseIndex + mesh.Indices[k + 2]);
                }
            }
        }
        Transform = saved;
        VertexColor = savedColor;
        _current = savedSub;
        return this;
    }

    /// <summary>One mesh holding all <paramref name="parts"/>, each placed by its matrix; sub-mesh i of
    /// every part lands in slot i.</summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++) b.Append(parts[i].Mesh, parts[i].Transform);
        return b.ToMesh(name);
    }

    /// <summary>The mesh built so far (the builder keeps its content).</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        int total = 0;
        foreach (var s in _subMeshes) total += s.Count;
        var indices = new int[total];
        var subs = new SubMesh[_subMeshes.Count];
        int at = 0;
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            _subMeshes[i].CopyTo(indices, at);
            subs[i] = new SubMesh(at, _subMeshes[i].Count);
            at += _subMeshes[i].Count;
        }
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            UVs = _uvs.ToArray(),
            Colors = _usesColors ? _colors.ToArray() : null,
            Indices = indices,
            SubMeshes = subs,
        };
        mesh.MarkChanged();
        return mesh;
    }
}
