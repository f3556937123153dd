using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SkywayStunts.Desktop;

/// <summary>
/// The sky: a cube around the eye drawn at a quarter of the window's resolution (it is smooth) into
/// its own target before the view, then stretched over the view at the far plane after the opaque
/// meshes, so only the pixels nothing else covers read it.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private const int Divisor = 4;
    private readonly GpuCache _cache;
    private Shader _shader;
    private RlMaterial _material;
    private RlMesh _cube;
    private RenderTexture2D _target;
    private int _vw, _vh;
    private int _zenith, _horizon, _ground, _sunDir, _sunColor, _sunCos, _cloudCover, _cloudColor, _cloudSpeed, _stars, _time;

    public SkyPass(GpuCache cache) => _cache = cache;

    public void Init()
    {
        var s = _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _zenith = Loc(s, "zenith");
        _horizon = Loc(s, "horizon");
        _ground = Loc(s, "ground");
        _sunDir = Loc(s, "sunDir");
        _sunColor = Loc(s, "sunColor");
        _sunCos = Loc(s, "sunCos");
        _cloudCover = Loc(s, "cloudCover");
        _cloudColor = Loc(s, "cloudColor");
        _cloudSpeed = Loc(s, "cloudSpeed");
        _stars = Loc(s, "stars");
        _time = Loc(s, "time");
        s.Locs[(int)ShaderLocationIndex.MatrixView] = Loc(s, "matView");
        s.Locs[(int)ShaderLocationIndex.MatrixProjection] = Loc(s, "matProjection");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = s;
        _cube = Raylib.GenMeshCube(2, 2, 2);
    }

    /// <summary>
    /// Draws <paramref name="sky"/> for a view of w x h pixels in a window sw x sh into the sky's own
    /// target; returns the draw calls made. <see cref="Stretch"/> puts it on screen.
    /// </summary>
    public int Render(Skybox sky, Vector3 toSun, double time, in Matrix4x4 proj, in Matrix4x4 view, int w, int h, int sw, int sh)
    {
        int tw = Math.Max(1, (sw + Divisor - 1) / Divisor), th = Math.Max(1, (sh + Divisor - 1) / Divisor);
        if (_target.Id == 0 || _target.Texture.Width != tw || _target.Texture.Height != th)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        _vw = Math.Max(1, Math.Min(tw, (w + Divisor - 1) / Divisor));
        _vh = Math.Max(1, Math.Min(th, (h + Divisor - 1) / Divisor));
        SetUniforms(sky, toSun, time);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Pattern(TexturePattern.Noise);

        Raylib.BeginTextureMode(_target);
        Rlgl.Viewport(0, 0, _vw, _vh);
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_cube, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        DrawTarget.Restore();
        return 1;
    }

    /// <summary>
    /// Stretches the last <see cref="Render"/> over the current viewport at the far plane: the depth
    /// test keeps it to the pixels no mesh has covered. Call inside the view's 3D mode.
    /// </summary>
    public void Stretch()
    {
        if (_target.Id == 0) return;
        float u = (float)_vw / _target.Texture.Width, v = (float)_vh / _target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        // The corners are given in clip space: both matrices are the identity while it draws.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // At depth 1 (the far plane) a pixel passes only where the depth is still the cleared 1.
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(-1, -1, 1);
        Rlgl.TexCoord2f(u, 0);
        Rlgl.Vertex3f(1, -1, 1);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(1, 1, 1);
        Rlgl.TexCoord2f(0, v);
        Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void SetUniforms(Skybox sky, Vector3 toSun, double time)
    {
        var s = _shader;
        LitProgram.SetVec3(s, _zenith, sky.ZenithColor.ToVector3());
        LitProgram.SetVec3(s, _horizon, sky.HorizonColor.ToVector3());
        LitProgram.SetVec3(s, _ground, sky.GroundColor.ToVector3());
        LitProgram.SetVec3(s, _sunDir, toSun);
        LitProgram.SetVec3(s, _sunColor, sky.SunColor.ToVector3());
        Raylib.SetShaderValue(s, _sunCos, sky.SunSize > 0 ? MathF.Cos(sky.SunSize * MathF.PI / 180f) : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _cloudCover, sky.CloudCover, ShaderUniformDataType.Float);
        LitProgram.SetVec3(s, _cloudColor, sky.CloudColor.ToVector3());
        Raylib.SetShaderValue(s, _cloudSpeed, sky.CloudSpeed / 60f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _stars, sky.Stars, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _time, (float)(time % 100000.0), ShaderUniformDataType.Float);
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadShader(_shader);
    }
}
