/*
 * Renders the sky into a small shared texture and later stretches it over the pixels a view's
 * surfaces left open. InitSkyComposite prepares the second step's shader and material. For each
 * view RenderSkyTarget must run first, since it fills _skyTarget and records in _skyUvScale how
 * much of it was used; CompositeSky reads both. The next view overwrites them, so a view's two
 * steps must not be interleaved with another's.
 */
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;

namespace SkywayStunts.Desktop;

/// <summary>
/// The sky: drawn at a quarter of the resolution into a texture before the scene, then laid in
/// behind the opaque surfaces at the far plane with the depth test on, so only the pixels that no
/// surface covers pay for it. A showroom whose walls and floor fill the view pays nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private Shader _skyComposite;
    private RlMaterial _skyCompositeMat;
    private int _compositeRect, _compositeScale;
    /// <summary>
    /// Share of the target that the last rendered view filled, per axis; One means the whole
    /// texture.
    /// </summary>
    private Vector2 _skyUvScale = Vector2.One;

    private void InitSkyComposite()
    {
        _skyComposite = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyCompositeFragment);
        // DrawMesh uploads the view and projection matrices through these Locs slots, so they must
        // point at this shader's uniforms.
        _skyComposite.Locs[(int)ShaderLocationIndex.MatrixView] = Loc(_skyComposite, "matView");
        _skyComposite.Locs[(int)ShaderLocationIndex.MatrixProjection] = Loc(_skyComposite, "matProjection");
        _compositeRect = Loc(_skyComposite, "viewRect");
        _compositeScale = Loc(_skyComposite, "uvScale");
        _skyCompositeMat = Raylib.LoadMaterialDefault();
        _skyCompositeMat.Shader = _skyComposite;
    }

    private void RenderSkyTarget(Skybox sky, Vector3 toSun, double time, Matrix4x4 proj, Matrix4x4 view, int w, int h, int sw, int sh)
    {
        // Rounded up so a partial block still gets a pixel: with a divisor of 4, 1281 becomes 321.
        // The size follows the window, not the view, so views of different sizes share one target
        // without reallocating it.
        int tw = Math.Max(1, (sw + SkyDivisor - 1) / SkyDivisor), th = Math.Max(1, (sh + SkyDivisor - 1) / SkyDivisor);
        if (_skyTarget.Id == 0 || _skyTarget.Texture.Width != tw || _skyTarget.Texture.Height != th)
        {
            if (_skyTarget.Id != 0) Raylib.UnloadRenderTexture(_skyTarget);
            _skyTarget = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_skyTarget.Texture, TextureFilter.Bilinear);
            // Clamping keeps bilinear filtering from blending in the opposite edge.
            Raylib.SetTextureWrap(_skyTarget.Texture, TextureWrap.Clamp);
        }
        // The view fills only a corner of the target: half the window's width uses half the
        // texture's width, and _skyUvScale.X becomes 0.5.
        int vw = Math.Max(1, Math.Min(tw, (w + SkyDivisor - 1) / SkyDivisor)), vh = Math.Max(1, Math.Min(th, (h + SkyDivisor - 1) / SkyDivisor));
        SetVec3(_sky, _s.Zenith, sky.ZenithColor.ToVector3());
        SetVec3(_sky, _s.Horizon, sky.HorizonColor.ToVector3());
        SetVec3(_sky, _s.Ground, sky.GroundColor.ToVector3());
        SetVec3(_sky, _s.SunDir, toSun);
        SetVec3(_sky, _s.SunColor, sky.SunColor.ToVector3());
        // The sun's size is an angle in degrees, passed as its cosine; zero or less gives 1, the
        // cosine of no angle at all.
        Raylib.SetShaderValue(_sky, _s.SunCos, sky.SunSize > 0 ? MathF.Cos(sky.SunSize * MathF.PI / 180f) : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _s.CloudCover, sky.CloudCover, ShaderUniformDataType.Float);
        SetVec3(_sky, _s.CloudColor, sky.CloudColor.ToVector3());
        Raylib.SetShaderValue(_sky, _s.CloudSpeed, sky.CloudSpeed / 60f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _s.Stars, sky.Stars, ShaderUniformDataType.Float);
        // Wrapped while still a double: below 100000 a float keeps steps under 0.01, while a
        // larger time would make motion jerky.
        Raylib.SetShaderValue(_sky, _s.Time, (float)(time % 100000.0), ShaderUniformDataType.Float);

        _skyMat.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Pattern(TexturePattern.Noise);
        Raylib.BeginTextureMode(_skyTarget);
        Rlgl.Viewport(0, 0, vw, vh);
        // This camera only opens 3D mode; its matrices are replaced just below by the view's own,
        // transposed to raylib's column-vector layout. Setting them earlier would lose them here.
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
        _skyUvScale = new Vector2((float)vw / tw, (float)vh / th);
    }


    /// <summary>Lays the sky texture in where the depth buffer is still clear; <paramref name="bottom"/> counts from the window's bottom edge.</summary>
    private void CompositeSky(int x, int bottom, int w, int h)
    {
        Raylib.SetShaderValue(_skyComposite, _compositeRect, new Vector4(x, bottom, w, h), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_skyComposite, _compositeScale, _skyUvScale, ShaderUniformDataType.Vec2);
        // Assigned on each call, because a window resize makes RenderSkyTarget replace the
        // texture.
        _skyCompositeMat.Maps[(int)MaterialMapIndex.Albedo].Texture = _skyTarget.Texture;
        // DrawMesh bypasses the batch, so pending quads are drawn before the state changes.
        Rlgl.DrawRenderBatchActive();
        // The sky leaves the depth buffer as it was, so whatever is drawn later is tested against
        // the solid surfaces alone.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyCube, _skyCompositeMat, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }
}
