using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>Static geometry of one material merged into one mesh (world coordinates).</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Material material, Mesh mesh, List<MeshRenderer> sources, Scene scene)
    {
        Material = material;
        Mesh = mesh;
        Sources = sources;
        Scene = scene;
    }

    public Material Material { get; }

    /// <summary>The merged geometry, already in world space: draw it with the identity transform.</summary>
    public Mesh Mesh { get; }

    public Scene Scene { get; }

    internal List<MeshRenderer> Sources { get; }

    public int SourceCount => Sources.Count;

    public bool CastShadows { get; internal set; }
    internal int Index = -1;
}

/// <summary>
/// Merges static renderers per material so a level draws in a few calls. Renderers marked
/// <see cref="MeshRenderer.Static"/> are collected as they enable; <see cref="Update"/> (called by the
/// backend before drawing, or by a scene builder) merges those waiting. When a merged renderer is
/// disabled or destroyed its batch dissolves and the remaining renderers draw by themselves until the
/// next merge picks them up again.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Largest vertex count of one batch (the GPU index format is 16-bit).</summary>
    public const int MaxVertices = 60000;

    private readonly List<MeshRenderer> _waiting = new();
    private int _stamp;
    private readonly List<StaticBatch> _batches = new();
    private readonly Dictionary<(Material, Scene, bool), MeshBuilder> _builders = new();
    private readonly Dictionary<(Material, Scene, bool), List<MeshRenderer>> _sources = new();

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Static renderers that joined since the last merge.</summary>
    public int WaitingCount => _waiting.Count;

    internal void NoteStatic(MeshRenderer r) => _waiting.Add(r);

    /// <summary>
    /// A renderer that leaves waits no more. Without a renderer to merge them (headless runs), the
    /// waiting list would otherwise keep every static renderer of every scene ever loaded alive.
    /// </summary>
    internal void Forget(MeshRenderer r)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_waiting[i], r)) _waiting.RemoveAt(i);
    }

    /// <summary>Merges the waiting static renderers (those still enabled, with a mesh and materials).</summary>
    public void Update()
    {
        if (_waiting.Count == 0) return;
        _stamp++;
        foreach (var r in _waiting)
        {
            if (r.BatchStamp == _stamp) continue;
            r.BatchStamp = _stamp;
            if (r.Batches != null || !r.IsActiveAndEnabled || r.Mesh == null || r.Materials.Length == 0 || !r.Static) continue;
            var mesh = r.Mesh;
            var world = r.Transform.LocalToWorld;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s)!;
                var key = (mat, r.GameObject.Scene, r.CastShadows);
                if (!_builders.TryGetValue(key, out var b))
                {
                    b = new MeshBuilder();
                    _builders[key] = b;
                    _sources[key] = new List<MeshRenderer>();
                }
                if (b.VertexCount + mesh.VertexCount > MaxVertices && b.VertexCount > 0) Flush(key, b);
                AppendSubMesh(b, mesh, s, world);
                var list = _sources[key];
                if (list.Count == 0 || !ReferenceEquals(list[^1], r)) list.Add(r);
            }
        }
        _waiting.Clear();
        foreach (var (key, b) in _builders)
            if (b.VertexCount > 0) Flush(key, b);
        _builders.Clear();
        _sources.Clear();
    }

    private void Flush((Material, Scene, bool) key, MeshBuilder b)
    {
        var sources = new List<MeshRenderer>(_sources[key]);
        var batch = new StaticBatch(key.Item1, b.ToMesh($"static {key.Item1.Name}"), sources, key.Item2) { CastShadows = key.Item3 };
        batch.Index = _batches.Count;
        _batches.Add(batch);
        foreach (var r in sources)
        {
            r.Batches ??= new List<StaticBatch>(1);
            r.Batches.Add(batch);
        }
        b.Clear();
        _sources[key].Clear();
    }

    private static void AppendSubMesh(MeshBuilder b, Mesh mesh, int subMesh, Matrix4x4 world)
    {
        var range = mesh.GetSubMesh(subMesh);
        var savedTransform = b.Transform;
        var savedColor = b.VertexColor;
        b.Transform = world;
        // Copy only the vertices the range uses.
        var map = new Dictionary<int, int>();
        bool mirrored = world.GetDeterminant() < 0;
        var colors = mesh.Colors;
        Span<int> tri = stackalloc int[3];
        for (int k = range.IndexStart; k + 2 < range.IndexStart + range.IndexCount; k += 3)
        {
            for (int j = 0; j < 3; j++)
            {
                int src = mesh.Indices[k + j];
                if (!map.TryGetValue(src, out var dst))
                {
                    b.VertexColor = colors != null ? colors[src] : Color.White;
                    dst = b.AddVertex(mesh.Vertices[src], mesh.Normals[src], mesh.UVs[src]);
                    map[src] = dst;
                }
                tri[j] = dst;
            }
            if (mirrored) b.AddRawTriangle(tri[0], tri[2], tri[1]);
            else b.AddRawTriangle(tri[0], tri[1], tri[2]);
        }
        b.Transform = savedTransform;
        b.VertexColor = savedColor;
    }

    /// <summary>Takes <paramref name="batch"/> apart: its renderers draw by themselves and wait for the next merge.</summary>
    internal void Dissolve(StaticBatch batch)
    {
        if (batch.Index < 0) return;
        int last = _batches.Count - 1;
        if (batch.Index != last)
        {
            _batches[batch.Index] = _batches[last];
            _batches[batch.Index].Index = batch.Index;
        }
        _batches.RemoveAt(last);
        batch.Index = -1;
        foreach (var r in batch.Sources)
        {
            var all = r.Batches;
            if (all == null) continue;
            r.Batches = null;
            // A renderer spread over several batches (several materials) leaves all of them.
            foreach (var other in all)
                if (!ReferenceEquals(other, batch)) Dissolve(other);
            if (r.IsActiveAndEnabled && r.Static) _waiting.Add(r);
        }
    }

    /// <summary>Drops every batch (the renderers draw by themselves until the next merge).</summary>
    public void Clear()
    {
        while (_batches.Count > 0) Dissolve(_batches[^1]);
    }
}
