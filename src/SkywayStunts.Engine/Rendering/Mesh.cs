using System.Numerics;

namespace SkywayStunts.Engine.Rendering;

/// <summary>A range of a mesh's index list drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public static Bounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
    public bool IsEmpty => Min.X > Max.X;

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => b.IsEmpty ? this : IsEmpty ? b : new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The box around this box's eight corners moved by <paramref name="m"/>.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        if (IsEmpty) return this;
        var c = Vector3.Transform(Center, m);
        var e = Size * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }
}

/// <summary>
/// Triangle geometry in engine terms: positions, normals, texture coordinates, optional vertex
/// colours and an index list split into sub-meshes (one per material slot). After changing the
/// arrays call <see cref="MarkChanged"/> so the renderer uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private static readonly SubMesh[] NoSubMeshes = [];

    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];

    /// <summary>Per-vertex colours multiplied with the material colour; null when unused.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Triangle list, three indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Index ranges per material slot; an empty list means one sub-mesh over all indices.</summary>
    public SubMesh[] SubMeshes { get; set; } = NoSubMeshes;

    /// <summary>Box around all vertices, refreshed by <see cref="MarkChanged"/>.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>Bumps whenever the geometry changes; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;
    public int SubMeshCount => SubMeshes.Length == 0 ? 1 : SubMeshes.Length;

    /// <summary>Index range of sub-mesh <paramref name="i"/>.</summary>
    public SubMesh GetSubMesh(int i) => SubMeshes.Length == 0 ? new SubMesh(0, Indices.Length) : SubMeshes[i];

    /// <summary>Recomputes the bounds and bumps <see cref="Version"/>.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in Vertices) b = b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    /// <summary>Checks that the arrays agree; returns a message describing the first fault, or null.</summary>
    public string? Validate()
    {
        int n = Vertices.Length;
        if (Normals.Length != n) return $"{Name}: {Normals.Length} normals for {n} vertices";
        if (UVs.Length != n) return $"{Name}: {UVs.Length} uvs for {n} vertices";
        if (Colors != null && Colors.Length != n) return $"{Name}: {Colors.Length} colours for {n} vertices";
        if (Indices.Length % 3 != 0) return $"{Name}: index count {Indices.Length} is not a multiple of 3";
        foreach (var i in Indices)
            if ((uint)i >= (uint)n) return $"{Name}: index {i} out of range";
        int end = 0;
        foreach (var s in SubMeshes)
        {
            if (s.IndexStart != end || s.IndexCount < 0 || s.IndexCount % 3 != 0) return $"{Name}: sub-mesh ranges are not contiguous triangle lists";
            end += s.IndexCount;
        }
        if (SubMeshes.Length > 0 && end != Indices.Length) return $"{Name}: sub-meshes cover {end} of {Indices.Length} indices";
        return null;
    }
}
