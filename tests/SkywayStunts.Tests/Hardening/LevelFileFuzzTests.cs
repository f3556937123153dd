/*
 * Feeds damaged level files to LevelTrack.ReadLevel and follows each one to its end: either a
 * TrackFormatException with a tidy message, or a description that goes on through TrackLayout,
 * TrackBuilder and TrackGeometry. A second test gives TrackDescription.Parse small hand-written
 * documents whose names and values contain line breaks, to check the message alone.
 */
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>
/// Shipped level files damaged at random: refused with one line, or read as a track the kit can
/// build within its limits. Never another exception, never a build without end.
/// </summary>
public class LevelFileFuzzTests
{
    private static string Level(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", name));

    [Theory]
    [InlineData("racing-1.json", 1, false)]
    [InlineData("racing-1.json", 2, true)]
    [InlineData("stunt-7.json", 3, false)]
    [InlineData("stunt-7.json", 4, true)]
    [InlineData("racing-14.json", 5, true)]
    public void A_damaged_level_is_refused_in_one_line_or_built_within_the_kits_limits(string name, int seed, bool tree)
    {
        using var dir = new TempDir();
        string original = Level(name);
        string file = dir.File(name);
        var rng = new Random(seed);
        int read = 0, refused = 0;
        for (int i = 0; i < 120; i++)
        {
            Mutator.Write(file, tree ? Mutator.Tree(original, rng) : Mutator.Text(original, rng), rng);
            TrackDescription d;
            try
            {
                d = LevelTrack.ReadLevel(file);
            }
            catch (TrackFormatException e)
            {
                Assert.DoesNotContain('\n', e.Message);
                Assert.StartsWith(file, e.Message, StringComparison.Ordinal);
                refused++;
                continue;
            }
            read++;
            var line = TrackLayout.CentreLine(d);
            Assert.True(float.IsFinite(line.Length) && line.Length > 0, $"road length {line.Length}");
            // Taking one item more than the limit is enough to prove an excess and keeps the count
            // finite even if the sequence would run on. It comes before the geometry is built, so
            // an oversized track fails here first.
            Assert.True(TrackBuilder.Placements(d, line).Take(TrackLimits.MaxPlacedItems + 1).Count() <= TrackLimits.MaxPlacedItems);
            var geometry = TrackGeometry.Build(d, line);
            Assert.NotNull(geometry);
        }
        // At least one refusal is demanded, as a run without any would mean that the damage was
        // not reaching the reader.
        Assert.True(refused > 0 && read + refused == 120);
    }

    /// <summary>
    /// In the first three cases the doubled backslash leaves an escape in the JSON, which becomes a
    /// real line break once parsed. The last has raw breaks between its tokens and a number where
    /// kind is otherwise text.
    /// </summary>
    [Theory]
    [InlineData("{\"pie\\nces\": []}")]                               // an unknown member whose name has a line break
    [InlineData("{\"style\": \"neon\\nlights\", \"pieces\": []}")]   // an unknown style, quoted
    [InlineData("{\"pieces\": [{\"kind\": \"ra\\r\\nmp\"}]}")]
    [InlineData("{\"pieces\": \n[\n{\"kind\": 1}]}")]
    public void A_refused_track_is_one_line_whatever_the_file_holds(string json)
    {
        var e = Assert.Throws<TrackFormatException>(() => TrackDescription.Parse(json, "level.json"));
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\r', e.Message);
        Assert.StartsWith("level.json: ", e.Message, StringComparison.Ordinal);
    }
}
