using System.Globalization;
using System.Text;

namespace SkywayStunts.Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log: one line per event, written to the log file (when one is open), to the
/// standard error stream for warnings and errors, and to any listener (tests capture lines here).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>How many of the latest lines are kept in memory for a crash report.</summary>
    public const int RecentCapacity = 200;

    // The latest lines, oldest first from _recentNext once the ring is full: the message strings
    // the callers made, with their time and level, so keeping them allocates nothing.
    private static readonly RecentLine[] Recent = new RecentLine[RecentCapacity];
    private static int _recentNext;
    private static int _recentCount;

    private readonly record struct RecentLine(DateTime Utc, LogLevel Level, string Message);

    /// <summary>Raised for every line, after it was written.</summary>
    public static event Action<LogLevel, string>? Line;

    /// <summary>When true, info lines are echoed to standard error too.</summary>
    public static bool Verbose { get; set; }

    /// <summary>The full path of the open log file; null when lines go to no file.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Opens (appends to) the log file at <paramref name="path"/>; a failure to open is itself logged to stderr.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (_file != null) DisposeQuietly(_file);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = Path.GetFullPath(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _file = null;
                FilePath = null;
                TryStderr($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Closes the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            if (_file != null) DisposeQuietly(_file);
            _file = null;
            FilePath = null;
        }
    }

    /// <summary>The latest lines (up to <see cref="RecentCapacity"/>), oldest first, as the log file has them.</summary>
    public static List<string> RecentLines()
    {
        lock (Gate)
        {
            var lines = new List<string>(_recentCount);
            int start = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < _recentCount; i++)
            {
                var r = Recent[(start + i) % RecentCapacity];
                lines.Add($"{Stamp(r.Utc)} {Tag(r.Level)} {r.Message}");
            }
            return lines;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Write(level, message, echo: true);

    /// <summary>Writes a line; with <paramref name="echo"/> false it goes to the file and the listeners only, never to stderr.</summary>
    public static void Write(LogLevel level, string message, bool echo)
    {
        lock (Gate)
        {
            var now = DateTime.UtcNow;
            Recent[_recentNext] = new RecentLine(now, level, message);
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
            if (_file != null) WriteToFile(now, level, message);
            if (echo && (level >= LogLevel.Warning || (Verbose && level == LogLevel.Info)))
                TryStderr($"{Tag(level)} {message}");
        }
        Line?.Invoke(level, message);
    }

    /// <summary>
    /// Writes one line to the file. A log that cannot be written (a full disk, a device that
    /// refuses writes) must never stop the game: the first failure is told on stderr once, the
    /// file is let go and later lines go only where they would go anyway.
    /// </summary>
    private static void WriteToFile(DateTime utc, LogLevel level, string message)
    {
        var file = _file!;
        try
        {
            file.Write(Stamp(utc));
            file.Write(' ');
            file.Write(Tag(level));
            file.Write(' ');
            file.WriteLine(message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _file = null;
            DisposeQuietly(file);
            TryStderr($"warning: cannot write the log file ({e.Message}); log lines are no longer written to it");
        }
    }

    private static void DisposeQuietly(StreamWriter file)
    {
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What was still buffered had nowhere to go.
        }
    }

    private static void TryStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to tell.
        }
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
