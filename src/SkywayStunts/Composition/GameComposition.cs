using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Scenes;
using SkywayStunts.Scenes.FreeDrive;
using SkywayStunts.Services;

namespace SkywayStunts.Composition;

/// <summary>
/// The one place where the game is put together: the scene list in its order, what the level
/// scenes are made of, the world's services and the game's script commands. The executable, the
/// benches and the tests all assemble their worlds here, so each runs the same game.
/// A new screen joins the game as one line of <see cref="Scenes"/>.
/// </summary>
public sealed class GameComposition
{
    /// <summary>What the level scenes are made of; tests swap in lighter cars or levels.</summary>
    public LevelSceneParts LevelParts { get; init; } = new();

    /// <summary>False leaves position 4 without its scene (a build without free drive; the mode screen refuses it).</summary>
    public bool FreeDriveInBuild { get; init; } = true;

    /// <summary>
    /// Places the advertising and games-services managers (<see cref="ServiceManagers"/>) when the
    /// first scene loads. The game runs with them; a test that records the calls to those services
    /// leaves them out and puts its own recording managers in their place.
    /// </summary>
    public bool Services { get; init; }

    /// <summary>The scene list, in order: position 0 is the start-up screen and "FreeMode" stands at
    /// position 4, as the navigation code expects. Developer scenes follow the game's own.</summary>
    public IReadOnlyList<SceneDefinition> Scenes() =>
    [
        new(SceneCatalog.Startup, StartupScene.Build),
        Menus.MainMenuScene.Definition,
        ModeSelectionScene.Definition,
        LevelSelectionScene.Racing,
        FreeDriveInBuild ? FreeModeScene.Definition(LevelParts) : SceneDefinition.NotInBuild(SceneCatalog.FreeMode),
        LevelSelectionScene.Stunts,
        LevelScenes.Racing(LevelParts),
        LevelScenes.Stunts(LevelParts),
        VehicalSelectionScene.Definition,
        GalleryScene.Definition,
        ProvingGroundScene.Definition,
    ];

    /// <summary>
    /// Puts the game into <paramref name="world"/>: its scene list, its configuration (the
    /// defaults with the overrides beside the store) and the store's notice overlay. <paramref name="autopilot"/> hands the
    /// player's car to the autopilot from the first frame.
    /// </summary>
    public World Assemble(World world, bool autopilot = false)
    {
        foreach (var d in Scenes()) world.AddScene(d);
        var storeDir = world.Store.FilePath is { } p ? Path.GetDirectoryName(Path.GetFullPath(p)) : null;
        world.SetService(GameConfig.Load(storeDir));
        // The player's controls and display, in settings.json beside the store.
        world.SetService(GameSettings.Load(storeDir));
        if (Services) world.SceneLoaded += _ => ServiceManagers.Ensure(world);
        // Kept across scenes: tells the player once when progress cannot be saved or was repaired.
        StoreNoticeOverlay.For(world);
        Autopilot.Enable(autopilot);
        return world;
    }

    /// <summary>The script commands of a run of the game: the engine's own and the game's.</summary>
    public static ScriptCommands ScriptCommands()
    {
        var commands = new ScriptCommands();
        RegisterScriptCommands(commands);
        return commands;
    }

    /// <summary>Adds the game's own script commands to <paramref name="commands"/>.</summary>
    public static void RegisterScriptCommands(ScriptCommands commands) => commands.Register("autopilot", new AutopilotCommand());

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
