/*
 * Gives tests a throwaway folder and a record of what the engine logs. Both helpers are tied to
 * their lifetime: TempDir creates its folder when constructed and deletes it on dispose, and
 * LogCapture listens to Log.Line between the same two points.
 */
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyway-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Builds a path only; nothing is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public LogCapture() => Log.Line += OnLine;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a copy taken under the lock, so a caller can enumerate it while more lines
        // arrive.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> AtLeast(LogLevel level) => Lines.Where(l => l.Level >= level).Select(l => l.Text);

    private void OnLine(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public void Dispose() => Log.Line -= OnLine;
}
