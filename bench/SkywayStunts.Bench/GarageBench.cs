using System.Globalization;
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// What the upgrades are worth on the road: a level car on a flat straight at full gas, with the
/// stats a level run would hand it from the store — car 0 on a fresh record, and car 9 with all
/// four tracks bought to level 4. Prints the stats, the time to 100 km/h and the top speed held.
/// </summary>
public static class GarageBench
{
    public static int Run(string[] args, TextWriter output)
    {
        var fresh = KeyValueStore.InMemory();
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(fresh);
        var tuned = KeyValueStore.InMemory();
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(tuned);
        Keys.Earn.Set(tuned, 1_000_000);
        foreach (var track in Keys.Tracks)
            for (int step = 0; step < UpgradeSteps.StepCount; step++) UpgradeRecord.BuyStep(tuned, track, 9);

        Drive(output, "car 0, base record", fresh, 0);
        Drive(output, "car 9, every track at level 4", tuned, 9);
        Drive(output, "car 9, base record", fresh, 9);
        return 0;
    }

    private static string Time(float t) => t < 0 ? "not reached" : t.ToString("0.00 s", CultureInfo.InvariantCulture);

    private static void Drive(TextWriter output, string label, KeyValueStore store, int car)
    {
        var stats = CarStats.AtStart(store, car);
        VehicleController? vc = null;
        using var world = new World(new WorldOptions { Headless = true, Store = store });
        world.AddScene(new SceneDefinition("Straight", _ =>
        {
            var floor = new GameObject("Floor");
            var box = floor.AddComponent<BoxCollider>();
            box.Size = new Vector3(6000f, 1f, 6000f);
            box.Center = new Vector3(0f, -0.5f, 0f);
            var go = GameObject.Instantiate(CarTemplates.For(car), new Vector3(0, 0.2f, -2900f), Quaternion.Identity);
            vc = go.GetComponent<VehicleController>()!;
            vc.TopSpeed = stats.TopSpeed;
            vc.SteeringAngle = stats.SteeringAngle;
            vc.EngineTorque = stats.EngineTorque;
        }));
        world.LoadFirstScene();
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        var input = DrivingInput.Of(world);
        float t = 0, t90 = -1, t100 = -1, top = 0;
        for (int i = 0; i < 60 * 40; i++)
        {
            input.Gas = 1f;
            world.Step(1f / 60f);
            t += 1f / 60f;
            float kmh = vc!.SpeedKmh;
            if (t90 < 0 && kmh >= 90f) t90 = t;
            if (t100 < 0 && kmh >= 100f) t100 = t;
            if (t > 30f) top = MathF.Max(top, kmh);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-32} top speed {stats.TopSpeed:0} km/h, torque {stats.EngineTorque:0}, steering {stats.SteeringAngle:0}°: 0–90 {Time(t90)}, 0–100 {Time(t100)}, speed held after 30 s {top:0.0} km/h"));
    }
}
