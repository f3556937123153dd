using System.Diagnostics;
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Bench;

/// <summary>
/// Worlds made and thrown away one after another, as a test run does: each has a floor and a car,
/// runs a few frames and is disposed. Prints the process's resident memory as it goes; memory that
/// a disposed world does not give back shows as steady growth.
/// </summary>
public static class WorldsBench
{
    public static int Run(string[] args, TextWriter o)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1200;
        o.WriteLine($"worlds: {count} made, stepped 10 frames and disposed, each with a floor and a car");
        o.WriteLine($"  before: {Resident()}");
        var sw = Stopwatch.StartNew();
        for (int i = 1; i <= count; i++)
        {
            using (var world = new World(new WorldOptions { Headless = true }))
            {
                world.AddScene(new SceneDefinition("Bench", _ =>
                {
                    var floor = new GameObject("Floor");
                    var box = floor.AddComponent<BoxCollider>();
                    box.Size = new Vector3(400f, 1f, 400f);
                    box.Center = new Vector3(0f, -0.5f, 0f);
                    GameObject.Instantiate(CarRig.Template(), new Vector3(0f, 1f, 0f), Quaternion.Identity);
                }));
                world.LoadFirstScene();
                for (int f = 0; f < 10; f++) world.Step(1f / 60f);
            }
            if (i % 300 == 0 || i == count) o.WriteLine($"  after {i,5}: {Resident()}");
        }
        o.WriteLine($"  {sw.Elapsed.TotalMilliseconds / count:0.00} ms per world");
        return 0;
    }

    private static string Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return $"{self.WorkingSet64 / (1024.0 * 1024.0):0.0} MB resident, {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB managed heap";
    }
}
