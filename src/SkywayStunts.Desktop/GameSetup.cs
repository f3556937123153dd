using SkywayStunts.Engine.Core;
using SkywayStunts.Services;

namespace SkywayStunts.Desktop;

/// <summary>Per-run wiring of the game into a new world (configuration, services, switches from the command line).</summary>
public static class GameSetup
{
    public static void Configure(World world, LaunchOptions options)
    {
        var storeDir = world.Store.FilePath is { } p ? Path.GetDirectoryName(Path.GetFullPath(p)) : null;
        world.SetService(GameConfig.Load(storeDir));
    }
}
