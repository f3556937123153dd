using SkywayStunts.Composition;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Desktop;

public static class Program
{
    /// <summary>Exit code of a windowed run where no window can be opened.</summary>
    public const int NoDisplayExitCode = 4;

    public static int Main(string[] args)
    {
        // What escapes on another thread ends the process; the report is written on the way out.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                CrashReporter.TakeSnapshot();
                CrashReporter.Report(ex, Console.Error);
            }
        };
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole program for a command line; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && args[0] == "store")
            return StoreCommand.Run(args[1..], stdout, stderr);
        if (args.Length > 0 && args[0] == "records")
            return RecordsCommand.Run(args[1..], stdout, stderr);
        if (args.Length > 0 && args[0] == "services")
            return ServicesCommand.Run(args[1..], stdout, stderr);

        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"skyway-stunts: {OneLine.Of(e.Message)} (see --help)");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine(BuildInfo.Describe);
            return 0;
        }
        if (options.RenderIcon != null)
            return IconPainter.Save(options.RenderIcon, options.IconSize, stderr);

        // The long sound clips are made while the store opens and the window comes up.
        if (!options.Headless) AudioClips.WarmUpInBackground();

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
                stderr.WriteLine($"skyway-stunts: {OneLine.Of(e.Message)}");
                return 2;
            }
        }

        var storePath = options.StorePath ?? StorePaths.DefaultStorePath();
        Log.Verbose = options.Verbose;
        Log.OpenFile(options.LogPath ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", "skyway-stunts.log"));
        Log.Info(BuildInfo.Describe);
        try
        {
            // One copy of the game per store: a second would lose the first one's updates.
            using var gate = StoreLock.TryAcquire(storePath, out var lockProblem);
            if (gate == null)
            {
                string message = $"the progress store {Path.GetFullPath(storePath)} is in use by another running copy of the game; close that one first, or give this one --store PATH";
                Log.Error(message);
                stderr.WriteLine($"skyway-stunts: {OneLine.Of(message)}");
                return 1;
            }
            if (!gate.Held) Log.Warn($"cannot take the store's lock file {gate.Path} ({lockProblem}); a second copy of the game would not be kept off this store");
            return RunWithStore(options, storePath, script, stdout, stderr);
        }
        // The snapshot is taken in the filter, before the stack unwinds and the world closes; the
        // report is written here, after the store was closed on the way out.
        catch (Exception e) when (CrashReporter.TakeSnapshot())
        {
            CrashReporter.Report(e, stderr);
            return CrashReporter.ExitCode;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>Opens the store and takes this launch's copy of it (the last three launches are kept beside it).</summary>
    private static KeyValueStore OpenStore(string storePath)
    {
        var store = KeyValueStore.Open(storePath);
        if (store.IsPersistent) StoreBackups.RollLaunchCopy(storePath, DateTime.UtcNow);
        return store;
    }

    private static int RunWithStore(LaunchOptions options, string storePath, ScriptRunner? script, TextWriter stdout, TextWriter stderr)
    {
        if (options.Headless)
        {
            using var store = OpenStore(storePath);
            return Launcher.RunGame(options, store, script, stderr, stdout);
        }

        // The window takes a good part of start-up to open; the store opens meanwhile.
        var opening = Task.Run(() => OpenStore(storePath));
        RaylibPlatform? window = null;
        try
        {
            // The player's display settings sit beside the store and are read without it.
            var display = GameSettings.Load(Path.GetDirectoryName(Path.GetFullPath(storePath))).Display;
            window = PlatformFactory.Create(options, display);
            window.OpenWindow();
        }
        catch
        {
            window?.Dispose();
            // The store is closed properly before the failure goes on; a store that failed to open has nothing to close.
            ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
            if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
            throw;
        }
        using (var store = opening.GetAwaiter().GetResult())
            return Launcher.RunGame(options, store, script, stderr, stdout, window);
    }
}
