using System.Numerics;
using Raylib_cs;
using EngineColor = SkywayStunts.Engine.Rendering.Color;
using EngineMaterial = SkywayStunts.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace SkywayStunts.Desktop;

/// <summary>What lights one view: the sun, the two ambient colours, fog and the eye.</summary>
internal readonly record struct ViewLighting(
    Vector3 ToSun, EngineColor Sun, EngineColor SkyAmbient, EngineColor GroundAmbient, EngineColor Fog, Vector2 FogRange, Vector3 Eye);

/// <summary>
/// One lit shader program (plain or instanced), its uniform locations and the raylib material that
/// draws with it. Material uniforms are only sent when the material changes.
/// </summary>
internal sealed unsafe class LitProgram
{
    private readonly GpuCache _cache;
    private readonly int _sunDir, _sunColor, _skyAmbient, _groundAmbient, _fogColor, _fogRange, _viewPos, _emissive, _unlit, _gloss;
    private readonly int _texOffset, _texScale, _lightVP, _shadowTexel, _pointPos, _pointColor, _pointCount;
    private RlMaterial _material;
    private EngineMaterial? _last;
    private int _lastPointCount = -1;

    public LitProgram(string vertex, string fragment, bool instanced, GpuCache cache)
    {
        _cache = cache;
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        Shader = s;
        _sunDir = Loc(s, "sunDir");
        _sunColor = Loc(s, "sunColor");
        _skyAmbient = Loc(s, "skyAmbient");
        _groundAmbient = Loc(s, "groundAmbient");
        _fogColor = Loc(s, "fogColor");
        _fogRange = Loc(s, "fogRange");
        _viewPos = Loc(s, "viewPos");
        _emissive = Loc(s, "emissive");
        _unlit = Loc(s, "unlit");
        _gloss = Loc(s, "gloss");
        _texOffset = Loc(s, "texOffset");
        _texScale = Loc(s, "texScale");
        _lightVP = Loc(s, "lightVP");
        int shadowMap = Loc(s, "shadowMap");
        _shadowTexel = Loc(s, "shadowTexel");
        _pointPos = Loc(s, "pointPos");
        _pointColor = Loc(s, "pointColor");
        _pointCount = Loc(s, "pointCount");
        if (instanced)
        {
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        }
        else
        {
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc(s, "matModel");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc(s, "matNormal");
        }
        Raylib.SetShaderValue(s, _texScale, Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, shadowMap, ShadowPass.TextureSlot, ShaderUniformDataType.Int);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = s;
    }

    public Shader Shader { get; }

    /// <summary>The raylib material to draw with, set up by <see cref="UseMaterial"/>.</summary>
    public RlMaterial Material => _material;

    /// <summary>Sends the view's lighting; with shadows, the light's view-projection and the shadow map's texel size too.</summary>
    public void SetView(in ViewLighting l, bool shadows, in Matrix4x4 lightVP, float shadowTexel)
    {
        var s = Shader;
        SetVec3(s, _sunDir, l.ToSun);
        SetVec3(s, _sunColor, l.Sun.ToVector3());
        SetVec3(s, _skyAmbient, l.SkyAmbient.ToVector3());
        SetVec3(s, _groundAmbient, l.GroundAmbient.ToVector3());
        SetVec3(s, _fogColor, l.Fog.ToVector3());
        Raylib.SetShaderValue(s, _fogRange, l.FogRange, ShaderUniformDataType.Vec2);
        SetVec3(s, _viewPos, l.Eye);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(s, _lightVP, Matrix4x4.Transpose(lightVP));
            Raylib.SetShaderValue(s, _shadowTexel, shadowTexel, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sends four point lights: (position, range) and colour times intensity.</summary>
    public void SetPointLights(Vector4[] positions, Vector3[] colors)
    {
        Raylib.SetShaderValueV(Shader, _pointPos, positions.AsSpan(), ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValueV(Shader, _pointColor, colors.AsSpan(), ShaderUniformDataType.Vec3, 4);
    }

    /// <summary>How many of the point lights (from the first) the next draw adds up: the rest are skipped.</summary>
    public void SetPointCount(int count)
    {
        if (count == _lastPointCount) return;
        _lastPointCount = count;
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
    }

    /// <summary>Sets the material up for <paramref name="mat"/>, sending its uniforms when it is not the last one used.</summary>
    public void UseMaterial(EngineMaterial mat)
    {
        if (!ReferenceEquals(mat, _last))
        {
            _last = mat;
            var s = Shader;
            Raylib.SetShaderValue(s, _texOffset, mat.TextureOffset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, _texScale, mat.TextureScale, ShaderUniformDataType.Vec2);
            SetVec3(s, _emissive, mat.Emissive.ToVector3());
            Raylib.SetShaderValue(s, _unlit, mat.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, _gloss, mat.Gloss, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Pattern(mat.Pattern);
        }
        // Colour every time: a shared material may be recoloured between draws.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(mat.Transparent ? mat.Color : mat.Color.WithAlpha(1));
    }

    /// <summary>Sends the next material's uniforms whatever it is (another program or loop may have changed them).</summary>
    public void ForgetMaterial() => _last = null;

    public void Unload() => Raylib.UnloadShader(Shader);

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    internal static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
}
