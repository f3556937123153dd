/*
 * Draws a view's see-through quads after its solid surfaces: skid marks, sprites, particles and
 * halos. DrawBillboards goes over the registry's lists in two passes, alpha-blended then additive,
 * and hands skid marks to the first and halos to the second. Sprites, particles and halos are
 * reduced to a centre and two half-axes, which Quad turns into four batched vertices; skid marks
 * bring their own corners. The view's frustum must be extracted beforehand, because culling here
 * reads it. SpritePictures paints the white shapes that MakeSpriteTextures uploads during Init,
 * and vertex colours tint them.
 */
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Rendering;
using EngineColor = SkywayStunts.Engine.Rendering.Color;

namespace SkywayStunts.Desktop;

// Sprites and particles: camera-facing quads through raylib's batched immediate mode.
internal sealed partial class SceneRenderer
{
    private void DrawBillboards(RenderRegistry reg, Matrix4x4 view, Vector3 eye)
    {
        var sprites = reg.Sprites;
        var particles = reg.Particles;
        var skids = reg.SkidMarks;
        // The halos of lamps, neon and flames: the high quality level's stand-in for bloom.
        var glows = ReferenceEquals(Quality, QualityProfile.High) ? reg.Glows : null;
        if (sprites.Count == 0 && particles.Count == 0 && skids.Count == 0 && (glows == null || glows.Count == 0)) return;
        // The view matrix is laid out for row vectors, so its first two columns hold the camera's
        // right and up in world space.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        // Flush what is already batched: it would otherwise be drawn later, under the depth and
        // culling state set below.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested but not written, so solid surfaces hide quads while overlapping
        // quads do not cut holes in each other.
        Rlgl.DisableDepthMask();
        // A streak's cross product or a mirrored transform can flip a quad's winding, and culling
        // would then drop it.
        Rlgl.DisableBackfaceCulling();
        // Additive goes second, so its light lands on top of the smoke and sprites already
        // blended. The order also serves the state: leaving additive mode changes the blend mode,
        // which flushes the batch while depth writes are still off.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            if (!additive) DrawSkidMarks(skids);
            else if (glows != null) DrawGlows(glows, eye, right, up);
            for (int i = 0; i < sprites.Count; i++)
            {
                var sp = sprites[i];
                if (sp.Additive != additive) continue;
                var c = sp.Color;
                if (c.A <= 0.002f) continue;
                var model = sp.Transform.LocalToWorld;
                var pos = new Vector3(model.M41, model.M42, model.M43);
                Vector3 ax, ay;
                if (sp.Billboard)
                {
                    // A billboard takes only its position and largest scale from the transform;
                    // the rotation is ignored.
                    float k = Frustum.MaxScale(model);
                    ax = right * (sp.Size.X * 0.5f * k);
                    ay = up * (sp.Size.Y * 0.5f * k);
                }
                else
                {
                    // A fixed sprite lies in its transform's own plane: the first two matrix rows
                    // are its local x and y axes in world space, scale included.
                    ax = new Vector3(model.M11, model.M12, model.M13) * (sp.Size.X * 0.5f);
                    ay = new Vector3(model.M21, model.M22, model.M23) * (sp.Size.Y * 0.5f);
                }
                // A square's half-diagonal is 1.41 times its half-side, so 1.5 times the longer
                // half-axis encloses the corners: a 2 by 2 sprite is tested with radius 1.5.
                if (!_frustum.SphereVisible(pos, MathF.Max(ax.Length(), ay.Length()) * 1.5f)) continue;
                // A Picture sprite with no picture set falls back to the texture at its own index,
                // which Make fills with solid white.
                var tex = sp.Shape == SpriteShape.Picture && sp.Picture != null ? _cache.Picture(sp.Picture) : _spriteTextures[(int)sp.Shape];
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                Quad(pos, ax, ay, c);
                Rlgl.End();
            }
            for (int i = 0; i < particles.Count; i++)
            {
                var ps = particles[i];
                if (ps.Additive != additive || ps.Count == 0) continue;
                var tex = _spriteTextures[(int)(ps.Kind == ParticleKind.Confetti ? SpriteShape.Square : SpriteShape.Glow)];
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int k = 0; k < ps.Count; k++)
                {
                    ps.GetParticle(k, out var p, out var size, out var color, out var angle);
                    // The particle's angle turns both half-axes within the camera plane: at 0 they
                    // are right and up, at a quarter turn they are up and minus right.
                    float cs = MathF.Cos(angle) * size * 0.5f, sn = MathF.Sin(angle) * size * 0.5f;
                    var ax = right * cs + up * sn;
                    var ay = up * cs - right * sn;
                    if (ps.Kind == ParticleKind.Confetti) ay *= 0.6f;
                    if (ps.Kind == ParticleKind.Streak) Streak(p, ps.VelocityOf(k), eye, size, ref ax, ref ay);
                    Quad(p, ax, ay, color);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // A speed line: long along its flight, thin across it, turned to face the eye.
    private static void Streak(Vector3 p, Vector3 velocity, Vector3 eye, float size, ref Vector3 ax, ref Vector3 ay)
    {
        float speed = velocity.Length();
        // With no usable direction, here or when the flight points straight at the eye and the
        // cross product vanishes, the caller's axes stay as they were.
        if (speed < 1e-3f) return;
        var along = velocity / speed;
        var across = Vector3.Cross(along, eye - p);
        float len = across.Length();
        if (len < 1e-4f) return;
        ax = across / len * (size * 0.5f);
        ay = along * (size * 24f);
    }

    // Every halo in one batch of additive quads, nearest eye-facing side out, faded with distance.
    private void DrawGlows(IReadOnlyList<GlowHalos> glows, Vector3 eye, Vector3 right, Vector3 up)
    {
        if (glows.Count == 0) return;
        float time = (float)Raylib.GetTime();
        Rlgl.SetTexture(_spriteTextures[(int)SpriteShape.Glow].Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int g = 0; g < glows.Count; g++)
        {
            var halos = glows[g];
            var color = halos.Current(time);
            // A group shares one colour at a given moment, so a group that is dark now is skipped
            // whole.
            if (color.A <= 0.01f) continue;
            var model = halos.Transform.LocalToWorld;
            var facing = halos.Facing == Vector3.Zero ? Vector3.Zero : Vector3.TransformNormal(halos.Facing, model);
            float scale = Frustum.MaxScale(model);
            var points = halos.Points;
            var spans = halos.Spans;
            for (int i = 0; i < points.Length; i++)
            {
                var p = Vector3.Transform(points[i], model);
                var span = spans[i] == Vector3.Zero ? Vector3.Zero : Vector3.TransformNormal(spans[i], model);
                var toEye = eye - p;
                float dist = toEye.Length();
                if (dist < 1e-3f) continue;
                toEye /= dist;
                // Distance and facing weaken the halo together: factors of 0.5 and 0.4 leave a
                // fifth of its alpha.
                float k = GlowHalos.DistanceFade(dist, halos.FadeDistance) * GlowHalos.FacingStrength(facing, toEye);
                if (k <= 0.01f) continue;
                Vector3 ax, ay;
                if (span == Vector3.Zero)
                {
                    ax = right * (halos.Size.X * 0.5f * scale);
                    ay = up * (halos.Size.Y * 0.5f * scale);
                }
                else
                {
                    // Along the stretch, and across it as square to the eye as it can turn.
                    var across = Vector3.Cross(span, toEye);
                    float len = across.Length();
                    // A stretch seen end-on gives no direction to widen it in, and the division
                    // below would blow up.
                    if (len < 1e-5f) continue;
                    // The span serves as a half-axis, so the quad reaches one full span to either
                    // side of its point.
                    ax = span;
                    ay = across / len * (halos.Size.Y * 0.5f);
                }
                if (!_frustum.SphereVisible(p, MathF.Max(ax.Length(), ay.Length()) * 1.5f)) continue;
                // Moving the halo towards the eye helps it pass the depth test against the surface
                // it sits on. The cap of half the distance keeps it in front of the eye: a pull of
                // 0.3 at distance 0.4 moves it 0.2.
                Quad(p + toEye * MathF.Min(halos.Pull, dist * 0.5f), ax, ay, color.WithAlpha(color.A * k));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Every car's tyre marks in one batch of quads, drawn before the particles so smoke covers them.
    private void DrawSkidMarks(IReadOnlyList<SkidMarks> skids)
    {
        if (skids.Count == 0) return;
        Rlgl.SetTexture(_cache.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < skids.Count; s++)
        {
            var marks = skids[s];
            for (int i = 0; i < marks.Count; i++)
            {
                marks.GetQuad(i, out var a, out var b, out var c, out var d, out var color);
                // Corners a and c are opposite, so their midpoint is the centre; radius 0.6
                // encloses a quad whose diagonals are at most 1.2.
                if (color.A <= 0.01f || !_frustum.SphereVisible((a + c) * 0.5f, 0.6f)) continue;
                Rlgl.CheckRenderBatchLimit(4);
                var (r, g, bl, al) = color.ToBytes();
                Rlgl.Color4ub(r, g, bl, al);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// Texture v is 1 on the minus ay side, so a picture's first row lies along plus ay. Call it
    /// between Begin and End with the texture already set.
    /// </summary>
    private static void Quad(Vector3 p, Vector3 ax, Vector3 ay, EngineColor color)
    {
        // If four more vertices do not fit, the batch is drawn and then continued, so a quad stays
        // whole.
        Rlgl.CheckRenderBatchLimit(4);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(p.X - ax.X - ay.X, p.Y - ax.Y - ay.Y, p.Z - ax.Z - ay.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(p.X + ax.X - ay.X, p.Y + ax.Y - ay.Y, p.Z + ax.Z - ay.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(p.X + ax.X + ay.X, p.Y + ax.Y + ay.Y, p.Z + ax.Z + ay.Z);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(p.X - ax.X + ay.X, p.Y - ax.Y + ay.Y, p.Z - ax.Z + ay.Z);
    }

    /// <summary>
    /// The enum value is the array index and the array has one slot per shape, so the values must
    /// run from 0 without gaps.
    /// </summary>
    private void MakeSpriteTextures()
    {
        foreach (var shape in Enum.GetValues<SpriteShape>())
            _spriteTextures[(int)shape] = _cache.Load(SpritePictures.Make(shape, 64), mipmaps: false);
    }
}

/// <summary>The procedural sprite pictures: white shapes with soft edges, tinted when drawn.</summary>
internal static class SpritePictures
{
    public static TextureImage Make(SpriteShape shape, int size)
    {
        var img = new TextureImage(size, size);
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel centres are mapped into -1..1: at size 64 the first column is -0.984 and
                // the last 0.984, which keeps shapes symmetric.
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                // Edge fades from limit - soft to limit + soft: at size 64 the circle is solid up
                // to 0.909 and gone at 0.971. The glow's curve still has alpha 0.04 at radius
                // 0.85, so a second factor brings it to zero at 1 and the quad's border stays
                // hidden.
                float a = shape switch
                {
                    SpriteShape.Square => Edge(MathF.Max(MathF.Abs(u), MathF.Abs(v)), 0.92f, px),
                    SpriteShape.Circle => Edge(r, 0.94f, px * 2),
                    SpriteShape.Glow => MathF.Exp(-r * r * 4.5f) * (1 - Math.Clamp((r - 0.85f) / 0.15f, 0, 1)),
                    SpriteShape.Ring => Edge(r, 0.94f, px * 2) * (1 - Edge(r, 0.7f, px * 2)),
                    SpriteShape.Star => Edge(StarDistance(u, v), 0.9f, px * 2),
                    SpriteShape.Arrow => Edge(ArrowDistance(u, v), 0f, px * 2),
                    _ => 1f,
                };
                img.Set(x, y, new EngineColor(1, 1, 1, Math.Clamp(a, 0, 1)));
            }
        }
        return img;
    }

    // 1 inside, 0 outside, smooth over a couple of pixels around the edge.
    private static float Edge(float d, float limit, float soft) => Math.Clamp((limit - d) / soft * 0.5f + 0.5f, 0f, 1f);

    /// <summary>
    /// Distance from the centre relative to the star's outline in that direction, scaled so the
    /// outline itself gives 0.9, the limit Make passes to Edge.
    /// </summary>
    private static float StarDistance(float u, float v)
    {
        float a = MathF.Atan2(u, -v);
        float sector = MathF.Tau / 5;
        // The remainder keeps the sign of a negative angle, so a sector is added and the remainder
        // taken again: -10 degrees becomes 62. The result is 0 mid-sector, where the outline
        // reaches 0.94, and 1 at the sector's borders, where it is 0.42.
        float local = MathF.Abs(((a % sector) + sector) % sector - sector / 2) / (sector / 2);
        float radius = 0.42f + 0.52f * (1 - local);
        return MathF.Sqrt(u * u + v * v) / radius * 0.9f;
    }

    /// <summary>
    /// Negative inside and positive outside, hence Edge's limit of 0.
    /// </summary>
    private static float ArrowDistance(float u, float v)
    {
        // A chevron pointing up: the band between two V lines.
        float outer = MathF.Abs(u) * 0.9f + v - 0.35f;
        float inner = MathF.Abs(u) * 0.9f + v + 0.25f;
        // The larger value wins, so a point must be inside both lines and, below, within the arms'
        // width: u = 0, v = 0.05 gives -0.3, well inside.
        float band = MathF.Max(outer, -inner);
        return MathF.Max(band, MathF.Abs(u) - 0.9f);
    }
}
