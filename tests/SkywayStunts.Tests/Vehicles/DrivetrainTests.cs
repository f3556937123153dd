/*
 * Drives a car on a flat floor through CarBench and checks its engine, gearbox, input event and
 * repeatability. Each test holds some inputs for a time with Drive, then reads the controller's
 * state or the events it raised. AnyShiftedIntoReverse and GasInput are static, so their handlers
 * are removed in a finally; left in place, they would go on hearing cars of later tests.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Vehicles;
using Xunit;

namespace SkywayStunts.Tests.Vehicles;

public class DrivetrainTests
{
    [Fact]
    public void After_the_engine_is_killed_the_next_gas_input_starts_it_and_the_car_drives()
    {
        using var b = new CarBench();
        b.Car.KillEngine();
        Assert.False(b.Car.EngineRunning);
        // A second without gas shows that the engine stays off until there is input.
        b.Drive(1f);
        Assert.False(b.Car.EngineRunning);
        Assert.True(b.Car.SpeedKmh < 1f);

        b.Drive(3f, gas: 1f);
        Assert.True(b.Car.EngineRunning);
        Assert.True(b.Car.SpeedKmh > 30f, $"speed {b.Car.SpeedKmh:0}");
        Assert.True(b.Position.Z > 10f);
    }

    [Fact]
    public void A_disabled_controller_ignores_input_and_rolls_to_a_stop()
    {
        using var b = new CarBench();
        b.Drive(3f, gas: 1f);
        b.Car.Enabled = false;
        b.Drive(6f, gas: 1f);
        Assert.True(b.Car.SpeedKmh < 1f);
        // The wheels still carry the car while the controller is disabled, so only its response to
        // input has gone.
        Assert.Equal(4, b.Car.GroundedWheels);
        b.Car.Enabled = true;
        b.Drive(2f, gas: 1f);
        Assert.True(b.Car.SpeedKmh > 20f);
    }

    [Fact]
    public void Holding_brake_at_a_standstill_engages_reverse_and_raises_the_gear_events()
    {
        using var b = new CarBench();
        var journal = new List<string>();
        b.Car.GearChangeStarted += c => journal.Add($"change (gear {c.Gear})");
        b.Car.ShiftedIntoReverse += _ => journal.Add("reverse");
        int anyReverse = 0;
        void OnAny(VehicleController _) => anyReverse++;
        VehicleController.AnyShiftedIntoReverse += OnAny;
        try
        {
            b.Drive(1f, brake: 1f);
            Assert.True(b.Car.IsReversing);
            // The order is part of the check: the change event comes first, and its handler
            // already sees gear -1.
            Assert.Equal(new[] { "change (gear -1)", "reverse" }, journal);
            Assert.Equal(1, anyReverse);

            b.Drive(3f, brake: 1f);
            Assert.True(b.Car.ForwardSpeed < -3f, $"forward speed {b.Car.ForwardSpeed:0.0}");
            Assert.True(b.Car.SpeedKmh <= 32f);
            Assert.True(b.Position.Z < -3f);
            // Counts only the "reverse" entries, so holding the brake for longer must not raise
            // the event again.
            Assert.Single(journal, "reverse");

            // Gas brakes the reversing car, then takes it back into first.
            journal.Clear();
            b.Drive(4f, gas: 1f);
            Assert.False(b.Car.IsReversing);
            Assert.Contains("change (gear 1)", journal);
            Assert.DoesNotContain("reverse", journal);
            Assert.True(b.Car.ForwardSpeed > 3f);
        }
        finally
        {
            VehicleController.AnyShiftedIntoReverse -= OnAny;
        }
    }

    [Fact]
    public void The_gas_hook_reports_the_gas_input_every_frame()
    {
        using var b = new CarBench();
        var seen = new List<float>();
        void OnGas(float g) => seen.Add(g);
        VehicleController.GasInput += OnGas;
        try
        {
            // 3f / 60f seconds is three frames, hence three readings of 0.5. The bench's settling
            // frames ran before the handler was added and leave no entries.
            b.Drive(3f / 60f, gas: 0.5f);
            b.T.World.Input.SetKey(Key.W, true);
            // Drive writes an on-screen gas of 0 here, so the two readings of 1 come from the W
            // key alone.
            b.Drive(2f / 60f);
            b.T.World.Input.SetKey(Key.W, false);
        }
        finally
        {
            VehicleController.GasInput -= OnGas;
        }
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 1f, 1f }, seen);
    }

    [Fact]
    public void The_same_inputs_give_the_same_drive_every_time()
    {
        Vector3 Run()
        {
            using var b = new CarBench(140f, 24000f, 40f);
            b.Drive(2f, gas: 1f);
            b.Drive(1.5f, gas: 1f, steer: 0.7f);
            b.Drive(1f, brake: 0.6f, steer: -1f);
            return b.Position;
        }
        // Each run has its own world, and the positions are compared without tolerance, so the
        // smallest difference between the two simulations fails the test.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Keyboard_steering_turns_the_car_right_with_D()
    {
        using var b = new CarBench();
        b.T.World.Input.SetKey(Key.W, true);
        b.T.World.Input.SetKey(Key.D, true);
        b.Drive(3f);
        b.T.World.Input.SetKey(Key.W, false);
        b.T.World.Input.SetKey(Key.D, false);
        Assert.True(b.Position.X < -2f, $"at {b.Position}");  // -x is the car's right
    }
}
