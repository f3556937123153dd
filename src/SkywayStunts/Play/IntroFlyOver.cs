using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Tracks;

namespace SkywayStunts.Play;

/// <summary>
/// The intro camera's path: over <see cref="Seconds"/> of game time it flies from high above the
/// track far ahead back along the road to just behind the car, looking down the road, so the
/// chase camera takes over from about where the fly-over ends. A marker sprite hovers over the car.
/// </summary>
public sealed class IntroFlyOver : Component
{
    public float Seconds = 3f;
    /// <summary>How far down the road the flight starts, metres at most.</summary>
    public float Reach = 450f;
    public Transform? Marker;

    private Track? _track;
    private Transform? _car;
    private float _elapsed;
    private float _from, _to;
    private int _hint = -1;

    protected override void LateUpdate()
    {
        _car ??= GameObject.FindWithTag("Player")?.Transform;
        if (_track == null || !_track.IsAlive)
        {
            _track = Track.Active;
            if (_track == null) return;
            var line = _track.CentreLine;
            _to = _car != null ? line.Project(_track.ToTrack(_car.Position), ref _hint, out _) : _track.StartPose.Distance;
            _from = MathF.Min(line.Length, _to + Reach);
        }
        if (Marker != null && _car != null) Marker.Position = _car.Position + Vector3.UnitY * 3.2f;

        _elapsed += Time.DeltaTime;
        float u = Seconds > 0f ? Math.Clamp(_elapsed / Seconds, 0f, 1f) : 1f;
        float e = u * u * (3f - 2f * u);
        var cl = _track.CentreLine;
        float s = _from + (_to - 7f - _from) * e;
        // Before the start of the road the path carries straight on backwards.
        var here = cl.Sample(MathF.Max(s, 0f));
        var hereAt = here.Position + here.Forward * MathF.Min(s, 0f);
        var ahead = cl.Sample(MathF.Min(MathF.Max(s, 0f) + 12f + 30f * (1f - e), cl.Length));
        float height = 2.6f + 34f * (1f - e);
        float side = 14f * (1f - e);
        var eye = _track.ToWorld(hereAt + here.Up * height + here.Right * side);
        Transform.Position = eye;
        Transform.LookAt(_track.ToWorld(ahead.Position + ahead.Up * 1.2f), Vector3.UnitY);
    }
}
