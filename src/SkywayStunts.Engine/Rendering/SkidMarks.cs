using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>
/// Dark tyre marks laid on the road: a ring buffer of quads in world space, drawn together as one
/// dynamic batch. Each wheel leaves a strip while it is marked (<see cref="Mark"/>); when the buffer
/// is full the oldest quad makes room, and old quads fade before they go. Sized once at scene build.
/// </summary>
public sealed class SkidMarks : Component, IRegistered
{
    private Vector3[] _corners = [];
    private float[] _alpha = [];
    private int _head;
    private int _count;
    private readonly Vector3[] _lastLeft = new Vector3[4];
    private readonly Vector3[] _lastRight = new Vector3[4];
    private readonly bool[] _marking = new bool[4];
    private World? _world;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Quads the buffer holds.</summary>
    public int Capacity => _alpha.Length;

    /// <summary>Quads laid so far and still kept.</summary>
    public int Count => _count;

    /// <summary>Width of a tyre's mark, metres.</summary>
    public float Width { get; set; } = 0.26f;

    /// <summary>A wheel lays a new quad each time it has travelled this far, metres.</summary>
    public float Segment { get; set; } = 0.35f;

    /// <summary>Height over the contact point, so the marks do not flicker into the road.</summary>
    public float Lift { get; set; } = 0.025f;

    public Color Color { get; set; } = new(0.05f, 0.05f, 0.06f, 0.55f);

    /// <summary>
    /// The mark colour for a road of colour <paramref name="surface"/> (before light and texture):
    /// dark rubber on a light road; on a dark one, where darker could not be seen, the pale scuff of
    /// rubber dust, so the marks read on every road.
    /// </summary>
    public static Color TintFor(Color surface)
    {
        float lum = surface.R * 0.299f + surface.G * 0.587f + surface.B * 0.114f;
        if (lum >= 0.3f) return new Color(surface.R * 0.25f, surface.G * 0.25f, surface.B * 0.25f, 0.8f);
        var scuff = Color.Lerp(surface, new Color(0.56f, 0.55f, 0.53f), 0.8f);
        return scuff.WithAlpha(0.6f);
    }

    /// <summary>Makes the buffer (call when building the scene).</summary>
    public SkidMarks Configure(int quads)
    {
        quads = Math.Max(4, quads);
        _corners = new Vector3[quads * 4];
        _alpha = new float[quads];
        _head = 0;
        _count = 0;
        return this;
    }

    /// <summary>
    /// Marks wheel <paramref name="wheel"/> (0..3) at its contact point this frame, with its right
    /// direction across the tyre and how dark (0..1); <paramref name="strength"/> 0 lifts the wheel.
    /// </summary>
    public void Mark(int wheel, Vector3 contact, Vector3 right, float strength)
    {
        if ((uint)wheel >= 4 || _alpha.Length == 0) return;
        if (strength <= 0f)
        {
            _marking[wheel] = false;
            return;
        }
        var half = right * (Width * 0.5f);
        var p = contact + Vector3.UnitY * Lift;
        var l = p - half;
        var r = p + half;
        if (!_marking[wheel])
        {
            _marking[wheel] = true;
            _lastLeft[wheel] = l;
            _lastRight[wheel] = r;
            return;
        }
        var mid = (_lastLeft[wheel] + _lastRight[wheel]) * 0.5f;
        float d = Vector3.DistanceSquared(mid, p);
        if (d < Segment * Segment) return;
        if (d > 4f)
        {
            // A jump or a respawn: start a new strip instead of a long smear.
            _lastLeft[wheel] = l;
            _lastRight[wheel] = r;
            return;
        }
        int q = _head;
        _corners[q * 4] = _lastLeft[wheel];
        _corners[q * 4 + 1] = _lastRight[wheel];
        _corners[q * 4 + 2] = r;
        _corners[q * 4 + 3] = l;
        _alpha[q] = Math.Clamp(strength, 0f, 1f);
        _head = (_head + 1) % _alpha.Length;
        if (_count < _alpha.Length) _count++;
        _lastLeft[wheel] = l;
        _lastRight[wheel] = r;
    }

    /// <summary>Lifts every wheel and removes every mark (a restart).</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
        Array.Clear(_marking);
    }

    /// <summary>Corners (back-left, back-right, front-right, front-left) and colour of kept quad <paramref name="i"/>, oldest first.</summary>
    public void GetQuad(int i, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Color color)
    {
        int cap = _alpha.Length;
        int q = ((_head - _count + i) % cap + cap) % cap;
        a = _corners[q * 4];
        b = _corners[q * 4 + 1];
        c = _corners[q * 4 + 2];
        d = _corners[q * 4 + 3];
        // The oldest eighth of a full buffer fades out before it is overwritten.
        float age = _count < cap ? 1f : Math.Clamp(i / (cap * 0.125f), 0f, 1f);
        color = Color.WithAlpha(Color.A * _alpha[q] * age);
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.World;
        RenderRegistry.For(_world).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_world != null) RenderRegistry.For(_world).Remove(this);
        Array.Clear(_marking);
    }
}
