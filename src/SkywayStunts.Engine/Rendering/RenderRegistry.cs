using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>
/// The drawable things of one world, kept in flat lists that components join in OnEnable and
/// leave in OnDisable, so a renderer walks them each frame without allocating or searching.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<SkidMarks> _skidMarks = new();
    private readonly List<GlowHalos> _glows = new();
    private bool _camerasSorted = true;

    /// <summary>The registry of <paramref name="world"/>, made on first use.</summary>
    public static RenderRegistry For(World world) => world.GetOrAddService(static _ => new RenderRegistry());

    /// <summary>The registry of the current world.</summary>
    public static RenderRegistry Current => For(World.Current);

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<ParticleSystem> Particles => _particles;
    public IReadOnlyList<SkidMarks> SkidMarks => _skidMarks;

    /// <summary>Halos around bright things, drawn at the high quality level only.</summary>
    public IReadOnlyList<GlowHalos> Glows => _glows;

    /// <summary>Enabled cameras, lowest <see cref="Camera.Depth"/> first (drawn first).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!_camerasSorted) SortCameras();
            return _cameras;
        }
    }

    /// <summary>Merged static geometry, kept up to date by <see cref="StaticBatcher"/>.</summary>
    public StaticBatcher Batcher { get; } = new();

    /// <summary>Bumps when a renderer joins or leaves (a backend may cache per-frame lists on it).</summary>
    public int Version { get; private set; }

    internal void Add(MeshRenderer r)
    {
        Join(_meshRenderers, r);
        if (r.Static) Batcher.NoteStatic(r);
    }

    internal void Remove(MeshRenderer r)
    {
        Leave(_meshRenderers, r);
        if (r.Batches is { Count: > 0 } b) Batcher.Dissolve(b[0]);
        if (r.Static) Batcher.Forget(r);
    }

    internal void Add(Camera c)
    {
        Join(_cameras, c);
        _camerasSorted = false;
    }

    internal void Remove(Camera c)
    {
        Leave(_cameras, c);
        _camerasSorted = false;
    }

    internal void CameraDepthChanged() => _camerasSorted = false;

    internal void Add(Light l) => Join(_lights, l);
    internal void Remove(Light l) => Leave(_lights, l);
    internal void Add(SpriteRenderer s) => Join(_sprites, s);
    internal void Remove(SpriteRenderer s) => Leave(_sprites, s);
    internal void Add(ParticleSystem p) => Join(_particles, p);
    internal void Remove(ParticleSystem p) => Leave(_particles, p);
    internal void Add(SkidMarks s) => Join(_skidMarks, s);
    internal void Remove(SkidMarks s) => Leave(_skidMarks, s);
    internal void Add(GlowHalos g) => Join(_glows, g);
    internal void Remove(GlowHalos g) => Leave(_glows, g);

    /// <summary>The main light: the brightest enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                var l = _lights[i];
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    private void Join<T>(List<T> list, T item) where T : class, IRegistered
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = list.Count;
        list.Add(item);
        Version++;
    }

    private void Leave<T>(List<T> list, T item) where T : class, IRegistered
    {
        int index = item.RegistryIndex;
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            moved.RegistryIndex = index;
        }
        list.RemoveAt(last);
        item.RegistryIndex = -1;
        Version++;
    }

    private void SortCameras()
    {
        // Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        for (int i = 0; i < _cameras.Count; i++) ((IRegistered)_cameras[i]).RegistryIndex = i;
        _camerasSorted = true;
    }
}

/// <summary>A component that sits in one of the registry's lists.</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}
