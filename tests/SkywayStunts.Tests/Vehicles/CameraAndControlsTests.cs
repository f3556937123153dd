/*
 * Steps a simulated world to check the chase camera, the on-screen driving controls and the boost
 * input. The first two tests build their scene in the callback given to TestWorld, run some
 * frames, then read back the camera or the car; the boost test leaves that to CarBench. The input
 * settings are static and outlive a test's world, so the controls test sets both to false before
 * it starts and again in a finally.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Tests.Physics;
using Xunit;

namespace SkywayStunts.Tests.Vehicles;

public class CameraAndControlsTests
{
    [Fact]
    public void The_chase_camera_takes_the_cars_distance_and_pulls_in_by_0_07_per_frame_to_the_rest_distance()
    {
        ChaseCamera? cam = null;
        VehicleController? car = null;
        using var t = new TestWorld(_ =>
        {
            PhysicsTests.Floor();
            var go = GameObject.Instantiate(CarRig.Template(), Vector3.Zero, Quaternion.Identity);
            car = go.GetComponent<VehicleController>()!;
            car.CameraConfig.Distance = 7f;
            cam = new GameObject("ChaseCamera").AddComponent<ChaseCamera>();
        });
        t.Frames(2);
        // Nothing in the scene assigns Target, so the camera has to find the car by itself within
        // these two frames.
        Assert.Same(car!.Transform, cam!.Target);
        Assert.Equal(7f, cam.FollowDistance);

        cam.RestDistance = 7f;
        cam.FollowDistance = 8f;
        t.Frames(10);
        Assert.Equal(8f - 10 * 0.07f, cam.FollowDistance, 3);
        // Four more steps take 7.3 to 7.02 and a fifth to 6.95, where the pull-in stops. That is
        // why the range below allows up to one step under the rest distance.
        t.Frames(10);
        Assert.InRange(cam.FollowDistance, 7f - 0.07f, 7f);  // stops once at or below the rest distance

        // Behind the car (its back is towards -z), above it, looking at it.
        Assert.True(cam.Transform.Position.Z < -5f && cam.Transform.Position.Y > 1.5f, $"camera at {cam.Transform.Position}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.8f);
    }

    [Fact]
    public void On_screen_pedals_and_buttons_drive_the_car_and_follow_the_input_settings()
    {
        VehicleController? car = null;
        DrivingControls? controls = null;
        VehicleInputSettings.Accelerometer = false;
        VehicleInputSettings.SteeringWheel = false;
        try
        {
            using var t = new TestWorld(_ =>
            {
                PhysicsTests.Floor(1000f);
                car = GameObject.Instantiate(CarRig.Template(), Vector3.Zero, Quaternion.Identity).GetComponent<VehicleController>();
                controls = DrivingControls.Create();
            });
            t.Frames(2);
            var canvas = GameObject.FindWithTag(DrivingControls.CanvasTag);
            Assert.Same(controls!.GameObject, canvas);
            Assert.True(controls.Left!.GameObject.ActiveSelf);
            Assert.False(controls.Wheel!.GameObject.ActiveSelf);

            var e = new PointerEventData();
            controls.Gas!.OnPointerDown(e);
            controls.Right!.OnPointerDown(e);
            t.Seconds(3f);
            Assert.True(car!.SpeedKmh > 20f);
            Assert.True(car.Transform.Position.X < -1f, $"right is -x: {car.Transform.Position}");
            controls.Gas.OnPointerUp(e);
            controls.Right.OnPointerUp(e);
            // The pointer release only reaches the car's inputs on the next frame, so one is run
            // before reading them.
            t.Frames(1);
            Assert.Equal(0f, car.Inputs.Gas);

            VehicleInputSettings.SteeringWheel = true;
            // No frame runs between this setter and the asserts, so the controls must swap as soon
            // as the setting changes.
            Assert.False(controls.Left.GameObject.ActiveSelf);
            Assert.True(controls.Wheel.GameObject.ActiveSelf);
            controls.Wheel.OnPointerDown(new PointerEventData { Position = new Vector2(300f, 800f) });
            // The pointer went down at x = 300 and moves to 180, which is 120 to the left and
            // gives negative steer.
            controls.Wheel.Drag(300f - 120f);  // dragged left
            t.Frames(2);
            Assert.True(car.Inputs.Steer < -0.3f, $"steer {car.Inputs.Steer}");

            // SteeringWheel is still true here, so this also checks that the accelerometer takes
            // precedence and hides the wheel.
            VehicleInputSettings.Accelerometer = true;
            Assert.False(controls.Wheel.GameObject.ActiveSelf);
            Assert.False(controls.Right.GameObject.ActiveSelf);
            t.World.Input.Tilt = 0.5f;
            t.Frames(2);
            Assert.Equal(0.5f, car.Inputs.Steer, 3);
        }
        finally
        {
            VehicleInputSettings.Accelerometer = false;
            VehicleInputSettings.SteeringWheel = false;
        }
    }

    [Fact]
    public void The_boost_input_pushes_the_car_only_while_pressed()
    {
        float Run(bool boost)
        {
            using var b = new CarBench(180f, 20000f);
            var button = new GameObject("Boost").AddComponent<BoostInput>();
            b.T.Frames(1);
            button.Pressed = boost;
            b.Drive(4f, gas: 1f);
            // Checked in both runs, so the plain run also proves that the car does not boost while
            // the button is up.
            Assert.Equal(boost, b.Car.Boosting);
            return b.Car.SpeedKmh;
        }
        float plain = Run(false), boosted = Run(true);
        Assert.True(boosted > plain + 15f, $"plain {plain:0} boosted {boosted:0}");
    }
}
