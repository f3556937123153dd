using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.UI;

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
/// Scripted input for demos and tests, one command a line: <c>wait SECONDS</c>,
/// <c>wait-for NAME [TIMEOUT]</c>, <c>click NAME</c>, <c>down NAME</c>, <c>up NAME</c>,
/// <c>key KEY down|up</c>, <c>log TEXT</c>, <c>quit</c>, plus the commands other parts register.
/// Blank lines and lines starting with '#' are ignored. Waits count real (unscaled) time.
/// </summary>
public sealed class ScriptRunner
{
    private static readonly Dictionary<string, IScriptCommandKind> Kinds = new(StringComparer.Ordinal);

    private readonly List<ScriptCommand> _commands;
    private int _next;
    private ScriptCommand? _current;
    private object? _state;

    static ScriptRunner()
    {
        Register("wait", new WaitCommand());
        Register("wait-for", new WaitForCommand());
        Register("click", new PointerCommand(PointerCommand.Kind.Click));
        Register("down", new PointerCommand(PointerCommand.Kind.Down));
        Register("up", new PointerCommand(PointerCommand.Kind.Up));
        Register("key", new KeyCommand());
        Register("log", new LogCommand());
        Register("quit", new QuitCommand());
        Register("screenshot", new ScreenshotCommand());
    }

    private ScriptRunner(List<ScriptCommand> commands, string source)
    {
        _commands = commands;
        Source = source;
    }

    /// <summary>Adds (or replaces) a command kind; other parts of the game add theirs this way.</summary>
    public static void Register(string name, IScriptCommandKind kind)
    {
        lock (Kinds) Kinds[name] = kind;
    }

    public static bool IsKnown(string name)
    {
        lock (Kinds) return Kinds.ContainsKey(name);
    }

    public string Source { get; }

    /// <summary>Why the run failed, when it did.</summary>
    public string? FailureMessage { get; private set; }

    public bool Finished { get; private set; }

    public bool QuitRequested { get; private set; }

    public World World { get; private set; } = null!;

    /// <summary>Set by the host when a window exists; used by window-only commands.</summary>
    public Action<string>? Screenshot { get; set; }

    public static ScriptRunner Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFormatException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    public static ScriptRunner Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOf(' ');
            var name = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            IScriptCommandKind? kind;
            lock (Kinds) Kinds.TryGetValue(name, out kind);
            if (kind == null) throw new ScriptFormatException($"{source}:{i + 1}: unknown command '{name}'.");
            var args = name == "log" ? new[] { rest } : rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var problem = kind.Validate(args);
            if (problem != null) throw new ScriptFormatException($"{source}:{i + 1}: {name}: {problem}");
            list.Add(new ScriptCommand(i + 1, name, args, line));
        }
        return new ScriptRunner(list, source);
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
                _state = null;
            }
            IScriptCommandKind kind;
            lock (Kinds) kind = Kinds[_current.Name];
            var step = kind.Run(this, _current, ref _state);
            switch (step)
            {
                case ScriptStep.Continue:
                    return;
                case ScriptStep.Next:
                    _current = null;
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

    private sealed class WaitCommand : IScriptCommandKind
    {
        public string? Validate(string[] args)
            => args.Length == 1 && TryParseSeconds(args[0], out _) ? null : "expects one number of seconds (e.g. 'wait 2.5').";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            TryParseSeconds(command.Args[0], out var seconds);
            state ??= runner.World.Clock.UnscaledTime + seconds;
            return runner.World.Clock.UnscaledTime + 1e-9 >= (double)state ? ScriptStep.Next : ScriptStep.Continue;
        }
    }

    private sealed class WaitForCommand : IScriptCommandKind
    {
        public const float DefaultTimeout = 10f;

        public string? Validate(string[] args)
        {
            if (args.Length is < 1 or > 2) return "expects an object name and an optional timeout in seconds.";
            if (args.Length == 2 && !TryParseSeconds(args[1], out _)) return $"'{args[1]}' is not a number of seconds.";
            return null;
        }

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            float timeout = DefaultTimeout;
            if (command.Args.Length == 2) TryParseSeconds(command.Args[1], out timeout);
            state ??= runner.World.Clock.UnscaledTime + timeout;
            if (runner.World.FindByName(command.Args[0]) != null) return ScriptStep.Next;
            if (runner.World.Clock.UnscaledTime >= (double)state)
                return runner.Fail(command, $"no active object named '{command.Args[0]}' appeared within {timeout.ToString(CultureInfo.InvariantCulture)} s.");
            return ScriptStep.Continue;
        }
    }

    private sealed class PointerCommand : IScriptCommandKind
    {
        public enum Kind { Click, Down, Up }

        private readonly Kind _kind;
        private readonly List<Component> _scratch = new();

        public PointerCommand(Kind kind) => _kind = kind;

        public string? Validate(string[] args) => args.Length >= 1 ? null : "expects an object name.";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            var name = string.Join(' ', command.Args);
            var go = runner.World.FindByName(name);
            if (go == null) return runner.Fail(command, $"there is no active object named '{name}'.");
            // Asked before the press: a press may hide its own button (a panel's close button).
            bool greyedOut = go.GetComponent<UI.Selectable>() is { } control && !control.IsInteractable();
            var e = new PointerEventData { Scripted = true };
            int handled = 0;
            _scratch.Clear();
            _scratch.AddRange(go.Components);
            foreach (var c in _scratch)
            {
                if (!c.IsActiveAndEnabled) continue;
                switch (_kind)
                {
                    case Kind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(e);
                        handled++;
                        break;
                    case Kind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(e);
                        handled++;
                        break;
                    case Kind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(e);
                        handled++;
                        break;
                }
            }
            if (handled == 0) return runner.Fail(command, $"'{name}' does not take a pointer {_kind.ToString().ToLowerInvariant()}.");
            // A player's press on a greyed-out control does nothing, and neither does the script's;
            // the log says so, so a run that expected something to happen can be read afterwards.
            if (greyedOut)
                Log.Warn($"script: '{name}' is not interactable; the {_kind.ToString().ToLowerInvariant()} did nothing (line {command.Line}).");
            return ScriptStep.Next;
        }
    }

    private sealed class KeyCommand : IScriptCommandKind
    {
        public string? Validate(string[] args)
        {
            if (args.Length != 2 || (args[1] != "down" && args[1] != "up")) return "expects a key name and 'down' or 'up' (e.g. 'key W down').";
            return ParseKey(args[0]) == null ? $"unknown key '{args[0]}'." : null;
        }

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            runner.World.Input.SetKey(ParseKey(command.Args[0])!.Value, command.Args[1] == "down");
            return ScriptStep.Next;
        }

        internal static Key? ParseKey(string s)
        {
            if (s.Length == 1 && char.IsAsciiDigit(s[0])) return Key.Alpha0 + (s[0] - '0');
            if (Enum.TryParse<Key>(s, ignoreCase: true, out var k) && k != Key.None && !int.TryParse(s, out _)) return k;
            return s.ToLowerInvariant() switch
            {
                "esc" => Key.Escape,
                "return" => Key.Enter,
                "arrowup" => Key.Up,
                "arrowdown" => Key.Down,
                "arrowleft" => Key.Left,
                "arrowright" => Key.Right,
                _ => null,
            };
        }
    }

    private sealed class LogCommand : IScriptCommandKind
    {
        public string? Validate(string[] args) => null;

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            var text = command.Args.Length > 0 ? command.Args[0] : "";
            Log.Info($"script: {text}");
            Console.Out.WriteLine(text);
            return ScriptStep.Next;
        }
    }

    private sealed class ScreenshotCommand : IScriptCommandKind
    {
        public string? Validate(string[] args) => args.Length == 1 ? null : "expects one file name.";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            if (runner.Screenshot == null)
            {
                Log.Warn($"script: 'screenshot {command.Args[0]}' needs a window; skipped in a headless run.");
                return ScriptStep.Next;
            }
            // Taken before this frame is drawn: shows the previous frame, which is on screen now.
            runner.Screenshot(command.Args[0]);
            return ScriptStep.Next;
        }
    }

    private sealed class QuitCommand : IScriptCommandKind
    {
        public string? Validate(string[] args) => args.Length == 0 ? null : "takes no arguments.";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state) => ScriptStep.Quit;
    }
}
