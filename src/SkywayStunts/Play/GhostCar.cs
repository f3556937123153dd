using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Play;

/// <summary>
/// The translucent car that drives the level's best run: at each frame it stands where the best run
/// stood at the same time on the run clock, between two samples of its path. It has no collider;
/// nothing touches it. When the best run's path ends it goes away.
/// </summary>
public sealed class GhostCar : Component
{
    private GhostPath? _path;

    /// <summary>Drives <paramref name="path"/> from the start of the run clock.</summary>
    public void Play(GhostPath path)
    {
        _path = path;
        GameObject.SetActive(true);
        Place(0f);
    }

    protected override void Update()
    {
        if (_path == null || GamePlayController.instance is not { } gp) return;
        Place(gp.timer);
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
        var s = path.Samples;
        int a = i * GhostPath.FloatsPerSample, b = j * GhostPath.FloatsPerSample;
        var p = Vector3.Lerp(new Vector3(s[a], s[a + 1], s[a + 2]), new Vector3(s[b], s[b + 1], s[b + 2]), f);
        var q = Quaternion.Slerp(new Quaternion(s[a + 3], s[a + 4], s[a + 5], s[a + 6]), new Quaternion(s[b + 3], s[b + 4], s[b + 5], s[b + 6]), f);
        Transform.Position = p;
        Transform.Rotation = q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
