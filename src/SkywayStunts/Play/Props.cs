using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Play;

/// <summary>
/// Turns a hurdle about its own vertical axis by <see cref="speed"/> degrees per 60 Hz frame of
/// real time (the time scale leaves it alone). A hurdle with a collider is moved scenery: the
/// physics drives it as a kinematic body, so it knocks a car aside with its real speed.
/// </summary>
public sealed class HurdleMover : Component
{
    /// <summary>Degrees per 60 Hz frame.</summary>
    public float speed = 4f / 3f;

    protected override void Update()
    {
        float degrees = speed * Time.FrameSteps;
        if (degrees == 0f) return;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg);
    }

    internal const float Deg = MathF.PI / 180f;
}

/// <summary>Turns its object about its own axes by <see cref="direction"/> × <see cref="speed"/> degrees per 60 Hz frame of real time.</summary>
public sealed class Rotator : Component
{
    public Vector3 direction = Vector3.UnitY;
    public float speed = 1f;

    protected override void Update()
    {
        var d = direction * (speed * Time.FrameSteps * HurdleMover.Deg);
        if (d == Vector3.Zero) return;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromYawPitchRoll(d.Y, d.X, d.Z);
    }
}

/// <summary>Turns a nitro pick-up about its own up axis, 70 degrees per second of game time.</summary>
public sealed class NosRotator : Component
{
    public const float DegreesPerSecond = 70f;

    protected override void Update()
        => Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * HurdleMover.Deg);
}

/// <summary>
/// Scrolls the texture of its object's mesh: the material's offset is (t × <see cref="m_XValue"/>,
/// t × <see cref="m_YValue"/>) with t the game time, so a pause stops the flow.
/// </summary>
public sealed class ScrollTexture : Component
{
    public float m_XValue;
    public float m_YValue = 1f;

    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var material = _renderer?.Material;
        if (material == null) return;
        float t = Time.GameTime;
        material.TextureOffset = new Vector2(t * m_XValue, t * m_YValue);
    }
}

/// <summary>
/// Pulses its object's light: every cycle of <see cref="GraphScaleX"/> seconds of game time the
/// intensity follows <see cref="LightCurve"/> over 0..1, divided by <see cref="GraphScaleY"/>.
/// Each activation starts a new cycle.
/// </summary>
public sealed class LightBehaviorAuto : Component
{
    public AnimationCurve LightCurve = AnimationCurve.Pulse();
    public float GraphScaleX = 2f;
    public float GraphScaleY = 1f;
    public float startTime;

    private Light? _light;

    protected override void Start() => _light = GetComponent<Light>();

    protected override void OnEnable() => startTime = Time.GameTime;

    protected override void Update()
    {
        float e = Time.GameTime - startTime;
        if (e > GraphScaleX) startTime = Time.GameTime;
        if (_light == null) return;
        // A cycle or divisor of 0 in the scene data would make the light blink to infinity: hold the curve's end instead.
        float at = GraphScaleX > 0f ? e / GraphScaleX : 1f;
        float v = LightCurve.Evaluate(at);
        _light.Intensity = GraphScaleY != 0f ? v / GraphScaleY : v;
    }
}

/// <summary>
/// A conveyor pad: while a car's body is on it, the car is pushed along the pad's forward by
/// <see cref="Push"/> m/s² (negative pushes back), as long as it touches the ground.
/// </summary>
public sealed class ConveyorPush : Component
{
    /// <summary>Push along the pad's forward, m/s².</summary>
    public float Push = 8f;

    private readonly List<Rigidbody> _riders = new(2);

    /// <summary>How many bodies ride the pad now.</summary>
    public int RiderCount => _riders.Count;

    protected override void OnDisable() => _riders.Clear();

    protected override void OnTriggerEnter(Collider other)
    {
        var rb = other.AttachedRigidbody;
        if (rb != null && !rb.IsKinematic && !_riders.Contains(rb)) _riders.Add(rb);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var rb = other.AttachedRigidbody;
        if (rb != null) _riders.Remove(rb);
    }

    protected override void FixedUpdate()
    {
        var along = Transform.Forward;
        for (int i = _riders.Count - 1; i >= 0; i--)
        {
            var rb = _riders[i];
            if (!rb.IsAlive || rb.IsKinematic) { _riders.RemoveAt(i); continue; }
            rb.AddForce(along * Push, ForceMode.Acceleration);
        }
    }
}
