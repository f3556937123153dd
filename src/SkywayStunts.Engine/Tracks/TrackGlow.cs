using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

/// <summary>
/// The glow of a stunt track's neon edges at the high quality level: along each edge, a halo
/// stretched over each run of road (cyan on the left, pink on the right, tinted like the trim),
/// none over the gaps.
/// </summary>
public static class TrackGlow
{
    /// <summary>Longest stretch one halo covers, metres.</summary>
    public const float Run = 10f;

    /// <summary>Adds "NeonGlow" halos for both edges under <paramref name="root"/> (the track's own space).</summary>
    public static void Attach(GameObject root, TrackCentreLine line, Material trim)
    {
        var tint = trim.Color;
        Edge(root, line, -1f, Tinted(TrackGeometry.NeonCyan, tint));
        Edge(root, line, 1f, Tinted(TrackGeometry.NeonPink, tint));
    }

    private static Color Tinted(Vector4 neon, Color tint) => new(neon.X * tint.R, neon.Y * tint.G, neon.Z * tint.B, 0.38f);

    private static void Edge(GameObject root, TrackCentreLine line, float side, Color color)
    {
        Runs(line, side, out var points, out var spans);
        if (points.Count == 0) return;
        var go = new GameObject("NeonGlow");
        go.Transform.SetParent(root.Transform, false);
        var glow = go.AddComponent<GlowHalos>().Along(points.ToArray(), spans.ToArray());
        glow.Color = color;
        glow.Size = new Vector2(1f, 0.8f);
        glow.Pull = 0.05f;
        glow.FadeDistance = 140f;
    }

    /// <summary>
    /// The halos of one edge (<paramref name="side"/> −1 left, +1 right): the centre and half span of
    /// each run of at most <see cref="Run"/> metres along the trim, broken at every gap.
    /// </summary>
    public static void Runs(TrackCentreLine line, float side, out List<Vector3> points, out List<Vector3> spans)
    {
        points = new List<Vector3>();
        spans = new List<Vector3>();
        Vector3? start = null;
        float startS = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            var at = TrimAt(line, i, side);
            bool roadAhead = i + 1 < line.Count && !line.IsGapAfter(i);
            if (start == null)
            {
                if (roadAhead) { start = at; startS = line.Distance(i); }
                continue;
            }
            if (line.Distance(i) - startS >= Run || !roadAhead)
            {
                points.Add((start.Value + at) * 0.5f);
                spans.Add((at - start.Value) * 0.5f);
                start = roadAhead ? at : null;
                startS = line.Distance(i);
            }
        }
    }

    // The middle of the trim strip on one edge, on the road's top.
    private static Vector3 TrimAt(TrackCentreLine line, int i, float side) =>
        line.Position(i) + line.Right(i) * (side * (line.Width(i) * 0.5f - 0.11f)) + line.Up(i) * 0.03f;
}
