using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Progress;

namespace SkywayStunts.Desktop;

/// <summary>
/// Writes a crash report beside the log when an exception escapes the game: the build, the
/// exception, the latest log lines, the scene and the settings. It never copies the progress
/// store: of the store it reads only the three settings (volumes and graphics).
/// </summary>
public static class CrashReporter
{
    /// <summary>Exit code of a run that crashed (sysexits' "internal software error").</summary>
    public const int ExitCode = 70;

    private static readonly object Gate = new();
    private static World? _world;
    private static LaunchOptions? _options;
    private static Snapshot? _snapshot;

    /// <summary>What the report tells of the run, taken while the world still stands.</summary>
    private sealed record Snapshot(string Scene, List<string> Settings);

    /// <summary>The run a report describes; null once it is over.</summary>
    public static void Watch(World? world, LaunchOptions? options)
    {
        lock (Gate)
        {
            _world = world;
            _options = options;
        }
    }

    /// <summary>
    /// Notes the scene and the settings. Meant for an exception filter: it runs before the stack
    /// unwinds, while the world is still open. Always true.
    /// </summary>
    public static bool TakeSnapshot()
    {
        lock (Gate)
        {
            _snapshot = Describe(_world, _options);
        }
        return true;
    }

    /// <summary>
    /// Writes the report for <paramref name="e"/>, logs it and tells the player in one line on
    /// <paramref name="stderr"/>; returns the report's path (null when no folder would take it).
    /// </summary>
    public static string? Report(Exception e, TextWriter stderr)
    {
        Snapshot snapshot;
        lock (Gate)
        {
            snapshot = _snapshot ?? Describe(_world, _options);
            _snapshot = null;
        }
        var text = Compose(e, snapshot, DateTime.UtcNow);
        var path = Save(text);
        // The player is told below in one line; the log gets the same without a second line on stderr.
        Log.Write(LogLevel.Error, path != null ? $"Crashed: {e.GetType().Name}: {e.Message}; the report is {path}" : $"Crashed: {e}", echo: false);
        try
        {
            stderr.WriteLine(path != null
                ? $"skyway-stunts crashed ({e.GetType().Name}: {e.Message}). A crash report is in {path}; please attach it when you report the problem."
                : $"skyway-stunts crashed and no crash report could be written: {e}");
        }
        catch (IOException)
        {
            // Nowhere left to tell; the report is on disk.
        }
        return path;
    }

    /// <summary>The report's text.</summary>
    internal static string Compose(Exception e, string scene, IEnumerable<string> settings, IEnumerable<string> logLines, DateTime utc)
    {
        var b = new StringBuilder();
        b.AppendLine("Skyway Stunts crash report");
        b.AppendLine(CultureInfo.InvariantCulture, $"version: {BuildInfo.Version}");
        b.AppendLine(CultureInfo.InvariantCulture, $"commit: {BuildInfo.Commit}");
        b.AppendLine(CultureInfo.InvariantCulture, $"time: {utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)}");
        b.AppendLine(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), .NET {Environment.Version}");
        b.AppendLine(CultureInfo.InvariantCulture, $"scene: {scene}");
        b.AppendLine();
        b.AppendLine("settings:");
        foreach (var s in settings) b.AppendLine(CultureInfo.InvariantCulture, $"  {s}");
        b.AppendLine();
        b.AppendLine("exception:");
        b.AppendLine(e.ToString());
        b.AppendLine();
        b.AppendLine(CultureInfo.InvariantCulture, $"last {Log.RecentCapacity} log lines:");
        foreach (var line in logLines) b.AppendLine(line);
        return b.ToString();
    }

    private static string Compose(Exception e, Snapshot s, DateTime utc) => Compose(e, s.Scene, s.Settings, Log.RecentLines(), utc);

    private static Snapshot Describe(World? world, LaunchOptions? o)
    {
        var settings = new List<string>();
        if (o != null)
        {
            settings.Add(o.Headless ? $"headless, frame time {o.FixedDt.ToString("0.######", CultureInfo.InvariantCulture)} s" : $"window {o.Width ?? 1280}x{o.Height ?? 720}, {(o.Fullscreen == true ? "fullscreen" : "windowed")}, vsync {(o.Vsync ? "on" : "off")}");
            settings.Add($"start scene: {o.Scene ?? "(start-up screen)"}; autopilot {(o.Autopilot ? "on" : "off")}; script {(o.ScriptPath != null ? "yes" : "no")}");
        }
        if (world == null) return new Snapshot("(none: the game was not running)", settings);

        settings.Add($"graphics quality level {world.QualityLevel}; time scale {world.Clock.TimeScale.ToString(CultureInfo.InvariantCulture)}; audio paused {world.AudioPaused}");
        try
        {
            var store = world.Store;
            settings.Add(string.Create(CultureInfo.InvariantCulture, $"music volume {Volumes.Music(store):0.##}, sound volume {Volumes.Sound(store):0.##}, graphics setting {Keys.Quality.Get(store)}"));
        }
        catch (Exception read)
        {
            settings.Add($"(the settings could not be read: {read.GetType().Name})");
        }
        string scene;
        try
        {
            scene = $"{world.ActiveScene.Name} (frame {world.FrameCount}, {world.Clock.UnscaledTime.ToString("0.###", CultureInfo.InvariantCulture)} s)";
        }
        catch (ObjectDisposedException)
        {
            scene = "(closed)";
        }
        return new Snapshot(scene, settings);
    }

    /// <summary>Saves the report beside the log, else in the temporary folder; null when neither takes it.</summary>
    private static string? Save(string text)
    {
        var name = $"crash-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}.txt";
        var folders = new List<string>();
        if (Log.FilePath is { } log && Path.GetDirectoryName(log) is { Length: > 0 } dir) folders.Add(dir);
        folders.Add(Path.GetTempPath());
        foreach (var folder in folders)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, name);
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + $"-{n}.txt");
                File.WriteAllText(path, text, new UTF8Encoding(false));
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Try the next folder.
            }
        }
        return null;
    }
}
