using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

/// <summary>Where one item goes: its pose on the road and the item it comes from.</summary>
/// <param name="Index">Which of the item's row this is (0 .. Count - 1).</param>
/// <param name="Pose">The centre line where the item stands.</param>
/// <param name="Rotation">Facing along the road, upright to its surface.</param>
public readonly record struct TrackItemPlacement(TrackItem Item, int Index, TrackPose Pose, Vector3 Position, Quaternion Rotation)
{
    public string Kind => Item.Kind;
    public float RoadWidth => Pose.Width;
    public float Distance => Pose.Distance;
}

/// <summary>What the kit makes besides the road; the game decides names, tags and looks of items.</summary>
public sealed class TrackBuildOptions
{
    /// <summary>
    /// Makes the object for an item (or returns null to skip it). When unset, or when it returns
    /// null for a kind found in <see cref="ItemTemplates"/>, the template is used; otherwise the kit's
    /// default look (<see cref="TrackItemDefaults"/>).
    /// </summary>
    public Func<TrackItemPlacement, GameObject?>? ItemFactory { get; set; }

    /// <summary>Templates by item kind, instantiated at the placement.</summary>
    public Dictionary<string, Template> ItemTemplates { get; } = new(StringComparer.OrdinalIgnoreCase);

    public bool Pillars { get; set; } = true;
    public bool Colliders { get; set; } = true;
    public bool FailZone { get; set; } = true;
    public string FailZoneName { get; set; } = "FailZone";
    public string FailZoneTag { get; set; } = "gameover";
    /// <summary>A solid ground slab at y = 0 under the whole track (a fallen car lands on it).</summary>
    public bool Ground { get; set; }
    /// <summary>Layer of the road objects.</summary>
    public int Layer { get; set; }
    /// <summary>Hang the meshes under the root as static renderers.</summary>
    public bool Render { get; set; } = true;
    /// <summary>Give the kit's default items their meshes; without, they get colliders only.</summary>
    public bool ItemVisuals { get; set; } = true;
    /// <summary>Materials of the surfaces; the style's set when null.</summary>
    public TrackMaterials? Materials { get; set; }
    /// <summary>Called with the finished geometry (after the renderers were made, when <see cref="Render"/> is on).</summary>
    public Action<GameObject, IReadOnlyList<TrackMeshData>>? Decorate { get; set; }
}

/// <summary>The root object of a built track; the autopilot and the game find the centre line here.</summary>
public sealed class Track : Component
{
    private static Track? _active;

    public TrackDescription Description { get; internal set; } = null!;
    public TrackCentreLine CentreLine { get; internal set; } = null!;
    public IReadOnlyList<TrackMeshData> Meshes { get; internal set; } = Array.Empty<TrackMeshData>();
    public IReadOnlyList<GameObject> Items { get; internal set; } = Array.Empty<GameObject>();

    /// <summary>The colour the road's top shows before light and texture (its shade times its material), for marks laid on it.</summary>
    public Color RoadColor { get; internal set; } = new(0.12f, 0.12f, 0.13f);
    public GameObject? FailZone { get; internal set; }

    /// <summary>The pose of the start: on the road, a few metres in, facing along it (track space).</summary>
    public TrackPose StartPose => CentreLine.Sample(MathF.Min(4f, CentreLine.Length * 0.5f));

    /// <summary>A centre-line position (track space) in the world.</summary>
    public Vector3 ToWorld(Vector3 trackPoint) => Transform.TransformPoint(trackPoint);

    /// <summary>A world position in track space (what the centre line measures).</summary>
    public Vector3 ToTrack(Vector3 worldPoint) => Transform.InverseTransformPoint(worldPoint);

    /// <summary>A centre-line rotation in the world.</summary>
    public Quaternion ToWorld(Quaternion trackRotation) => Transform.Rotation * trackRotation;

    /// <summary>The last enabled track of the current world (null when none).</summary>
    public static Track? Active => _active != null && _active.IsAlive && _active.IsActiveAndEnabled
                                   && ReferenceEquals(_active.GameObject.World, World.Current) ? _active : null;

    protected internal override void OnEnable() => _active = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(_active, this)) _active = null;
    }
}

/// <summary>
/// Builds a track in the scene: a root object with the <see cref="Track"/> component, one static
/// triangle-mesh collider per piece (road top and sides), the pillars, one fail-zone trigger under
/// everything, and the items placed along the centre line by distance and lateral offset.
/// Positions of the centre line and of placements are in the track root's space (the world,
/// when the root is not moved or parented).
/// </summary>
public static class TrackBuilder
{
    public static Track Build(TrackDescription description, TrackBuildOptions? options = null, Transform? parent = null)
    {
        var o = options ?? new TrackBuildOptions();
        var line = TrackLayout.CentreLine(description);
        var geo = TrackGeometry.Build(description, line, o.Pillars);

        var root = new GameObject(string.IsNullOrWhiteSpace(description.Name) ? "Track" : description.Name) { Layer = o.Layer };
        if (parent != null) root.Transform.SetParent(parent, false);
        var track = root.AddComponent<Track>();
        track.Description = description;
        track.CentreLine = line;
        track.Meshes = geo.Meshes;

        if (o.Colliders)
        {
            foreach (var chunk in geo.Colliders)
            {
                var go = new GameObject($"Road {chunk.PieceIndex + 1}") { Layer = o.Layer };
                go.Transform.SetParent(root.Transform, false);
                var mc = go.AddComponent<MeshCollider>();
                mc.SetMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Vertices),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Indices));
            }
            if (geo.Pillars.Count > 0)
            {
                var verts = new List<Vector3>(geo.Pillars.Count * 8);
                var idx = new List<int>(geo.Pillars.Count * 30);
                foreach (var (min, max) in geo.Pillars) AddBox(verts, idx, min, max);
                var go = new GameObject("Pillars") { Layer = o.Layer };
                go.Transform.SetParent(root.Transform, false);
                go.AddComponent<MeshCollider>().SetMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx));
            }
        }

        if (o.FailZone && geo.BoundsMin.X <= geo.BoundsMax.X)
        {
            const float margin = 40f;
            float top = MathF.Max(geo.LowestRoadBottom - 3f, -18f);
            float bottom = -20f;
            var min = new Vector3(geo.BoundsMin.X - margin, bottom, geo.BoundsMin.Z - margin);
            var max = new Vector3(geo.BoundsMax.X + margin, top, geo.BoundsMax.Z + margin);
            var zone = new GameObject(o.FailZoneName) { Tag = o.FailZoneTag };
            zone.Transform.SetParent(root.Transform, false);
            zone.Transform.LocalPosition = (min + max) * 0.5f;
            var box = zone.AddComponent<BoxCollider>();
            box.Size = max - min;
            box.IsTrigger = true;
            track.FailZone = zone;
        }

        if (o.Ground)
        {
            var ground = new GameObject("Ground") { Layer = o.Layer };
            ground.Transform.SetParent(root.Transform, false);
            var c = (geo.BoundsMin + geo.BoundsMax) * 0.5f;
            var size = geo.BoundsMax - geo.BoundsMin;
            ground.Transform.LocalPosition = new Vector3(c.X, -0.5f, c.Z);
            ground.AddComponent<BoxCollider>().Size = new Vector3(size.X + 600f, 1f, size.Z + 600f);
        }

        var items = new List<GameObject>();
        foreach (var placement in Placements(description, line))
        {
            GameObject? go = o.ItemFactory?.Invoke(placement);
            if (go == null && o.ItemTemplates.TryGetValue(placement.Kind, out var template))
                go = GameObject.Instantiate(template, placement.Position, placement.Rotation);
            if (go == null && o.ItemFactory == null) go = TrackItemDefaults.Create(placement, o.ItemVisuals);
            if (go == null) continue;
            // Placements are in the track's own space: an object left at the top moves under the root as placed.
            if (go.Transform.Parent == null) go.Transform.SetParent(root.Transform, false);
            items.Add(go);
        }
        track.Items = items;

        if (o.Render)
        {
            var materials = o.Materials ?? TrackMaterials.ForStyle(description.Style);
            TrackVisuals.Attach(root, geo.Meshes, materials);
            var shade = TrackGeometry.RoadShade(description.Style);
            track.RoadColor = materials.Road.Color * new Color(shade.X, shade.Y, shade.Z);
            if (description.Style == TrackStyle.Stunt) TrackGlow.Attach(root, line, materials.Trim);
        }
        o.Decorate?.Invoke(root, geo.Meshes);
        return track;
    }

    /// <summary>Every item of the track as it will be placed (rows expanded, beyond-the-end ones dropped).</summary>
    public static IEnumerable<TrackItemPlacement> Placements(TrackDescription description, TrackCentreLine line)
    {
        foreach (var item in description.Items)
        {
            for (int k = 0; k < item.Count; k++)
            {
                float s = item.Distance + k * item.Spacing;
                if (s > line.Length + 0.01f)
                {
                    Log.Warn($"Track '{description.Name}': item {item.Kind} at {s:0.#} m lies beyond the end ({line.Length:0.#} m); skipped.");
                    break;
                }
                var pose = line.Sample(s);
                var pos = pose.Position + pose.Right * item.Offset + pose.Up * item.Height;
                yield return new TrackItemPlacement(item, k, pose, pos, pose.Rotation);
            }
        }
    }

    private static void AddBox(List<Vector3> v, List<int> idx, Vector3 min, Vector3 max)
    {
        int b = v.Count;
        for (int i = 0; i < 8; i++)
            v.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        int[] faces = { 0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3 };
        for (int f = 0; f < 24; f += 4)
        {
            idx.Add(b + faces[f]); idx.Add(b + faces[f + 1]); idx.Add(b + faces[f + 2]);
            idx.Add(b + faces[f]); idx.Add(b + faces[f + 2]); idx.Add(b + faces[f + 3]);
        }
    }
}

/// <summary>
/// The kit's plain items: the right colliders with a name and tag per kind (the game usually
/// brings its own through <see cref="TrackBuildOptions"/>). Gates and pads span the road width.
/// </summary>
public static class TrackItemDefaults
{
    /// <summary>Name and tag the default items get, by kind; editable.</summary>
    public static readonly Dictionary<string, (string Name, string Tag)> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        [TrackItemKinds.Checkpoint] = ("Checkpoint", "checkpoint"),
        [TrackItemKinds.Coin] = ("Coin", "Coins"),
        [TrackItemKinds.Nitro] = ("Nitro", "NOS"),
        [TrackItemKinds.SpeedPad] = ("TriggerEnter", "Untagged"),
        [TrackItemKinds.SlowPad] = ("TriggerExit", "Untagged"),
        [TrackItemKinds.Hurdle] = ("Hurdle", "Untagged"),
        [TrackItemKinds.Finish] = ("Finish", "Finish"),
        [TrackItemKinds.Spawn] = ("SpawnPoint", "Untagged"),
    };

    private static readonly Lazy<Mesh> CoinMesh = new(() => MeshBuilder.Build("Coin", b => b.Coin(0.6f, 0.14f, 16)));
    private static readonly Lazy<Mesh> CanisterMesh = new(() => MeshBuilder.Build("Nitro", b => b.Canister(0.35f, 1.1f)));
    private static readonly Lazy<Mesh> PadMesh = new(() => MeshBuilder.Build("Pad", b => b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(1f, 0.06f, 1f))));
    private static readonly Lazy<Mesh> PostMesh = new(() => MeshBuilder.Build("Hurdle post", b => b.Cylinder(0.25f, 0.25f, 1.2f, 16)));
    private static readonly Lazy<Mesh> BarMesh = new(() => MeshBuilder.Build("Hurdle bar", b => b.Box(Vector3.Zero, Vector3.One)));
    private static readonly Material Gold = new("Coin gold", new Color(1f, 0.78f, 0.15f)) { Gloss = 0.8f, Emissive = new Color(0.25f, 0.18f, 0f) };
    private static readonly Material NitroBlue = new("Nitro", new Color(0.15f, 0.45f, 1f)) { Gloss = 0.7f, Emissive = new Color(0f, 0.1f, 0.3f) };
    private static readonly Material GateFrame = new("Gate frame", new Color(0.9f, 0.9f, 0.92f));
    private static readonly Material GateBanner = new("Gate banner", new Color(0.1f, 0.6f, 1f), TexturePattern.Stripes);
    private static readonly Material FinishBanner = new("Finish banner", Color.White, TexturePattern.Checker);
    private static readonly Material SpeedPadMat = new("Speed pad", new Color(0.1f, 1f, 0.5f), TexturePattern.Stripes) { Unlit = true };
    private static readonly Material SlowPadMat = new("Slow pad", new Color(1f, 0.35f, 0.1f), TexturePattern.Stripes) { Unlit = true };
    private static readonly Material HurdleMat = new("Hurdle", new Color(1f, 0.2f, 0.2f), TexturePattern.Stripes);

    /// <summary>The default item for a placement; <paramref name="withVisuals"/> false gives colliders only (no meshes).</summary>
    public static GameObject Create(TrackItemPlacement p, bool withVisuals = true)
    {
        var (name, tag) = Names.TryGetValue(p.Kind, out var nt) ? nt : (p.Kind, "Untagged");
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = p.Position;
        go.Transform.Rotation = p.Rotation;
        switch (p.Kind.ToLowerInvariant())
        {
            case TrackItemKinds.Checkpoint:
            case TrackItemKinds.Finish:
            {
                Trigger(go, new Vector3(p.RoadWidth, 6f, 1.5f), new Vector3(0f, 3f, 0f));
                if (withVisuals)
                {
                    bool finish = p.Kind.Equals(TrackItemKinds.Finish, StringComparison.OrdinalIgnoreCase);
                    var arch = MeshBuilder.Build(finish ? "Finish gate" : "Checkpoint gate", b => b.Arch(p.RoadWidth + 2f, 6.5f));
                    Visual(go, arch, Matrix4x4.Identity, GateFrame, finish ? FinishBanner : GateBanner);
                }
                break;
            }
            case TrackItemKinds.SpeedPad:
            case TrackItemKinds.SlowPad:
                Trigger(go, new Vector3(p.RoadWidth, 2.5f, 5f), new Vector3(0f, 1.25f, 0f));
                if (withVisuals)
                    Visual(go, PadMesh.Value, Matrix4x4.CreateScale(p.RoadWidth * 0.8f, 1f, 4f),
                        p.Kind.Equals(TrackItemKinds.SpeedPad, StringComparison.OrdinalIgnoreCase) ? SpeedPadMat : SlowPadMat);
                break;
            case TrackItemKinds.Coin:
            {
                var s = go.AddComponent<SphereCollider>();
                s.Radius = 0.8f;
                s.Center = new Vector3(0f, 1f, 0f);
                s.IsTrigger = true;
                if (withVisuals) Spinning(go, CoinMesh.Value, new Vector3(0f, 1f, 0f), Gold);
                break;
            }
            case TrackItemKinds.Nitro:
                Trigger(go, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(0f, 1.2f, 0f));
                if (withVisuals) Spinning(go, CanisterMesh.Value, new Vector3(0f, 0.65f, 0f), NitroBlue);
                break;
            case TrackItemKinds.Hurdle:
            {
                if (withVisuals) Visual(go, PostMesh.Value, Matrix4x4.Identity, HurdleMat);
                var bar = new GameObject("HurdleBar");
                bar.Transform.SetParent(go.Transform, false);
                bar.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
                var size = new Vector3(MathF.Max(p.RoadWidth * 0.45f, 2f), 0.5f, 0.5f);
                bar.AddComponent<BoxCollider>().Size = size;
                bar.AddComponent<Spinner>().DegreesPerSecond = 80f;
                if (withVisuals) Visual(bar, BarMesh.Value, Matrix4x4.CreateScale(size), HurdleMat);
                break;
            }
        }
        return go;
    }

    private static void Visual(GameObject parent, Mesh mesh, Matrix4x4 local, params Material[] materials)
    {
        var v = new GameObject(parent.Name + " look");
        v.Transform.SetParent(parent.Transform, false);
        Matrix4x4.Decompose(local, out var scale, out var rot, out var pos);
        v.Transform.LocalPosition = pos;
        v.Transform.LocalRotation = rot;
        v.Transform.LocalScale = scale;
        v.AddComponent<MeshRenderer>().Set(mesh, materials);
    }

    private static void Spinning(GameObject parent, Mesh mesh, Vector3 at, Material material)
    {
        var v = new GameObject(parent.Name + " look");
        v.Transform.SetParent(parent.Transform, false);
        v.Transform.LocalPosition = at;
        v.AddComponent<MeshRenderer>().Set(mesh, material);
        v.AddComponent<Spinner>().DegreesPerSecond = 120f;
    }

    private static void Trigger(GameObject go, Vector3 size, Vector3 center)
    {
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.Center = center;
        b.IsTrigger = true;
    }
}
