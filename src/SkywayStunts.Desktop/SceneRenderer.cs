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
/// Draws a world's cameras with raylib, pass by pass: the sun's shadow map, the sky into a small
/// target, lit and fogged meshes (renderers grouped by mesh and material so repeated props draw
/// instanced in one call, then static batches), the sky stretched into the pixels they left,
/// transparent surfaces back to front, then sprites and particles as camera-facing quads.
/// Per-frame work walks the registry's lists and reuses its groups and arrays; nothing is
/// allocated once the groups exist.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly EngineMaterial PlainMaterial = new("plain") { Gloss = 0.5f };
    private readonly GpuCache _cache = new();
    private readonly LitPrograms _lit;
    private readonly ShadowPass _shadow = new();
    private readonly SkyPass _sky;
    private readonly Frustum _frustum = new();
    private readonly InstanceQueue _instances = new();
    private readonly TransparentQueue _transparent = new();
    private readonly GpuProfiler _profiler = new();
    private readonly Texture2D[] _spriteTextures = new Texture2D[Enum.GetValues<SpriteShape>().Length];
    private bool _shadowReady;
    private bool _msaaOn = true;

    public SceneRenderer()
    {
        _lit = new LitPrograms(_cache);
        _sky = new SkyPass(_cache);
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes culled in the last frame.</summary>
    public int Culled { get; private set; }

    public QualityProfile Quality { get; private set; } = QualityProfile.Medium;

    public GpuCache Cache => _cache;

    internal Shader LitShader => _lit.Plain.Shader;

    /// <summary>The raylib material the lit pass draws with (for the bench's plain loop).</summary>
    internal RlMaterial LitMaterial => _lit.Plain.Material;

    public void Init()
    {
        Gl.Load();
        _cache.Init();
        _lit.Build(Quality);
        _shadow.Init();
        _sky.Init();
        MakeSpriteTextures();
        if (LitShader.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lit shader did not compile; meshes draw with raylib's default shader.");
    }

    /// <summary>Sets the lit shader's per-view values as a plain loop would: sun, ambient, fog, no shadows.</summary>
    internal void SetPlainUniforms(Vector3 toSun, EngineColor sun, EngineColor ambient, EngineColor fog, Vector2 fogRange, Vector3 eye)
    {
        var plain = _lit.Plain;
        plain.SetView(new ViewLighting(toSun, sun, ambient, ambient.Scaled(0.6f), fog, fogRange, eye), false, Matrix4x4.Identity, 0);
        plain.UseMaterial(PlainMaterial);
        plain.ForgetMaterial();
    }

    /// <summary>Draws every enabled camera of <paramref name="world"/> into the window.</summary>
    public void Render(World world, int width, int height)
    {
        var reg = RenderRegistry.For(world);
        reg.Batcher.Update();
        if (_cache.BeginFrame()) _instances.Forget();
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
        _profiler.Start();
        for (int i = 0; i < cams.Count; i++) DrawCamera(cams[i], reg, settings, width, height, world.Clock.GameTime);
        DrawTarget.Restore();
        _profiler.EndFrame();
    }

    private void ApplyQuality(int level)
    {
        var q = QualityProfile.For(level);
        if (!ReferenceEquals(q, Quality))
        {
            Quality = q;
            _cache.PatternFilter = q.Anisotropic ? TextureFilter.Anisotropic8X : TextureFilter.Bilinear;
            _lit.Build(q);
            Log.Info($"Quality {level}: {q.Name} (shadows {(q.Shadows ? q.ShadowMapSize.ToString(System.Globalization.CultureInfo.InvariantCulture) : "off")}, msaa {(q.Msaa ? "4x" : "off")}, draw distance {q.DrawDistance:0} m).");
        }
        if (q.Msaa != _msaaOn)
        {
            _msaaOn = q.Msaa;
            if (q.Msaa) Gl.Enable(Gl.Multisample);
            else Gl.Disable(Gl.Multisample);
        }
        _shadow.Fit(q.ShadowMapSize);
    }

    private void DrawCamera(EngineCamera cam, RenderRegistry reg, RenderSettings settings, int sw, int sh, double time)
    {
        var (x, y, w, h) = cam.PixelRect(sw, sh);
        var t = cam.Transform;
        var eye = t.Position;
        var fwd = t.Forward;
        var up = t.Up;
        float far = MathF.Min(cam.FarClip, Quality.DrawDistance);
        var proj = Projection.Perspective(cam.FieldOfView, (float)w / h, cam.NearClip, far);
        var view = Matrix4x4.CreateLookAt(eye, eye + fwd, up);
        var sky = settings.Skybox;
        var (toSun, sunColor, sunShadows) = Sunlight(reg, sky);

        bool shadows = Quality.Shadows && _shadow.Available && sunShadows && toSun.Y > 0.02f;
        if (shadows && !_shadowReady)
        {
            DrawCalls += _shadow.Draw(reg, _cache, _instances, eye + fwd * 25f, toSun);
            _shadowReady = true;
        }
        _profiler.Mark(RenderPhase.Shadow);

        // The sky goes into its own small target now and onto the view after the opaque meshes.
        bool skybox = cam.Clear == CameraClear.Skybox && sky != null && Gl.Available;
        if (skybox) DrawCalls += _sky.Render(sky!, toSun, time, proj, view, w, h, sw, sh);
        ClearViewport(cam, skybox, settings.EffectiveFogColor, x, y, w, h);
        _profiler.Mark(RenderPhase.ClearAndSky);

        _frustum.Extract(view * proj);
        Rlgl.Viewport(x, sh - y - h, w, h);
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetLighting(reg, settings, sky, toSun, sunColor, eye, far, shadows);

        DrawOpaque(reg, eye);
        if (skybox) _sky.Stretch();
        _profiler.Mark(RenderPhase.Opaque);
        DrawTransparent();
        _profiler.Mark(RenderPhase.Transparent);
        DrawBillboards(reg, view, eye);
        _profiler.Mark(RenderPhase.Billboards);

        Raylib.EndMode3D();
        DrawTarget.Restore();
        if (cam.FrameColor.A > 0 && (w < sw || h < sh))
            Raylib.DrawRectangleLinesEx(new Rectangle(x - 2, y - 2, w + 4, h + 4), 3, ToRl(cam.FrameColor));
    }

    /// <summary>The sun: the brightest directional light, else the sky's; and whether it casts shadows.</summary>
    private static (Vector3 ToSun, EngineColor Color, bool Shadows) Sunlight(RenderRegistry reg, Skybox? sky)
    {
        var sun = reg.Sun;
        Vector3 toSun = sun != null ? -sun.Transform.Forward : sky != null ? Vector3.Normalize(sky.SunDirection) : Vector3.Normalize(new Vector3(0.3f, 1, 0.2f));
        EngineColor color = sun != null ? sun.Color.Scaled(sun.Intensity) : sky != null ? sky.SunColor.Scaled(sky.SunIntensity) : EngineColor.White;
        return (toSun, color, sun == null || sun.Shadows);
    }

    private static void ClearViewport(EngineCamera cam, bool skybox, EngineColor fog, int x, int y, int w, int h)
    {
        Raylib.BeginScissorMode(x, y, w, h);
        // The sky fills every pixel the meshes leave, so under it only depth needs clearing.
        if (cam.Clear == CameraClear.DepthOnly || skybox) Gl.ClearDepth();
        else Raylib.ClearBackground(ToRl(skybox ? fog : cam.BackgroundColor));
        Raylib.EndScissorMode();
    }

    /// <summary>This view's sun, ambient, fog, shadow map and point lights, on both lit programs.</summary>
    private void SetLighting(RenderRegistry reg, RenderSettings settings, Skybox? sky, Vector3 toSun, EngineColor sunColor, Vector3 eye, float far, bool shadows)
    {
        var amb = settings.EffectiveAmbient;
        var ground = sky != null ? EngineColor.Lerp(amb, sky.GroundColor, 0.5f).Scaled(0.75f) : amb.Scaled(0.6f);
        float fogEnd = settings.FogEnabled ? MathF.Min(settings.FogEnd, far * 0.97f) : 1e9f;
        float fogStart = settings.FogEnabled ? MathF.Min(settings.FogStart, fogEnd * 0.8f) : 1e9f;
        var lighting = new ViewLighting(toSun, sunColor, amb, ground, settings.EffectiveFogColor, new Vector2(fogStart, fogEnd), eye);
        _lit.SetView(lighting, shadows, _shadow.LightViewProjection, _shadow.Texel);
        if (shadows) _shadow.Bind();
        _lit.SetPointLights(reg, eye, Quality.PointLights);
        _lit.ForgetMaterials();
    }

    /// <summary>The renderers grouped by mesh and material, then the static batches one by one; transparent parts are queued.</summary>
    private void DrawOpaque(RenderRegistry reg, Vector3 eye)
    {
        _instances.Begin();
        var renderers = reg.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsBatched || r.Materials.Length == 0 || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            var gpu = _cache.Get(mesh); // before the cull: meshes out of view stay on the GPU for when they come back
            var afar = r.FarMesh != null ? _cache.Get(r.FarMesh) : null;
            if (!_frustum.BoxVisible(mesh.Bounds, model, out var center, out float radius)) { Culled++; continue; }
            if (afar != null && Vector3.DistanceSquared(center, eye) > r.FarFrom * r.FarFrom * Quality.Detail * Quality.Detail) gpu = afar;
            var rlModel = Matrix4x4.Transpose(model);
            int lights = afar != null ? _lit.LightsTouching(center, radius) : 0;
            for (int s = 0; s < gpu.Parts.Length; s++)
            {
                if (gpu.Parts[s].VertexCount == 0) continue;
                var mat = r.MaterialFor(s)!;
                if (mat.Transparent) _transparent.Add(gpu.Parts[s], mat, model, center, eye);
                // A tile with a far stand-in is one of a kind: drawn at once, it needs no group.
                else if (afar != null) DrawRaylibPart(gpu.Parts[s], mat, rlModel, lights);
                else _instances.Add(gpu, s, mat, rlModel);
            }
        }
        var groups = _instances.Active;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Count == 1) DrawRaylibPart(g.Mesh, g.Material!, g.Transforms[0], _lit.ActiveLights);
            else DrawInstanced(g);
        }
        _instances.End();
        // The static batches (ground, walls, track) after the props and cars: where a car stands in
        // front of them, the depth test rejects their pixels before they are shaded.
        var batches = reg.Batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Scene.IsLoaded) continue;
            var bounds = b.Mesh.Bounds;
            if (!_frustum.BoxVisible(bounds)) { Culled++; continue; }
            var gpu = _cache.Get(b.Mesh);
            if (b.Material.Transparent) _transparent.Add(gpu.Parts[0], b.Material, Matrix4x4.Identity, bounds.Center, eye);
            else DrawRaylibPart(gpu.Parts[0], b.Material, Matrix4x4.Identity, _lit.LightsTouching(bounds.Center, Frustum.Radius(bounds)));
        }
    }

    /// <summary>The queued transparent parts, far to near, without writing depth.</summary>
    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < _transparent.Count; i++)
        {
            ref readonly var item = ref _transparent[i];
            DrawRaylibPart(item.Mesh, item.Material, Matrix4x4.Transpose(item.Model), _lit.ActiveLights);
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    /// <summary>Draws one part; <paramref name="lights"/> is how many of the view's point lights reach it.</summary>
    private void DrawRaylibPart(RlMesh mesh, EngineMaterial mat, in Matrix4x4 raylibModel, int lights)
    {
        var lit = mat.VertexLit && !mat.Transparent ? _lit.Matte : _lit.Plain;
        lit.UseMaterial(mat);
        lit.SetPointCount(lights);
        Raylib.DrawMesh(mesh, lit.Material, raylibModel);
        DrawCalls++;
    }

    private void DrawInstanced(InstanceGroup g)
    {
        var lit = _lit.Instanced;
        lit.UseMaterial(g.Material!);
        lit.SetPointCount(_lit.ActiveLights);
        fixed (Matrix4x4* m = g.Transforms) Raylib.DrawMeshInstanced(g.Mesh, lit.Material, m, g.Count);
        DrawCalls++;
    }

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _shadow.Dispose();
        _sky.Dispose();
        foreach (var t in _spriteTextures) if (t.Id != 0) Raylib.UnloadTexture(t);
        _lit.Dispose();
        _cache.Dispose();
    }
}
