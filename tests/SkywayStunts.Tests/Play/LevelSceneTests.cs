/*
 * Runs the game's own composition on its level files in headless worlds, from the layout of the
 * track to the buttons of the finish panel. One group checks the order of items along the road,
 * starts both level scenes and pauses by key; another plays from the finish line to the menu; the
 * last feeds broken files to a LevelTrack. Scene tests assemble the world, load a scene and step
 * one frame before they read the static GamePlayController.instance. Waits are counted in frames
 * of 1/60 s.
 */
using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.UI;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>The real level scenes and their level files.</summary>
public class LevelSceneTests
{
    public static TheoryData<string> LevelFiles => new() { "racing-0", "racing-1", "stunt-0", "stunt-1" };

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Level_files_hold_everything_a_level_needs(string name)
    {
        var path = Path.Combine(LevelScenes.LevelFolder, name + ".json");
        var d = TrackDescription.Load(path);
        var line = TrackLayout.CentreLine(d);
        // Placements carry a distance and a pose on the centre line, which the order and gap
        // checks below need and the bare file items do not show.
        var placements = TrackBuilder.Placements(d, line).ToList();
        int Count(string kind) => placements.Count(p => p.Kind == kind);
        // Throws when the kind is missing, so a level without a speed pad or slow-down zone fails
        // here even though neither is counted below.
        float First(string kind) => placements.First(p => p.Kind == kind).Distance;

        Assert.Equal(1, Count(TrackItemKinds.Spawn));
        Assert.Equal(1, Count(TrackItemKinds.Finish));
        Assert.True(Count(TrackItemKinds.Coin) >= 10, "at least 10 coins");
        Assert.True(Count(TrackItemKinds.Nitro) >= 1);
        Assert.True(Count(TrackItemKinds.Checkpoint) >= 1);
        // the speed pad comes before the last (big) jump, the slow-down zone before the finish
        var bigJump = line.Gaps.MaxBy(g => g.Length);
        Assert.True(First(TrackItemKinds.SpeedPad) < bigJump.Start);
        Assert.True(bigJump.Start - First(TrackItemKinds.SpeedPad) < 60f, "the pad is close before the jump");
        Assert.True(First(TrackItemKinds.SlowPad) > bigJump.End);
        Assert.True(First(TrackItemKinds.SlowPad) < First(TrackItemKinds.Finish));
        // The finish may stand exactly at the end of the road, but not beyond it.
        Assert.True(First(TrackItemKinds.Finish) <= line.Length);
        Assert.All(placements, p => Assert.False(p.Pose.InGap, $"{p.Kind} at {p.Distance} hangs over a gap"));
    }

    /// <summary>
    /// Without a store the world gets an empty in-memory one, so it starts on level index 0 with
    /// car 0. The caller owns the world and must dispose it.
    /// </summary>
    private static World NewWorld(KeyValueStore? store = null)
    {
        var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store ?? KeyValueStore.InMemory() });
        new GameComposition().Assemble(world);
        return world;
    }

    [Theory]
    [InlineData("LevelsScene")]
    [InlineData("ImpossibleStunts")]
    public void Level_scene_starts_the_stored_level_with_every_named_object(string scene)
    {
        using var world = NewWorld();
        Assert.True(world.LoadFirstScene(scene));
        // Loading only builds the scene; the first frame starts it, so the controller's car and
        // level are read after this step.
        world.Step(1f / 60f);
        var gp = GamePlayController.instance!;
        Assert.NotNull(gp);
        Assert.Equal(15, gp.levels.Length);
        Assert.NotNull(gp.levels[0]);
        Assert.NotNull(gp.levels[1]);
        Assert.Equal(11, gp.vehicals.Length);
        Assert.True(gp.skyboxes.Length >= 4);
        Assert.True(gp.levels[0]!.ActiveSelf);
        Assert.NotNull(GameObject.Find("SpawnPoint"));
        Assert.NotNull(GameObject.FindWithTag("FinishCameraPos"));
        Assert.NotNull(GameObject.FindWithTag("Finish"));
        Assert.NotNull(GameObject.FindWithTag("gameover"));

        // Fresh store: the upgrade defaults came first, so car 0 drives on its base stats.
        var drive = gp.Drive!;
        Assert.Equal(100f, drive.TopSpeed);
        Assert.Equal(32f, drive.SteeringAngle);
        Assert.Equal(20000f, drive.EngineTorque);
        Assert.Equal("PlayerCar", gp.car!.Name);
        Assert.Equal("Player", gp.car.Tag);

        foreach (var name in new[] { "Paus", "Tilday", "Steering", "LevelNumber", "RunTime", "Speed", "LevelCoins" })
            Assert.True(GameObject.Find(name) != null, $"{name} is shown while driving");
        // Panels start hidden; their buttons exist under them.
        var all = world.Objects.Select(o => o.Name).ToHashSet();
        foreach (var name in new[] { "Resume", "Restart", "Home", "Next", "Claim", "Claim*2", "Revive", "CivicYes", "CivicNo",
                     "LikeYes", "LikeNo", "Yes", "No", "LRbtn", "NOS", "Brivolt", "Quennix", "Dastrel", "Vorquen" })
            Assert.Contains(name, all);
        Assert.False(gp.pausPanel!.ActiveSelf);
        Assert.False(gp.completePanel!.ActiveSelf);
        // The label counts from 1, while the stored level index counts from 0.
        Assert.Equal("Level : 1", gp.levelNumber!.Value);
    }

    [Fact]
    public void Each_car_index_gets_its_own_model()
    {
        using var world = NewWorld();
        world.LoadFirstScene("LevelsScene");
        world.Step(1f / 60f);
        var gp = GamePlayController.instance!;
        // Holds the body meshes as a set: two car indexes sharing one mesh would collapse into a
        // single entry and leave the count below 11.
        var bodies = new HashSet<object>();
        for (int i = 0; i < gp.vehicals.Length; i++)
        {
            var car = GameObject.Instantiate(gp.vehicals[i]!, new System.Numerics.Vector3(i * 10, -100, 0), System.Numerics.Quaternion.Identity);
            var body = car.Transform.Find("Body")!.GameObject.GetComponent<SkywayStunts.Engine.Rendering.MeshRenderer>()!;
            bodies.Add(body.Mesh!);
            Assert.Equal(4, car.Transform.Find("WheelFL") != null ? 4 : 0);
            Assert.NotNull(car.GetComponent<playercontroller>());
            Assert.NotNull(car.GetComponent<SkywayStunts.Garage.CarPaint>()!.Body);
        }
        Assert.Equal(11, bodies.Count);
    }

    [Fact]
    public void Esc_pauses_and_resumes_through_the_buttons()
    {
        using var world = NewWorld();
        world.LoadFirstScene("LevelsScene");
        world.Step(1f / 60f);
        var gp = GamePlayController.instance!;
        world.Input.SetKey(Key.Escape, true);
        world.Step(1f / 60f);
        world.Input.SetKey(Key.Escape, false);
        Assert.True(gp.loading!.ActiveSelf);
        // 190 frames are about 3.2 s, enough for the loading panel to give way to the pause panel.
        for (int i = 0; i < 190; i++) world.Step(1f / 60f);
        Assert.True(gp.pausPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The time scale is 0 by now, so resuming within two frames shows that it does not wait on
        // scaled time.
        world.Input.SetKey(Key.Escape, true);
        world.Step(1f / 60f);
        world.Input.SetKey(Key.Escape, false);
        world.Step(1f / 60f);
        Assert.False(gp.pausPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>
/// Follows the keyboard through the end of a run, where the same key must press whichever button is
/// due.
/// </summary>
public class LevelKeysTests
{
    [Fact]
    public void Enter_presses_claim_then_next()
    {
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
        new GameComposition().Assemble(world);
        world.LoadFirstScene("LevelsScene");
        world.Step(1f / 60f);
        var gp = GamePlayController.instance!;
        // One full press: a frame with the key down and a frame with it up, so that the next call
        // counts as a new press.
        void Enter()
        {
            world.Input.SetKey(Key.Enter, true);
            world.Step(1f / 60f);
            world.Input.SetKey(Key.Enter, false);
            world.Step(1f / 60f);
        }
        // 20 s lies well inside the three-star band of 10 to 50 s, so the little time the clock
        // still runs after the line cannot change the grade.
        gp.timer = 20f;
        playercontroller.instance!.HandleTrigger(GameObject.FindWithTag("Finish")!);
        // 160 frames are about 2.7 s, which covers the stop of the timer and the wait until the
        // claim panel appears.
        for (int i = 0; i < 160; i++) world.Step(1f / 60f);
        Assert.True(gp.completePanel!.ActiveSelf);
        Enter();
        // The claim takes about a second to be booked, and 70 frames are about 1.2 s; the second
        // Enter acts as "Next" only after that.
        for (int i = 0; i < 70; i++) world.Step(1f / 60f);
        Assert.True(gp.IsBooked);
        Enter();
        world.Step(1f / 60f);
        Assert.Equal(SceneCatalog.Main, world.ActiveScene.Name); // the first "Next" detours to the menu once
    }
}

/// <summary>
/// A level file that cannot be used must leave a level that still runs: the problem is kept on the
/// LevelTrack, logged as one error, and a spawn point exists all the same.
/// </summary>
public class DamagedLevelFileTests
{
    /// <summary>
    /// A straight road 100 long, without the outer braces so that each case can add its own items.
    /// A finish at 90 is on it, one at 140 is past its end.
    /// </summary>
    private const string Road = "\"pieces\": [ { \"kind\": \"straight\", \"length\": 100 } ]";

    /// <summary>Writes a level file, builds a level on it in a fresh world and hands the file, the level and the error lines logged to <paramref name="check"/>.</summary>
    private static void WithLevelFrom(string json, Action<string, LevelTrack, List<string>> check)
    {
        // The random name keeps tests that run at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"skyway-bad-level-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        var errors = new List<string>();
        void Hook(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Log.Line outlives the world, so the hook is removed in the finally block; left in place
        // it would go on collecting errors from later tests.
        Log.Line += Hook;
        try
        {
            using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
            LevelTrack? track = null;
            world.AddScene(new SceneDefinition("Bad", _ =>
            {
                var level = new GameObject("Level");
                // The level is inactive before the component is added, so FilePath can be set
                // before LevelTrack builds anything; activating it after the scene load starts the
                // build.
                level.SetActive(false);
                track = level.AddComponent<LevelTrack>();
                track.FilePath = path;
            }));
            world.LoadFirstScene();
            track!.GameObject.SetActive(true);
            // Runs while the world is still alive, because the checks look up objects in its
            // scene.
            check(path, track, errors);
        }
        finally
        {
            Log.Line -= Hook;
            File.Delete(path);
        }
    }

    /// <summary>
    /// The cases are a missing finish, a finish beyond the road, which counts as missing, and 500
    /// coins with a spacing of 0, which is refused for the spacing although the finish is valid.
    /// </summary>
    [Theory]
    [InlineData("{ " + Road + ", \"items\": [ { \"kind\": \"spawn\", \"distance\": 4 } ] }", "no finish")]
    [InlineData("{ " + Road + ", \"items\": [ { \"kind\": \"finish\", \"distance\": 140 } ] }", "no finish")]
    [InlineData("{ " + Road + ", \"items\": [ { \"kind\": \"finish\", \"distance\": 90 }, { \"kind\": \"coin\", \"distance\": 5, \"count\": 500, \"spacing\": 0 } ] }", "spacing")]
    public void A_level_file_without_a_finish_or_past_a_limit_is_refused_like_a_damaged_one(string json, string mentions) =>
        WithLevelFrom(json, (path, track, errors) =>
        {
            Assert.Null(track.Track);
            Assert.StartsWith(path + ": ", track.Problem);
            Assert.Contains(mentions, track.Problem);
            Assert.NotNull(GameObject.Find("SpawnPoint"));
            // Exactly one error on a single line, so a refused file gives one log entry and not a
            // stack of them.
            var line = Assert.Single(errors);
            Assert.DoesNotContain('\n', line);
        });

    /// <summary>
    /// Here the piece kind itself is refused, and the message must name "loop" so that the bad
    /// entry can be found in the file.
    /// </summary>
    [Fact]
    public void A_damaged_level_file_is_logged_and_the_level_still_has_ground_and_a_spawn_point() =>
        WithLevelFrom("{ \"name\": \"Broken\", \"pieces\": [ { \"kind\": \"loop\" } ] }", (_, track, errors) =>
        {
            Assert.NotNull(track.Problem);
            Assert.Contains("loop", track.Problem);
            Assert.NotNull(GameObject.Find("SpawnPoint"));
            Assert.Single(errors);
        });
}
