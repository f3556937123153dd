using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Hosting;

/// <summary>A malformed script: the file, the line and what is wrong.</summary>
public sealed class ScriptFormatException : Exception
{
    public ScriptFormatException(string message) : base(message) { }
}

/// <summary>One parsed line of a script.</summary>
public sealed record ScriptCommand(int Line, string Name, string[] Args, string Text);

/// <summary>What a command says after a frame: keep running it, go to the next line, or end the run.</summary>
public enum ScriptStep { Continue, Next, Fail, Quit }

/// <summary>A command kind: checks its arguments when the script is read, then runs frame by frame.</summary>
public interface IScriptCommandKind
{
    /// <summary>Returns null when the arguments are fine, else what is wrong with them.</summary>
    string? Validate(string[] args);

    /// <summary>Runs the command for this frame; <paramref name="state"/> is kept while the command runs.</summary>
    ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state);
}

/// <summary>
/// Scripted input for demos, tests and soaks, one command a line; the commands a script may use
/// are those of the <see cref="ScriptCommands"/> it is read with. Blank lines and lines starting
/// with '#' are ignored. Waits count real (unscaled) time.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private int _next;
    private ScriptCommand? _current;
    private IScriptCommandKind? _currentKind;
    private object? _state;

    private ScriptRunner(List<ScriptCommand> commands, string source, ScriptCommands registry)
    {
        _commands = commands;
        Source = source;
        Commands = registry;
    }

    /// <summary>The commands this script was read with.</summary>
    public ScriptCommands Commands { get; }

    public string Source { get; }

    /// <summary>Why the run failed, when it did.</summary>
    public string? FailureMessage { get; private set; }

    public bool Finished { get; private set; }

    public bool QuitRequested { get; private set; }

    public World World { get; private set; } = null!;

    private readonly List<SoakReport> _soaks = new();

    /// <summary>What each finished <c>soak</c> of this script did, in order.</summary>
    public IReadOnlyList<SoakReport> SoakReports => _soaks;

    internal void AddSoakReport(SoakReport report) => _soaks.Add(report);

    /// <summary>True while a <c>soak</c> runs: a quit the game asks for then does not end the run.</summary>
    public bool Soaking => !Finished && _currentKind is SoakCommand;

    /// <summary>Quits the game asked for during soaks, which the host ignored.</summary>
    public int QuitsDuringSoak { get; private set; }

    internal void NoteQuitDuringSoak()
    {
        QuitsDuringSoak++;
        Log.Info("soak: the game asked to quit; the soak plays on.");
    }

    /// <summary>Set by the host when a window exists; used by window-only commands.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Reads a script file; <paramref name="commands"/> defaults to the engine's own commands.</summary>
    public static ScriptRunner Load(string path, ScriptCommands? commands = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptFormatException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path, commands);
    }

    public static ScriptRunner Parse(string text, string source = "script", ScriptCommands? commands = null)
    {
        commands ??= new ScriptCommands();
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOf(' ');
            var name = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            if (!commands.TryGet(name, out var kind)) throw new ScriptFormatException($"{source}:{i + 1}: unknown command '{name}'.");
            var args = name == "log" ? new[] { rest } : rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var problem = kind.Validate(args);
            if (problem != null) throw new ScriptFormatException($"{source}:{i + 1}: {name}: {problem}");
            list.Add(new ScriptCommand(i + 1, name, args, line));
        }
        return new ScriptRunner(list, source, commands);
    }

    /// <summary>Runs the script's commands for the coming frame. Call before each world step.</summary>
    public void Tick(World world)
    {
        World = world;
        while (!Finished)
        {
            if (_current == null)
            {
                if (_next >= _commands.Count)
                {
                    Finished = true;
                    return;
                }
                _current = _commands[_next++];
                Commands.TryGet(_current.Name, out _currentKind);
                _state = null;
            }
            var step = _currentKind!.Run(this, _current, ref _state);
            switch (step)
            {
                case ScriptStep.Continue:
                    return;
                case ScriptStep.Next:
                    _current = null;
                    _currentKind = null;
                    continue;
                case ScriptStep.Quit:
                    QuitRequested = true;
                    Finished = true;
                    return;
                case ScriptStep.Fail:
                    Finished = true;
                    return;
            }
        }
    }

    /// <summary>Ends the run as failed with a message naming the script line.</summary>
    public ScriptStep Fail(ScriptCommand command, string message)
    {
        FailureMessage = $"{Source}:{command.Line}: {command.Text}: {message}";
        Log.Info($"Script failed: {FailureMessage}");
        return ScriptStep.Fail;
    }

    internal static bool TryParseSeconds(string s, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && float.IsFinite(value);
}
