using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using EngineCamera = SkywayStunts.Engine.Rendering.Camera;
using EngineColor = SkywayStunts.Engine.Rendering.Color;
using EngineMaterial = SkywayStunts.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SkywayStunts.Desktop;

/// <summary>
/// Draws a world's cameras with raylib: sky, shadow map from the sun, lit and fogged meshes (static
/// batches first), transparent surfaces back to front, then sprites and particles as camera-facing
/// quads. All per-frame work walks the registry's lists and preallocated arrays.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 6;
    private readonly GpuCache _cache = new();
    private Shader _lit;
    private Shader _depth;
    private Shader _sky;
    private RlMaterial _litMat;
    private RlMaterial _depthMat;
    private RlMaterial _skyMat;
    private RlMesh _skyCube;
    private LitLocations _l;
    private SkyLocations _s;
    private uint _shadowFbo;
    private uint _shadowTex;
    private int _shadowSize;
    private bool _shadowFailed;
    private Matrix4x4 _lightVP;
    private bool _shadowReady;
    private bool _msaaOn = true;
    private EngineMaterial? _lastMaterial;
    private TransparentItem[] _transparent = new TransparentItem[256];
    private int _transparentCount;
    private readonly Vector4[] _pointPos = new Vector4[4];
    private readonly Vector3[] _pointColor = new Vector3[4];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Texture2D[] _spriteTextures = new Texture2D[Enum.GetValues<SpriteShape>().Length];

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes culled in the last frame.</summary>
    public int Culled { get; private set; }

    public QualityProfile Quality { get; private set; } = QualityProfile.Medium;

    public GpuCache Cache => _cache;

    private struct TransparentItem
    {
        public float Distance;
        public RlMesh Mesh;
        public EngineMaterial Material;
        public Matrix4x4 Model;
    }

    private sealed class TransparentOrder : IComparer<TransparentItem>
    {
        public static readonly TransparentOrder Instance = new();
        public int Compare(TransparentItem a, TransparentItem b) => b.Distance.CompareTo(a.Distance);
    }

    private struct LitLocations
    {
        public int SunDir, SunColor, SkyAmbient, GroundAmbient, FogColor, FogRange, ViewPos, Emissive, Unlit, Gloss;
        public int TexOffset, TexScale, LightVP, ShadowMap, ShadowsOn, ShadowTexel, PointCount, PointPos, PointColor;
    }

    private struct SkyLocations
    {
        public int Zenith, Horizon, Ground, SunDir, SunColor, SunCos, CloudCover, CloudColor, CloudSpeed, Stars, Time;
    }

    public void Init()
    {
        Gl.Load();
        _cache.Init();
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _l = new LitLocations
        {
            SunDir = Loc(_lit, "sunDir"), SunColor = Loc(_lit, "sunColor"), SkyAmbient = Loc(_lit, "skyAmbient"),
            GroundAmbient = Loc(_lit, "groundAmbient"), FogColor = Loc(_lit, "fogColor"), FogRange = Loc(_lit, "fogRange"),
            ViewPos = Loc(_lit, "viewPos"), Emissive = Loc(_lit, "emissive"), Unlit = Loc(_lit, "unlit"), Gloss = Loc(_lit, "gloss"),
            TexOffset = Loc(_lit, "texOffset"), TexScale = Loc(_lit, "texScale"), LightVP = Loc(_lit, "lightVP"),
            ShadowMap = Loc(_lit, "shadowMap"), ShadowsOn = Loc(_lit, "shadowsOn"), ShadowTexel = Loc(_lit, "shadowTexel"),
            PointCount = Loc(_lit, "pointCount"), PointPos = Loc(_lit, "pointPos"), PointColor = Loc(_lit, "pointColor"),
        };
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc(_lit, "matNormal");
        _s = new SkyLocations
        {
            Zenith = Loc(_sky, "zenith"), Horizon = Loc(_sky, "horizon"), Ground = Loc(_sky, "ground"), SunDir = Loc(_sky, "sunDir"),
            SunColor = Loc(_sky, "sunColor"), SunCos = Loc(_sky, "sunCos"), CloudCover = Loc(_sky, "cloudCover"),
            CloudColor = Loc(_sky, "cloudColor"), CloudSpeed = Loc(_sky, "cloudSpeed"), Stars = Loc(_sky, "stars"), Time = Loc(_sky, "time"),
        };
        _sky.Locs[(int)ShaderLocationIndex.MatrixView] = Loc(_sky, "matView");
        _sky.Locs[(int)ShaderLocationIndex.MatrixProjection] = Loc(_sky, "matProjection");
        _litMat = Raylib.LoadMaterialDefault();
        _litMat.Shader = _lit;
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _skyMat = Raylib.LoadMaterialDefault();
        _skyMat.Shader = _sky;
        _skyCube = Raylib.GenMeshCube(2, 2, 2);
        Raylib.SetShaderValue(_lit, _l.TexScale, Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _l.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        MakeSpriteTextures();
        if (_lit.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lit shader did not compile; meshes draw with raylib's default shader.");
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>Draws every enabled camera of <paramref name="world"/> into the window.</summary>
    public void Render(World world, int width, int height)
    {
        var reg = RenderRegistry.For(world);
        reg.Batcher.Update();
        _cache.BeginFrame();
        ApplyQuality(world.QualityLevel);
        DrawCalls = 0;
        Culled = 0;
        _shadowReady = false;
        var settings = RenderSettings.Of(world.ActiveScene);
        var cams = reg.Cameras;
        if (cams.Count == 0)
        {
            Raylib.ClearBackground(new RlColor(18, 22, 30, 255));
            return;
        }
        for (int i = 0; i < cams.Count; i++) DrawCamera(cams[i], reg, settings, width, height, world.Clock.GameTime);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    private void ApplyQuality(int level)
    {
        var q = QualityProfile.For(level);
        if (!ReferenceEquals(q, Quality))
        {
            Quality = q;
            Log.Info($"Quality {level}: {q.Name} (shadows {(q.Shadows ? q.ShadowMapSize.ToString(System.Globalization.CultureInfo.InvariantCulture) : "off")}, msaa {(q.Msaa ? "4x" : "off")}, draw distance {q.DrawDistance:0} m).");
        }
        if (q.Msaa != _msaaOn)
        {
            _msaaOn = q.Msaa;
            if (q.Msaa) Gl.Enable(Gl.Multisample);
            else Gl.Disable(Gl.Multisample);
        }
        if (q.ShadowMapSize != _shadowSize && !_shadowFailed) ResizeShadowMap(q.ShadowMapSize);
    }

    private void ResizeShadowMap(int size)
    {
        if (_shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
            _shadowTex = 0;
        }
        _shadowSize = size;
        if (size <= 0) return;
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Gl.DrawAndReadNone();
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warn("Shadow map framebuffer is not complete on this GPU; shadows are off.");
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
            _shadowSize = 0;
            _shadowFailed = true;
        }
    }

    private void DrawCamera(EngineCamera cam, RenderRegistry reg, RenderSettings settings, int sw, int sh, double time)
    {
        var (x, y, w, h) = cam.PixelRect(sw, sh);
        var t = cam.Transform;
        var eye = t.Position;
        var fwd = t.Forward;
        var up = t.Up;
        float far = MathF.Min(cam.FarClip, Quality.DrawDistance);
        var proj = PerspectiveGL(cam.FieldOfView, (float)w / h, cam.NearClip, far);
        var view = Matrix4x4.CreateLookAt(eye, eye + fwd, up);

        // The sun: the brightest directional light, else the sky's.
        var sky = settings.Skybox;
        var sun = reg.Sun;
        Vector3 toSun = sun != null ? -sun.Transform.Forward : sky != null ? Vector3.Normalize(sky.SunDirection) : Vector3.Normalize(new Vector3(0.3f, 1, 0.2f));
        EngineColor sunColor = sun != null ? sun.Color.Scaled(sun.Intensity) : sky != null ? sky.SunColor.Scaled(sky.SunIntensity) : EngineColor.White;

        bool shadows = Quality.Shadows && _shadowFbo != 0 && (sun == null || sun.Shadows) && toSun.Y > 0.02f;
        if (shadows && !_shadowReady)
        {
            DrawShadowMap(reg, eye + fwd * 25f, toSun);
            _shadowReady = true;
        }
        ExtractPlanes(view * proj);

        // Clear the viewport.
        Raylib.BeginScissorMode(x, y, w, h);
        var fog = settings.EffectiveFogColor;
        switch (cam.Clear)
        {
            case CameraClear.Skybox:
                Raylib.ClearBackground(ToRl(sky != null ? fog : cam.BackgroundColor));
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            default:
                Gl.ClearDepth();
                break;
        }
        Raylib.EndScissorMode();
        Rlgl.Viewport(x, sh - y - h, w, h);

        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        if (cam.Clear == CameraClear.Skybox && sky != null) DrawSky(sky, toSun, time);

        // Lighting for this view.
        SetVec3(_lit, _l.SunDir, toSun);
        SetVec3(_lit, _l.SunColor, sunColor.ToVector3());
        var amb = settings.EffectiveAmbient;
        SetVec3(_lit, _l.SkyAmbient, amb.ToVector3());
        var ground = sky != null ? EngineColor.Lerp(amb, sky.GroundColor, 0.5f).Scaled(0.75f) : amb.Scaled(0.6f);
        SetVec3(_lit, _l.GroundAmbient, ground.ToVector3());
        SetVec3(_lit, _l.FogColor, fog.ToVector3());
        float fogEnd = settings.FogEnabled ? MathF.Min(settings.FogEnd, far * 0.97f) : 1e9f;
        float fogStart = settings.FogEnabled ? MathF.Min(settings.FogStart, fogEnd * 0.8f) : 1e9f;
        Raylib.SetShaderValue(_lit, _l.FogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        SetVec3(_lit, _l.ViewPos, eye);
        Raylib.SetShaderValue(_lit, _l.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(_lit, _l.LightVP, Matrix4x4.Transpose(_lightVP));
            Raylib.SetShaderValue(_lit, _l.ShadowTexel, 1f / _shadowSize, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowTex);
            Rlgl.ActiveTextureSlot(0);
        }
        SetPointLights(reg, eye);
        _lastMaterial = null;

        // Opaque: static batches, then the single renderers.
        var batches = reg.Batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Scene.IsLoaded) continue;
            var bounds = b.Mesh.Bounds;
            if (!SphereVisible(bounds.Center, bounds.Size.Length() * 0.5f)) { Culled++; continue; }
            var gpu = _cache.Get(b.Mesh);
            if (b.Material.Transparent) QueueTransparent(gpu.Parts[0], b.Material, Matrix4x4.Identity, bounds.Center, eye);
            else DrawPart(gpu.Parts[0], b.Material, Matrix4x4.Identity);
        }
        var renderers = reg.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsBatched || r.Materials.Length == 0 || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            var b = mesh.Bounds;
            var center = Vector3.Transform(b.Center, model);
            float radius = b.Size.Length() * 0.5f * MaxScale(model);
            if (!SphereVisible(center, radius)) { Culled++; continue; }
            var gpu = _cache.Get(mesh);
            for (int s = 0; s < gpu.Parts.Length; s++)
            {
                if (gpu.Parts[s].VertexCount == 0) continue;
                var mat = r.MaterialFor(s)!;
                if (mat.Transparent) QueueTransparent(gpu.Parts[s], mat, model, center, eye);
                else DrawPart(gpu.Parts[s], mat, model);
            }
        }

        // Transparent, far to near, without writing depth.
        if (_transparentCount > 0)
        {
            Array.Sort(_transparent, 0, _transparentCount, TransparentOrder.Instance);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < _transparentCount; i++)
            {
                ref var item = ref _transparent[i];
                DrawPart(item.Mesh, item.Material, item.Model);
                item.Material = null!;
            }
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            _transparentCount = 0;
        }

        DrawBillboards(reg, view, eye);

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        if (cam.FrameColor.A > 0 && (w < sw || h < sh))
            Raylib.DrawRectangleLinesEx(new Rectangle(x - 2, y - 2, w + 4, h + 4), 3, ToRl(cam.FrameColor));
    }

    private void QueueTransparent(RlMesh mesh, EngineMaterial mat, Matrix4x4 model, Vector3 center, Vector3 eye)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new TransparentItem { Distance = Vector3.DistanceSquared(center, eye), Mesh = mesh, Material = mat, Model = model };
    }

    private void DrawPart(RlMesh mesh, EngineMaterial mat, Matrix4x4 model)
    {
        if (!ReferenceEquals(mat, _lastMaterial))
        {
            _lastMaterial = mat;
            Raylib.SetShaderValue(_lit, _l.TexOffset, mat.TextureOffset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_lit, _l.TexScale, mat.TextureScale, ShaderUniformDataType.Vec2);
            SetVec3(_lit, _l.Emissive, mat.Emissive.ToVector3());
            Raylib.SetShaderValue(_lit, _l.Unlit, mat.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lit, _l.Gloss, mat.Gloss, ShaderUniformDataType.Float);
            _litMat.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Pattern(mat.Pattern);
        }
        // Colour every time: a shared material may be recoloured between draws.
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Transparent ? mat.Color : mat.Color.WithAlpha(1));
        Raylib.DrawMesh(mesh, _litMat, Matrix4x4.Transpose(model));
        DrawCalls++;
    }

    private void DrawSky(Skybox sky, Vector3 toSun, double time)
    {
        SetVec3(_sky, _s.Zenith, sky.ZenithColor.ToVector3());
        SetVec3(_sky, _s.Horizon, sky.HorizonColor.ToVector3());
        SetVec3(_sky, _s.Ground, sky.GroundColor.ToVector3());
        SetVec3(_sky, _s.SunDir, toSun);
        SetVec3(_sky, _s.SunColor, sky.SunColor.ToVector3());
        Raylib.SetShaderValue(_sky, _s.SunCos, sky.SunSize > 0 ? MathF.Cos(sky.SunSize * MathF.PI / 180f) : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _s.CloudCover, sky.CloudCover, ShaderUniformDataType.Float);
        SetVec3(_sky, _s.CloudColor, sky.CloudColor.ToVector3());
        Raylib.SetShaderValue(_sky, _s.CloudSpeed, sky.CloudSpeed / 60f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _s.Stars, sky.Stars, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _s.Time, (float)(time % 100000.0), ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyCube, _skyMat, Matrix4x4.Identity);
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private void DrawShadowMap(RenderRegistry reg, Vector3 focus, Vector3 toSun)
    {
        const float half = 55f;
        const float depth = 400f;
        // Snap the centre to whole shadow texels so edges do not crawl as the camera moves.
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, -toSun, MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var ls = Vector3.Transform(focus, lightView);
        float texel = 2 * half / _shadowSize;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        Matrix4x4.Invert(lightView, out var inv);
        var center = Vector3.Transform(ls, inv);
        var eye = center + toSun * depth * 0.5f;
        var view = Matrix4x4.CreateLookAt(eye, center, MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var proj = OrthoGL(-half, half, -half, half, 1f, depth);
        _lightVP = view * proj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = center, Up = Vector3.UnitY, FovY = 45, Projection = CameraProjection.Orthographic });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        ExtractPlanes(_lightVP);
        var batches = reg.Batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.CastShadows || !b.Scene.IsLoaded || b.Material.Transparent || b.Material.Unlit) continue;
            var bounds = b.Mesh.Bounds;
            if (!SphereVisible(bounds.Center, bounds.Size.Length() * 0.5f)) continue;
            Raylib.DrawMesh(_cache.Get(b.Mesh).Parts[0], _depthMat, Matrix4x4.Identity);
            DrawCalls++;
        }
        var renderers = reg.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.CastShadows || r.IsBatched || r.Materials.Length == 0 || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            var bb = mesh.Bounds;
            if (!SphereVisible(Vector3.Transform(bb.Center, model), bb.Size.Length() * 0.5f * MaxScale(model))) continue;
            var gpu = _cache.Get(mesh);
            var mt = Matrix4x4.Transpose(model);
            for (int s = 0; s < gpu.Parts.Length; s++)
            {
                var mat = r.MaterialFor(s)!;
                if (gpu.Parts[s].VertexCount == 0 || mat.Transparent || mat.Unlit) continue;
                Raylib.DrawMesh(gpu.Parts[s], _depthMat, mt);
                DrawCalls++;
            }
        }
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    private void SetPointLights(RenderRegistry reg, Vector3 eye)
    {
        int max = Quality.PointLights, n = 0;
        Span<float> dist = stackalloc float[4];
        var lights = reg.Lights;
        for (int i = 0; i < lights.Count && max > 0; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Intensity <= 0) continue;
            var p = l.Transform.Position;
            float d = Vector3.DistanceSquared(p, eye);
            int slot = n < max ? n++ : -1;
            if (slot < 0)
            {
                // Replace the farthest when this one is nearer.
                int far = 0;
                for (int k = 1; k < n; k++) if (dist[k] > dist[far]) far = k;
                if (d >= dist[far]) continue;
                slot = far;
            }
            dist[slot] = d;
            _pointPos[slot] = new Vector4(p, MathF.Max(0.01f, l.Range));
            _pointColor[slot] = l.Color.ToVector3() * l.Intensity;
        }
        Raylib.SetShaderValue(_lit, _l.PointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(_lit, _l.PointPos, _pointPos.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(_lit, _l.PointColor, _pointColor.AsSpan(0, n), ShaderUniformDataType.Vec3, n);
        }
    }

    // ---- maths ----

    internal static Matrix4x4 PerspectiveGL(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    internal static Matrix4x4 OrthoGL(float l, float r, float b, float t, float n, float f) => new(
        2 / (r - l), 0, 0, 0,
        0, 2 / (t - b), 0, 0,
        0, 0, -2 / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0 ? p / len : p;
        }
    }

    private bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        foreach (var t in _spriteTextures) if (t.Id != 0) Raylib.UnloadTexture(t);
        Raylib.UnloadMesh(_skyCube);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        _cache.Dispose();
    }
}
