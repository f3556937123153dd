/*
 * Builds a track's solid road from the samples of its centre line, as triangles to draw and
 * triangles to collide with. Build walks the samples in neighbouring pairs, Corners gives the
 * slab's cross-section at a sample, and the quads spanning two sections go both to render meshes
 * grouped by surface and to collider chunks grouped by piece. Result owns that output and hands
 * out the mesh being filled for a surface. Pillars follow once the road is done, and empty meshes
 * are dropped last, because Result would still hand out a mesh already removed from its list.
 */
using System.Numerics;

namespace SkywayStunts.Engine.Tracks;

/// <summary>Which surface a piece of track geometry is (the renderer picks a material per kind).</summary>
public enum TrackSurface
{
    /// <summary>The driving surface: asphalt (racing) or the beam top (stunt).</summary>
    Road,
    /// <summary>Sides, ends and underside of the slab.</summary>
    Side,
    /// <summary>Red and white curbs along racing roads (vertex colours).</summary>
    Curb,
    /// <summary>Glowing edge strips of stunt beams (vertex colours).</summary>
    Neon,
    /// <summary>Painted lines: the dashed centre line and the gap warnings.</summary>
    Marking,
    /// <summary>Support pillars down to the ground.</summary>
    Pillar,
}

/// <summary>Merged triangle geometry of one surface kind, in the track root's space.</summary>
public sealed class TrackMeshData
{
    public TrackMeshData(TrackSurface surface) => Surface = surface;

    public TrackSurface Surface { get; }
    /// <summary>
    /// Positions, Normals, UVs and Colors run in parallel: entry k of each describes vertex k, so a
    /// vertex must be added to all four.
    /// </summary>
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UVs = new();
    /// <summary>RGBA 0..1 per vertex.</summary>
    public readonly List<Vector4> Colors = new();
    public readonly List<int> Indices = new();

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Adds a quad a-b-c-d (in order round its edge), wound so that it faces along <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector4 color,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        // Quads share no vertices, which lets neighbouring faces keep their own flat normal and
        // colour. The index of the first new vertex is taken before the four are added.
        int i = Positions.Count;
        Positions.Add(a); Positions.Add(b); Positions.Add(c); Positions.Add(d);
        for (int k = 0; k < 4; k++) { Normals.Add(normal); Colors.Add(color); }
        UVs.Add(uvA); UVs.Add(uvB); UVs.Add(uvC); UVs.Add(uvD);
        // Counter-clockwise seen from the side the normal points to.
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f;
        // Both branches split the quad along a-c and differ only in winding. For a = (0,0,0), b =
        // (1,0,0), c = (1,0,1) the cross product is (0,-1,0); with an upward normal the dot
        // product is -1, so the order is flipped.
        if (!flip)
        {
            Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
            Indices.Add(i); Indices.Add(i + 2); Indices.Add(i + 3);
        }
        else
        {
            Indices.Add(i); Indices.Add(i + 2); Indices.Add(i + 1);
            Indices.Add(i); Indices.Add(i + 3); Indices.Add(i + 2);
        }
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Box(Vector3 min, Vector3 max, Vector4 color)
    {
        var p000 = min; var p111 = max;
        var p100 = new Vector3(max.X, min.Y, min.Z); var p010 = new Vector3(min.X, max.Y, min.Z); var p001 = new Vector3(min.X, min.Y, max.Z);
        var p110 = new Vector3(max.X, max.Y, min.Z); var p101 = new Vector3(max.X, min.Y, max.Z); var p011 = new Vector3(min.X, max.Y, max.Z);
        // On the four walls v runs from 0 to the height in metres while u stays 0 to 1, so a
        // repeating texture tiles up a tall box instead of stretching. Top and bottom keep zero
        // UVs.
        float h = max.Y - min.Y;
        Quad(p000, p100, p110, p010, -Vector3.UnitZ, color, new(0, 0), new(1, 0), new(1, h), new(0, h));
        Quad(p001, p011, p111, p101, Vector3.UnitZ, color, new(0, 0), new(0, h), new(1, h), new(1, 0));
        Quad(p000, p010, p011, p001, -Vector3.UnitX, color, new(0, 0), new(0, h), new(1, h), new(1, 0));
        Quad(p100, p101, p111, p110, Vector3.UnitX, color, new(0, 0), new(1, 0), new(1, h), new(0, h));
        Quad(p010, p110, p111, p011, Vector3.UnitY, color);
        Quad(p000, p001, p101, p100, -Vector3.UnitY, color);
    }
}

/// <summary>
/// Turns a centre line into geometry: merged render meshes per surface, and per-piece collision
/// triangles (road top and sides) plus the pillars'.
/// </summary>
public static class TrackGeometry
{
    public const float RacingThickness = 1.0f;
    public const float StuntThickness = 0.6f;
    public const float PillarSpacing = 24f;
    /// <summary>
    /// The limit is tested before a caller adds its quads, so a mesh may end slightly above it. The
    /// largest addition here is a box of 24 vertices, giving at most 59,996 + 24 = 60,020, still
    /// within 16-bit indices.
    /// </summary>
    internal const int MaxVertices = 60000;

    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 CurbRed = new(0.85f, 0.1f, 0.1f, 1f);
    internal static readonly Vector4 NeonCyan = new(0.1f, 0.95f, 1f, 1f);
    internal static readonly Vector4 NeonPink = new(1f, 0.2f, 0.85f, 1f);
    private static readonly Vector4 Warning = new(1f, 0.8f, 0.1f, 1f);

    /// <summary>Collision triangles of one piece.</summary>
    public sealed class ColliderChunk
    {
        public int PieceIndex;
        public readonly List<Vector3> Vertices = new();
        public readonly List<int> Indices = new();

        /// <summary>
        /// Takes no normal and never flips, unlike the render quad: the corners must come
        /// counter-clockwise as seen from outside the slab.
        /// </summary>
        internal void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = Vertices.Count;
            Vertices.Add(a); Vertices.Add(b); Vertices.Add(c); Vertices.Add(d);
            Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
            Indices.Add(i); Indices.Add(i + 2); Indices.Add(i + 3);
        }
    }

    public sealed class Result
    {
        /// <summary>Meshes per surface; a surface is split into several meshes of at most ~60,000 vertices (16-bit indices).</summary>
        public readonly List<TrackMeshData> Meshes = new();
        /// <summary>
        /// The mesh now being filled for each surface. Full ones stay only in Meshes.
        /// </summary>
        private readonly Dictionary<TrackSurface, TrackMeshData> _current = new();
        public readonly List<ColliderChunk> Colliders = new();
        public readonly List<(Vector3 Min, Vector3 Max)> Pillars = new();
        /// <summary>
        /// The bounds start inverted so that the first point sets both ends; without any road they
        /// stay inverted. They grow from the road's top corners only, not from the slab's underside
        /// or the pillars.
        /// </summary>
        public Vector3 BoundsMin = new(float.MaxValue);
        public Vector3 BoundsMax = new(float.MinValue);
        public float LowestRoadBottom = float.MaxValue;

        /// <summary>
        /// Returns the current mesh of a surface, or starts a new one when there is none or it is
        /// full. Callers should ask again for each batch, since a kept reference would bypass the
        /// split.
        /// </summary>
        internal TrackMeshData Mesh(TrackSurface s)
        {
            if (_current.TryGetValue(s, out var m) && m.Positions.Count < MaxVertices) return m;
            m = new TrackMeshData(s);
            _current[s] = m;
            Meshes.Add(m);
            return m;
        }

        internal void DropEmpty() => Meshes.RemoveAll(m => m.TriangleCount == 0);
    }

    /// <summary>The vertex shade of the road's top for a style (times the road material's colour).</summary>
    public static Vector4 RoadShade(TrackStyle style) =>
        style == TrackStyle.Racing ? new Vector4(0.22f, 0.22f, 0.24f, 1f) : new Vector4(0.35f, 0.37f, 0.42f, 1f);

    public static Result Build(TrackDescription track, TrackCentreLine line, bool pillars = true)
    {
        var r = new Result();
        bool racing = track.Style == TrackStyle.Racing;
        float thick = racing ? RacingThickness : StuntThickness;
        var trimSurface = racing ? TrackSurface.Curb : TrackSurface.Neon;
        var roadColor = RoadShade(track.Style);
        var sideColor = racing ? new Vector4(0.62f, 0.6f, 0.56f, 1f) : new Vector4(0.2f, 0.22f, 0.28f, 1f);

        ColliderChunk? chunk = null;
        int stripe = 0;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            // A stretch belongs to the piece of its far sample, so the stretch joining two pieces
            // counts towards the later one.
            int piece = line.PieceIndex(i + 1);
            if (chunk == null || chunk.PieceIndex != piece)
            {
                chunk = new ColliderChunk { PieceIndex = piece };
                r.Colliders.Add(chunk);
            }
            // Skipped only after the chunk was made, so a piece that is all gap leaves an empty
            // chunk, removed after the loop. The stripe count also pauses here.
            if (line.IsGapAfter(i)) continue;
            var road = r.Mesh(TrackSurface.Road);
            var side = r.Mesh(TrackSurface.Side);
            var trim = r.Mesh(trimSurface);
            var marking = r.Mesh(TrackSurface.Marking);

            // Neighbouring stretches compute their shared section from the same sample, so the
            // slab has no cracks between them.
            Corners(line, i, thick, out var tl0, out var tr0, out var bl0, out var br0);
            Corners(line, i + 1, thick, out var tl1, out var tr1, out var bl1, out var br1);
            var up = Vector3.Normalize(line.Up(i) + line.Up(i + 1));
            var right = Vector3.Normalize(line.Right(i) + line.Right(i + 1));
            float s0 = line.Distance(i), s1 = line.Distance(i + 1);
            // Dividing distance by width keeps the road texture in proportion: at width 10, the
            // stretch from 20 to 22 m gets v from 2.0 to 2.2. The floor of 1 prevents division by
            // zero.
            float w = MathF.Max(line.Width(i), 1f);

            road.Quad(tl0, tr0, tr1, tl1, up, roadColor, new(0f, s0 / w), new(1f, s0 / w), new(1f, s1 / w), new(0f, s1 / w));
            side.Quad(tl0, tl1, bl1, bl0, -right, sideColor, new(s0, 0f), new(s1, 0f), new(s1, thick), new(s0, thick));
            side.Quad(tr0, br0, br1, tr1, right, sideColor, new(s0, 0f), new(s0, thick), new(s1, thick), new(s1, 0f));
            // The underside is only drawn; the collider gets the top, the sides and the end caps.
            side.Quad(bl0, bl1, br1, br0, -up, sideColor);
            chunk.Quad(tl0, tr0, tr1, tl1);
            chunk.Quad(tl0, tl1, bl1, bl0);
            chunk.Quad(tr0, br0, br1, tr1);

            // Trim along both edges: alternating curbs on racing roads, two-tone neon on stunt beams.
            float trimWidth = racing ? MathF.Min(0.6f, w * 0.12f) : 0.22f;
            // Raises trim and markings 15 mm off the road so that they don't flicker against the
            // surface they lie on.
            var lift = up * 0.015f;
            var color = racing ? ((stripe & 1) == 0 ? CurbRed : White) : NeonCyan;
            var colorR = racing ? color : NeonPink;
            trim.Quad(tl0 + lift, tl0 + right * trimWidth + lift, tl1 + right * trimWidth + lift, tl1 + lift, up, color);
            trim.Quad(tr0 - right * trimWidth + lift, tr0 + lift, tr1 + lift, tr1 - right * trimWidth + lift, up, colorR);
            // Dashes share the parity of the red curbs, so a dash and its space are each one
            // sample stretch long. Roads under 6 m get none.
            if (racing && (stripe & 1) == 0 && w >= 6f)
            {
                var c0 = line.Position(i) + lift; var c1 = line.Position(i + 1) + lift;
                marking.Quad(c0 - right * 0.08f, c0 + right * 0.08f, c1 + right * 0.08f, c1 - right * 0.08f, up, White);
            }
            stripe++;

            // End caps where the road stops (a gap) or changes width.
            if (i == 0 || line.IsGapAfter(i - 1) || MathF.Abs(line.Width(i - 1) - line.Width(i)) > 0.01f)
            {
                side.Quad(tl0, bl0, br0, tr0, -line.Forward(i), sideColor);
                chunk.Quad(tl0, bl0, br0, tr0);
            }
            if (i + 2 >= line.Count || line.IsGapAfter(i + 1) || MathF.Abs(line.Width(i + 2) - line.Width(i + 1)) > 0.01f)
            {
                side.Quad(tl1, tr1, br1, bl1, line.Forward(i + 1), sideColor);
                chunk.Quad(tl1, tr1, br1, bl1);
                if (i + 1 < line.Count - 1 && line.IsGapAfter(i + 1))
                {
                    // A warning stripe across the road where it ends at a gap.
                    var f = line.Forward(i + 1);
                    // The stripe covers the road from 1.2 m to 0.4 m before the edge.
                    marking.Quad(tl1 - f * 1.2f + lift, tr1 - f * 1.2f + lift, tr1 - f * 0.4f + lift, tl1 - f * 0.4f + lift, up, Warning);
                }
            }

            Grow(r, tl0); Grow(r, tr0); Grow(r, tl1); Grow(r, tr1);
            r.LowestRoadBottom = MathF.Min(r.LowestRoadBottom, MathF.Min(bl0.Y, br0.Y));
        }
        r.Colliders.RemoveAll(c => c.Indices.Count == 0);

        if (pillars) AddPillars(track, line, thick, r);
        r.DropEmpty();
        return r;
    }

    private static void AddPillars(TrackDescription track, TrackCentreLine line, float thick, Result r)
    {
        bool racing = track.Style == TrackStyle.Racing;
        float half = racing ? 0.7f : 0.35f;
        var color = racing ? new Vector4(0.7f, 0.68f, 0.64f, 1f) : new Vector4(0.25f, 0.27f, 0.33f, 1f);
        float next = 6f;
        while (next < line.Length - 2f)
        {
            float s = next;
            // Advanced before the checks, so a skipped spot cannot stall the loop. A 60 m line is
            // tried at 6, 30 and 54 m.
            next += PillarSpacing;
            // Also tests 3 m to either side, to keep pillars back from the edges of a gap.
            if (line.IsGapAt(s) || line.IsGapAt(s - 3f) || line.IsGapAt(s + 3f)) continue;
            var pose = line.Sample(s);
            float w = pose.Width;
            int count = w > 16f ? 2 : 1;
            for (int k = 0; k < count; k++)
            {
                // Wide road gets a pair a third of the width off centre: at 18 m, 6 m to each
                // side.
                float lateral = count == 1 ? 0f : (k == 0 ? -w / 3f : w / 3f);
                var top = pose.Position + pose.Right * lateral - pose.Up * thick;
                // Where the slab's underside is less than 1 m above the ground plane, no pillar is
                // placed.
                if (top.Y < 1f) continue;
                var min = new Vector3(top.X - half, 0f, top.Z - half);
                // The top reaches 5 cm past the underside point, closing the seam with the slab.
                // The box stays aligned to the world axes however the road turns or banks.
                var max = new Vector3(top.X + half, top.Y + 0.05f, top.Z + half);
                r.Mesh(TrackSurface.Pillar).Box(min, max, color);
                r.Pillars.Add((min, max));
            }
        }
    }

    private static void Corners(TrackCentreLine line, int i, float thick, out Vector3 tl, out Vector3 tr, out Vector3 bl, out Vector3 br)
    {
        var c = line.Position(i);
        // Right and Up carry the bank, so the section tilts as a whole and its thickness is
        // measured square to the road, not straight down.
        var half = line.Right(i) * (line.Width(i) * 0.5f);
        var down = line.Up(i) * thick;
        tl = c - half;
        tr = c + half;
        bl = tl - down;
        br = tr - down;
    }

    private static void Grow(Result r, Vector3 p)
    {
        r.BoundsMin = Vector3.Min(r.BoundsMin, p);
        r.BoundsMax = Vector3.Max(r.BoundsMax, p);
    }
}
