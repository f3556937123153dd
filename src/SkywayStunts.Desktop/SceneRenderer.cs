using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using EngineCamera = SkywayStunts.Engine.Rendering.Camera;
using EngineColor = SkywayStunts.Engine.Rendering.Color;
using EngineMaterial = SkywayStunts.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SkywayStunts.Desktop;

/// <summary>
/// Draws a world's cameras with raylib: the sky (at a quarter of the resolution, it is smooth), a
/// shadow map from the sun, lit and fogged meshes (static batches, then renderers grouped by mesh
/// and material so repeated props draw instanced in one call), transparent surfaces back to front,
/// then sprites and particles as camera-facing quads. Per-frame work walks the registry's lists and
/// reuses its groups and arrays; nothing is allocated once the groups exist.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 6;
    private const int SkyDivisor = 4;
    private readonly GpuCache _cache = new();
    private Program _lit;
    private Program _litInst;
    private Shader _depth;
    private Shader _depthInst;
    private Shader _sky;
    private RlMaterial _depthMat;
    private RlMaterial _depthInstMat;
    private RlMaterial _skyMat;
    private RlMesh _skyCube;
    private SkyLocations _s;
    private RenderTexture2D _skyTarget;
    private uint _shadowFbo;
    private uint _shadowTex;
    private int _shadowSize;
    private bool _shadowFailed;
    private Matrix4x4 _lightVP;
    private bool _shadowReady;
    private bool _msaaOn = true;
    private TransparentItem[] _transparent = new TransparentItem[256];
    private int _transparentCount;
    private readonly Vector4[] _pointPos = new Vector4[4];
    private readonly Vector3[] _pointColor = new Vector3[4];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Texture2D[] _spriteTextures = new Texture2D[Enum.GetValues<SpriteShape>().Length];
    private readonly Dictionary<(GpuMesh, int, EngineMaterial?), InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _active = new();
    private int _stamp;
    private static readonly bool Profiling = Environment.GetEnvironmentVariable("SKYWAY_PROFILE_GPU") == "1";
    private readonly double[] _phase = new double[6];
    private long _phaseStart;
    private int _profileFrames;

    private void Mark(int phase)
    {
        if (!Profiling) return;
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (phase >= 0) _phase[phase] += (now - _phaseStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _phaseStart = now;
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes culled in the last frame.</summary>
    public int Culled { get; private set; }

    public QualityProfile Quality { get; private set; } = QualityProfile.Medium;

    public GpuCache Cache => _cache;

    internal Shader LitShader => _lit.Shader;

    /// <summary>The raylib material the lit pass draws with (for the bench's plain loop).</summary>
    internal RlMaterial LitMaterial => _lit.Material;

    /// <summary>A lit shader program with its uniform locations and the material that draws with it.</summary>
    private struct Program
    {
        public Shader Shader;
        public RlMaterial Material;
        public EngineMaterial? Last;
        public int SunDir, SunColor, SkyAmbient, GroundAmbient, FogColor, FogRange, ViewPos, Emissive, Unlit, Gloss;
        public int TexOffset, TexScale, LightVP, ShadowMap, ShadowTexel, PointPos, PointColor;
    }

    private struct SkyLocations
    {
        public int Zenith, Horizon, Ground, SunDir, SunColor, SunCos, CloudCover, CloudColor, CloudSpeed, Stars, Time;
    }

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

    /// <summary>Visible parts sharing a mesh and a material in this pass; transforms in raylib's layout.</summary>
    private sealed class InstanceGroup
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

    public void Init()
    {
        Gl.Load();
        _cache.Init();
        BuildLitPrograms(Quality);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthInst = Raylib.LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        _depthInst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInst, "instanceTransform");
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _s = new SkyLocations
        {
            Zenith = Loc(_sky, "zenith"), Horizon = Loc(_sky, "horizon"), Ground = Loc(_sky, "ground"), SunDir = Loc(_sky, "sunDir"),
            SunColor = Loc(_sky, "sunColor"), SunCos = Loc(_sky, "sunCos"), CloudCover = Loc(_sky, "cloudCover"),
            CloudColor = Loc(_sky, "cloudColor"), CloudSpeed = Loc(_sky, "cloudSpeed"), Stars = Loc(_sky, "stars"), Time = Loc(_sky, "time"),
        };
        _sky.Locs[(int)ShaderLocationIndex.MatrixView] = Loc(_sky, "matView");
        _sky.Locs[(int)ShaderLocationIndex.MatrixProjection] = Loc(_sky, "matProjection");
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _depthInstMat = Raylib.LoadMaterialDefault();
        _depthInstMat.Shader = _depthInst;
        _skyMat = Raylib.LoadMaterialDefault();
        _skyMat.Shader = _sky;
        _skyCube = Raylib.GenMeshCube(2, 2, 2);
        MakeSpriteTextures();
        if (_lit.Shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lit shader did not compile; meshes draw with raylib's default shader.");
    }

    private int _litShadowTaps = -1;
    private int _litPoints = -1;

    /// <summary>(Re)builds the lit programs for a quality profile: shadow samples and point lights are compiled in.</summary>
    private void BuildLitPrograms(QualityProfile q)
    {
        int taps = q.ShadowMapSize <= 0 ? 0 : q.ShadowMapSize >= 2048 ? 9 : 4;
        if (taps == _litShadowTaps && q.PointLights == _litPoints) return;
        if (_litShadowTaps >= 0)
        {
            Raylib.UnloadShader(_lit.Shader);
            Raylib.UnloadShader(_litInst.Shader);
        }
        _litShadowTaps = taps;
        _litPoints = q.PointLights;
        var fragment = Shaders.LitFragment(taps, q.PointLights);
        _lit = MakeLit(Shaders.LitVertex, fragment, instanced: false);
        _litInst = MakeLit(Shaders.LitInstancedVertex, fragment, instanced: true);
    }

    private static Program MakeLit(string vertex, string fragment, bool instanced)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        var p = new Program
        {
            Shader = s,
            SunDir = Loc(s, "sunDir"), SunColor = Loc(s, "sunColor"), SkyAmbient = Loc(s, "skyAmbient"),
            GroundAmbient = Loc(s, "groundAmbient"), FogColor = Loc(s, "fogColor"), FogRange = Loc(s, "fogRange"),
            ViewPos = Loc(s, "viewPos"), Emissive = Loc(s, "emissive"), Unlit = Loc(s, "unlit"), Gloss = Loc(s, "gloss"),
            TexOffset = Loc(s, "texOffset"), TexScale = Loc(s, "texScale"), LightVP = Loc(s, "lightVP"),
            ShadowMap = Loc(s, "shadowMap"), ShadowTexel = Loc(s, "shadowTexel"),
            PointPos = Loc(s, "pointPos"), PointColor = Loc(s, "pointColor"),
        };
        if (instanced)
        {
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        }
        else
        {
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc(s, "matModel");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc(s, "matNormal");
        }
        Raylib.SetShaderValue(s, p.TexScale, Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, p.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        p.Material = Raylib.LoadMaterialDefault();
        p.Material.Shader = s;
        return p;
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    private static readonly EngineMaterial PlainMaterial = new("plain") { Gloss = 0.5f };

    /// <summary>Sets the lit shader's per-view values as a plain loop would: sun, ambient, fog, no shadows.</summary>
    internal void SetPlainUniforms(Vector3 toSun, EngineColor sun, EngineColor ambient, EngineColor fog, Vector2 fogRange, Vector3 eye)
    {
        SetView(ref _lit, toSun, sun, ambient, ambient.Scaled(0.6f), fog, fogRange, eye, false);
        UseMaterial(ref _lit, PlainMaterial);
        _lit.Last = null;
    }

    /// <summary>Draws every enabled camera of <paramref name="world"/> into the window.</summary>
    public void Render(World world, int width, int height)
    {
        var reg = RenderRegistry.For(world);
        reg.Batcher.Update();
        if (_cache.BeginFrame()) _groups.Clear();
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
        Mark(-1);
        for (int i = 0; i < cams.Count; i++) DrawCamera(cams[i], reg, settings, width, height, world.Clock.GameTime);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (Profiling && ++_profileFrames % 100 == 0)
        {
            Console.Error.WriteLine($"profile ms/frame: shadow {_phase[0] / 100:0.0} clear+sky {_phase[1] / 100:0.0} opaque {_phase[2] / 100:0.0} transparent {_phase[3] / 100:0.0} billboards {_phase[4] / 100:0.0}");
            Array.Clear(_phase);
        }
    }

    private void ApplyQuality(int level)
    {
        var q = QualityProfile.For(level);
        if (!ReferenceEquals(q, Quality))
        {
            Quality = q;
            _cache.Anisotropic = q.Anisotropic;
            BuildLitPrograms(q);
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
        Mark(0);

        // Clear the viewport, then lay the sky in.
        Raylib.BeginScissorMode(x, y, w, h);
        var fog = settings.EffectiveFogColor;
        // The sky covers its whole view, so under it only depth needs clearing.
        if (cam.Clear == CameraClear.DepthOnly || (cam.Clear == CameraClear.Skybox && sky != null && Gl.Available)) Gl.ClearDepth();
        else Raylib.ClearBackground(ToRl(cam.Clear == CameraClear.Skybox && sky != null ? fog : cam.BackgroundColor));
        Raylib.EndScissorMode();
        if (cam.Clear == CameraClear.Skybox && sky != null) DrawSky(sky, toSun, time, proj, view, x, y, w, h, sw, sh);

        Mark(1);
        ExtractPlanes(view * proj);
        Rlgl.Viewport(x, sh - y - h, w, h);
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Lighting for this view, on both lit programs.
        var amb = settings.EffectiveAmbient;
        var ground = sky != null ? EngineColor.Lerp(amb, sky.GroundColor, 0.5f).Scaled(0.75f) : amb.Scaled(0.6f);
        float fogEnd = settings.FogEnabled ? MathF.Min(settings.FogEnd, far * 0.97f) : 1e9f;
        float fogStart = settings.FogEnabled ? MathF.Min(settings.FogStart, fogEnd * 0.8f) : 1e9f;
        var fogRange = new Vector2(fogStart, fogEnd);
        SetView(ref _lit, toSun, sunColor, amb, ground, fog, fogRange, eye, shadows);
        SetView(ref _litInst, toSun, sunColor, amb, ground, fog, fogRange, eye, shadows);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowTex);
            Rlgl.ActiveTextureSlot(0);
        }
        SetPointLights(reg, eye);
        _lit.Last = null;
        _litInst.Last = null;

        // Opaque: static batches, then the renderers grouped by mesh and material.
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
        _stamp++;
        var renderers = reg.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsBatched || r.Materials.Length == 0 || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            var b = mesh.Bounds;
            var center = Vector3.Transform(b.Center, model);
            var gpu = _cache.Get(mesh); // before the cull: meshes out of view stay on the GPU for when they come back
            var afar = r.FarMesh != null ? _cache.Get(r.FarMesh) : null;
            if (!SphereVisible(center, b.Size.Length() * 0.5f * MaxScale(model))) { Culled++; continue; }
            if (afar != null && Vector3.DistanceSquared(center, eye) > r.FarFrom * r.FarFrom * Quality.Detail * Quality.Detail) gpu = afar;
            var rlModel = Matrix4x4.Transpose(model);
            for (int s = 0; s < gpu.Parts.Length; s++)
            {
                if (gpu.Parts[s].VertexCount == 0) continue;
                var mat = r.MaterialFor(s)!;
                if (mat.Transparent) QueueTransparent(gpu.Parts[s], mat, model, center, eye);
                else Group(gpu, s, mat).Add(rlModel);
            }
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var g = _active[i];
            if (g.Count == 1) DrawRaylibPart(g.Mesh, g.Material!, g.Transforms[0]);
            else DrawInstanced(g);
        }
        _active.Clear();
        Mark(2);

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

        Mark(3);
        DrawBillboards(reg, view, eye);
        Mark(4);

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (cam.FrameColor.A > 0 && (w < sw || h < sh))
            Raylib.DrawRectangleLinesEx(new Rectangle(x - 2, y - 2, w + 4, h + 4), 3, ToRl(cam.FrameColor));
    }

    private InstanceGroup Group(GpuMesh gpu, int part, EngineMaterial? mat)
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
        return g;
    }

    private void QueueTransparent(RlMesh mesh, EngineMaterial mat, Matrix4x4 model, Vector3 center, Vector3 eye)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new TransparentItem { Distance = Vector3.DistanceSquared(center, eye), Mesh = mesh, Material = mat, Model = model };
    }

    private void SetView(ref Program p, Vector3 toSun, EngineColor sun, EngineColor amb, EngineColor ground, EngineColor fog, Vector2 fogRange, Vector3 eye, bool shadows)
    {
        var s = p.Shader;
        SetVec3(s, p.SunDir, toSun);
        SetVec3(s, p.SunColor, sun.ToVector3());
        SetVec3(s, p.SkyAmbient, amb.ToVector3());
        SetVec3(s, p.GroundAmbient, ground.ToVector3());
        SetVec3(s, p.FogColor, fog.ToVector3());
        Raylib.SetShaderValue(s, p.FogRange, fogRange, ShaderUniformDataType.Vec2);
        SetVec3(s, p.ViewPos, eye);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(s, p.LightVP, Matrix4x4.Transpose(_lightVP));
            Raylib.SetShaderValue(s, p.ShadowTexel, 1f / _shadowSize, ShaderUniformDataType.Float);
        }
    }

    private void UseMaterial(ref Program p, EngineMaterial mat)
    {
        if (!ReferenceEquals(mat, p.Last))
        {
            p.Last = mat;
            var s = p.Shader;
            Raylib.SetShaderValue(s, p.TexOffset, mat.TextureOffset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, p.TexScale, mat.TextureScale, ShaderUniformDataType.Vec2);
            SetVec3(s, p.Emissive, mat.Emissive.ToVector3());
            Raylib.SetShaderValue(s, p.Unlit, mat.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, p.Gloss, mat.Gloss, ShaderUniformDataType.Float);
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Pattern(mat.Pattern);
        }
        // Colour every time: a shared material may be recoloured between draws.
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Transparent ? mat.Color : mat.Color.WithAlpha(1));
    }

    private void DrawPart(RlMesh mesh, EngineMaterial mat, Matrix4x4 model) => DrawRaylibPart(mesh, mat, Matrix4x4.Transpose(model));

    private void DrawRaylibPart(RlMesh mesh, EngineMaterial mat, in Matrix4x4 raylibModel)
    {
        UseMaterial(ref _lit, mat);
        Raylib.DrawMesh(mesh, _lit.Material, raylibModel);
        DrawCalls++;
    }

    private void DrawInstanced(InstanceGroup g)
    {
        UseMaterial(ref _litInst, g.Material!);
        fixed (Matrix4x4* m = g.Transforms) Raylib.DrawMeshInstanced(g.Mesh, _litInst.Material, m, g.Count);
        DrawCalls++;
    }

    private void DrawSky(Skybox sky, Vector3 toSun, double time, Matrix4x4 proj, Matrix4x4 view, int x, int y, int w, int h, int sw, int sh)
    {
        int tw = Math.Max(1, (sw + SkyDivisor - 1) / SkyDivisor), th = Math.Max(1, (sh + SkyDivisor - 1) / SkyDivisor);
        if (_skyTarget.Id == 0 || _skyTarget.Texture.Width != tw || _skyTarget.Texture.Height != th)
        {
            if (_skyTarget.Id != 0) Raylib.UnloadRenderTexture(_skyTarget);
            _skyTarget = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_skyTarget.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_skyTarget.Texture, TextureWrap.Clamp);
        }
        int vw = Math.Max(1, Math.Min(tw, (w + SkyDivisor - 1) / SkyDivisor)), vh = Math.Max(1, Math.Min(th, (h + SkyDivisor - 1) / SkyDivisor));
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

        _skyMat.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Pattern(TexturePattern.Noise);
        Raylib.BeginTextureMode(_skyTarget);
        Rlgl.Viewport(0, 0, vw, vh);
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyCube, _skyMat, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        DrawCalls++;
        Raylib.DrawTexturePro(_skyTarget.Texture, new Rectangle(0, 0, vw, -vh), new Rectangle(x, y, w, h), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawShadowMap(RenderRegistry reg, Vector3 focus, Vector3 toSun)
    {
        const float half = 55f;
        const float depth = 400f;
        // Snap the centre to whole shadow texels so edges do not crawl as the camera moves.
        var upHint = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, -toSun, upHint);
        var ls = Vector3.Transform(focus, lightView);
        float texel = 2 * half / _shadowSize;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        Matrix4x4.Invert(lightView, out var inv);
        var center = Vector3.Transform(ls, inv);
        var eye = center + toSun * depth * 0.5f;
        var view = Matrix4x4.CreateLookAt(eye, center, upHint);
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
        _stamp++;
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
                Group(gpu, s, null).Add(mt);
            }
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var g = _active[i];
            if (g.Count == 1) Raylib.DrawMesh(g.Mesh, _depthMat, g.Transforms[0]);
            else fixed (Matrix4x4* m = g.Transforms) Raylib.DrawMeshInstanced(g.Mesh, _depthInstMat, m, g.Count);
            DrawCalls++;
        }
        _active.Clear();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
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
                int farthest = 0;
                for (int k = 1; k < n; k++) if (dist[k] > dist[farthest]) farthest = k;
                if (d >= dist[farthest]) continue;
                slot = farthest;
            }
            dist[slot] = d;
            _pointPos[slot] = new Vector4(p, MathF.Max(0.01f, l.Range));
            _pointColor[slot] = l.Color.ToVector3() * l.Intensity;
        }
        SetPoints(ref _lit, n);
        SetPoints(ref _litInst, n);
    }

    private void SetPoints(ref Program p, int n)
    {
        if (_litPoints <= 0) return;
        for (int i = n; i < 4; i++)
        {
            _pointPos[i] = new Vector4(0, -1e5f, 0, 1);
            _pointColor[i] = Vector3.Zero;
        }
        Raylib.SetShaderValueV(p.Shader, p.PointPos, _pointPos.AsSpan(), ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValueV(p.Shader, p.PointColor, _pointColor.AsSpan(), ShaderUniformDataType.Vec3, 4);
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
        if (_skyTarget.Id != 0) Raylib.UnloadRenderTexture(_skyTarget);
        foreach (var t in _spriteTextures) if (t.Id != 0) Raylib.UnloadTexture(t);
        Raylib.UnloadMesh(_skyCube);
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_litInst.Shader);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInst);
        Raylib.UnloadShader(_sky);
        _cache.Dispose();
    }
}
