using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's transform, sub-mesh i with material slot i
/// (the last slot repeats when there are fewer slots than sub-meshes).
/// </summary>
public sealed class MeshRenderer : Component, IRegistered
{
    private World? _world;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>Material per sub-mesh.</summary>
    public Material[] Materials { get; set; } = [];

    /// <summary>The first material slot (assigning replaces slot 0, making one slot when there is none).</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value == null) return;
            if (Materials.Length == 0) Materials = [value];
            else Materials[0] = value;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A lighter stand-in drawn instead of <see cref="Mesh"/> when the camera is farther than
    /// <see cref="FarFrom"/> metres from the mesh's centre (scaled by the quality level's detail);
    /// it must cover the same place, as culling uses <see cref="Mesh"/>'s bounds.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>From how far (metres, at medium detail) <see cref="FarMesh"/> replaces <see cref="Mesh"/>.</summary>
    public float FarFrom { get; set; }

    /// <summary>Never moves after it is first drawn: merged with other static geometry of the same material.</summary>
    public bool Static { get; set; }

    /// <summary>True while merged static batches draw this renderer (then it is not drawn by itself).</summary>
    public bool IsBatched => Batches != null;

    internal List<StaticBatch>? Batches;
    internal int BatchStamp;

    /// <summary>Material for sub-mesh <paramref name="subMesh"/>, or null when there is none.</summary>
    public Material? MaterialFor(int subMesh) =>
        Materials.Length == 0 ? null : Materials[Math.Min(subMesh, Materials.Length - 1)];

    /// <summary>Sets mesh and materials in one go (for scene builders).</summary>
    public MeshRenderer Set(Mesh mesh, params Material[] materials)
    {
        Mesh = mesh;
        Materials = materials;
        return this;
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.World;
        RenderRegistry.For(_world).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_world != null) RenderRegistry.For(_world).Remove(this);
    }
}
