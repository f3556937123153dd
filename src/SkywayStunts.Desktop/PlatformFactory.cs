using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;

namespace SkywayStunts.Desktop;

/// <summary>Makes the window backend for a windowed run.</summary>
public static class PlatformFactory
{
    public static IPlatform? Create(LaunchOptions options)
    {
        Log.Error("This build has no window backend yet; run with --headless.");
        Console.Error.WriteLine("skyway-stunts: this build has no window backend yet; run with --headless.");
        return null;
    }
}
