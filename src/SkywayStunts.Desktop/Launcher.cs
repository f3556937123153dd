using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Composition;

namespace SkywayStunts.Desktop;

/// <summary>Builds the world, has the game assembled into it, opens the platform and runs the frame loop.</summary>
public static class Launcher
{
    /// <summary>Runs the game on <paramref name="store"/>; a windowed run uses <paramref name="window"/> when one was opened already.</summary>
    public static int RunGame(LaunchOptions options, KeyValueStore store, ScriptRunner? script, TextWriter stderr, TextWriter? stdout = null, RaylibPlatform? window = null)
    {
        using var world = new World(new WorldOptions
        {
            Headless = options.Headless,
            Store = store,
            ScreenWidth = options.Width ?? 1280,
            ScreenHeight = options.Height ?? 720,
        });
        new GameComposition { Services = true }.Assemble(world, options.Autopilot);
        CrashReporter.Watch(world, options);
        if (options.CrashTest) world.FrameEnded += CrashTest;
        var trace = new StartupTrace(options.StartupTrace ? stdout ?? Console.Out : null);

        RaylibPlatform? platform = options.Headless ? null : window ?? PlatformFactory.Create(options, GameSettings.Of(world).Display);
        try
        {
            var host = new GameHost(world, new HostOptions
            {
                Headless = options.Headless,
                Scene = options.Scene,
                Seconds = options.Seconds,
                Frames = options.Frames,
                FixedDt = options.FixedDt,
                Script = script,
                ScreenshotAtEnd = options.Screenshot,
                AudioCapture = options.AudioCapture,
                ErrorOutput = stderr,
                SceneShown = trace.SceneShown,
            }, platform);
            var code = host.Run();
            Log.Info($"Run ended after {host.Frames} frames ({world.Clock.UnscaledTime:0.###} s of game-clock time, {host.WallSeconds:0.###} s wall), exit {code}.");
            return code;
        }
        finally
        {
            // Fonts belong to the window's GL context: free them before the window closes.
            if (platform != null) UiRenderer.Unload();
            platform?.Dispose();
            CrashReporter.Watch(null, null);
        }
    }

    /// <summary>The crash reporter's test: an exception thrown where no guard catches it.</summary>
    private static void CrashTest(World world)
    {
        if (world.FrameCount >= 10) throw new InvalidOperationException("Crash test: thrown on purpose by --crash-test.");
    }
}
