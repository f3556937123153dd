/*
 * Prints one Markdown table row per level file, each measured in a World of its own that is
 * disposed before the next file's turn. Inside world.Build, Run reads and builds the same file
 * twice under two root objects, so both times include reading the file as well as building it. The
 * mesh counts come from the second root alone, after its clock has been read. Captured locals
 * carry the results out of the callback to the row.
 */
using System.Diagnostics;
using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// Every level's track and setting built headless: milliseconds of the first build and of a
/// second one, and the renderers, vertices and triangles that come out. <c>scenery [--only racing-3]</c>.
/// </summary>
public static class SceneryBench
{
    public static int Run(string[] args, TextWriter output)
    {
        // With "--only" as the last argument, only stays null and all levels run; a name that
        // matches no file leaves just the table's header, and the result is still 0.
        int at = Array.IndexOf(args, "--only");
        string? only = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        output.WriteLine("| level | first ms | again ms | renderers | vertices | triangles | largest mesh | far stand-in vertices |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        // The paths share one folder, so length orders them by name length first: racing-3 comes
        // before racing-10, which a plain ordinal sort would reverse.
        foreach (var file in Directory.GetFiles(LevelScenes.LevelFolder, "*.json").OrderBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (only != null && only != name) continue;
            using var world = new World(new WorldOptions { Headless = true });
            world.MakeCurrent();
            double first = 0, again = 0;
            int renderers = 0, largest = 0;
            long vertices = 0, triangles = 0, farVertices = 0;
            world.Build(() =>
            {
                var sw = Stopwatch.StartNew();
                var a = new GameObject("first");
                LevelTrack.Build(LevelTrack.ReadLevel(file), a.Transform);
                first = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                var b = new GameObject("again");
                LevelTrack.Build(LevelTrack.ReadLevel(file), b.Transform);
                again = sw.Elapsed.TotalMilliseconds;
                var list = new List<MeshRenderer>();
                b.GetComponentsInChildren(list, true);
                foreach (var r in list)
                {
                    if (r.Mesh == null) continue;
                    renderers++;
                    farVertices += (r.FarMesh ?? r.Mesh).VertexCount;
                    vertices += r.Mesh.VertexCount;
                    triangles += r.Mesh.Indices.Length / 3;
                    largest = Math.Max(largest, r.Mesh.VertexCount);
                }
            });
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {first:0.0} | {again:0.0} | {renderers} | {vertices} | {triangles} | {largest} | {farVertices} |"));
        }
        return 0;
    }
}
