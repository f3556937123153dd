using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Desktop;

/// <summary>
/// The lit pass's two programs, plain and instanced, built for a quality profile (shadow samples and
/// point lights are compiled in), and what both are given per view: the lighting and the nearest
/// point lights.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    /// <summary>As many point lights as the fragment stage can take.</summary>
    public const int MaxPointLights = 4;
    private readonly GpuCache _cache;
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    private int _shadowTaps = -1;
    private int _points = -1;
    private int _active;

    public LitPrograms(GpuCache cache) => _cache = cache;

    public LitProgram Plain { get; private set; } = null!;

    public LitProgram Instanced { get; private set; } = null!;

    /// <summary>The per-corner lit program for <c>VertexLit</c> materials drawn one by one.</summary>
    public LitProgram Matte { get; private set; } = null!;

    /// <summary>(Re)builds both programs when the profile asks for other shadow samples or point lights.</summary>
    public void Build(QualityProfile q)
    {
        int taps = q.ShadowMapSize <= 0 ? 0 : q.ShadowMapSize >= 2048 ? 9 : 4;
        if (taps == _shadowTaps && q.PointLights == _points) return;
        if (_shadowTaps >= 0) Unload();
        _shadowTaps = taps;
        _points = q.PointLights;
        var fragment = Shaders.LitFragment(taps, q.PointLights);
        Plain = new LitProgram(Shaders.LitVertex, fragment, instanced: false, _cache);
        Instanced = new LitProgram(Shaders.LitInstancedVertex, fragment, instanced: true, _cache);
        Matte = new LitProgram(MatteShaders.Vertex(q.PointLights), MatteShaders.Fragment, instanced: false, _cache);
    }

    public void SetView(in ViewLighting l, bool shadows, in Matrix4x4 lightVP, float shadowTexel)
    {
        Plain.SetView(l, shadows, lightVP, shadowTexel);
        Instanced.SetView(l, shadows, lightVP, shadowTexel);
        Matte.SetView(l, false, lightVP, shadowTexel);
    }

    /// <summary>Gives both programs the <paramref name="max"/> point lights nearest the eye.</summary>
    public void SetPointLights(RenderRegistry reg, Vector3 eye, int max)
    {
        int n = 0;
        Span<float> dist = stackalloc float[MaxPointLights];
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
        _active = Math.Min(n, _points);
        if (_points <= 0) return;
        for (int i = n; i < MaxPointLights; i++)
        {
            _pointPos[i] = new Vector4(0, -1e5f, 0, 1);
            _pointColor[i] = Vector3.Zero;
        }
        Plain.SetPointLights(_pointPos, _pointColor);
        Instanced.SetPointLights(_pointPos, _pointColor);
        Matte.SetPointLights(_pointPos, _pointColor);
    }

    /// <summary>How many point lights this view has (for draws whose extent is not known).</summary>
    public int ActiveLights => _active;

    /// <summary>
    /// How many of the view's point lights, counted from the first, a draw within the sphere
    /// (<paramref name="center"/>, <paramref name="radius"/>) must add up to get every light that reaches it.
    /// </summary>
    public int LightsTouching(Vector3 center, float radius) => LightsTouching(_pointPos.AsSpan(0, _active), center, radius);

    /// <summary>
    /// How many of <paramref name="lights"/> ((position, range) each), counted from the first, reach
    /// into the sphere: one past the last that does, so every light that reaches it is counted.
    /// </summary>
    internal static int LightsTouching(ReadOnlySpan<Vector4> lights, Vector3 center, float radius)
    {
        int count = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            var p = lights[i];
            float reach = p.W + radius;
            if (Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), center) < reach * reach) count = i + 1;
        }
        return count;
    }

    /// <summary>Makes both programs send the next material's uniforms whatever it is.</summary>
    public void ForgetMaterials()
    {
        Plain.ForgetMaterial();
        Instanced.ForgetMaterial();
        Matte.ForgetMaterial();
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        Plain.Unload();
        Instanced.Unload();
        Matte.Unload();
    }
}
