using System.Diagnostics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// The menu screens, headless: for mode selection and both level selections, the time to build
/// the scene and run its first frame (median and worst of 30 builds after a warm-up), then µs and
/// managed bytes per frame with the screen standing (600 frames, a level strip gliding).
/// </summary>
public static class MenuBench
{
    private static readonly string[] Screens = [SceneCatalog.ModeSelection, SceneCatalog.LevelSelection, SceneCatalog.LevelSelectionStunts];

    public static int Run(string[] args, TextWriter o)
    {
        const int builds = 30, frames = 600;
        using var world = new World(new WorldOptions { Headless = true, Store = KeyValueStore.InMemory(), ScreenWidth = 1280, ScreenHeight = 720 });
        new SkywayStunts.Composition.GameComposition().Assemble(world);
        var sw = new Stopwatch();
        var times = new double[builds];
        o.WriteLine("screen                    build+first frame ms (median / max)   µs per frame   bytes per frame");
        foreach (var name in Screens)
        {
            for (int w = 0; w < 5; w++) { world.LoadFirstScene(name); world.Step(1f / 60f); }
            for (int i = 0; i < builds; i++)
            {
                sw.Restart();
                world.LoadFirstScene(name);
                world.Step(1f / 60f);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            for (int i = 0; i < 120; i++) world.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++) world.Step(1f / 60f);
            double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
            o.WriteLine($"{name,-25} {times[builds / 2],8:0.00} / {times[^1],-8:0.00}                    {us,8:0.0}      {perFrame,8}");
        }
        return 0;
    }
}
