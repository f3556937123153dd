using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Tracks;

/// <summary>
/// Turns its object about a local axis, degrees per second of game time (the kit's spinning
/// hurdles, coins and props), and bobs it up and down about where it started when asked to.
/// </summary>
public sealed class Spinner : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 90f;
    /// <summary>How far above and below its start the object bobs; 0 leaves its position alone.</summary>
    public float BobHeight;
    /// <summary>Radians of the bob per second.</summary>
    public float BobSpeed = 2f;
    private Vector3 _home;
    private float _phase;

    protected internal override void Start()
    {
        _home = Transform.LocalPosition;
        // Neighbours bob out of step with each other.
        _phase = _home.X * 0.7f + _home.Z * 0.3f;
    }

    protected internal override void Update()
    {
        // Normalised each frame: a rotation multiplied up frame after frame drifts off unit length.
        var step = Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
        if (BobHeight != 0) Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(Time.GameTime * BobSpeed + _phase) * BobHeight, 0);
    }
}
