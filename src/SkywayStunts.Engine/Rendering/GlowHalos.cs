using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>
/// Soft halos added to the picture around bright things (lamps, neon, the nitro flame), drawn at
/// the high quality level only: a full-screen bloom is too dear on a software renderer, so each
/// glow is one additive quad at a point fixed on its object. A halo is round and faces the camera,
/// or runs along a stretch (a neon strip) and turns about it to face the camera. It can face a way
/// (a lamp seen from behind shows none), follow a material's emissive colour (brake lights flare)
/// or a light's intensity (a pulsing lamp), and flicker. The halos are set when the scene is built;
/// nothing is allocated while they draw.
/// </summary>
public sealed class GlowHalos : Component, IRegistered
{
    private Vector3[] _points = [];
    private Vector3[] _spans = [];
    private World? _world;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Halo centres, in the object's space.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Half of each halo's stretch in the object's space; zero for a round halo.</summary>
    public ReadOnlySpan<Vector3> Spans => _spans;

    /// <summary>Halos kept.</summary>
    public int Count => _points.Length;

    /// <summary>Width and height of a round halo, or the thickness (Y) of a stretched one, metres.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The halo colour; its alpha is how strongly it adds.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the colour and strength come from this material's emissive colour instead.</summary>
    public Material? Follow { get; set; }

    /// <summary>When set, the strength is scaled by this light's intensity.</summary>
    public Light? FollowLight { get; set; }

    /// <summary>The way the halos face, in the object's space; zero for every way.</summary>
    public Vector3 Facing { get; set; }

    /// <summary>How far each halo is drawn towards the eye, metres, so its own lamp does not hide it.</summary>
    public float Pull { get; set; } = 0.2f;

    /// <summary>0 for a steady glow, up to 1 for a flame's flicker.</summary>
    public float Flicker { get; set; }

    /// <summary>Beyond this distance from the eye the halos have faded out, metres.</summary>
    public float FadeDistance { get; set; } = 160f;

    /// <summary>Sets the halos: round ones at <paramref name="points"/> (call when building the scene).</summary>
    public GlowHalos At(params ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        _spans = new Vector3[_points.Length];
        return this;
    }

    /// <summary>Sets the halos: each centred at a point and stretched by its half span (call when building the scene).</summary>
    public GlowHalos Along(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> halfSpans)
    {
        if (points.Length != halfSpans.Length) throw new ArgumentException("one half span per point", nameof(halfSpans));
        _points = points.ToArray();
        _spans = halfSpans.ToArray();
        return this;
    }

    /// <summary>The colour the halos add now, alpha as the strength (before facing and distance).</summary>
    public Color Current(float time)
    {
        var c = Follow != null ? FromEmissive(Follow.Emissive) : Color;
        float k = FollowLight != null ? Math.Clamp(FollowLight.Intensity, 0f, 2f) : 1f;
        if (Flicker > 0f) k *= 1f - Flicker * 0.5f * (0.5f + 0.5f * MathF.Sin(time * 53f) * MathF.Sin(time * 31f + 1.3f));
        return c.WithAlpha(Math.Clamp(c.A * k, 0f, 1f));
    }

    /// <summary>
    /// An emissive colour as a halo: its hue at full brightness, with the strength in alpha (an
    /// emissive at or over 1 glows fully, a dim one faintly, black not at all).
    /// </summary>
    public static Color FromEmissive(Color emissive)
    {
        float top = MathF.Max(emissive.R, MathF.Max(emissive.G, emissive.B));
        if (top <= 1e-4f) return new Color(0f, 0f, 0f, 0f);
        return new Color(emissive.R / top, emissive.G / top, emissive.B / top, MathF.Min(1f, top));
    }

    /// <summary>How much of a halo facing <paramref name="facing"/> (zero: every way) shows from <paramref name="toEye"/> (unit), 0–1.</summary>
    public static float FacingStrength(Vector3 facing, Vector3 toEye)
    {
        float len = facing.Length();
        if (len < 1e-6f) return 1f;
        return Math.Clamp(Vector3.Dot(facing / len, toEye) * 1.6f, 0f, 1f);
    }

    /// <summary>How much of a halo shows at <paramref name="distance"/> metres: whole up to 60 % of <paramref name="fadeDistance"/>, none beyond it.</summary>
    public static float DistanceFade(float distance, float fadeDistance)
    {
        if (!(fadeDistance > 0f)) return 0f;
        return Math.Clamp((fadeDistance - distance) / (fadeDistance * 0.4f), 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.World;
        RenderRegistry.For(_world).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_world != null) RenderRegistry.For(_world).Remove(this);
    }
}
