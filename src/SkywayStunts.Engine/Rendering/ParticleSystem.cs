using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>The looks a particle system comes with.</summary>
public enum ParticleKind
{
    /// <summary>Hot, rising, shrinking, additive: exhaust and nitro flames.</summary>
    Flame,
    /// <summary>Fast bright streaks that fall and fade: scrapes, hits.</summary>
    Sparks,
    /// <summary>Tumbling paper flakes in many colours: celebrations.</summary>
    Confetti,
    /// <summary>Soft grey puffs that grow: tyre smoke, dust.</summary>
    Smoke,
    /// <summary>Thin white lines stretched along their flight: the rush of speed.</summary>
    Streak,
}

/// <summary>
/// A pool of particles emitted from its object, simulated in world space every frame. The pool is
/// sized once (<see cref="MaxParticles"/>); nothing is allocated while it runs. Emission and the
/// pool's live share scale with the quality level (fewer particles at low quality).
/// </summary>
public sealed class ParticleSystem : Component, IRegistered
{
    private World? _world;
    private Vector3[] _pos = [];
    private Vector3[] _vel = [];
    private float[] _age = [];
    private float[] _life = [];
    private float[] _size = [];
    private float[] _spin = [];
    private float[] _angle = [];
    private Color[] _tint = [];
    private int _count;
    private float _emitCarry;
    private uint _seed = 0x9E3779B9u;
    private float _time;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public ParticleKind Kind { get; private set; } = ParticleKind.Flame;

    /// <summary>Pool size at the highest quality level.</summary>
    public int MaxParticles { get; private set; } = 200;

    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate { get; set; } = 60f;

    /// <summary>Seconds a particle lives (each varies ±30%).</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Initial speed along the emission direction, m/s.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>Cone half-angle of emission around the object's forward, degrees.</summary>
    public float Spread { get; set; } = 15f;

    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = new(1f, 0.85f, 0.4f, 1f);
    public Color EndColor { get; set; } = new(1f, 0.2f, 0.05f, 0f);

    /// <summary>Acceleration in world space, m/s² (gravity, buoyancy).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (0..1).</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Radius of the sphere around the object where particles start.</summary>
    public float EmitterRadius { get; set; } = 0.05f;

    /// <summary>Particles start on a ring of <see cref="EmitterRadius"/> around forward instead of inside a sphere.</summary>
    public bool RingEmitter { get; set; }

    /// <summary>Added to what is behind (glowing) rather than blended over it.</summary>
    public bool Additive { get; set; } = true;

    /// <summary>Keeps emitting while playing; otherwise one burst of <see cref="BurstCount"/> on Play.</summary>
    public bool Loop { get; set; } = true;

    public int BurstCount { get; set; } = 60;

    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Live particles.</summary>
    public int Count => _count;

    /// <summary>Share of the pool used at the current quality level (0..1).</summary>
    public static float QualityScale(int level) => level <= 1 ? 0.35f : level <= 3 ? 0.7f : 1f;

    public ReadOnlySpan<Vector3> Positions => _pos.AsSpan(0, _count);

    /// <summary>Gives the pool a look and a size (allocates the pool: call when building the scene).</summary>
    public ParticleSystem Configure(ParticleKind kind, int maxParticles = 200)
    {
        Kind = kind;
        MaxParticles = Math.Max(1, maxParticles);
        Allocate();
        switch (kind)
        {
            case ParticleKind.Flame:
                EmissionRate = 110; Lifetime = 0.32f; Speed = 8; Spread = 8; StartSize = 0.7f; EndSize = 0.12f;
                // Orange with a yellow core; a low alpha keeps overlapping additive puffs from burning to white.
                StartColor = new(1f, 0.6f, 0.16f, 0.55f); EndColor = new(0.9f, 0.16f, 0.02f, 0f);
                Gravity = new(0, 1.5f, 0); Drag = 0.2f; Additive = true; Loop = true;
                break;
            case ParticleKind.Sparks:
                EmissionRate = 70; Lifetime = 0.5f; Speed = 9; Spread = 35; StartSize = 0.09f; EndSize = 0.03f;
                StartColor = new(1f, 0.95f, 0.7f, 1f); EndColor = new(1f, 0.45f, 0.1f, 0f);
                Gravity = new(0, -9.8f, 0); Drag = 0.6f; Additive = true; Loop = true;
                break;
            case ParticleKind.Confetti:
                EmissionRate = 0; Lifetime = 3.2f; Speed = 9; Spread = 40; StartSize = 0.22f; EndSize = 0.2f;
                StartColor = Color.White; EndColor = Color.White.WithAlpha(0.9f);
                Gravity = new(0, -3f, 0); Drag = 0.25f; Additive = false; Loop = false; BurstCount = Math.Min(150, MaxParticles);
                break;
            case ParticleKind.Streak:
                EmissionRate = 90; Lifetime = 0.35f; Speed = 40; Spread = 2; StartSize = 0.05f; EndSize = 0.03f;
                StartColor = new(1f, 1f, 1f, 0.5f); EndColor = new(1f, 1f, 1f, 0f);
                Gravity = Vector3.Zero; Drag = 0f; Additive = true; Loop = true; RingEmitter = true;
                break;
            case ParticleKind.Smoke:
                EmissionRate = 25; Lifetime = 1.6f; Speed = 1.2f; Spread = 30; StartSize = 0.5f; EndSize = 2.2f;
                StartColor = new(0.75f, 0.75f, 0.78f, 0.5f); EndColor = new(0.8f, 0.8f, 0.82f, 0f);
                Gravity = new(0, 0.6f, 0); Drag = 0.4f; Additive = false; Loop = true;
                break;
        }
        return this;
    }

    public void Play()
    {
        if (_pos.Length != MaxParticles) Allocate();
        IsPlaying = true;
        _emitCarry = 0;
        if (!Loop && _world != null) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives (all vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now (as many as fit in the pool).</summary>
    public void Emit(int n) => EmitAt(Transform.Position, n);

    /// <summary>Emits <paramref name="n"/> particles from <paramref name="origin"/> (world space), aimed along the object's forward.</summary>
    public void EmitAt(Vector3 origin, int n)
    {
        if (_pos.Length != MaxParticles) Allocate();
        int cap = Capacity;
        var rot = Transform.Rotation;
        float spread = Spread * MathF.PI / 180f;
        for (int k = 0; k < n && _count < cap; k++)
        {
            int i = _count++;
            // Direction in a cone around forward.
            float a = Rand() * MathF.Tau, c = MathF.Cos(spread * MathF.Sqrt(Rand()));
            float s = MathF.Sqrt(MathF.Max(0, 1 - c * c));
            var local = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, c);
            var dir = Vector3.Transform(local, rot);
            _pos[i] = origin + (RingEmitter ? RandOnRing(rot) : RandInSphere()) * EmitterRadius;
            _vel[i] = dir * Speed * (0.75f + 0.5f * Rand());
            _age[i] = 0;
            _life[i] = Lifetime * (0.7f + 0.6f * Rand());
            _size[i] = 0.8f + 0.4f * Rand();
            _angle[i] = Rand() * MathF.Tau;
            _spin[i] = (Rand() - 0.5f) * (Kind == ParticleKind.Confetti ? 14f : 3f);
            _tint[i] = Kind == ParticleKind.Confetti ? Color.FromHsv(Rand(), 0.75f, 1f) : Color.White;
        }
    }

    /// <summary>Pool slots usable at the current quality level.</summary>
    public int Capacity => Math.Max(1, (int)(MaxParticles * QualityScale(_world?.QualityLevel ?? 5)));

    /// <summary>Position, size, colour and rotation of live particle <paramref name="i"/>.</summary>
    public void GetParticle(int i, out Vector3 position, out float size, out Color color, out float angle)
    {
        float t = _life[i] > 0 ? Math.Clamp(_age[i] / _life[i], 0, 1) : 1;
        position = _pos[i];
        size = (StartSize + (EndSize - StartSize) * t) * _size[i];
        color = Color.Lerp(StartColor, EndColor, t) * _tint[i];
        angle = _angle[i];
    }

    /// <summary>Velocity of live particle <paramref name="i"/>, m/s.</summary>
    public Vector3 VelocityOf(int i) => _vel[i];

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the component does this each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        _time += dt;
        if (IsPlaying && Loop && EmissionRate > 0)
        {
            _emitCarry += EmissionRate * QualityScale(_world?.QualityLevel ?? 5) * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        float keep = MathF.Pow(1f - Math.Clamp(Drag, 0f, 0.999f), dt);
        var g = Gravity * dt;
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                // Swap the last live particle into this slot.
                int last = --_count;
                _pos[i] = _pos[last];
                _vel[i] = _vel[last];
                _age[i] = _age[last];
                _life[i] = _life[last];
                _size[i] = _size[last];
                _angle[i] = _angle[last];
                _spin[i] = _spin[last];
                _tint[i] = _tint[last];
                i--;
                continue;
            }
            _vel[i] = _vel[i] * keep + g;
            if (Kind == ParticleKind.Confetti) _vel[i] += new Vector3(MathF.Sin(_time * 3 + i) * 1.5f * dt, 0, MathF.Cos(_time * 2.3f + i) * 1.5f * dt);
            _pos[i] += _vel[i] * dt;
            _angle[i] += _spin[i] * dt;
        }
        if (IsPlaying && !Loop && _count == 0) IsPlaying = false;
    }

    protected internal override void Awake()
    {
        if (_pos.Length != MaxParticles) Allocate();
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.World;
        RenderRegistry.For(_world).Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        _count = 0;
        if (_world != null) RenderRegistry.For(_world).Remove(this);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private void Allocate()
    {
        int n = MaxParticles;
        _pos = new Vector3[n];
        _vel = new Vector3[n];
        _age = new float[n];
        _life = new float[n];
        _size = new float[n];
        _spin = new float[n];
        _angle = new float[n];
        _tint = new Color[n];
        _count = 0;
    }

    private float Rand()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }

    private Vector3 RandOnRing(Quaternion rot)
    {
        float a = Rand() * MathF.Tau, r = 0.8f + 0.4f * Rand();
        return Vector3.Transform(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), rot);
    }

    private Vector3 RandInSphere()
    {
        var v = new Vector3(Rand() * 2 - 1, Rand() * 2 - 1, Rand() * 2 - 1);
        return v.LengthSquared() > 1 ? Vector3.Normalize(v) : v;
    }
}
