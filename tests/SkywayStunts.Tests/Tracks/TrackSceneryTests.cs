using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Tracks;

/// <summary>Alone: other tests building levels meanwhile could push a level out of the kept meshes.</summary>
[CollectionDefinition("Scenery kept between builds", DisableParallelization = true)]
public class SceneryKeptAlone;

/// <summary>The place around a level's track: split so the renderer can leave most of it out, and the same look afar.</summary>
[Collection("Scenery kept between builds")]
public class TrackSceneryTests
{
    /// <summary>
    /// Gives 30 names, racing-0 to racing-14 and stunt-0 to stunt-14. Level turns a name straight
    /// into a file name, so a level file has to exist for each.
    /// </summary>
    public static TheoryData<string> AllLevels()
    {
        var data = new TheoryData<string>();
        foreach (var mode in new[] { "racing", "stunt" })
            for (int i = 0; i < 15; i++) data.Add($"{mode}-{i}");
        return data;
    }

    /// <summary>
    /// Collects the renderers under the new level, inactive ones included, then drops those whose
    /// direct parent is not the object named "Setting". A renderer nested deeper, or one without a
    /// parent, is dropped too.
    /// </summary>
    private static List<MeshRenderer> Setting(World world, TrackDescription d)
    {
        var found = new List<MeshRenderer>();
        world.Build(() =>
        {
            // The search starts from this root, so a level built earlier in the same world adds
            // nothing to the result.
            var root = new GameObject("Level");
            LevelTrack.Build(d, root.Transform);
            root.GetComponentsInChildren(found, true);
        });
        found.RemoveAll(r => r.Transform.Parent?.GameObject.Name != "Setting");
        return found;
    }

    private static TrackDescription Level(string name) => LevelTrack.ReadLevel(Path.Combine(LevelScenes.LevelFolder, name + ".json"));

    /// <summary>
    /// The longer horizontal side; height is ignored, so a tall narrow part counts as small.
    /// </summary>
    private static float Across(Bounds b) => MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_part_of_a_setting_is_small_enough_to_be_left_out_and_stays_apart_from_the_static_batches(string name)
    {
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
        world.MakeCurrent();
        var parts = Setting(world, Level(name));
        Assert.NotEmpty(parts);
        // Runs the batcher before IsBatched is read; otherwise the check could pass merely because
        // nothing had been merged yet.
        RenderRegistry.For(world).Batcher.Update();
        foreach (var r in parts)
        {
            // Checked ahead of the exemption below, so the water must stay unbatched as well.
            Assert.False(r.IsBatched, $"{r.GameObject.Name} was merged into a static batch");
            // Wider than the medium draw distance, a mesh would be drawn wherever the camera is. The
            // water is one flat quad and the volcano's cone is one landmark: both are cheap.
            if (r.GameObject.Name == "Water") continue;
            Assert.True(Across(r.Mesh!.Bounds) < 600f, $"{r.GameObject.Name} spans {Across(r.Mesh.Bounds):0} m");
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_far_stand_in_stands_where_its_tile_does_and_is_lighter(string name)
    {
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
        world.MakeCurrent();
        foreach (var r in Setting(world, Level(name)))
        {
            if (r.FarMesh is not { } far) continue;
            // The minimum equals the near corner less 5 only when the far corner is no lower on
            // any axis. With near X at 100 the limit is 95: a far X of 96 leaves 95 and passes, 94
            // replaces it and fails. The maximum works the same way upwards.
            var near = r.Mesh!.Bounds;
            // Culling goes by the near mesh's box: the far one must not reach outside it by more than
            // a square shape's corners reach past a round one's.
            Assert.True(Vector3.Min(far.Bounds.Min, near.Min - new Vector3(5f)) == near.Min - new Vector3(5f), $"{r.GameObject.Name}: far stand-in reaches below or before its tile");
            Assert.True(Vector3.Max(far.Bounds.Max, near.Max + new Vector3(5f)) == near.Max + new Vector3(5f), $"{r.GameObject.Name}: far stand-in reaches above or beyond its tile");
            Assert.True(far.VertexCount <= r.Mesh.VertexCount, $"{r.GameObject.Name}: far stand-in has more vertices ({far.VertexCount}) than the tile ({r.Mesh.VertexCount})");
        }
    }

    [Theory]
    [InlineData("racing-2")]
    [InlineData("racing-13")]
    public void The_desert_pyramid_is_sand_not_cactus_green(string name)
    {
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
        world.MakeCurrent();
        var d = Level(name);
        Assert.Equal(SettingTheme.Desert, d.Setting!.Theme);
        // The pyramid's apex stands higher above the ground near it than anything else of the
        // desert's scenery: a cactus is a few metres tall, the pyramid seventy.
        var parts = Setting(world, d);
        // Highest ground vertex per 40 by 40 cell. Floor keeps cells even across zero: X = -10
        // falls in cell -1, where a plain cast would put it in cell 0 with X = 10.
        var ground = new Dictionary<(int, int), float>();
        (int, int) Cell(Vector3 v) => ((int)MathF.Floor(v.X / 40f), (int)MathF.Floor(v.Z / 40f));
        foreach (var g in parts.Where(r => r.GameObject.Name == "Ground").SelectMany(r => r.Mesh!.Vertices))
            ground[Cell(g)] = ground.TryGetValue(Cell(g), out var h) ? MathF.Max(h, g.Y) : g.Y;
        // Takes the highest ground in the vertex's cell and its eight neighbours, so scenery on a
        // slope is measured from the higher ground and does not pass for something tall.
        float GroundNear(Vector3 v)
        {
            var (cx, cz) = Cell(v);
            float h = float.MinValue;
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                    if (ground.TryGetValue((cx + i, cz + j), out var g)) h = MathF.Max(h, g);
            return h;
        }
        Color? apex = null;
        float most = float.MinValue;
        foreach (var r in parts)
        {
            if (r.GameObject.Name != "Scenery" || r.Mesh!.Colors is not { } colors) continue;
            for (int i = 0; i < r.Mesh.Vertices.Length; i++)
            {
                float above = r.Mesh.Vertices[i].Y - GroundNear(r.Mesh.Vertices[i]);
                if (above > most) { most = above; apex = colors[i]; }
            }
        }
        // Checked before the colour, because the tallest vertex says nothing about the pyramid
        // unless it really belongs to something that high.
        Assert.True(most > 40f, $"no pyramid: the tallest scenery stands {most:0} m above the ground");
        Assert.NotNull(apex);
        var sand = Color.FromHex(d.Setting.Ground);
        var cactus = Color.FromHex(d.Setting.Scenery);
        // Sum of the three channel differences, alpha left out: (1, 0.5, 0) against (0.8, 0.6,
        // 0.1) gives 0.4.
        float Off(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        Assert.True(Off(apex!.Value, sand) < Off(apex.Value, cactus), $"apex colour {apex} is nearer the scenery's {d.Setting.Scenery} than the sand's {d.Setting.Ground}");
    }

    [Theory]
    [InlineData("same level again", true)]
    [InlineData("another seed", false)]
    [InlineData("a wider road", false)]
    [InlineData("another scenery colour", false)]
    public void A_level_built_again_takes_the_meshes_already_made_only_when_nothing_it_is_made_from_changed(string change, bool shared)
    {
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
        world.MakeCurrent();
        var first = Setting(world, Level("racing-0")).Select(r => r.Mesh).ToList();
        // Read from the file afresh, so reuse has to rest on the description's content and not on
        // being handed the same object. "same level again" matches no case below and leaves it
        // unchanged.
        var d = Level("racing-0");
        switch (change)
        {
            case "another seed": d.Setting!.Seed += 1; break;
            case "a wider road": d.Width += 1f; break;
            case "another scenery colour": d.Setting!.Scenery = "#102030"; break;
        }
        var again = Setting(world, d).Select(r => r.Mesh).ToList();
        // Compares instances, not contents. The count is tested first because Zip stops at the
        // shorter list and would hide extra parts. For the changed levels a single different mesh
        // is enough.
        Assert.Equal(shared, first.Count == again.Count && first.Zip(again).All(p => ReferenceEquals(p.First, p.Second)));
    }
}
