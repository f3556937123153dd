using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

/// <summary>
/// Builds the place around a track from its <see cref="TrackSetting"/>: a height-field ground
/// coloured by height, a water (or lava, cloud, ice) plane, and the theme's scenery. Ground and
/// scenery are merged per material and per square tile of the ground, so the renderer's frustum and
/// draw distance drop whatever is behind the camera or beyond the fog, and a whole setting costs a
/// few dozen draws. The meshes of the last few settings are kept, so starting a level again
/// rebuilds nothing. Nothing here collides: the scenery stays clear of the road and below it near
/// the track, so it never stands in the car's way or the chase camera's view.
/// </summary>
public static partial class TrackScenery
{
    /// <summary>Side of one scenery tile, metres.</summary>
    private const float TileSize = 160f;

    /// <summary>Ground cells along one side of a ground tile.</summary>
    private const int GroundTileCells = 8;

    /// <summary>Builds the setting of <paramref name="track"/> under <paramref name="parent"/>; null when it has none.</summary>
    public static GameObject? Build(TrackDescription track, TrackCentreLine line, Transform parent)
    {
        if (track.Setting is not { } setting) return null;
        var parts = SceneryCache.Get(track, line, setting, Generate);
        var root = new GameObject("Setting");
        root.Transform.SetParent(parent, false);
        var groundMat = GroundMaterial(setting);
        var waterMat = WaterMaterial(setting);
        var propMat = new Material("Scenery", Color.White, TexturePattern.Noise) { Gloss = 0.15f };
        var glowMat = new Material("Scenery glow", Color.White) { Unlit = true };
        foreach (var p in parts)
            Attach(root, p, p.Near.Name switch { "Ground" => groundMat, "Water" => waterMat, "Scenery" => propMat, _ => glowMat });
        return root;
    }

    /// <summary>One tile of ground or scenery (or the water): its mesh, and a lighter one for afar.</summary>
    private sealed record Part(Mesh Near, Mesh? Far);

    /// <summary>Beyond this distance (at medium detail) scenery tiles draw their lighter stand-in.</summary>
    private const float FarFrom = 170f;

    /// <summary>The setting's tiles in drawing order: scenery, glow, ground, then the water.</summary>
    private static List<Part> Generate(TrackDescription track, TrackCentreLine line, TrackSetting setting)
    {
        // The near shapes, the far ones and the ground are made side by side: each has its own
        // place and builders, and the same seed gives the same result in any order.
        var place = new Place(track, line, setting);
        var far = new Place(track, line, setting) { Coarse = true };
        var props = new Sink(place.Min, place.Max);
        var glow = new Sink(place.Min, place.Max);
        var farProps = new Sink(place.Min, place.Max);
        var farGlow = new Sink(place.Min, place.Max);
        List<MeshBuilder> ground = [];
        Parallel.Invoke(
            () => place.Props(props, glow),
            () => far.Props(farProps, farGlow),
            () => { if (setting.Theme != SettingTheme.SkyIslands) ground = new Place(track, line, setting).Terrain(); });
        // What stands up first, then the ground it hides, then the water under that, so the depth
        // test spares the hidden pixels their shading.
        var parts = new List<Part>();
        foreach (var (i, b) in props.All()) parts.Add(new Part(b.ToMesh("Scenery"), farProps.At(i)?.ToMesh("Scenery far")));
        foreach (var (i, b) in glow.All()) parts.Add(new Part(b.ToMesh("Scenery glow"), farGlow.At(i)?.ToMesh("Scenery glow far")));
        foreach (var b in ground) parts.Add(new Part(b.ToMesh("Ground"), null));
        if (setting.Water.Length > 0) parts.Add(new Part(place.Water().ToMesh("Water"), null));
        return parts;
    }

    /// <summary>Mesh builders of one material, one per tile of the ground; <see cref="Focus"/> picks the tile.</summary>
    private sealed class Sink
    {
        private readonly Vector2 _min;
        private readonly int _nx, _nz;
        private readonly MeshBuilder?[] _tiles;
        private int _at;

        public Sink(Vector2 min, Vector2 max)
        {
            _min = min;
            _nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / TileSize));
            _nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / TileSize));
            _tiles = new MeshBuilder?[_nx * _nz];
        }

        /// <summary>Makes the tile holding (x, z) the one <see cref="Get"/> hands out.</summary>
        public void Focus(float x, float z)
        {
            int i = Math.Clamp((int)((x - _min.X) / TileSize), 0, _nx - 1);
            int j = Math.Clamp((int)((z - _min.Y) / TileSize), 0, _nz - 1);
            _at = j * _nx + i;
        }

        public MeshBuilder Get() => _tiles[_at] ??= new MeshBuilder();

        /// <summary>Tile <paramref name="index"/>'s builder when anything was placed there.</summary>
        public MeshBuilder? At(int index) => _tiles[index] is { VertexCount: > 0 } b ? b : null;

        public IEnumerable<(int Index, MeshBuilder Builder)> All()
        {
            for (int i = 0; i < _tiles.Length; i++)
                if (_tiles[i] is { VertexCount: > 0 } b) yield return (i, b);
        }
    }

    private static void Attach(GameObject root, Part part, Material material)
    {
        var go = new GameObject(part.Near.Name);
        go.Transform.SetParent(root.Transform, false);
        var mr = go.AddComponent<MeshRenderer>();
        // Already merged per tile: left out of the static batcher, which would join the tiles into
        // meshes too large to cull.
        mr.Set(part.Near, material);
        mr.FarMesh = part.Far;
        mr.FarFrom = FarFrom;
        mr.CastShadows = false;
    }

    private static Material GroundMaterial(TrackSetting s) => new("Ground", Color.White, s.Theme is SettingTheme.Neon or SettingTheme.City ? TexturePattern.Grid : TexturePattern.Noise)
    {
        Gloss = s.Theme is SettingTheme.Ice or SettingTheme.Snow ? 0.35f : 0.05f,
        TextureScale = s.Theme is SettingTheme.Neon or SettingTheme.City ? new Vector2(1.2f) : Vector2.One,
    };

    private static Material WaterMaterial(TrackSetting s)
    {
        var c = Color.FromHex(s.Water.Length > 0 ? s.Water : "#000000");
        return s.Theme switch
        {
            SettingTheme.Volcano => new Material("Lava", c, TexturePattern.Noise) { Unlit = true, TextureScale = new Vector2(6f) },
            SettingTheme.SkyIslands => new Material("Cloud sea", c, TexturePattern.Noise) { Unlit = true, TextureScale = new Vector2(3f) },
            SettingTheme.Ice => new Material("Sea ice", c, TexturePattern.Noise) { Gloss = 0.9f, TextureScale = new Vector2(4f) },
            _ => new Material("Water", c, TexturePattern.Noise) { Gloss = 0.95f, TextureScale = new Vector2(8f) },
        };
    }

    /// <summary>The track's surroundings: where the road runs, how high the ground may rise, the theme's shapes.</summary>
    private sealed partial class Place
    {
        /// <summary>Shapes for afar: fewer sides, fewer small parts.</summary>
        public bool Coarse;

        private readonly TrackSetting _s;
        private readonly Vector3[] _road;   // the centre line every few metres (track space)
        private readonly float _width;
        private readonly float _top;        // the road's start height
        public readonly Vector2 Min, Max;   // the ground's extent
        private readonly int _seed;

        public Place(TrackDescription track, TrackCentreLine line, TrackSetting s)
        {
            _s = s;
            _width = track.Width;
            _top = track.Height;
            _seed = s.Seed * 7919 + (int)s.Theme * 104729;
            int n = Math.Clamp((int)(line.Length / 8f) + 1, 2, 600);
            _road = new Vector3[n];
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (int i = 0; i < n; i++)
            {
                var p = line.Sample(line.Length * i / (n - 1)).Position;
                _road[i] = p;
                lo = Vector2.Min(lo, new Vector2(p.X, p.Z));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Z));
            }
            _runs = Runs(_road);
            const float margin = 650f;
            Min = lo - new Vector2(margin);
            Max = hi + new Vector2(margin);
        }

        /// <summary>Distance (ground plane) to the nearest point of the road, and the road's height there.</summary>
        public float Near(float x, float z, out float roadY)
        {
            float best = float.MaxValue;
            roadY = _top;
            var q = new Vector2(x, z);
            for (int c = 0; c < _runs.Length; c++)
            {
                // A run of samples whose circle lies farther than the best so far holds nothing nearer.
                float gap = Vector2.Distance(q, _runs[c].Centre) - _runs[c].Radius;
                if (gap > 0f && gap * gap >= best) continue;
                int end = Math.Min(_road.Length, (c + 1) * RunLength);
                for (int k = c * RunLength; k < end; k++)
                {
                    var p = _road[k];
                    float dx = p.X - x, dz = p.Z - z;
                    float d = dx * dx + dz * dz;
                    if (d < best) { best = d; roadY = p.Y; }
                }
            }
            return MathF.Sqrt(best);
        }

        private const int RunLength = 12;
        private readonly (Vector2 Centre, float Radius)[] _runs;

        private static (Vector2, float)[] Runs(Vector3[] road)
        {
            var runs = new (Vector2, float)[(road.Length + RunLength - 1) / RunLength];
            for (int c = 0; c < runs.Length; c++)
            {
                int start = c * RunLength, end = Math.Min(road.Length, start + RunLength);
                var centre = Vector2.Zero;
                for (int k = start; k < end; k++) centre += new Vector2(road[k].X, road[k].Z);
                centre /= end - start;
                float r = 0f;
                for (int k = start; k < end; k++) r = MathF.Max(r, Vector2.Distance(centre, new Vector2(road[k].X, road[k].Z)));
                runs[c] = (centre, r);
            }
            return runs;
        }

        /// <summary>The highest the ground or a prop may reach at distance <paramref name="d"/> from the road.</summary>
        public float Ceiling(float d, float roadY) => roadY - 10f + MathF.Max(0f, d - _width * 0.5f - 18f) * 1.1f;

        /// <summary>The ground height at (x, z), kept under the road's ceiling.</summary>
        public float GroundHeight(float x, float z, out float d, out float roadY)
        {
            d = Near(x, z, out roadY);
            float h = ThemeHeight(x, z, d);
            return MathF.Min(h, Ceiling(d, roadY));
        }

        /// <summary>The height-field ground, one mesh per block of cells so each block can be culled.</summary>
        public List<MeshBuilder> Terrain()
        {
            const int n = 88;
            var size = Max - Min;
            var heights = new float[(n + 1) * (n + 1)];
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    float x = Min.X + size.X * i / n, z = Min.Y + size.Y * j / n;
                    heights[j * (n + 1) + i] = GroundHeight(x, z, out _, out _);
                }
            var low = Color.FromHex(_s.Ground);
            var high = Color.FromHex(_s.High);
            float dx = size.X / n, dz = size.Y / n;
            var tiles = new List<MeshBuilder>();
            for (int tj = 0; tj < n; tj += GroundTileCells)
                for (int ti = 0; ti < n; ti += GroundTileCells)
                {
                    var b = new MeshBuilder();
                    int i1 = Math.Min(ti + GroundTileCells, n), j1 = Math.Min(tj + GroundTileCells, n), w = i1 - ti + 1;
                    for (int j = tj; j <= j1; j++)
                        for (int i = ti; i <= i1; i++)
                        {
                            float h = heights[j * (n + 1) + i];
                            float hl = heights[j * (n + 1) + Math.Max(i - 1, 0)], hr = heights[j * (n + 1) + Math.Min(i + 1, n)];
                            float hd = heights[Math.Max(j - 1, 0) * (n + 1) + i], hu = heights[Math.Min(j + 1, n) * (n + 1) + i];
                            var normal = Vector3.Normalize(new Vector3((hl - hr) / (2f * dx), 1f, (hd - hu) / (2f * dz)));
                            float x = Min.X + dx * i, z = Min.Y + dz * j;
                            float steep = 1f - normal.Y;
                            float t = Math.Clamp((h - HighFrom) / 25f + steep * 2.5f + (Noise(x * 0.05f, z * 0.05f, 3) - 0.5f) * 0.4f, 0f, 1f);
                            b.VertexColor = Color.Lerp(low, high, t);
                            b.AddVertex(new Vector3(x, h, z), normal, new Vector2(x * 0.03f, z * 0.03f));
                        }
                    for (int j = 0; j < j1 - tj; j++)
                        for (int i = 0; i < i1 - ti; i++)
                        {
                            int a = j * w + i;
                            b.AddTriangle(a, a + w, a + w + 1);
                            b.AddTriangle(a, a + w + 1, a + 1);
                        }
                    tiles.Add(b);
                }
            return tiles;
        }

        public MeshBuilder Water()
        {
            var b = new MeshBuilder();
            var c = (Min + Max) * 0.5f;
            var size = (Max - Min) * 1.6f;
            b.Transform = Matrix4x4.CreateTranslation(c.X, _s.WaterLevel, c.Y);
            b.Plane(size.X, size.Y, 0.01f);
            return b;
        }

        /// <summary>Where the ground's colour turns to the high colour.</summary>
        private float HighFrom => _s.Theme switch
        {
            SettingTheme.Sea or SettingTheme.Lagoon => _s.WaterLevel + 1.5f,
            SettingTheme.Snow => 18f,
            SettingTheme.Desert or SettingTheme.Canyon => 30f,
            SettingTheme.Forest => 45f,
            SettingTheme.Volcano => 25f,
            _ => 1000f,
        };

        /// <summary>The theme's ground before the road's ceiling is applied.</summary>
        private float ThemeHeight(float x, float z, float d)
        {
            float n1 = Noise(x * 0.004f, z * 0.004f, 1), n2 = Noise(x * 0.012f, z * 0.012f, 2), n3 = Noise(x * 0.04f, z * 0.04f, 3);
            float away = Math.Clamp((d - 60f) / 250f, 0f, 1f);
            switch (_s.Theme)
            {
                case SettingTheme.Sea:
                case SettingTheme.Lagoon:
                    return (n1 * 0.6f + n2 * 0.4f - 0.55f) * 60f + n3 * 3f;
                case SettingTheme.Desert:
                {
                    float dune = MathF.Abs(MathF.Sin(x * 0.02f + n2 * 4f)) * 6f + n2 * 8f;
                    float mesa = Math.Clamp((n1 - 0.55f) * 12f, 0f, 1f) * (40f + 40f * away);
                    return dune + MathF.Floor(mesa / 14f) * 14f;
                }
                case SettingTheme.City:
                case SettingTheme.Neon:
                    return 0f;
                case SettingTheme.Snow:
                    return 4f + n2 * 10f + Ridge(x * 0.006f, z * 0.006f) * (30f + 190f * away);
                case SettingTheme.Volcano:
                    return (n1 * 0.7f + n2 * 0.3f - 0.5f) * 50f + n3 * 5f + away * 20f * n2;
                case SettingTheme.Forest:
                    return n1 * 35f + n2 * 12f - 8f + away * 40f * n1;
                case SettingTheme.Ice:
                    return (n1 * 0.6f + n2 * 0.4f - 0.6f) * 40f + n3 * 2f;
                case SettingTheme.Canyon:
                    return 2f + n3 * 3f + Math.Clamp((d - 45f) / 30f, 0f, 1f) * (60f + n2 * 60f + away * 60f);
                case SettingTheme.Moon:
                {
                    float craters = -MathF.Pow(Math.Clamp(1f - MathF.Abs(Noise(x * 0.01f, z * 0.01f, 5) - 0.5f) * 8f, 0f, 1f), 2f) * 8f;
                    return n1 * 25f + n3 * 4f + craters;
                }
                default:
                    return 0f;
            }
        }

        /// <summary>Sharp-crested ridges, 0..1.</summary>
        private float Ridge(float x, float z)
        {
            float r = 1f - MathF.Abs(Noise(x, z, 11) * 2f - 1f);
            float r2 = 1f - MathF.Abs(Noise(x * 2.1f, z * 2.1f, 12) * 2f - 1f);
            return r * r * 0.75f + r2 * r2 * 0.25f;
        }

        /// <summary>Smooth value noise, 0..1, of this setting's seed.</summary>
        public float Noise(float x, float z, int octave)
        {
            int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
            float fx = x - ix, fz = z - iz;
            fx = fx * fx * (3f - 2f * fx);
            fz = fz * fz * (3f - 2f * fz);
            float a = Hash(ix, iz, octave), b = Hash(ix + 1, iz, octave), c = Hash(ix, iz + 1, octave), e = Hash(ix + 1, iz + 1, octave);
            return a + (b - a) * fx + (c - a) * fz + (a - b - c + e) * fx * fz;
        }

        public float Hash(int x, int z, int k)
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + (k + _seed) * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
