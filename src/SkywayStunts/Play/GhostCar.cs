using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Play;

/// <summary>
/// The translucent car that drives the level's best run: at each frame it stands where the best run
/// stood at the same time on the run clock, between two samples of its path. Its wheels roll by the
/// distance the path covers along the car's heading, and the front ones steer by the path's bend.
/// It has no collider; nothing touches it. When the best run's path ends it goes away.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The sharpest steer the front wheels show, in radians (about 35°).</summary>
    public const float MaxSteer = 0.6f;

    /// <summary>Below this distance between two samples (metres) the car stands: its steer is kept as it was.</summary>
    private const float StandingStep = 0.05f;

    /// <summary>The wheel pivots, front left, front right, rear left, rear right; each spins about its X axis.</summary>
    public Transform?[] Wheels = new Transform?[4];

    /// <summary>Wheel radius of the car's design (metres).</summary>
    public float WheelRadius = 0.36f;

    /// <summary>Distance between the front and rear axles (metres).</summary>
    public float WheelBase = 2.5f;

    private GhostPath? _path;
    private float _lastAt;
    private float _spin;
    private float _steer;

    /// <summary>Drives <paramref name="path"/> from the start of the run clock.</summary>
    public void Play(GhostPath path)
    {
        _path = path;
        _lastAt = 0f;
        _spin = 0f;
        _steer = 0f;
        GameObject.SetActive(true);
        Place(0f);
    }

    protected override void Update()
    {
        if (_path == null || GamePlayController.instance is not { } gp) return;
        Place(gp.timer);
    }

    /// <summary>
    /// How far a wheel of radius <paramref name="wheelRadius"/> turns, in radians, as the car goes from
    /// sample <paramref name="a"/> of <paramref name="path"/> to sample <paramref name="b"/>: the distance
    /// along the car's heading at <paramref name="a"/> over the radius, negative when it backs.
    /// </summary>
    public static float WheelTurn(GhostPath path, int a, int b, float wheelRadius)
    {
        ArgumentNullException.ThrowIfNull(path);
        var move = Position(path, b) - Position(path, a);
        float along = Vector3.Dot(move, Vector3.Transform(Vector3.UnitZ, Rotation(path, a)));
        return along / MathF.Max(wheelRadius, 0.05f);
    }

    /// <summary>
    /// The steer angle (radians about the car's up axis, the sign of its turn) that carries a car with
    /// <paramref name="wheelBase"/> along the bend from sample <paramref name="a"/> to <paramref name="b"/>:
    /// atan(wheel base × heading change / distance), at most <see cref="MaxSteer"/> either way. Null when
    /// the car barely moves between them, so there is no bend to read.
    /// </summary>
    public static float? SteerAngle(GhostPath path, int a, int b, float wheelBase)
    {
        ArgumentNullException.ThrowIfNull(path);
        float distance = Vector3.Distance(Position(path, a), Position(path, b));
        if (distance < StandingStep) return null;
        // The heading at b seen from the car at a.
        var turn = Quaternion.Inverse(Rotation(path, a)) * Rotation(path, b);
        var ahead = Vector3.Transform(Vector3.UnitZ, turn);
        float heading = MathF.Atan2(ahead.X, ahead.Z);
        return Math.Clamp(MathF.Atan(wheelBase * heading / distance), -MaxSteer, MaxSteer);
    }

    private void Place(float time)
    {
        var path = _path!;
        float at = time * path.RateHz;
        if (path.Count == 0 || at > path.Count - 1 + path.RateHz)
        {
            // A second past its finish the ghost is gone.
            GameObject.SetActive(false);
            _path = null;
            return;
        }
        int i = Math.Clamp((int)at, 0, path.Count - 1);
        int j = Math.Min(i + 1, path.Count - 1);
        float f = Math.Clamp(at - i, 0f, 1f);
        Transform.Position = Vector3.Lerp(Position(path, i), Position(path, j), f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Rotation(path, i), Rotation(path, j), f));
        TurnWheels(path, i, j, at);
    }

    private void TurnWheels(GhostPath path, int i, int j, float at)
    {
        float step = at - _lastAt;
        _lastAt = at;
        // The clock only runs forward; a jump (a restart, a long stall) is no distance driven.
        if (step <= 0f || step > 2f || i == j) return;
        _spin = (_spin + WheelTurn(path, i, j, WheelRadius) * step) % MathF.Tau;
        if (SteerAngle(path, i, j, WheelBase) is { } target) _steer += (target - _steer) * MathF.Min(1f, step * 2f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer);
        for (int w = 0; w < Wheels.Length; w++)
        {
            if (Wheels[w] is not { } wheel) continue;
            wheel.LocalRotation = w < 2 ? steer * spin : spin;
        }
    }

    private static Vector3 Position(GhostPath path, int i)
    {
        var s = path.Samples;
        int a = i * GhostPath.FloatsPerSample;
        return new Vector3(s[a], s[a + 1], s[a + 2]);
    }

    private static Quaternion Rotation(GhostPath path, int i)
    {
        var s = path.Samples;
        int a = i * GhostPath.FloatsPerSample;
        var q = new Quaternion(s[a + 3], s[a + 4], s[a + 5], s[a + 6]);
        return q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
