/*
 * Checks the nitro button from pick-up to empty gauge, with its effect on the car's speed and
 * torque, the chase camera and the tutorial. Tests that need a whole level go through Level, which
 * sets the tutorial state and starts a LevelFixture. The free-drive and acceleration tests build a
 * bare TestWorld with just the objects they need. Booster.instance, NitroButton and Time.TimeScale
 * are shared static state, so a press is normally paired with a release. In a level the order is
 * pick-up first, then press, because the button stays hidden until a canister is touched.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Play;
using SkywayStunts.Scenes;
using SkywayStunts.Progress;
using SkywayStunts.Tests.Physics;
using Xunit;

namespace SkywayStunts.Tests.Play;

public class BoosterTests
{
    /// <summary>
    /// Looks the booster up on each use instead of keeping it, so it follows whichever scene is
    /// running, and a missing button fails with a clear message.
    /// </summary>
    private static Booster Button => Booster.instance ?? throw new InvalidOperationException("no nitro button");

    /// <summary>
    /// The tutorial state goes into the store before the start, so the level already sees it while
    /// starting. The default 16 lies past the nitro steps 6 to 8, which keeps hints and slow motion
    /// out of the other tests.
    /// </summary>
    private static LevelFixture Level(int tutState = 16)
    {
        var f = new LevelFixture();
        Keys.TutStates.Set(f.Store, tutState);
        f.Start();
        f.Frames(2);
        return f;
    }

    [Fact]
    public void A_full_gauge_burns_about_5_9_seconds_then_the_button_goes_and_the_car_gets_its_values_back()
    {
        using var f = Level();
        Assert.Null(NitroButton.Find());  // hidden until the first pick-up
        f.Touch("Canister", "NOS");
        Assert.True(NitroButton.Press());
        Assert.Equal(Booster.NitroTorque, f.Car.EngineTorque);
        Assert.Equal(Keys.Nitro(0).Get(f.Store), (int)f.Car.TopSpeed);
        Assert.True(Button.fillBg!.GameObject.ActiveSelf);
        // At 0.17 of the gauge per second, 5.7 s burns 0.969 and leaves about 0.031. The further
        // 0.3 s passes the empty point at 1 / 0.17 = 5.88 s.
        f.Seconds(5.7f);
        Assert.True(Button.IsFillAmount);
        Assert.InRange(Button.fillNos!.FillAmount, 0.01f, 0.05f);
        f.Seconds(0.3f);
        Assert.Null(NitroButton.Find());
        Assert.False(Button.fillBg!.GameObject.ActiveSelf);
        // With the gauge empty the car returns to the stored speed and torque although the button
        // has not been released yet.
        Assert.Equal(Keys.Speed(0).Get(f.Store), (int)f.Car.TopSpeed);
        Assert.Equal(Keys.Accel(0).Get(f.Store), (int)f.Car.EngineTorque);
        NitroButton.Release();

        // The next pick-up shows it again, full.
        f.Touch("Canister2", "NOS");
        Assert.NotNull(NitroButton.Find());
        Assert.Equal(1f, Button.fillNos!.FillAmount);
    }

    [Fact]
    public void Released_at_half_the_burn_resumes_from_half_with_the_torque_again()
    {
        using var f = Level();
        f.Touch("Canister", "NOS");
        NitroButton.Press();
        // Dividing half a gauge by the drain rate gives the burn time that leaves 0.5, so this
        // follows the constant if it changes.
        f.Seconds(0.5f / Booster.DrainPerSecond);
        NitroButton.Release();
        Assert.InRange(Button.fillNos!.FillAmount, 0.48f, 0.52f);
        Assert.Equal(Keys.Accel(0).Get(f.Store), (int)f.Car.EngineTorque);
        f.Seconds(1f);
        Assert.InRange(Button.fillNos!.FillAmount, 0.48f, 0.52f);  // no drain while released
        NitroButton.Press();
        Assert.Equal(Booster.NitroTorque, f.Car.EngineTorque);
        f.Seconds(1f);
        // One more second takes 0.17 from the half gauge, leaving about 0.33.
        Assert.InRange(Button.fillNos!.FillAmount, 0.31f, 0.35f);
        NitroButton.Release();
    }

    [Fact]
    public void The_camera_pulls_back_5_m_while_burning_and_closes_in_after()
    {
        using var f = Level();
        var cam = f.Gp.chaseCamera!.GetComponent<ChaseCamera>()!;
        // Starting exactly at cameraPos1 gives both range checks below a known zero point.
        cam.FollowDistance = Booster.cameraPos1;
        f.Touch("Canister", "NOS");
        NitroButton.Press();
        Time.TimeScale = 0.3f;  // slow motion drains slower but leaves the camera's pace alone
        f.Seconds(2.5f);
        Assert.InRange(cam.FollowDistance, Booster.cameraPos1 + 4.9f, Booster.cameraPos1 + 5.2f);
        // The gauge drains in scaled time: 0.17 x 0.3 x 2.5 = 0.1275 is used, so about 0.8725
        // remains. In real time 0.425 would be gone.
        Assert.InRange(Button.fillNos!.FillAmount, 1f - 0.17f * 0.3f * 2.5f - 0.01f, 1f - 0.17f * 0.3f * 2.5f + 0.01f);
        NitroButton.Release();
        f.Seconds(1f);
        Assert.InRange(cam.FollowDistance, Booster.cameraPos1 - 0.15f, Booster.cameraPos1 + 0.01f);
    }

    [Fact]
    public void Tutorial_steps_6_to_7_to_8_in_a_level()
    {
        using var f = Level(tutState: 6);
        Assert.True(f.Gp.tutStates[0]!.ActiveSelf);
        Assert.Equal(0.3f, Time.TimeScale);
        // Using the throttle completes step 6; one frame is enough for the step to be stored and
        // full speed restored.
        f.Car.Gas = 0.5f;
        f.Frames(1);
        Assert.Equal(7, Keys.TutStates.Get(f.Store));
        Assert.Equal(1f, Time.TimeScale);

        f.Touch("Canister", "NOS");
        Assert.True(f.Gp.tutStates[1]!.ActiveSelf);
        Assert.Equal(0.3f, Time.TimeScale);
        // The press, not the pick-up, ends step 7: it closes the hint, restores time and stores 8.
        NitroButton.Press();
        Assert.False(f.Gp.tutStates[1]!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(8, Keys.TutStates.Get(f.Store));
        NitroButton.Release();

        // Later presses leave the tutorial alone.
        Time.TimeScale = 0.5f;
        NitroButton.Press();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(8, Keys.TutStates.Get(f.Store));
        NitroButton.Release();
    }

    [Fact]
    public void Free_drive_never_drains_and_never_shows_the_gauge_background()
    {
        Booster? b = null;
        // The booster sits in a scene named FreeMode, and b captures it when that scene is built.
        // The background starts inactive, so the last check would notice anything that switches it
        // on.
        using var t = new TestWorld(null, ("FreeMode", _ =>
        {
            var go = new GameObject("NOS");
            b = go.AddComponent<Booster>();
            b.fillBg = new GameObject("GaugeBack").AddComponent<Image>();
            b.fillBg.GameObject.SetActive(false);
            b.fillNos = new GameObject("Gauge").AddComponent<Image>();
        }));
        t.World.LoadFirstScene("FreeMode");
        // This field is static and may still hold a value from an earlier test, so it is cleared
        // before the first frame.
        playercontroller.activeScene = null;
        t.Frames(1);
        NitroButton.Press();
        // Ten seconds at the level rate of 0.17 would use 1.7 gauges, so a full gauge here can
        // only mean no drain.
        t.Seconds(10f);
        Assert.Equal(1f, b!.fillNos!.FillAmount);
        Assert.True(b.IsFillAmount);
        Assert.False(b.fillBg!.GameObject.ActiveSelf);
        NitroButton.Release();
    }

    [Fact]
    public void A_car_at_its_top_speed_speeds_up_within_a_second_of_the_nitro_key()
    {
        VehicleController? vc = null;
        using var t = new TestWorld(_ =>
        {
            // The run needs room: 14 s at 100 km/h is about 390 m, so the car must not reach the
            // edge of the floor.
            PhysicsTests.Floor(4000f);
            var car = GameObject.Instantiate(CarTemplates.For(0), new Vector3(0, 0.5f, -1800f), Quaternion.Identity);
            vc = car.GetComponent<VehicleController>()!;
            var nos = new GameObject("NOS");
            var booster = nos.AddComponent<Booster>();
            booster.racer = new GameObject("Racer");
            booster.racer.AddComponent<BoostInput>();
            booster.fillNos = new GameObject("Gauge").AddComponent<Image>();
        });
        var store = t.World.Store;
        Keys.Vehical.Set(store, 0);
        // These stored values are what the car goes back to on release; the same speed and torque
        // are put on the controller below, so both sides agree before the nitro.
        Keys.Speed(0).Set(store, 100);
        Keys.Accel(0).Set(store, 20000);
        Keys.Nitro(0).Set(store, 180);
        t.Frames(2);
        vc!.TopSpeed = 100f;
        vc.EngineTorque = 20000f;
        t.World.Input.SetKey(Key.W, true);
        t.Seconds(14f);
        float before = vc.SpeedKmh;
        Assert.InRange(before, 92f, 104f);
        // The trigger is called directly with a tagged object, so the pick-up does not depend on
        // the car hitting anything.
        playercontroller.instance!.HandleTrigger(new GameObject("Canister") { Tag = "NOS" });
        Assert.NotNull(NitroButton.Find());
        t.World.Input.SetKey(Key.LeftShift, true);
        // The key state is turned into a button press during a frame, so one must pass before
        // IsHeld can be checked.
        t.Frames(1);
        Assert.True(NitroButton.IsHeld, "the nitro key should hold the button");
        t.Seconds(1f);
        Assert.True(vc.SpeedKmh > before + 12f, $"nitro took the car from {before:0} to {vc.SpeedKmh:0} km/h in a second (top {vc.TopSpeed}, torque {vc.EngineTorque}, boost {vc.Boosting}, held {NitroButton.IsHeld})");
        t.World.Input.SetKey(Key.LeftShift, false);
        t.Frames(1);
        Assert.Equal(100f, vc.TopSpeed);
    }
}
