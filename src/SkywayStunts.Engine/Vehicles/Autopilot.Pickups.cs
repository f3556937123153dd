using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Tracks;

namespace SkywayStunts.Engine.Vehicles;

public sealed partial class Autopilot
{
    /// <summary>The tag of the pick-ups the autopilot steers through: the nitro cans, as a player would.</summary>
    public const string PickupTag = "NOS";

    private const float SeekAhead = 45f;

    private GameObject?[] _pickups = [];
    private float _seekLateral, _seekS = float.NaN;
    private float[] _pickupAt = [], _pickupLateral = [];

    /// <summary>Where along the track and how far to its side each of its nitro pick-ups stands (once per track).</summary>
    private void NotePickups(Track? track)
    {
        _seekLateral = 0f;
        _seekS = float.NaN;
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
            // Only a pick-up the car can reach and leave again on the road: the road around
            // it must hold the car at its offset, straight and clear of a gap, on the way in and out.
            float narrowest = float.MaxValue, sharpest = 0f;
            bool gap = false;
            for (float d = -SeekAhead; d <= SeekAhead; d += 3f)
            {
                var pose = line.Sample(at + d);
                narrowest = MathF.Min(narrowest, pose.Width);
                gap |= pose.InGap || line.IsGapAfter(line.SegmentAt(at + d));
                sharpest = MathF.Max(sharpest, MathF.Abs(line.Curvature(line.SegmentAt(at + d))));
            }
            float side = MathF.Abs(lateral);
            bool reachable = !gap && (sharpest < 0.008f ? side <= narrowest * 0.5f - 1.4f
                : sharpest < 0.024f && narrowest >= 12f && side <= narrowest * 0.5f - 2.5f); // a wide, gentle curve leaves room to spare
            _pickups[k] = reachable ? item : null;
            SkywayStunts.Engine.Logging.Log.Debug($"Autopilot: nitro at {at:0} m, {lateral:0.0} m aside: {(reachable ? "on the way" : "left")} (road {narrowest:0.0} m, curve {sharpest:0.0000}{(gap ? ", a gap near" : "")}).");
            _pickupAt[k] = at;
            _pickupLateral[k] = lateral;
            k++;
        }
    }

    /// <summary>The offset to steer at from the centre line: towards the next reachable pick-up still standing a little way ahead.</summary>
    private float PickupLateral(float s, float width)
    {
        // Eased towards the wanted offset by the road travelled: a gentle change of line each way.
        float wanted = WantedLateral(s, width);
        float travelled = float.IsNaN(_seekS) ? 0f : MathF.Max(0f, s - _seekS);
        _seekS = s;
        float step = travelled * 0.12f;
        _seekLateral += Math.Clamp(wanted - _seekLateral, -step, step);
        return _seekLateral;
    }

    private float WantedLateral(float s, float width)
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
