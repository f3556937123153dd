using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Services;

namespace SkywayStunts.Desktop;

/// <summary>Per-run wiring of the game into a new world (configuration, services, switches from the command line).</summary>
public static class GameSetup
{
    /// <summary>The script commands of a run: the engine's own and the game's.</summary>
    public static ScriptCommands ScriptCommands()
    {
        var commands = new ScriptCommands();
        RegisterScriptCommands(commands);
        return commands;
    }

    /// <summary>Adds the game's script commands to <paramref name="commands"/>.</summary>
    public static void RegisterScriptCommands(ScriptCommands commands) => commands.Register("autopilot", new AutopilotCommand());

    public static void Configure(World world, LaunchOptions options)
    {
        var storeDir = world.Store.FilePath is { } p ? Path.GetDirectoryName(Path.GetFullPath(p)) : null;
        world.SetService(GameConfig.Load(storeDir));
        Autopilot.Enable(options.Autopilot);
    }

    /// <summary><c>autopilot on|off</c>: lets the autopilot drive the player's car, or hands it back.</summary>
    private sealed class AutopilotCommand : IScriptCommandKind
    {
        public string? Validate(string[] args) => args.Length == 1 && args[0] is "on" or "off" ? null : "expects 'on' or 'off'.";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            Autopilot.Enable(command.Args[0] == "on");
            return ScriptStep.Next;
        }
    }
}
