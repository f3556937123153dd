/*
 * Races level 1 against its own saved record and checks that a restart leaves the store alone.
 * Drive plays one run and gathers what was seen on the way, since the ghost and the gap text have
 * to be caught while the run is going on. The record test keeps its data in a file and opens it
 * again for each launch, so the best run has to survive the closing of both world and store. The
 * restart tests need no second launch and use an in-memory store. The autopilot is a static
 * switch, turned off again in a finally block.
 */
using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>Racing level 1 driven by the autopilot against its own best run, and the restart key.</summary>
public class BestRunTests
{
    /// <summary>
    /// With 60 steps to a second, the loops below write their durations as 60 times the seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static World NewWorld(KeyValueStore store)
    {
        var world = new World(new WorldOptions { Headless = true, Store = store });
        new GameComposition().Assemble(world);
        return world;
    }

    /// <summary>Drives until the completion panel shows; <paramref name="idleSeconds"/> of standing still first.</summary>
    private static (GamePlayController Gp, RunRecorder Recorder, string? FirstGap, bool GhostSeen, bool GhostRolled, bool GhostSteered) Drive(World world, float idleSeconds)
    {
        // Off first, so that the car really stands still during the idle time even if the switch
        // was left on. With no idle time it comes on in the loop's first pass, before the step.
        Autopilot.Enable(false);
        Assert.True(world.LoadFirstScene(SceneCatalog.LevelsScene));
        world.Step(Dt);
        var gp = GamePlayController.instance!;
        var recorder = RunRecorder.instance!;
        string? firstGap = null;
        bool ghostSeen = false, ghostRolled = false, ghostSteered = false;
        // The limit of 150 s includes the idle time, so a slow run has that much less left to
        // finish in.
        for (int i = 0; i < 60 * 150 && !gp.completePanel!.ActiveSelf; i++)
        {
            // For 6 idle seconds this is step 360. The test is for equality, so the switch is made
            // once.
            if (i == (int)(idleSeconds * 60)) Autopilot.Enable(true);
            world.Step(Dt);
            // Looked up anew on each step because a run without a record has no ghost, and one may
            // appear or go while the run lasts.
            if (GameObject.Find(CarTemplates.GhostName)?.GetComponent<GhostCar>() is { } ghost)
            {
                ghostSeen = true;
                // The rear wheels only roll; a front wheel posed otherwise is steering.
                var rear = ghost.Wheels[2]!.LocalRotation;
                // The flags only ever go from false to true, so one step on which the wheels turn
                // is enough for the whole run.
                ghostRolled |= rear != System.Numerics.Quaternion.Identity;
                // Below 0.9999 the two wheels differ by more than about 1.6 degrees, so rounding
                // does not pass for steering. The absolute value is needed because a quaternion
                // and its negative are the same rotation.
                ghostSteered |= MathF.Abs(System.Numerics.Quaternion.Dot(ghost.Wheels[0]!.LocalRotation, rear)) < 0.9999f;
            }
            // Keeps only the first gap shown; later ones would depend on how the rest of the run
            // went.
            if (firstGap == null && GameObject.Find(LevelSceneUi.GapName)?.GetComponent<Text>() is { } gap) firstGap = gap.Value;
        }
        Assert.True(gp.completePanel!.ActiveSelf, "the run did not finish");
        return (gp, recorder, firstGap, ghostSeen, ghostRolled, ghostSteered);
    }

    [Fact]
    public void TheSecondRunRacesTheGhostOfTheFirstAndASlowerOneLeavesTheRecord()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        try
        {
            float best;
            // The usings close in reverse order: the world goes first, while its store is still
            // open, and both are closed before the file is opened read-only below.
            using (var store = KeyValueStore.Open(path))
            using (var world = NewWorld(store))
            {
                var first = Drive(world, idleSeconds: 0f);
                // Nothing has been recorded yet, so there must be neither a ghost nor a gap to
                // compare with.
                Assert.False(first.GhostSeen);
                Assert.Null(first.FirstGap);
                Assert.True(first.Recorder.BeatBest);
                best = first.Gp.timer;
                Assert.StartsWith("FIRST BEST", GameObject.Find(LevelSceneUi.BestTimeName)!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
            }
            using (var records = RunRecordTables.ReadOnly(path))
            {
                var record = records.Best(0, 0)!;
                // Compared exactly, so the time must come back from the file without any rounding.
                Assert.Equal(best, record.Time);
                Assert.NotEmpty(record.Splits);
                // The path covers the run at 10 samples a second.
                Assert.InRange(record.Ghost!.Count, (int)(best * 10), (int)(best * 10) + 2);
            }

            // Next launch: the slower run (it stands still for a few seconds) sees the ghost ahead.
            using (var store = KeyValueStore.Open(path))
            using (var world = NewWorld(store))
            {
                // The same autopilot drives both runs, so the six seconds of waiting are what make
                // this one slower.
                var slow = Drive(world, idleSeconds: 6f);
                Assert.True(slow.GhostSeen);
                Assert.True(slow.GhostRolled, "the ghost's wheels never turned");
                Assert.True(slow.GhostSteered, "the ghost's front wheels never steered");
                Assert.NotNull(slow.Recorder.Best);
                // A plus sign means behind the record, which fits a car that has waited at the
                // start.
                Assert.StartsWith("+", slow.FirstGap, StringComparison.Ordinal);
                Assert.False(slow.Recorder.BeatBest);
                Assert.StartsWith("BEST " + RunRecorder.TimeText(best) + " (+", GameObject.Find(LevelSceneUi.BestTimeName)!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
            }
            // The file is read once more to show that the slower run did not overwrite the time on
            // disk, not just that the recorder said so.
            using (var records = RunRecordTables.ReadOnly(path))
                Assert.Equal(best, records.Best(0, 0)!.Time);
        }
        finally
        {
            Autopilot.Enable(false);
        }
    }

    /// <summary>
    /// Each row uses one input: Key.None means no key is pressed, and a null button means the
    /// gamepad is left alone.
    /// </summary>
    [Theory]
    [InlineData(Key.R, null)]
    [InlineData(Key.Backspace, null)]
    [InlineData(Key.None, GamepadButton.Back)]
    public void TheRestartKeyRestartsAtOnceWithoutBookingAnything(Key key, GamepadButton? button)
    {
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 700);
        using var world = NewWorld(store);
        try
        {
            Autopilot.Enable(true);
            Assert.True(world.LoadFirstScene(SceneCatalog.LevelsScene));
            // Eight seconds put the run well under way, so a timer close to zero afterwards can
            // only belong to a new run.
            for (int i = 0; i < 60 * 8; i++) world.Step(Dt);
            // A copy of the whole store from before the key press. Comparing everything at the end
            // also catches a booking under a key this test does not know about.
            var before = store.Entries();
            var gp = GamePlayController.instance!;
            Assert.True(gp.timer > 7f);

            // The input is held for one step and released before the next, so that it counts as a
            // single press and does not restart the new run again.
            if (key != Key.None) world.Input.SetKey(key, true);
            if (button is { } b) world.Input.SetButton(b, true);
            world.Step(Dt);
            if (key != Key.None) world.Input.SetKey(key, false);
            if (button is { } b2) world.Input.SetButton(b2, false);
            world.Step(Dt);

            // Read again because a restart loads a new scene with a new controller; the old
            // reference still points to the run that was dropped.
            var again = GamePlayController.instance!;
            Assert.NotSame(gp, again);
            Assert.True(again.timer < 0.1f);
            Assert.False(again.IsBooked);
            // No fly-over: the chase camera drives from the first frame.
            Assert.Null(GameObject.FindObjectOfType<SceneCameraRotator>());
            Assert.True(again.chaseCamera!.ActiveSelf);
            Assert.Equal(before, store.Entries());

            // The restart after that one has its fly-over again.
            Assert.True(world.LoadFirstScene(SceneCatalog.LevelsScene));
            // Skipping the fly-over holds for one load only. If it stayed in force, ordinary
            // starts of the level would lose their opening shot.
            world.Step(Dt);
            Assert.NotNull(GameObject.FindObjectOfType<SceneCameraRotator>());
        }
        finally
        {
            Autopilot.Enable(false);
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void TheRestartKeyRestartsFreeDriveAtOnce()
    {
        var store = KeyValueStore.InMemory();
        using var world = NewWorld(store);
        Assert.True(world.LoadFirstScene(SceneCatalog.FreeMode));
        for (int i = 0; i < 60 * 3; i++) world.Step(Dt);
        var before = freeModeController.instance!;
        var entries = store.Entries();
        world.Input.SetKey(Key.R, true);
        world.Step(Dt);
        world.Input.SetKey(Key.R, false);
        world.Step(Dt);
        // Checked before the comparison below, because a null instance would also count as not the
        // same and let a failed restart pass.
        Assert.NotNull(freeModeController.instance);
        Assert.NotSame(before, freeModeController.instance);
        Assert.Equal(SceneCatalog.FreeMode, SceneManager.GetActiveScene().Name);
        Assert.Equal(entries, store.Entries());
    }
}
