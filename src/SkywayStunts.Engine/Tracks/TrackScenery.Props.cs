using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

// The theme's scenery: trees, towers, rocks, islands, spires, scattered on a jittered grid near the road.
public static partial class TrackScenery
{
    private sealed partial class Place
    {
        /// <summary>Scatters are kept within this distance of the road: beyond it the fog hides them anyway.</summary>
        private const float Reach = 480f;

        private Color Scen => Color.FromHex(_s.Scenery);
        private Color Acc => Color.FromHex(_s.Accent);
        private Color Glow => _s.Glow.Length > 0 ? Color.FromHex(_s.Glow) : Color.White;
        private float WaterTop => _s.Water.Length > 0 ? _s.WaterLevel : float.MinValue;

        private Sink? _props, _glow;

        /// <summary>Points both sinks at the tile holding (x, z): what is placed there is merged into that tile.</summary>
        private void Focus(float x, float z)
        {
            _props?.Focus(x, z);
            _glow?.Focus(x, z);
        }

        public void Props(Sink props, Sink glow)
        {
            _props = props;
            _glow = glow;
            float density = _s.Density;
            if (density <= 0f) return;
            switch (_s.Theme)
            {
                case SettingTheme.Sea:
                    Scatter(34f, density, 10f, (x, z, h, d, r) =>
                    {
                        if (h > WaterTop + 1.5f) { if (r < 0.7f) Palm(props.Get(), new Vector3(x, h, z), r); else Rock(props.Get(), new Vector3(x, h, z), 2f + r * 4f, Acc); }
                        else if (r < 0.12f) Rock(props.Get(), new Vector3(x, WaterTop - 1f, z), 3f + r * 20f, Acc);
                    });
                    Landmark(props, glow, d => Lighthouse(props.Get(), glow.Get(), d));
                    break;
                case SettingTheme.Lagoon:
                    Scatter(26f, density, 10f, (x, z, h, d, r) =>
                    {
                        if (h <= WaterTop + 1f) return;
                        if (r < 0.55f) Broadleaf(props.Get(), new Vector3(x, h, z), 0.8f + r);
                        else if (r < 0.8f) Palm(props.Get(), new Vector3(x, h, z), r);
                        else Hut(props.Get(), glow.Get(), new Vector3(x, h, z));
                    });
                    break;
                case SettingTheme.Desert:
                    Scatter(40f, density, 8f, (x, z, h, d, r) =>
                    {
                        if (r < 0.55f) Cactus(props.Get(), new Vector3(x, h, z), 0.7f + r);
                        else Rock(props.Get(), new Vector3(x, h, z), 1.5f + r * 3f, Acc);
                    });
                    Landmark(props, glow, p => Pyramid(props.Get(), p, 70f, Color.Lerp(Color.FromHex(_s.Ground), Color.White, 0.12f)));
                    break;
                case SettingTheme.Canyon:
                    Scatter(36f, density, 8f, (x, z, h, d, r) =>
                    {
                        if (h <= WaterTop + 0.5f) return;
                        if (r < 0.4f) Hoodoo(props.Get(), new Vector3(x, h, z), 0.6f + r * 2f);
                        else if (r < 0.7f) Cactus(props.Get(), new Vector3(x, h, z), 0.8f + r * 0.5f);
                        else Rock(props.Get(), new Vector3(x, h, z), 2f + r * 4f, Acc);
                    });
                    break;
                case SettingTheme.City:
                    Scatter(42f, density * 1.6f, 28f, (x, z, h, d, r) => Tower(props.Get(), glow, new Vector3(x, 0f, z), d, r), jitter: 0.15f);
                    break;
                case SettingTheme.Neon:
                    Scatter(60f, density, 22f, (x, z, h, d, r) =>
                    {
                        if (r < 0.6f) Pylon(props.Get(), glow.Get(), new Vector3(x, 0f, z), 20f + r * 60f);
                        else Pyramid(props.Get(), new Vector3(x, 0f, z), 15f + r * 25f, Scen, glow.Get());
                    });
                    break;
                case SettingTheme.Snow:
                case SettingTheme.Forest:
                    Scatter(_s.Theme == SettingTheme.Forest ? 20f : 26f, density, 9f, (x, z, h, d, r) =>
                    {
                        if (h <= WaterTop + 0.5f || (_s.Theme == SettingTheme.Snow && h > 70f)) return;
                        if (_s.Theme == SettingTheme.Forest && r > 0.55f) Broadleaf(props.Get(), new Vector3(x, h, z), 0.9f + r);
                        else Pine(props.Get(), new Vector3(x, h, z), 0.8f + r * 0.8f, _s.Theme == SettingTheme.Snow);
                    });
                    break;
                case SettingTheme.Volcano:
                    Scatter(40f, density, 10f, (x, z, h, d, r) =>
                    {
                        if (h > WaterTop + 0.5f) Spire(props.Get(), new Vector3(x, h, z), 3f + r * 5f, 8f + r * 30f, Acc);
                        else if (r < 0.2f) Rock(props.Get(), new Vector3(x, WaterTop - 0.5f, z), 2f + r * 10f, Acc);
                    });
                    Landmark(props, glow, p => VolcanoCone(props.Get(), glow.Get(), p));
                    break;
                case SettingTheme.Ice:
                    Scatter(44f, density, 12f, (x, z, h, d, r) =>
                    {
                        var b = r < 0.35f ? glow.Get() : props.Get();
                        Spire(b, new Vector3(x, MathF.Max(h, WaterTop) - 1f, z), 2f + r * 6f, 10f + r * 55f, r < 0.35f ? Glow : Scen);
                    });
                    break;
                case SettingTheme.Moon:
                    Scatter(38f, density, 10f, (x, z, h, d, r) =>
                    {
                        if (r < 0.45f) Crystals(glow.Get(), new Vector3(x, h, z), 1f + r * 2f);
                        else if (r < 0.55f) Dome(props.Get(), glow.Get(), new Vector3(x, h, z), 6f + r * 8f);
                        else Rock(props.Get(), new Vector3(x, h, z), 2f + r * 5f, Acc);
                    });
                    break;
                case SettingTheme.SkyIslands:
                    Scatter(70f, density, 30f, (x, z, h, d, r) =>
                    {
                        float y = Near(x, z, out float roadY) > 0f ? roadY : _top;
                        FloatingIsland(props.Get(), new Vector3(x, y - 60f + r * 75f - MathF.Min(d, 300f) * 0.05f, z), 8f + r * 18f, r);
                    });
                    break;
            }
        }

        private delegate void Placer(float x, float z, float ground, float distance, float roll);

        /// <summary>One candidate per cell of a jittered grid near the road, kept <paramref name="clear"/> metres beyond its edge.</summary>
        private void Scatter(float cell, float density, float clear, Placer place, float jitter = 0.8f)
        {
            cell /= MathF.Sqrt(MathF.Max(density, 0.05f));
            int nx = (int)((Max.X - Min.X) / cell), nz = (int)((Max.Y - Min.Y) / cell);
            for (int j = 0; j < nz; j++)
                for (int i = 0; i < nx; i++)
                {
                    float x = Min.X + (i + 0.5f + (Hash(i, j, 21) - 0.5f) * jitter) * cell;
                    float z = Min.Y + (j + 0.5f + (Hash(i, j, 22) - 0.5f) * jitter) * cell;
                    float h = GroundHeight(x, z, out float d, out _);
                    if (d < _width * 0.5f + clear || d > Reach) continue;
                    Focus(x, z);
                    place(x, z, h, d, Hash(i, j, 23));
                }
        }

        /// <summary>One landmark, well away from the road to the side of the track's middle.</summary>
        private void Landmark(Sink props, Sink glow, Action<Vector3> build)
        {
            var mid = _road[_road.Length / 2];
            var a = _road[0];
            var side = Vector3.Normalize(new Vector3(mid.Z - a.Z, 0f, a.X - mid.X) + new Vector3(0.001f, 0f, 0f));
            for (float k = 220f; k < 600f; k += 40f)
            {
                var p = mid + side * k;
                float h = GroundHeight(p.X, p.Z, out float d, out _);
                if (d < 180f) continue;
                Focus(p.X, p.Z);
                build(new Vector3(p.X, MathF.Max(h, WaterTop), p.Z));
                return;
            }
        }

        private static void Shape(MeshBuilder b, Color c, Matrix4x4 at, Action<MeshBuilder> shape)
        {
            b.VertexColor = c;
            b.Transform = at;
            shape(b);
        }

        private static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

        /// <summary>Sides of a round shape: as asked up close, at most four afar.</summary>
        private int Sides(int seg) => Coarse ? Math.Min(seg, 4) : seg;

        // Scenery stands on the ground or on something, so round shapes get no bottom face.

        private void Cone(MeshBuilder b, Vector3 foot, float r, float h, Color c, int seg = 6) =>
            Shape(b, c, At(foot), m => m.Lathe([new(r, 0f), new(0f, h)], Sides(seg)));

        private void Column(MeshBuilder b, Vector3 foot, float r0, float r1, float h, Color c, int seg = 6) =>
            Shape(b, c, At(foot), m => m.Lathe([new(r0, 0f), new(r1, h), new(0f, h)], Sides(seg)));

        private static void Block(MeshBuilder b, Vector3 foot, Vector3 size, Color c) =>
            Shape(b, c, Matrix4x4.Identity, m => m.Box(foot + new Vector3(0f, size.Y * 0.5f, 0f), size));

        /// <summary>A block standing on the ground, so without a bottom face; a band wrapped round a tower has no top either.</summary>
        private static void Walls(MeshBuilder b, Vector3 foot, Vector3 size, Color c, bool top)
        {
            b.VertexColor = c;
            b.Transform = Matrix4x4.Identity;
            var h = size * 0.5f;
            var centre = foot + new Vector3(0f, h.Y, 0f);
            Side(b, centre + new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
            Side(b, centre - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
            Side(b, centre + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
            Side(b, centre - new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
            if (top) Side(b, centre + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), Vector3.UnitY);
        }

        private static void Side(MeshBuilder b, Vector3 c, Vector3 u, Vector3 v, Vector3 n) =>
            b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), Vector2.Zero);

        private void Blob(MeshBuilder b, Vector3 centre, Vector3 radii, Color c) =>
            Shape(b, c, Matrix4x4.CreateScale(radii) * At(centre), m => m.Sphere(1f, Coarse ? 5 : 7, Coarse ? 3 : 4));

        private void Rock(MeshBuilder b, Vector3 foot, float size, Color c) =>
            Blob(b, foot, new Vector3(size, size * 0.6f, size * 0.8f), Color.Lerp(c, Color.Black, 0.15f));

        private void Palm(MeshBuilder b, Vector3 foot, float r)
        {
            float h = 7f + r * 5f;
            var lean = Matrix4x4.CreateRotationZ(0.18f - r * 0.3f) * At(foot);
            Shape(b, Acc, Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f) * lean, m => m.Lathe([new(0.35f, -h * 0.5f), new(0.22f, h * 0.5f)], Sides(5)));
            var top = Vector3.Transform(new Vector3(0f, h, 0f), lean);
            int leaves = Coarse ? 3 : 5;
            for (int k = 0; k < leaves; k++)
            {
                float a = k * MathF.Tau / leaves + r;
                var leaf = Matrix4x4.CreateTranslation(0f, 0f, 2.2f) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateRotationY(a) * At(top);
                Shape(b, Scen, leaf, m => m.Box(Vector3.Zero, new Vector3(1.2f, 0.15f, 4.4f)));
            }
        }

        private void Broadleaf(MeshBuilder b, Vector3 foot, float s)
        {
            // Afar the crown hides the trunk.
            if (!Coarse) Column(b, foot, 0.4f * s, 0.3f * s, 4f * s, Acc, 5);
            Blob(b, foot + new Vector3(0f, 6f * s, 0f), new Vector3(3.4f, 3f, 3.4f) * s, Scen);
        }

        private void Pine(MeshBuilder b, Vector3 foot, float s, bool snowy)
        {
            if (Coarse)
            {
                // Afar: one cone from the lower tier's foot to the top.
                Cone(b, foot + new Vector3(0f, 1.5f * s, 0f), 3f * s, 8f * s, snowy ? Color.Lerp(Scen, Color.White, 0.25f) : Scen);
                return;
            }
            Column(b, foot, 0.35f * s, 0.3f * s, 2.5f * s, Acc, 5);
            Cone(b, foot + new Vector3(0f, 1.5f * s, 0f), 3f * s, 6f * s, Scen);
            Cone(b, foot + new Vector3(0f, 4.5f * s, 0f), 2.2f * s, 5f * s, snowy ? Color.Lerp(Scen, Color.White, 0.5f) : Scen);
        }

        private void Cactus(MeshBuilder b, Vector3 foot, float s)
        {
            Column(b, foot, 0.6f * s, 0.5f * s, 6f * s, Scen, 6);
            if (Coarse) return;
            Column(b, foot + new Vector3(1.2f * s, 2.5f * s, 0f), 0.4f * s, 0.35f * s, 2.5f * s, Scen, 5);
            Column(b, foot + new Vector3(-1.1f * s, 3.2f * s, 0f), 0.4f * s, 0.35f * s, 2f * s, Scen, 5);
        }

        private void Hoodoo(MeshBuilder b, Vector3 foot, float s)
        {
            Column(b, foot, 3f * s, 2f * s, 10f * s, Scen, 7);
            Column(b, foot + new Vector3(0f, 10f * s, 0f), 2f * s, 2.6f * s, 6f * s, Acc, 7);
            Column(b, foot + new Vector3(0f, 16f * s, 0f), 3.4f * s, 3f * s, 2.5f * s, Scen, 7);
        }

        private void Hut(MeshBuilder b, MeshBuilder glow, Vector3 foot)
        {
            Block(b, foot, new Vector3(5f, 3f, 5f), Acc);
            Cone(b, foot + new Vector3(0f, 3f, 0f), 4.6f, 3.5f, Color.Lerp(Acc, Color.White, 0.3f), 4);
            Block(glow, foot + new Vector3(0f, 0.8f, 2.55f), new Vector3(1.2f, 1.2f, 0.1f), Glow);
        }

        private void Tower(MeshBuilder b, Sink glow, Vector3 foot, float d, float r)
        {
            float w = 14f + r * 16f, depth = 14f + Hash((int)foot.X, (int)foot.Z, 30) * 16f;
            float h = 18f + r * r * 130f;
            if (d < 60f) h = MathF.Min(h, 22f + d * 0.4f);
            var c = Color.Lerp(Scen, Acc, Hash((int)foot.Z, (int)foot.X, 31));
            Walls(b, foot, new Vector3(w, h, depth), c, top: true);
            var g = glow.Get();
            // Afar, half as many bands, twice as tall: the same light from a distance.
            float step = Coarse ? 14f : 7f, band = Coarse ? 2.2f : 1.1f;
            for (float y = Coarse ? 8.5f : 5f; y + band < h - 1.9f; y += step)
                Walls(g, foot + new Vector3(0f, y, 0f), new Vector3(w + 0.3f, band, depth + 0.3f), Glow, top: false);
            if (r > 0.7f) Column(b, foot + new Vector3(0f, h, 0f), 0.4f, 0.2f, 10f, Acc, 4);
        }

        private void Pylon(MeshBuilder b, MeshBuilder glow, Vector3 foot, float h)
        {
            Walls(b, foot, new Vector3(3f, h, 3f), Scen, top: false);
            Block(glow, foot + new Vector3(0f, h, 0f), new Vector3(4f, 1.2f, 4f), Glow);
            Block(glow, foot + new Vector3(0f, h * 0.5f, 0f), new Vector3(3.3f, 0.6f, 3.3f), Glow);
        }

        private void Pyramid(MeshBuilder b, Vector3 foot, float h, Color c, MeshBuilder? glow = null)
        {
            Shape(b, c, Matrix4x4.CreateRotationY(MathF.PI / 4f) * At(foot + new Vector3(0f, h * 0.5f, 0f)), m => m.Cylinder(h * 1.1f, 0f, h, 4));
            if (glow != null) Cone(glow, foot + new Vector3(0f, h * 0.82f, 0f), h * 0.2f, h * 0.2f, Glow, 4);
        }

        private void Spire(MeshBuilder b, Vector3 foot, float r, float h, Color c) => Cone(b, foot, r, h, c, 5);

        private void Crystals(MeshBuilder glow, Vector3 foot, float s)
        {
            for (int k = 0; k < 3; k++)
            {
                var tilt = Matrix4x4.CreateTranslation(0f, 2f * s, 0f) * Matrix4x4.CreateRotationZ(0.3f * (k - 1)) * Matrix4x4.CreateRotationY(k * 2.1f) * At(foot);
                float len = 4f * s * (1f + k * 0.3f);
                Shape(glow, Glow, tilt, m => m.Lathe([new(0.9f * s, -len * 0.5f), new(0f, len * 0.5f)], 4));
            }
        }

        private void Dome(MeshBuilder b, MeshBuilder glow, Vector3 foot, float r)
        {
            Blob(b, foot, new Vector3(r, r * 0.7f, r), Scen);
            Block(glow, foot + new Vector3(0f, r * 0.7f, 0f), new Vector3(0.6f, 4f, 0.6f), Glow);
        }

        private void Lighthouse(MeshBuilder b, MeshBuilder glow, Vector3 foot)
        {
            Rock(b, foot, 14f, Acc);
            for (int k = 0; k < 4; k++)
                Column(b, foot + new Vector3(0f, 3f + k * 6f, 0f), 3.2f - k * 0.3f, 2.9f - k * 0.3f, 6f, k % 2 == 0 ? Color.White : Scen, 10);
            Column(glow, foot + new Vector3(0f, 27f, 0f), 1.8f, 1.8f, 3f, Glow, 10);
        }

        private void VolcanoCone(MeshBuilder b, MeshBuilder glow, Vector3 foot)
        {
            Vector2[] profile = [new(0f, 0f), new(260f, 0f), new(150f, 60f), new(55f, 150f), new(40f, 150f), new(34f, 138f), new(0f, 138f)];
            Shape(b, Acc, At(foot), m => m.Lathe(profile, 14, 50f));
            Column(glow, foot + new Vector3(0f, 139f, 0f), 36f, 36f, 1f, Glow, 14);
            for (int k = 0; k < 5; k++)
            {
                var flow = Matrix4x4.CreateTranslation(0f, 0f, 105f) * Matrix4x4.CreateRotationX(0.55f) * Matrix4x4.CreateRotationY(k * 1.3f) * At(foot + new Vector3(0f, 95f, 0f));
                Shape(glow, Glow, flow, m => m.Box(Vector3.Zero, new Vector3(4f, 1f, 110f)));
            }
        }

        private void FloatingIsland(MeshBuilder b, Vector3 top, float r, float roll)
        {
            Shape(b, Scen, Matrix4x4.CreateRotationX(MathF.PI) * At(top), m => m.Cylinder(r * 0.9f, r, 1.6f, 7));
            // The cone hangs under the cap: flip it so the point is at the bottom.
            var cone = Matrix4x4.CreateRotationX(MathF.PI) * At(top + new Vector3(0f, -r * 0.8f - 0.8f, 0f));
            Shape(b, Acc, cone, m => m.Cylinder(r * 0.95f, 0f, r * 1.6f, 7));
            int trees = 1 + (int)(roll * 3f);
            for (int k = 0; k < trees; k++)
            {
                float a = k * 2.3f + roll * 6f;
                Broadleaf(b, top + new Vector3(MathF.Cos(a) * r * 0.5f, 0.8f, MathF.Sin(a) * r * 0.5f), 0.6f + roll * 0.4f);
            }
        }
    }
}
