using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SkywayStunts.Desktop;

/// <summary>
/// The sky: a cube around the eye drawn at a quarter of the window's resolution (it is smooth) into
/// its own target, then stretched over the camera's viewport.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private const int Divisor = 4;
    private readonly GpuCache _cache;
    private Shader _shader;
    private RlMaterial _material;
    private RlMesh _cube;
    private RenderTexture2D _target;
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
    /// Draws <paramref name="sky"/> for a view into the viewport (x, y, w, h) of a window sw x sh;
    /// returns the draw calls made.
    /// </summary>
    public int Draw(Skybox sky, Vector3 toSun, double time, in Matrix4x4 proj, in Matrix4x4 view, int x, int y, int w, int h, int sw, int sh)
    {
        int tw = Math.Max(1, (sw + Divisor - 1) / Divisor), th = Math.Max(1, (sh + Divisor - 1) / Divisor);
        if (_target.Id == 0 || _target.Texture.Width != tw || _target.Texture.Height != th)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        int vw = Math.Max(1, Math.Min(tw, (w + Divisor - 1) / Divisor)), vh = Math.Max(1, Math.Min(th, (h + Divisor - 1) / Divisor));
        SetUniforms(sky, toSun, time);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Pattern(TexturePattern.Noise);

        Raylib.BeginTextureMode(_target);
        Rlgl.Viewport(0, 0, vw, vh);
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
        if (DrawTarget.Scaled) DrawTarget.Restore();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, vw, -vh), new Rectangle(x, y, w, h), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        return 1;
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
