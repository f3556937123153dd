/*
 * Turns generated track geometry into renderable objects in the scene and decides which material
 * each surface gets. A caller takes a material set, from a style or built by hand, and passes it
 * to Attach with a root object and the mesh data. Attach converts each non-empty mesh through
 * ToMesh and pairs it with the material that For returns for its surface. Nothing is remembered
 * between calls, but meshes attached with one set share its Material instances.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

/// <summary>Materials of a track's surfaces; one set per style, or the game's own.</summary>
public sealed class TrackMaterials
{
    public required Material Road { get; init; }
    public required Material Side { get; init; }
    public required Material Trim { get; init; }
    public required Material Marking { get; init; }
    public required Material Pillar { get; init; }

    /// <summary>
    /// Curb and neon surfaces share the trim material. The default arm serves pillars and also
    /// catches any surface value not listed, so a newly added one renders as a pillar instead of
    /// throwing.
    /// </summary>
    public Material For(TrackSurface s) => s switch
    {
        TrackSurface.Road => Road,
        TrackSurface.Side => Side,
        TrackSurface.Curb or TrackSurface.Neon => Trim,
        TrackSurface.Marking => Marking,
        _ => Pillar,
    };

    /// <summary>Asphalt with red/white curbs on concrete.</summary>
    public static TrackMaterials Racing() => new()
    {
        Road = new Material("Track asphalt", new Color(0.55f, 0.55f, 0.58f), TexturePattern.Asphalt) { TextureScale = new Vector2(1f, 1f) },
        Side = new Material("Track concrete", new Color(0.78f, 0.76f, 0.72f), TexturePattern.Noise),
        Trim = new Material("Track curbs", Color.White) { Gloss = 0.35f },
        Marking = new Material("Track markings", Color.White) { Gloss = 0.1f },
        Pillar = new Material("Track pillars", new Color(0.74f, 0.72f, 0.68f), TexturePattern.Noise),
    };

    /// <summary>Bare steel beams with glowing edges.</summary>
    public static TrackMaterials Stunt() => new()
    {
        Road = new Material("Beam deck", new Color(0.55f, 0.58f, 0.66f), TexturePattern.Panels) { Gloss = 0.5f },
        Side = new Material("Beam steel", new Color(0.28f, 0.3f, 0.38f), TexturePattern.Grid) { Gloss = 0.6f },
        Trim = new Material("Beam neon", Color.White) { Unlit = true, Emissive = new Color(0.6f, 0.6f, 0.6f) },
        Marking = new Material("Beam markings", new Color(1f, 0.85f, 0.2f)) { Unlit = true },
        Pillar = new Material("Beam pillars", new Color(0.22f, 0.24f, 0.3f), TexturePattern.Grid),
    };

    /// <summary>
    /// Any style other than Stunt falls back to the racing look. Each call builds new materials, so
    /// keep the result if several tracks should share them.
    /// </summary>
    public static TrackMaterials ForStyle(TrackStyle style) => style == TrackStyle.Stunt ? Stunt() : Racing();
}

/// <summary>Hangs the merged track meshes under the track root as static mesh renderers.</summary>
public static class TrackVisuals
{
    /// <summary>
    /// Only adds children, so a second call on the same root leaves the earlier meshes in place
    /// beside the new ones.
    /// </summary>
    public static void Attach(GameObject root, IReadOnlyList<TrackMeshData> meshes, TrackMaterials materials)
    {
        int n = 0;
        foreach (var m in meshes)
        {
            // Skipping before the counter rises keeps the names consecutive: road, an empty side,
            // then pillar gives "Road mesh 1" and "Pillar mesh 2".
            if (m.TriangleCount == 0) continue;
            var go = new GameObject($"{m.Surface} mesh {++n}");
            go.Transform.SetParent(root.Transform, false);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Set(ToMesh(m), materials.For(m.Surface));
            mr.Static = true;
            // Curbs, neon and markings cast no shadow.
            mr.CastShadows = m.Surface is TrackSurface.Road or TrackSurface.Side or TrackSurface.Pillar;
        }
    }

    public static Mesh ToMesh(TrackMeshData data)
    {
        // Sized by the colour count, not the vertex count, so data without colours gives an empty
        // array.
        var colors = new Color[data.Colors.Count];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = data.Colors[i];
            colors[i] = new Color(c.X, c.Y, c.Z, c.W);
        }
        var mesh = new Mesh($"Track {data.Surface}")
        {
            Vertices = data.Positions.ToArray(),
            Normals = data.Normals.ToArray(),
            UVs = data.UVs.ToArray(),
            Colors = colors,
            Indices = data.Indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
