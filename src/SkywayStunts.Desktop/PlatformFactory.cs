using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;

namespace SkywayStunts.Desktop;

/// <summary>Makes the window backend for a windowed run.</summary>
public static class PlatformFactory
{
    public static IPlatform? Create(LaunchOptions options) => new RaylibPlatform(new PlatformOptions
    {
        Width = options.Width ?? 1280,
        Height = options.Height ?? 720,
        Fullscreen = options.Fullscreen ?? false,
        Vsync = options.Vsync,
    });
}
