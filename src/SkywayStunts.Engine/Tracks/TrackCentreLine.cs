using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Tracks;

/// <summary>A point of the centre line: where the road surface is and which way it runs.</summary>
/// <param name="Position">The centre of the road surface (in a gap: the straight line across it).</param>
/// <param name="Right">Across the road to the right, tilted with the bank.</param>
public readonly record struct TrackPose(float Distance, Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Width, bool InGap)
{
    /// <summary>A rotation whose forward is <see cref="Forward"/> and whose up is <see cref="Up"/>.</summary>
    public Quaternion Rotation => MathUtil.LookRotation(Forward, Up);
}

/// <summary>A stretch without road.</summary>
/// <param name="Start">Centre-line distance where the road stops.</param>
/// <param name="End">Centre-line distance where the road starts again.</param>
/// <param name="Rise">Height of the far side above the near side (negative: lower).</param>
/// <param name="TakeoffSlopeDegrees">Slope of the road at the take-off, degrees (positive: up).</param>
public readonly record struct TrackGap(float Start, float End, float Rise, float TakeoffSlopeDegrees, int PieceIndex)
{
    public float Length => End - Start;
}

/// <summary>
/// The track's centre line as samples along the road: positions, directions, widths, horizontal
/// curvature, and the gaps. Distances are measured along the line (straight across gaps).
/// </summary>
public sealed class TrackCentreLine
{
    private readonly float[] _s;
    private readonly Vector3[] _pos;
    private readonly Vector3[] _fwd;
    private readonly Vector3[] _right;
    private readonly Vector3[] _up;
    private readonly float[] _width;
    private readonly float[] _curv;
    private readonly bool[] _gapAfter;
    private readonly int[] _piece;
    private readonly TrackGap[] _gaps;

    internal TrackCentreLine(List<CentreSample> samples, List<TrackGap> gaps)
    {
        int n = samples.Count;
        _s = new float[n];
        _pos = new Vector3[n];
        _fwd = new Vector3[n];
        _right = new Vector3[n];
        _up = new Vector3[n];
        _width = new float[n];
        _curv = new float[n];
        _gapAfter = new bool[n];
        _piece = new int[n];
        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = samples[i];
            if (i > 0) s += Vector3.Distance(samples[i - 1].Position, c.Position);
            _s[i] = s;
            _pos[i] = c.Position;
            _fwd[i] = c.Forward;
            _right[i] = c.Right;
            _up[i] = c.Up;
            _width[i] = c.Width;
            _gapAfter[i] = c.GapAfter;
            _piece[i] = c.Piece;
        }
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(n - 1, i + 1);
            float ds = _s[b] - _s[a];
            if (ds < 1e-4f) continue;
            float ya = MathF.Atan2(_fwd[a].X, _fwd[a].Z), yb = MathF.Atan2(_fwd[b].X, _fwd[b].Z);
            float d = yb - ya;
            while (d > MathF.PI) d -= MathF.Tau;
            while (d < -MathF.PI) d += MathF.Tau;
            _curv[i] = -d / ds;  // yaw grows to the left, so a right turn is positive
        }
        var fixedGaps = new TrackGap[gaps.Count];
        for (int g = 0; g < gaps.Count; g++)
        {
            // Gap marks were recorded by sample index; turn them into distances now.
            var gap = gaps[g];
            fixedGaps[g] = new TrackGap(_s[(int)gap.Start], _s[(int)gap.End], gap.Rise, gap.TakeoffSlopeDegrees, gap.PieceIndex);
        }
        _gaps = fixedGaps;
    }

    public int Count => _s.Length;

    public float Length => _s[^1];

    public IReadOnlyList<TrackGap> Gaps => _gaps;

    public float Distance(int i) => _s[i];
    public Vector3 Position(int i) => _pos[i];
    public Vector3 Forward(int i) => _fwd[i];
    public Vector3 Right(int i) => _right[i];
    public Vector3 Up(int i) => _up[i];
    public float Width(int i) => _width[i];
    /// <summary>Horizontal curvature at sample i, 1/m: positive turns right, negative left.</summary>
    public float Curvature(int i) => _curv[i];
    /// <summary>True when the stretch from sample i to i + 1 has no road.</summary>
    public bool IsGapAfter(int i) => _gapAfter[i];
    public int PieceIndex(int i) => _piece[i];

    /// <summary>The sample at or before distance <paramref name="s"/>.</summary>
    public int SegmentAt(float s)
    {
        if (s <= 0f) return 0;
        if (s >= Length) return Count - 2;
        int lo = 0, hi = Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_s[mid] <= s) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    public bool IsGapAt(float s)
    {
        if (s < 0f || s > Length) return false;
        return _gapAfter[SegmentAt(s)];
    }

    /// <summary>The centre line at distance <paramref name="s"/> (clamped to the track), interpolated.</summary>
    public TrackPose Sample(float s)
    {
        s = Math.Clamp(s, 0f, Length);
        int i = SegmentAt(s);
        int j = Math.Min(i + 1, Count - 1);
        float len = _s[j] - _s[i];
        float t = len > 1e-6f ? (s - _s[i]) / len : 0f;
        var pos = Vector3.Lerp(_pos[i], _pos[j], t);
        var fwd = SafeNormalize(Vector3.Lerp(_fwd[i], _fwd[j], t), _fwd[i]);
        var up = SafeNormalize(Vector3.Lerp(_up[i], _up[j], t), _up[i]);
        var right = SafeNormalize(Vector3.Cross(fwd, up), _right[i]);
        up = SafeNormalize(Vector3.Cross(right, fwd), up);
        return new TrackPose(s, pos, fwd, right, up, _width[i] + (_width[j] - _width[i]) * t, _gapAfter[i]);
    }

    /// <summary>
    /// The distance along the line nearest to <paramref name="point"/>, searched around the segment
    /// <paramref name="hint"/> (updated); <paramref name="lateral"/> is the offset to the right.
    /// Pass a negative hint to search the whole line.
    /// </summary>
    public float Project(Vector3 point, ref int hint, out float lateral)
    {
        int from, to;
        if (hint < 0 || hint >= Count - 1)
        {
            from = 0;
            to = Count - 2;
        }
        else
        {
            from = Math.Max(0, hint - 8);
            to = Math.Min(Count - 2, hint + 24);
        }
        float best = float.MaxValue, bestS = 0f;
        int bestI = from;
        for (int i = from; i <= to; i++)
        {
            var a = _pos[i];
            var ab = _pos[i + 1] - a;
            float l2 = ab.LengthSquared();
            float t = l2 > 1e-8f ? Math.Clamp(Vector3.Dot(point - a, ab) / l2, 0f, 1f) : 0f;
            var d = point - (a + ab * t);
            // Height counts less than the horizontal distance, so a car in the air still maps below itself.
            float dist = d.X * d.X + d.Z * d.Z + 0.25f * d.Y * d.Y;
            if (dist < best)
            {
                best = dist;
                bestI = i;
                bestS = _s[i] + (_s[i + 1] - _s[i]) * t;
            }
        }
        if (hint >= 0 && best > 400f && (from > 0 || to < Count - 2))
        {
            // Far from the hinted stretch (a teleport, a respawn): search everything.
            hint = -1;
            return Project(point, ref hint, out lateral);
        }
        hint = bestI;
        var pose = Sample(bestS);
        lateral = Vector3.Dot(point - pose.Position, pose.Right);
        return bestS;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }
}

internal struct CentreSample
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Right;
    public Vector3 Up;
    public float Width;
    public bool GapAfter;
    public int Piece;
}
