using System.Numerics;
using EngineMaterial = SkywayStunts.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SkywayStunts.Desktop;

/// <summary>Visible parts sharing a mesh and a material in this pass; transforms in raylib's layout.</summary>
internal sealed class InstanceGroup
{
    public RlMesh Mesh;
    public EngineMaterial? Material;
    public Matrix4x4[] Transforms = new Matrix4x4[8];
    public int Count;
    public int Stamp;

    public void Add(in Matrix4x4 raylibModel)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = raylibModel;
    }
}

/// <summary>
/// Gathers a pass's parts by (mesh, part, material) so repeated props draw instanced in one call.
/// The groups are kept from frame to frame and only reset, so a steady scene allocates nothing;
/// the shadow pass groups by mesh alone (a null material).
/// </summary>
internal sealed class InstanceQueue
{
    private readonly Dictionary<(GpuMesh, int, EngineMaterial?), InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _active = new();
    private int _stamp;

    /// <summary>The groups with parts in this pass, in the order their first part came.</summary>
    public IReadOnlyList<InstanceGroup> Active => _active;

    /// <summary>Starts a pass: every group is empty again.</summary>
    public void Begin() => _stamp++;

    /// <summary>Ends a pass once its groups are drawn.</summary>
    public void End() => _active.Clear();

    /// <summary>Drops the groups of GPU meshes the cache released; the others stay, so nothing is made again.</summary>
    public void Forget()
    {
        foreach (var (key, _) in _groups)
            if (key.Item1.Released) _groups.Remove(key);
    }

    public void Add(GpuMesh gpu, int part, EngineMaterial? mat, in Matrix4x4 raylibModel)
    {
        var key = (gpu, part, mat);
        if (!_groups.TryGetValue(key, out var g))
        {
            g = new InstanceGroup { Material = mat };
            _groups[key] = g;
        }
        if (g.Stamp != _stamp)
        {
            g.Stamp = _stamp;
            g.Count = 0;
            g.Mesh = gpu.Parts[part];
            _active.Add(g);
        }
        g.Add(raylibModel);
    }
}
