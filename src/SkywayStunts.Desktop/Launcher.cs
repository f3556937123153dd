using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Composition;

namespace SkywayStunts.Desktop;

/// <summary>Builds the world, has the game assembled into it, opens the platform and runs the frame loop.</summary>
public static class Launcher
{
    public static int RunGame(LaunchOptions options, KeyValueStore store, ScriptRunner? script, TextWriter stderr)
    {
        using var world = new World(new WorldOptions
        {
            Headless = options.Headless,
            Store = store,
            ScreenWidth = options.Width ?? 1280,
            ScreenHeight = options.Height ?? 720,
        });
        new GameComposition { Services = true }.Assemble(world, options.Autopilot);

        IPlatform? platform = options.Headless ? null : PlatformFactory.Create(options);
        if (!options.Headless && platform == null) return 1;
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
                ErrorOutput = stderr,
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
        }
    }
}
