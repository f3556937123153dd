using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

/// <summary>
/// Builds the place around a track from its <see cref="TrackSetting"/>: a height-field ground
/// coloured by height, a water (or lava, cloud, ice) plane, and the theme's scenery. Everything is
/// merged per material into a few static meshes — ground, water, scenery, glow — so a whole
/// setting draws in about four calls. Nothing here collides: the scenery stays clear of the road
/// and below it near the track, so it never stands in the car's way or the chase camera's view.
/// </summary>
public static partial class TrackScenery
{
    /// <summary>Largest vertex count of one scenery mesh (16-bit indices on the GPU).</summary>
    private const int ChunkVertices = 50000;

    /// <summary>Builds the setting of <paramref name="track"/> under <paramref name="parent"/>; null when it has none.</summary>
    public static GameObject? Build(TrackDescription track, TrackCentreLine line, Transform parent)
    {
        if (track.Setting is not { } setting) return null;
        var place = new Place(track, line, setting);
        var root = new GameObject("Setting");
        root.Transform.SetParent(parent, false);

        var ground = new MeshBuilder();
        if (setting.Theme != SettingTheme.SkyIslands) place.Terrain(ground);
        var props = new Sink();
        var glow = new Sink();
        place.Props(props, glow);

        Attach(root, "Ground", ground, place.GroundMaterial());
        if (setting.Water.Length > 0) Attach(root, "Water", place.Water(), place.WaterMaterial());
        var propMat = new Material("Scenery", Color.White, TexturePattern.Noise) { Gloss = 0.15f };
        var glowMat = new Material("Scenery glow", Color.White) { Unlit = true };
        foreach (var b in props.All()) Attach(root, "Scenery", b, propMat);
        foreach (var b in glow.All()) Attach(root, "Scenery glow", b, glowMat);
        return root;
    }

    /// <summary>Mesh builders of one material, a new one whenever the last is full.</summary>
    private sealed class Sink
    {
        private readonly List<MeshBuilder> _full = new();
        private MeshBuilder _b = new();

        public MeshBuilder Get()
        {
            if (_b.VertexCount < ChunkVertices) return _b;
            _full.Add(_b);
            _b = new MeshBuilder();
            return _b;
        }

        public IEnumerable<MeshBuilder> All() => _full.Append(_b);
    }

    private static void Attach(GameObject root, string name, MeshBuilder b, Material material)
    {
        if (b.VertexCount == 0) return;
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Set(b.ToMesh(name), material);
        mr.Static = true;
        mr.CastShadows = false;
    }

    /// <summary>The track's surroundings: where the road runs, how high the ground may rise, the theme's shapes.</summary>
    private sealed partial class Place
    {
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
            const float margin = 650f;
            Min = lo - new Vector2(margin);
            Max = hi + new Vector2(margin);
        }

        /// <summary>Distance (ground plane) to the nearest point of the road, and the road's height there.</summary>
        public float Near(float x, float z, out float roadY)
        {
            float best = float.MaxValue;
            roadY = _top;
            foreach (var p in _road)
            {
                float dx = p.X - x, dz = p.Z - z;
                float d = dx * dx + dz * dz;
                if (d < best) { best = d; roadY = p.Y; }
            }
            return MathF.Sqrt(best);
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

        public void Terrain(MeshBuilder b)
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
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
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
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = j * (n + 1) + i;
                    b.AddTriangle(a, a + n + 1, a + n + 2);
                    b.AddTriangle(a, a + n + 2, a + 1);
                }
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

        public Material GroundMaterial() => new("Ground", Color.White, _s.Theme is SettingTheme.Neon or SettingTheme.City ? TexturePattern.Grid : TexturePattern.Noise)
        {
            Gloss = _s.Theme is SettingTheme.Ice or SettingTheme.Snow ? 0.35f : 0.05f,
            TextureScale = _s.Theme is SettingTheme.Neon or SettingTheme.City ? new Vector2(1.2f) : Vector2.One,
        };

        public Material WaterMaterial()
        {
            var c = Color.FromHex(_s.Water);
            return _s.Theme switch
            {
                SettingTheme.Volcano => new Material("Lava", c, TexturePattern.Noise) { Unlit = true, TextureScale = new Vector2(6f) },
                SettingTheme.SkyIslands => new Material("Cloud sea", c, TexturePattern.Noise) { Unlit = true, TextureScale = new Vector2(3f) },
                SettingTheme.Ice => new Material("Sea ice", c, TexturePattern.Noise) { Gloss = 0.9f, TextureScale = new Vector2(4f) },
                _ => new Material("Water", c, TexturePattern.Noise) { Gloss = 0.95f, TextureScale = new Vector2(8f) },
            };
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
