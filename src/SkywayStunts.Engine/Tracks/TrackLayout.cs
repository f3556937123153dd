using System.Numerics;

namespace SkywayStunts.Engine.Tracks;

/// <summary>Lays the pieces of a track end to end and samples the centre line.</summary>
public static class TrackLayout
{
    /// <summary>Samples the centre line of <paramref name="track"/> (no objects are made).</summary>
    public static TrackCentreLine CentreLine(TrackDescription track)
    {
        string? problem = track.Validate();
        if (problem != null) throw new TrackFormatException(track.Name, problem);

        var samples = new List<CentreSample>(256);
        var gaps = new List<TrackGap>();
        var pos = track.StartPosition;
        float yaw = track.Heading * MathF.PI / 180f;

        for (int pi = 0; pi < track.Pieces.Count; pi++)
        {
            var p = track.Pieces[pi];
            var prev = pi > 0 ? track.Pieces[pi - 1] : null;
            var next = pi + 1 < track.Pieces.Count ? track.Pieces[pi + 1] : null;
            var dir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            var left = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
            float width = PieceWidth(track, p);
            int n = Subdivisions(p);
            if (samples.Count == 0) samples.Add(Eval(p, track, pos, dir, left, yaw, 0f, width, pi, prev, next));
            int gapStartIndex = samples.Count - 1;
            if (p.Kind == PieceKind.Gap)
            {
                var last = samples[^1];
                last.GapAfter = true;
                samples[^1] = last;
            }
            for (int k = 1; k <= n; k++)
            {
                float u = (float)k / n;
                var c = Eval(p, track, pos, dir, left, yaw, u, width, pi, prev, next);
                c.GapAfter = p.Kind == PieceKind.Gap && k < n;
                samples.Add(c);
            }
            if (p.Kind == PieceKind.Gap)
            {
                float slope = 0f;
                if (gapStartIndex >= 0)
                {
                    var f = samples[gapStartIndex].Forward;
                    slope = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
                }
                // Indices for now; the centre line turns them into distances.
                gaps.Add(new TrackGap(gapStartIndex, samples.Count - 1, p.Rise, slope, pi));
            }
            pos = samples[^1].Position;
            yaw = EndYaw(p, yaw);
        }
        return new TrackCentreLine(samples, gaps);
    }

    internal static float PieceWidth(TrackDescription t, TrackPiece p) => p.Kind switch
    {
        PieceKind.Beam => p.Width > 0f ? p.Width : MathF.Min(3f, t.Width),
        PieceKind.Plaza => p.Width > 0f ? p.Width : t.Width * 3f,
        _ => t.Width,
    };

    private static int Subdivisions(TrackPiece p) => p.Kind switch
    {
        PieceKind.Left or PieceKind.Right => Math.Max(2, (int)MathF.Ceiling(MathF.Max(p.Angle / 4f, p.Radius * p.Angle * MathF.PI / 180f / 3f))),
        PieceKind.RampUp or PieceKind.RampDown => Math.Max(4, (int)MathF.Ceiling(p.Length / 1f)),
        PieceKind.Slalom => Math.Max(8, (int)MathF.Ceiling(p.Length / 1.5f)),
        PieceKind.Gap => 1,
        _ => Math.Max(1, (int)MathF.Ceiling(p.Length / 4f)),
    };

    private static float EndYaw(TrackPiece p, float yaw) => p.Kind switch
    {
        PieceKind.Left => yaw + p.Angle * MathF.PI / 180f,
        PieceKind.Right => yaw - p.Angle * MathF.PI / 180f,
        _ => yaw,
    };

    /// <summary>Height profile of a ramp (0..1) and its slope; steep ends meet a gap.</summary>
    private static void RampProfile(float u, bool steepStart, bool steepEnd, out float f, out float df)
    {
        if (steepStart && steepEnd) { f = u; df = 1f; }
        else if (steepEnd) { f = u * u; df = 2f * u; }
        else if (steepStart) { f = 2f * u - u * u; df = 2f - 2f * u; }
        else { f = u * u * (3f - 2f * u); df = 6f * u * (1f - u); }
    }

    private static CentreSample Eval(TrackPiece p, TrackDescription t, Vector3 p0, Vector3 dir, Vector3 left, float yaw,
        float u, float width, int pieceIndex, TrackPiece? prev, TrackPiece? next)
    {
        Vector3 pos, tangent;
        float bank = 0f;
        switch (p.Kind)
        {
            case PieceKind.Left:
            case PieceKind.Right:
            {
                float a = p.Angle * MathF.PI / 180f * u;
                bool isLeft = p.Kind == PieceKind.Left;
                float y = isLeft ? yaw + a : yaw - a;
                var centre = p0 + left * (isLeft ? p.Radius : -p.Radius);
                var leftNow = new Vector3(MathF.Cos(y), 0f, -MathF.Sin(y));
                pos = centre - leftNow * (isLeft ? p.Radius : -p.Radius);
                tangent = new Vector3(MathF.Sin(y), 0f, MathF.Cos(y));
                float ease = Math.Clamp(MathF.Min(u, 1f - u) / 0.2f, 0f, 1f);
                ease = ease * ease * (3f - 2f * ease);
                bank = p.Bank * ease * (isLeft ? -1f : 1f);
                break;
            }
            case PieceKind.RampUp:
            case PieceKind.RampDown:
            {
                bool up = p.Kind == PieceKind.RampUp;
                RampProfile(u, prev?.Kind == PieceKind.Gap, next?.Kind == PieceKind.Gap, out float f, out float df);
                float sign = up ? 1f : -1f;
                pos = p0 + dir * (p.Length * u) + Vector3.UnitY * (sign * p.Rise * f);
                tangent = Vector3.Normalize(dir * p.Length + Vector3.UnitY * (sign * p.Rise * df));
                break;
            }
            case PieceKind.Gap:
                pos = p0 + dir * (p.Length * u) + Vector3.UnitY * (p.Rise * u);
                tangent = dir;
                break;
            case PieceKind.Slalom:
            {
                int count = p.Count > 0 ? p.Count : 2;
                float amp = p.Amplitude != 0f ? p.Amplitude : t.Width * 0.6f;
                float w = MathF.Tau * count;
                float lat = amp * MathF.Sin(w * u) * MathF.Sin(MathF.PI * u);
                float dlat = amp * (w * MathF.Cos(w * u) * MathF.Sin(MathF.PI * u) + MathF.PI * MathF.Sin(w * u) * MathF.Cos(MathF.PI * u));
                var right = -left;
                pos = p0 + dir * (p.Length * u) + right * lat;
                tangent = Vector3.Normalize(dir * p.Length + right * dlat);
                break;
            }
            default:
                pos = p0 + dir * (p.Length * u);
                tangent = dir;
                break;
        }

        var left0 = Vector3.Cross(Vector3.UnitY, tangent);
        left0 = left0.LengthSquared() > 1e-8f ? Vector3.Normalize(left0) : left;
        var up0 = Vector3.Normalize(Vector3.Cross(tangent, left0));
        var rightV = -left0;
        var upV = up0;
        if (bank != 0f)
        {
            var q = Quaternion.CreateFromAxisAngle(tangent, bank * MathF.PI / 180f);
            rightV = Vector3.Transform(rightV, q);
            upV = Vector3.Transform(upV, q);
        }
        return new CentreSample { Position = pos, Forward = tangent, Right = rightV, Up = upV, Width = width, Piece = pieceIndex };
    }
}
