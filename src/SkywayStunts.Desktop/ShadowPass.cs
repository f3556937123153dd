using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;

namespace SkywayStunts.Desktop;

/// <summary>
/// The sun's shadow map: a depth-only framebuffer drawn from the sun over a square around a focus
/// point, with the static batches and the shadow-casting renderers (grouped, so repeated props draw
/// instanced). The lit programs then read it from <see cref="TextureSlot"/>.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>The texture unit the lit programs sample the shadow map from.</summary>
    public const int TextureSlot = 6;
    private const float Half = 55f;
    private const float Depth = 400f;
    private readonly Frustum _frustum = new();
    private Shader _depth;
    private Shader _depthInst;
    private RlMaterial _depthMat;
    private RlMaterial _depthInstMat;
    private uint _fbo;
    private uint _tex;
    private bool _failed;

    /// <summary>The shadow map's side in texels; 0 when there is none.</summary>
    public int Size { get; private set; }

    /// <summary>Whether there is a shadow map to draw into.</summary>
    public bool Available => _fbo != 0;

    /// <summary>The light's view-projection of the last <see cref="Draw"/>, in System.Numerics' layout.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public float Texel => 1f / Size;

    public void Init()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthInst = Raylib.LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        _depthInst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInst, "instanceTransform");
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _depthInstMat = Raylib.LoadMaterialDefault();
        _depthInstMat.Shader = _depthInst;
    }

    /// <summary>Gives the map <paramref name="size"/> texels a side (0: none), unless this GPU could not make one.</summary>
    public void Fit(int size)
    {
        if (size == Size || _failed) return;
        if (_fbo != 0)
        {
            Rlgl.UnloadFramebuffer(_fbo);
            _fbo = 0;
            _tex = 0;
        }
        Size = size;
        if (size <= 0) return;
        _fbo = Rlgl.LoadFramebuffer();
        _tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableTexture(_tex);
        bool compares = Gl.CompareDepthOfBoundTexture();
        Rlgl.DisableTexture();
        Rlgl.EnableFramebuffer(_fbo);
        Gl.DrawAndReadNone();
        Rlgl.FramebufferAttach(_fbo, _tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = compares && Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warn("Shadow map framebuffer is not complete on this GPU; shadows are off.");
            Rlgl.UnloadFramebuffer(_fbo);
            _fbo = 0;
            Size = 0;
            _failed = true;
        }
    }

    /// <summary>Binds the map for the lit programs to sample.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(_tex);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws the casters around <paramref name="focus"/> as seen from the sun; returns the draw calls made.</summary>
    public int Draw(RenderRegistry reg, GpuCache cache, InstanceQueue queue, Vector3 focus, Vector3 toSun)
    {
        var (eye, center, view, proj) = LightView(focus, toSun);
        LightViewProjection = view * proj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = center, Up = Vector3.UnitY, FovY = 45, Projection = CameraProjection.Orthographic });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _frustum.Extract(LightViewProjection);
        int draws = DrawBatches(reg, cache);
        draws += DrawRenderers(reg, cache, queue);
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        DrawTarget.Restore();
        return draws;
    }

    private (Vector3 Eye, Vector3 Center, Matrix4x4 View, Matrix4x4 Projection) LightView(Vector3 focus, Vector3 toSun)
    {
        // Snap the centre to whole shadow texels so edges do not crawl as the camera moves.
        var upHint = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, -toSun, upHint);
        var ls = Vector3.Transform(focus, lightView);
        float texel = 2 * Half / Size;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        Matrix4x4.Invert(lightView, out var inv);
        var center = Vector3.Transform(ls, inv);
        var eye = center + toSun * Depth * 0.5f;
        var view = Matrix4x4.CreateLookAt(eye, center, upHint);
        return (eye, center, view, Projection.Orthographic(-Half, Half, -Half, Half, 1f, Depth));
    }

    private int DrawBatches(RenderRegistry reg, GpuCache cache)
    {
        int draws = 0;
        var batches = reg.Batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.CastShadows || !b.Scene.IsLoaded || b.Material.Transparent || b.Material.Unlit) continue;
            if (!_frustum.BoxVisible(b.Mesh.Bounds)) continue;
            Raylib.DrawMesh(cache.Get(b.Mesh).Parts[0], _depthMat, Matrix4x4.Identity);
            draws++;
        }
        return draws;
    }

    private int DrawRenderers(RenderRegistry reg, GpuCache cache, InstanceQueue queue)
    {
        queue.Begin();
        var renderers = reg.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.CastShadows || r.IsBatched || r.Materials.Length == 0 || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            if (!_frustum.BoxVisible(mesh.Bounds, model, out _)) continue;
            var gpu = cache.Get(mesh);
            var mt = Matrix4x4.Transpose(model);
            for (int s = 0; s < gpu.Parts.Length; s++)
            {
                var mat = r.MaterialFor(s)!;
                if (gpu.Parts[s].VertexCount == 0 || mat.Transparent || mat.Unlit) continue;
                queue.Add(gpu, s, null, mt);
            }
        }
        var groups = queue.Active;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Count == 1) Raylib.DrawMesh(g.Mesh, _depthMat, g.Transforms[0]);
            else fixed (Matrix4x4* m = g.Transforms) Raylib.DrawMeshInstanced(g.Mesh, _depthInstMat, m, g.Count);
        }
        int draws = groups.Count;
        queue.End();
        return draws;
    }

    public void Dispose()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInst);
    }
}
