using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Desktop;

public static class Program
{
    /// <summary>Exit code of a windowed run where no window can be opened.</summary>
    public const int NoDisplayExitCode = 4;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program for a command line; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && args[0] == "store")
            return StoreCommand.Run(args[1..], stdout, stderr);
        if (args.Length > 0 && args[0] == "services")
            return ServicesCommand.Run(args[1..], stdout, stderr);

        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"skyway-stunts: {e.Message} (see --help)");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Before anything is opened: a window run without a display cannot start at all.
        if (!options.Headless && DisplayCheck.Problem() is { } noWindow)
        {
            stderr.WriteLine(noWindow);
            return NoDisplayExitCode;
        }

        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = ScriptRunner.Load(options.ScriptPath, GameComposition.ScriptCommands());
            }
            catch (ScriptFormatException e)
            {
                stderr.WriteLine($"skyway-stunts: {e.Message}");
                return 2;
            }
        }

        var storePath = options.StorePath ?? StorePaths.DefaultStorePath();
        Log.Verbose = options.Verbose;
        Log.OpenFile(options.LogPath ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", "skyway-stunts.log"));
        try
        {
            // One copy of the game per store: a second would lose the first one's updates.
            using var gate = StoreLock.TryAcquire(storePath, out var lockProblem);
            if (gate == null)
            {
                string message = $"the progress store {Path.GetFullPath(storePath)} is in use by another running copy of the game; close that one first, or give this one --store PATH";
                Log.Error(message);
                stderr.WriteLine($"skyway-stunts: {message}");
                return 1;
            }
            if (!gate.Held) Log.Warn($"cannot take the store's lock file {gate.Path} ({lockProblem}); a second copy of the game would not be kept off this store");
            using var store = KeyValueStore.Open(storePath);
            return Launcher.RunGame(options, store, script, stderr);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
