/*
 * Picks a benchmark by the first command-line word and returns its result as the process exit
 * code. The table of benches feeds both the help text and the lookup, so a new entry there is
 * enough to list it and make it callable.
 */
namespace SkywayStunts.Bench;

/// <summary>
/// Benchmarks that print figures: <c>dotnet run -c Release --project bench/SkywayStunts.Bench -- NAME [args]</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Each entry must return an exit code. Benches whose Run takes only a writer and returns
    /// nothing are wrapped in a small lambda that drops the arguments and returns 0.
    /// </summary>
    private static readonly (string Name, string About, Func<string[], TextWriter, int> Run)[] Benches =
    {
        ("frame", "frame loop: µs and managed bytes per frame with 2,000 updating objects", FrameBench.Run),
        ("level", "racing level 1 (index 0) by autopilot: scene build ms, simulated s per wall s, bytes per frame", LevelBench.Run),
        ("levels", "every level by autopilot in a window: fps and frame-time table; --sheet DIR for the contact sheet, --quality N, --only racing-3", LevelsBench.Run),
        ("scenery", "every level's track and setting built headless: ms, renderers, vertices, triangles; --only racing-3", SceneryBench.Run),
        ("store", "progress store: µs per set, ns per get", static (_, o) => { StoreBench.Run(o); return 0; }),
        ("physics", "physics: µs and bytes per fixed step on a 300-piece track, autopilot lap of the proving ground", static (_, o) => { PhysicsBench.Run(o); return 0; }),
        ("render", "window under Xvfb: fps, frame-time percentiles, plain-raylib ratio, bytes per frame", RenderBench.Run),
        ("menus", "start-up and main menu: scene build ms (--window: the car view's fps, frame-time percentiles, bytes per frame)", MenusBench.Run),
        ("selection", "mode and level selection: build ms, µs and managed bytes per frame, headless", MenuBench.Run),
        ("worlds", "1,200 worlds with a car made and disposed one after another: resident memory as they go", WorldsBench.Run),
        ("restart", "the restart key in a window: wall ms from the key to the fresh run's first frame; bytes per frame racing the ghost", RestartBench.Run),
        ("freedrive", "free drive: scene build ms; in a window (xvfb-run) the autopilot on the ring road: fps p50/p95, frame ms, bytes per frame", FreeDriveBench.Run),
        ("garage", "upgrades on the road: car 0 base against car 9 fully upgraded on a flat straight (0–100 km/h, top speed)", GarageBench.Run),
        ("look", "the look sheet: the same shots of cars, menus and levels at quality 1, 3 and 5, one grid image each (--sheet DIR; window)", LookBench.Run),
        ("ui", "user interface: µs and managed bytes per frame with the widget board (--window: drawing too)", UiBench.Run),
    };

    public static int Main(string[] args)
    {
        // The length is tested first, so args[0] is not read when there are no arguments.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: SkywayStunts.Bench NAME [args]");
            foreach (var b in Benches) Console.WriteLine($"  {b.Name,-10} {b.About}");
            // Asking for help is a success and gives 0, while giving no name counts as wrong use
            // and gives 2.
            return args.Length == 0 ? 2 : 0;
        }
        // The name must match exactly, including case. It is cut off before the call, so a bench
        // finds its own first argument at index 0, where RenderBench looks for its frame count.
        foreach (var b in Benches)
            if (b.Name == args[0]) return b.Run(args[1..], Console.Out);
        // Goes to the error stream, so it does not mix with figures redirected from standard
        // output.
        Console.Error.WriteLine($"unknown bench '{args[0]}'");
        return 2;
    }
}
