using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Tracks;

namespace SkywayStunts.Engine.Vehicles;

public sealed partial class Autopilot
{
    /// <summary>The tag of the pick-ups the autopilot steers through: the nitro cans, as a player would.</summary>
    public const string PickupTag = "NOS";

    private const float SeekAhead = 45f;

    private GameObject?[] _pickups = [];
    private float[] _pickupAt = [], _pickupLateral = [];

    /// <summary>Where along the track and how far to its side each of its nitro pick-ups stands (once per track).</summary>
    private void NotePickups(Track? track)
    {
        if (track == null) { _pickups = []; return; }
        int n = 0;
        foreach (var item in track.Items) if (item.Tag == PickupTag) n++;
        _pickups = new GameObject?[n];
        _pickupAt = new float[n];
        _pickupLateral = new float[n];
        int k = 0, hint = -1;
        foreach (var item in track.Items)
        {
            if (item.Tag != PickupTag) continue;
            _pickups[k] = item;
            var line = track.CentreLine;
            float at = line.Project(track.ToTrack(item.Transform.Position), ref hint, out float lateral);
            hint = -1;
            // Only a pick-up the car can reach and leave again on the road: the narrowest road around
            // it must hold the car at its offset, clear of a gap.
            float narrowest = float.MaxValue;
            bool gap = false;
            for (float d = -20f; d <= 50f; d += 3f)
            {
                var pose = line.Sample(at + d);
                narrowest = MathF.Min(narrowest, pose.Width);
                gap |= pose.InGap;
            }
            _pickups[k] = !gap && MathF.Abs(lateral) <= narrowest * 0.5f - 1.4f ? item : null;
            _pickupAt[k] = at;
            _pickupLateral[k] = lateral;
            k++;
        }
    }

    /// <summary>The offset to steer at from the centre line: towards the next reachable pick-up still standing a little way ahead.</summary>
    private float PickupLateral(float s, float width)
    {
        for (int i = 0; i < _pickups.Length; i++)
        {
            var go = _pickups[i];
            if (go == null || go.IsDestroyed || !go.ActiveSelf) continue;
            float ahead = _pickupAt[i] - s;
            if (ahead < -1f || ahead > SeekAhead) continue;
            float room = MathF.Max(0f, width * 0.5f - 1.2f);
            return Math.Clamp(_pickupLateral[i], -room, room);
        }
        return 0f;
    }
}
