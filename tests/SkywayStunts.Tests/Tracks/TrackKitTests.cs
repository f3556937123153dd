/*
 * Checks tracks from their description to the built scene. TrackLayout turns a list of pieces into
 * a centre line that can be sampled by distance, TrackDescription reads and writes the JSON form
 * and refuses bad or oversized input, and TrackBuilder makes meshes, colliders and items inside a
 * TestWorld. Small is the sample track behind the geometry, round-trip and building tests, while
 * Track and Repeat compose JSON for the limit tests. Refusals are checked by message as well as by
 * exception type, since the message must name the file and the problem.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Tracks;
using Xunit;

namespace SkywayStunts.Tests.Tracks;

public class TrackKitTests
{
    /// <summary>
    /// Builds a new description on every call, so a test can change its style or add items without
    /// touching the others.
    /// </summary>
    private static TrackDescription Small() => new()
    {
        Name = "Small",
        Width = 10f,
        Height = 20f,
        Pieces =
        {
            TrackPiece.Straight(50f),
            TrackPiece.Turn(left: true, angle: 90f, radius: 20f, bank: 10f),
            TrackPiece.Gap(12f),
            TrackPiece.Straight(30f),
            TrackPiece.Turn(left: false, angle: 45f, radius: 40f),
            TrackPiece.Gap(8f, rise: -2f),
            TrackPiece.Straight(20f),
        },
    };

    [Fact]
    public void Centre_line_length_and_gap_marks_follow_the_pieces()
    {
        var line = TrackLayout.CentreLine(Small());
        // A quarter turn of radius 20 and an eighth turn of radius 40 are both about 31.4 m long.
        float arc1 = 20f * MathF.PI / 2f, arc2 = 40f * MathF.PI / 4f;
        // A gap that falls 2 m over 8 m counts with its slanted length, about 8.2 m, which brings
        // the total to about 183.1 m.
        float gap2 = MathF.Sqrt(8f * 8f + 2f * 2f);
        float expected = 50f + arc1 + 12f + 30f + arc2 + gap2 + 20f;
        Assert.Equal(expected, line.Length, 1);

        Assert.Equal(2, line.Gaps.Count);
        Assert.Equal(50f + arc1, line.Gaps[0].Start, 1);
        Assert.Equal(12f, line.Gaps[0].Length, 1);
        Assert.Equal(50f + arc1 + 12f + 30f + arc2, line.Gaps[1].Start, 1);
        Assert.Equal(-2f, line.Gaps[1].Rise);

        Assert.False(line.IsGapAt(10f));
        // Six metres in is the middle of the 12 m gap.
        Assert.True(line.IsGapAt(line.Gaps[0].Start + 6f));
        Assert.False(line.IsGapAt(line.Gaps[0].End + 1f));

        // After a left quarter turn the road runs along +x (left of +z), 18 m lower at the far end.
        var end = line.Sample(line.Length);
        // The road starts at height 20 and only the second gap changes it, by -2, so the end lies
        // at 18.
        Assert.Equal(18f, end.Position.Y, 2);
        // One metre past the turn is already inside the first gap: the centre line runs on through
        // gaps and keeps its direction and width there.
        var afterTurn = line.Sample(50f + arc1 + 1f);
        Assert.True(Vector3.Dot(afterTurn.Forward, Vector3.UnitX) > 0.99f, $"forward {afterTurn.Forward}");
        Assert.Equal(10f, afterTurn.Width);

        // The turn is banked into the curve at its middle: the left (inner) edge is lower.
        var mid = line.Sample(50f + arc1 / 2f);
        Assert.True(mid.Right.Y > 0.1f, $"right {mid.Right}");
        // Curvature is negative to the left. A radius of 20 gives 1/20 = 0.05, and the bound of
        // -0.04 leaves room for the line being cut into segments.
        Assert.True(line.Curvature(line.SegmentAt(50f + arc1 / 2f)) < -0.04f);
    }

    [Fact]
    public void Project_finds_the_distance_and_side_of_a_point()
    {
        var line = TrackLayout.CentreLine(Small());
        int hint = -1;
        // The point lies 25 m along the first straight, 3 m to the side and 1 m above the road;
        // the height must not disturb the result.
        float s = line.Project(new Vector3(-3f, 21f, 25f), ref hint, out float lateral);
        Assert.Equal(25f, s, 1);
        Assert.Equal(3f, lateral, 1);  // -x is the right-hand side when driving along +z
    }

    /// <summary>
    /// Pairs of JSON text and a phrase the error must contain. Pieces are numbered from 1 in
    /// messages, and an unknown field such as "colour" is refused, not ignored.
    /// </summary>
    public static IEnumerable<object[]> BadFiles => new[]
    {
        new object[] { "{ \"pieces\": [ { \"kind\": \"straight\", \"length\": 10 }, ", "line" },
        new object[] { "{ \"pieces\": [ { \"kind\": \"spiral\", \"length\": 10 } ] }", "spiral" },
        new object[] { "{ \"pieces\": [ { \"kind\": \"left\", \"angle\": 90, \"radius\": 2 } ] }", "piece 1 (left): radius" },
        new object[] { "{ \"pieces\": [ { \"kind\": \"straight\", \"length\": 10 }, { \"kind\": \"gap\", \"length\": 5 } ] }", "end with a gap" },
        new object[] { "{ \"pieces\": [] }", "no pieces" },
        new object[] { "{ \"width\": \"wide\", \"pieces\": [] }", "width" },
        new object[] { "{ \"pieces\": [ { \"kind\": \"straight\", \"length\": 10 } ], \"colour\": 3 }", "colour" },
        new object[] { "null", "no track" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_track_file_gives_one_clear_error_naming_the_file(string json, string mentions)
    {
        // The name is unique, so the file is certain to be gone after the delete below, and the
        // same path then serves as the missing-file case.
        string path = Path.Combine(Path.GetTempPath(), $"track-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<TrackFormatException>(() => TrackDescription.Load(path));
            Assert.StartsWith(path + ": ", e.Message);
            Assert.Contains(mentions, e.Message, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            File.Delete(path);
        }
        var missing = Assert.Throws<TrackFormatException>(() => TrackDescription.Load(path));
        Assert.Contains("cannot read", missing.Message);
    }

    /// <summary>
    /// Doubled braces stand for single ones in an interpolated string. The arguments are the inner
    /// text of the two arrays, without brackets.
    /// </summary>
    private static string Track(string pieces, string items = "") =>
        $"{{ \"name\": \"Big\", \"pieces\": [ {pieces} ], \"items\": [ {items} ] }}";

    private static string Repeat(int n, string json) => string.Join(", ", Enumerable.Repeat(json, n));

    private const string Straight100 = "{ \"kind\": \"straight\", \"length\": 100 }";

    /// <summary>
    /// Cases aim at one limit while the parts stay legal: 20 straights of 2000 m are each allowed
    /// but add up to 40000 m, and 7 rows of 500 coins are few entries but 3500 items. The 251
    /// straights also come to 25100 m, past the length limit, yet the error must speak of the piece
    /// count.
    /// </summary>
    public static IEnumerable<object[]> OverLimits => new[]
    {
        new object[] { Track(Repeat(251, Straight100)), "251 pieces; the limit is 250" },
        new object[] { Track(Repeat(20, "{ \"kind\": \"straight\", \"length\": 2000 }")), "the limit is 25000 metres" },
        new object[] { Track(Repeat(200, "{ \"kind\": \"left\", \"angle\": 360, \"radius\": 1000 }")), "the limit is 25000 metres" },
        new object[] { Track("{ \"kind\": \"straight\", \"length\": 2001 }"), "piece 1 (straight): length must be between 1 and 2000 metres" },
        new object[] { Track("{ \"kind\": \"right\", \"angle\": 90, \"radius\": 1001 }"), "and 1000 metres" },
        new object[] { Track(Straight100, Repeat(501, "{ \"kind\": \"coin\", \"distance\": 5 }")), "501 item entries; the limit is 500" },
        new object[] { Track(Straight100, Repeat(7, "{ \"kind\": \"coin\", \"distance\": 5, \"count\": 500, \"spacing\": 1 }")), "places 3500 items; the limit is 3000" },
        new object[] { Track(Straight100, "{ \"kind\": \"coin\", \"distance\": 5, \"count\": 501 }"), "count must be between 1 and 500" },
        new object[] { Track(Straight100, "{ \"kind\": \"coin\", \"distance\": 5, \"count\": 500, \"spacing\": 0 }"), "spacing of a row must be between 0.5 and 2000" },
        new object[] { Track(Straight100, "{ \"kind\": \"coin\", \"distance\": 5, \"count\": 2, \"spacing\": 1e9 }"), "spacing of a row" },
    };

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void A_track_past_a_size_limit_is_refused_naming_the_file_and_the_limit(string json, string mentions)
    {
        // The text is parsed from memory; "big.json" is only the name to be used in the message.
        var e = Assert.Throws<TrackFormatException>(() => TrackDescription.Parse(json, "big.json"));
        Assert.StartsWith("big.json: ", e.Message);
        Assert.Contains(mentions, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_track_at_every_limit_is_still_read()
    {
        var pieces = Repeat(TrackLimits.MaxPieces - 2, "{ \"kind\": \"straight\", \"length\": 80 }")
                     + ", { \"kind\": \"straight\", \"length\": 2000 }, { \"kind\": \"right\", \"angle\": 90, \"radius\": 1000 }";
        // 495 single items and 5 rows of 500 make exactly 500 entries and 2995 placed items, just
        // inside the limit of 3000.
        var items = Repeat(TrackLimits.MaxItemEntries - 5, "{ \"kind\": \"nitro\", \"distance\": 5 }")
                    + ", " + Repeat(5, "{ \"kind\": \"coin\", \"distance\": 10, \"count\": 500, \"spacing\": 0.5 }");
        var d = TrackDescription.Parse(Track(pieces, items), "edge.json");
        Assert.Equal(TrackLimits.MaxPieces, d.Pieces.Count);
        // 248 x 80 m + 2000 m + a quarter turn of radius 1000 m: 23.4 km.
        Assert.InRange(TrackLayout.CentreLine(d).Length, 23_000f, TrackLimits.MaxTotalLength);
    }

    [Fact]
    public void A_track_file_round_trips_through_json()
    {
        var d = Small();
        d.Style = TrackStyle.Stunt;
        d.Items.Add(new TrackItem(TrackItemKinds.Coin, 10f, 2f, count: 5));
        var back = TrackDescription.Parse(d.ToJson(), "memory");
        Assert.Equal(TrackStyle.Stunt, back.Style);
        Assert.Equal(d.Pieces.Count, back.Pieces.Count);
        // Index 2 is the first gap in Small, so this also checks that the order survived.
        Assert.Equal(PieceKind.Gap, back.Pieces[2].Kind);
        Assert.Equal(5, back.Items[0].Count);
        // A turn is written with the same word the reader accepts, "left".
        Assert.Contains("\"kind\": \"left\"", d.ToJson());
    }

    [Fact]
    public void Built_track_has_road_colliders_pillars_items_and_one_fail_zone()
    {
        Track? track = null;
        var d = Small();
        d.Items.Add(new TrackItem(TrackItemKinds.Coin, 10f, offset: 2f, count: 3, spacing: 5f));
        d.Items.Add(new TrackItem(TrackItemKinds.Checkpoint, 40f));
        d.Items.Add(new TrackItem("gift", 20f));
        d.Items.Add(new TrackItem(TrackItemKinds.Finish, 500f));  // beyond the end: skipped
        var placed = new List<TrackItemPlacement>();
        using var t = new TestWorld(_ =>
        {
            var options = new TrackBuildOptions
            {
                ItemFactory = p =>
                {
                    // Recorded before the factory decides, so the list holds every placement
                    // offered, including those answered with null.
                    placed.Add(p);
                    // Null passes on making the object, which leaves the coins to the template
                    // registered below.
                    return p.Kind == "gift" ? new GameObject("Gift") { Tag = "Gift" } : null;
                },
            };
            options.ItemTemplates[TrackItemKinds.Coin] = new Template("Coin", go => go.Tag = "Coins");
            track = TrackBuilder.Build(d, options);
        });
        t.Frames(1);
        // Three coins, the checkpoint and the gift. The finish at 500 m is not offered, as the
        // track is only about 183 m long.
        Assert.Equal(5, placed.Count);
        // The row starts at 10 m and goes on in steps of 5 m.
        Assert.Equal(new[] { 10f, 15f, 20f }, placed.Where(p => p.Kind == "coin").Select(p => p.Distance));
        Assert.Equal(3, track!.Items.Count(i => i.Tag == "Coins"));
        Assert.Single(track.Items, i => i.Name == "Gift");
        var coin = track.Items.First(i => i.Tag == "Coins");
        // An offset of 2 is to the right, which is -x when driving along +z. Only X is compared.
        Assert.Equal(new Vector3(-2f, 20f, 10f).X, coin.Transform.Position.X, 2);

        Assert.NotNull(track.FailZone);
        Assert.Equal("gameover", track.FailZone!.Tag);
        Assert.True(track.FailZone.GetComponent<BoxCollider>()!.IsTrigger);

        // The road is solid where it should be and open over the gap.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 40f, 25f), -Vector3.UnitY, out var hit));
        Assert.Equal(20f, hit.Point.Y, 2);
        var gapMid = track.CentreLine.Sample(track.CentreLine.Gaps[0].Start + 6f).Position;
        bool below = Engine.Physics.Physics.Raycast(gapMid + Vector3.UnitY * 5f, -Vector3.UnitY, out hit);
        // The ray may miss everything or hit something further down. Only a hit near the road's
        // height of 20 would mean that the gap is closed.
        Assert.True(!below || hit.Point.Y < 19f, "the ray should fall through the gap");
        Assert.Contains(track.Meshes, m => m.Surface == TrackSurface.Pillar);
        Assert.Contains(track.Meshes, m => m.Surface == TrackSurface.Curb);
    }
}
