/*
 * Lets the autopilot drive the proving ground in a headless world, in steps of 1/60 s, until the
 * driver finishes, falls or 240 simulated seconds have passed. Then it switches the autopilot off
 * and checks that the nitro button and gas are released.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace SkywayStunts.Tests.Vehicles;

public class AutopilotTests
{
    private readonly ITestOutputHelper _out;

    public AutopilotTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_autopilot_finishes_the_proving_ground_without_falling()
    {
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
        world.AddScene(ProvingGroundScene.Definition);
        world.LoadFirstScene();
        Autopilot.Enable(true);
        try
        {
            var car = GameObject.FindWithTag("Player")!;
            var driver = car.GetComponent<ProvingGroundDriver>()!;
            var track = GameObject.FindObjectOfType<Track>()!;
            float simulated = 0f, furthest = 0f;
            // Passed by reference and kept across steps, so each projection onto the centre line
            // can build on the one before; -1 is the start, with no earlier result.
            int hint = -1;
            while (!driver.Finished && simulated < 240f)
            {
                world.Step(1f / 60f);
                simulated += 1f / 60f;
                float s = track.CentreLine.Project(car.Transform.Position, ref hint, out _);
                furthest = MathF.Max(furthest, s);
                // Logs once per 300 frames, which is 5 simulated seconds.
                if (world.FrameCount % 300 == 0)
                    _out.WriteLine($"t {simulated:0} s {s:0} speed {car.GetComponent<VehicleController>()!.SpeedKmh:0} falls {driver.Falls}");
                if (driver.Falls > 0) break;
            }
            Assert.True(driver.Finished, $"not finished after {simulated:0} s; got to {furthest:0} of {track.CentreLine.Length:0} m, falls {driver.Falls}");
            Assert.Equal(0, driver.Falls);
            Assert.True(driver.Nitro!.Presses > 0, "the autopilot never pressed the nitro button");
            // Switched off, it lets go of everything.
            Autopilot.Enable(false);
            // The inputs are read only after one more step has run with the autopilot off.
            world.Step(1f / 60f);
            Assert.False(NitroButton.IsHeld);
            Assert.False(DrivingInput.Of(world).AutopilotDriving);
            Assert.Equal(0f, DrivingInput.Of(world).Gas);
            _out.WriteLine($"lap {simulated:0.0} s simulated");
        }
        finally
        {
            // The switch is static and would outlive this world, so it is also cleared when an
            // assertion throws.
            Autopilot.Enable(false);
        }
    }
}
