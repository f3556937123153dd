/*
 * Checks that a track written as JSON turns into scene objects carrying the right behaviours.
 * TrackDescription.Parse reads and validates the text, LevelTrack.Build creates the objects under
 * a root, and the test finds them by name and reads their components. Faulty item fields are
 * rejected in Parse, before anything is built.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Play;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Play;

public class PropsTests
{
    /// <summary>
    /// One straight of 200 holds all items, spaced by distance so that none lies beyond its end.
    /// </summary>
    private const string PropTrack = """
        {
          "name": "Props", "width": 10, "height": 20,
          "pieces": [ { "kind": "straight", "length": 200 } ],
          "items": [
            { "kind": "spawn", "distance": 4 },
            { "kind": "hurdle", "distance": 40, "speed": 3 },
            { "kind": "rotator", "distance": 60, "size": 8, "color": "#ff8800" },
            { "kind": "conveyor", "distance": 80, "speed": 10 },
            { "kind": "waterfall", "distance": 100, "offset": 9 },
            { "kind": "neon", "distance": 120, "offset": -8, "yaw": 180 },
            { "kind": "light", "distance": 140, "offset": 6, "speed": 3 }
          ]
        }
        """;

    [Fact]
    public void A_level_file_places_every_prop_with_its_component()
    {
        using var w = new TestWorld(_ =>
        {
            var root = new GameObject("Level");
            LevelTrack.Build(TrackDescription.Parse(PropTrack, "props"), root.Transform);
        });
        w.Frames(2);
        // The speed field lands in a different member per kind: speed on the hurdle's mover, Push
        // on the conveyor, GraphScaleX on the light.
        Assert.Equal(3f, GameObject.Find("Hurdle")!.GetComponentInChildren<HurdleMover>()!.speed);
        Assert.NotNull(GameObject.Find("Rotator")!.GetComponent<Rotator>());
        Assert.Equal(10f, GameObject.Find("Conveyor")!.GetComponent<ConveyorPush>()!.Push);
        Assert.NotNull(GameObject.Find("Waterfall")!.GetComponentInChildren<ScrollTexture>());
        Assert.NotNull(GameObject.Find("NeonSign")!.GetComponentInChildren<ScrollTexture>());
        Assert.Equal(3f, GameObject.Find("PulseLight")!.GetComponentInChildren<LightBehaviorAuto>()!.GraphScaleX);
    }

    [Theory]
    [InlineData("\"color\": \"orange\"", "color")]
    [InlineData("\"size\": -1", "size")]
    [InlineData("\"speed\": 1e9", "speed")]
    public void Bad_prop_numbers_are_named(string field, string named)
    {
        // With $$ only double braces are filled in, so the single ones stay JSON. Each row spoils
        // one field of a rotator, and e.Problem must name it.
        var json = $$"""{ "pieces": [ { "kind": "straight", "length": 50 } ], "items": [ { "kind": "rotator", "distance": 10, {{field}} } ] }""";
        var e = Assert.Throws<TrackFormatException>(() => TrackDescription.Parse(json, "bad"));
        Assert.Contains(named, e.Problem);
    }
}
