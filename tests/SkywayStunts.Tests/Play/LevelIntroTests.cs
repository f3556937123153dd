/*
 * Checks a level's opening fly-over and the reversing camera by stepping a world and reading the
 * scene back by object name and tag. The intro tests build a LevelFixture with an intro length,
 * start the level scene and look for two signs of the hand-over: the controls canvas can be found
 * and the chase camera is enabled. Saved values such as the tutorial state go into the fixture's
 * store before Start, because Start already runs the first frame. The rear-view test drives a
 * CarBench instead, since the fixture's FakeCar has no physics to reverse with.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Tests.Physics;
using SkywayStunts.Tests.Vehicles;
using Xunit;

namespace SkywayStunts.Tests.Play;

public class LevelIntroTests
{
    private static GameObject? Controls => GameObject.FindWithTag(DrivingControls.CanvasTag);

    private static bool ChaseOn(LevelFixture f) => f.Gp.chaseCamera!.GetComponent<Camera>()!.Enabled;

    [Fact]
    public void A_3_second_intro_hides_the_controls_counts_down_and_hands_over_after_3_seconds()
    {
        using var f = new LevelFixture(introSeconds: 3);
        Keys.TutStates.Set(f.Store, 6);
        f.Start();
        Assert.Null(Controls);
        Assert.False(ChaseOn(f));
        Assert.Equal("3", GameObject.Find("IntroCountdown")!.GetComponent<SkywayStunts.Engine.UI.Text>()!.Value);
        // 1.5 s into a 3 s intro about 1.5 s remain and the text reads 2, so the countdown rounds
        // up.
        f.Seconds(1.5f);
        Assert.Equal("2", GameObject.Find("IntroCountdown")!.GetComponent<SkywayStunts.Engine.UI.Text>()!.Value);
        Assert.False(f.Gp.tutStates[0]!.ActiveSelf);
        // 1.5 + 1.55 = 3.05 s, just past the end of the intro, which keeps the run timer inside
        // the 2.9 to 3.1 range checked below.
        f.Seconds(1.55f);
        Assert.NotNull(Controls);
        Assert.True(ChaseOn(f));
        Assert.Null(GameObject.Find("LevelIntro"));
        Assert.True(f.Gp.tutStates[0]!.ActiveSelf);
        Assert.Equal(0.3f, Time.TimeScale);
        Assert.InRange(f.Gp.timer, 2.9f, 3.1f);  // the run clock starts with the level: the fly-over counts
    }

    [Fact]
    public void Timer_0_hands_over_in_the_first_frame_and_a_tutorial_state_other_than_6_shows_no_hint()
    {
        using var f = new LevelFixture(introSeconds: 0);
        Keys.TutStates.Set(f.Store, 16);
        f.Start();
        f.Frames(1);
        Assert.NotNull(Controls);
        Assert.True(ChaseOn(f));
        Assert.Null(GameObject.Find("LevelIntro"));
        Assert.False(f.Gp.tutStates[0]!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Time_scale_0_freezes_the_countdown_and_the_fade()
    {
        using var f = new LevelFixture(introSeconds: 2);
        f.Start();
        var sprite = GameObject.Find("IntroMarker")!.GetComponent<SpriteRenderer>()!;
        f.Seconds(0.5f);
        Time.TimeScale = 0f;
        float alpha = sprite.Material.Color.A;
        Assert.InRange(alpha, 0.4f, 0.6f);  // half way through the first fade out
        // Seconds counts unscaled time, so this wait ends even at time scale 0; an unchanged alpha
        // shows that the fade runs on scaled time.
        f.Seconds(5f);
        Assert.Equal(alpha, sprite.Material.Color.A);
        Assert.NotNull(GameObject.Find("LevelIntro"));
        Time.TimeScale = 1f;
        // 0.5 + 1.6 = 2.1 s of scaled time, just over the 2 s intro; the frozen 5 s must not
        // count.
        f.Seconds(1.6f);
        Assert.Null(GameObject.Find("LevelIntro"));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.W)]
    public void Any_key_skips_the_rest_of_the_intro(Key key)
    {
        using var f = new LevelFixture(introSeconds: 5);
        f.Start();
        f.Seconds(0.5f);
        // Only 0.5 s of the 5 s intro has run, so a hand-over within these two frames can come
        // only from the key.
        f.World.Input.SetKey(key, true);
        f.Frames(2);
        f.World.Input.SetKey(key, false);
        Assert.NotNull(Controls);
        Assert.True(ChaseOn(f));
        Assert.Null(GameObject.Find("LevelIntro"));
    }

    [Fact]
    public void The_rear_view_shows_while_reversing_and_goes_at_the_next_gear_change()
    {
        BackCameraView? view = null;
        using var b = new CarBench(extra: _ =>
        {
            PhysicsTests.Floor(3000f);
            var go = new GameObject("BackCamera");
            // The camera starts disabled, so finding it enabled later proves that the view
            // switched it on.
            go.AddComponent<Camera>().Enabled = false;
            view = go.AddComponent<BackCameraView>();
        });
        b.Car.GameObject.Tag = "Player";
        b.Drive(1.5f, brake: 1f);
        Assert.True(b.Car.IsReversing);
        Assert.True(view!.isCamera);
        Assert.True(view.GetComponent<Camera>()!.Enabled);
        b.Drive(0.5f);
        b.Drive(1.5f, gas: 1f);
        Assert.False(b.Car.IsReversing);
        Assert.False(view.isCamera);
        Assert.False(view.GetComponent<Camera>()!.Enabled);
    }
}
