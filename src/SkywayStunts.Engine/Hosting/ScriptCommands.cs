using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Engine.Hosting;

/// <summary>
/// The commands a script may use, by name. A new registry knows the engine's own:
/// <c>wait SECONDS</c>, <c>wait-for NAME [TIMEOUT]</c>, <c>click NAME</c>, <c>down NAME</c>,
/// <c>up NAME</c> and their <c>-if</c> forms, <c>key KEY down|up</c>, <c>type NAME TEXT</c> and <c>type-if NAME TEXT</c>,
/// <c>soak SECONDS [SEED]</c>, <c>scene NAME</c>, <c>screenshot FILE</c>, <c>log TEXT</c>, <c>quit</c>; the game adds
/// its own to the registry it reads its scripts with.
/// </summary>
public sealed class ScriptCommands
{
    private readonly Dictionary<string, IScriptCommandKind> _kinds = new(StringComparer.Ordinal);

    public ScriptCommands()
    {
        Register("wait", new WaitCommand());
        Register("wait-for", new WaitForCommand());
        Register("click", new PointerCommand(PointerCommand.Kind.Click, ifActive: false));
        Register("down", new PointerCommand(PointerCommand.Kind.Down, ifActive: false));
        Register("up", new PointerCommand(PointerCommand.Kind.Up, ifActive: false));
        Register("click-if", new PointerCommand(PointerCommand.Kind.Click, ifActive: true));
        Register("down-if", new PointerCommand(PointerCommand.Kind.Down, ifActive: true));
        Register("up-if", new PointerCommand(PointerCommand.Kind.Up, ifActive: true));
        Register("key", new KeyCommand());
        Register("type", new TypeCommand(ifThere: false));
        Register("type-if", new TypeCommand(ifThere: true));
        Register("soak", new SoakCommand());
        Register("scene", new SceneCommand());
        Register("log", new LogCommand());
        Register("quit", new QuitCommand());
        Register("screenshot", new ScreenshotCommand());
    }

    /// <summary>Adds (or replaces) a command kind.</summary>
    public void Register(string name, IScriptCommandKind kind)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(kind);
        _kinds[name] = kind;
    }

    public bool IsKnown(string name) => _kinds.ContainsKey(name);

    public bool TryGet(string name, out IScriptCommandKind kind) => _kinds.TryGetValue(name, out kind!);

    /// <summary>A key by the names scripts use: letters, digits, the enum's names, and a few aliases ("esc", "return").</summary>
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

    private sealed class WaitCommand : IScriptCommandKind
    {
        public string? Validate(string[] args)
            => args.Length == 1 && ScriptRunner.TryParseSeconds(args[0], out _) ? null : "expects one number of seconds (e.g. 'wait 2.5').";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            _ = ScriptRunner.TryParseSeconds(command.Args[0], out var seconds); // checked when the script was read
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
            if (args.Length == 2 && !ScriptRunner.TryParseSeconds(args[1], out _)) return $"'{args[1]}' is not a number of seconds.";
            return null;
        }

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            float timeout = DefaultTimeout;
            if (command.Args.Length == 2) _ = ScriptRunner.TryParseSeconds(command.Args[1], out timeout);
            state ??= runner.World.Clock.UnscaledTime + timeout;
            if (runner.World.FindByName(command.Args[0]) != null) return ScriptStep.Next;
            if (runner.World.Clock.UnscaledTime >= (double)state)
                return runner.Fail(command, $"no active object named '{command.Args[0]}' appeared within {timeout.ToString(CultureInfo.InvariantCulture)} s.");
            return ScriptStep.Continue;
        }
    }

    /// <summary>
    /// <c>click</c>, <c>down</c>, <c>up</c>: the pointer event on every component of the named object
    /// that takes it. The <c>-if</c> forms press only an object that is there and can be pressed,
    /// and otherwise go quietly on (a soak or a demo that meets an optional panel).
    /// </summary>
    private sealed class PointerCommand : IScriptCommandKind
    {
        public enum Kind { Click, Down, Up }

        private readonly Kind _kind;
        private readonly bool _ifActive;
        private readonly List<Component> _scratch = new();

        public PointerCommand(Kind kind, bool ifActive)
        {
            _kind = kind;
            _ifActive = ifActive;
        }

        public string? Validate(string[] args) => args.Length >= 1 ? null : "expects an object name.";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            var name = string.Join(' ', command.Args);
            var what = _kind.ToString().ToLowerInvariant();
            var go = runner.World.FindByName(name);
            if (go == null)
            {
                if (_ifActive) return ScriptStep.Next;
                return runner.Fail(command, $"there is no active object named '{name}'.");
            }
            // Decided before the press: a handler may hide its own button ("Revive", "Yes"), and a
            // hidden button is not interactable afterwards although the press did its work.
            bool interactable = go.GetComponent<Selectable>() is not { } control || control.IsInteractable();
            if (_ifActive && !interactable) return ScriptStep.Next;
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
            _scratch.Clear();
            if (handled == 0)
                return _ifActive ? ScriptStep.Next : runner.Fail(command, $"'{name}' does not take a pointer {what}.");
            // A player's press on a greyed-out control does nothing, and neither does the script's;
            // the log says so, so a run that expected something to happen can be read afterwards.
            if (!interactable)
                Log.Warn($"script: '{name}' is not interactable; the {what} did nothing (line {command.Line}).");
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
    }

    /// <summary>
    /// <c>type NAME TEXT</c>: the text field's text becomes TEXT (what it accepts of it) and the edit ends,
    /// as typing and Enter would. <c>type</c> fails the run when the field is missing; <c>type-if</c>
    /// passes over it, as soaks need.
    /// </summary>
    private sealed class TypeCommand(bool ifThere) : IScriptCommandKind
    {
        public string? Validate(string[] args) => args.Length >= 1 ? null : "expects a text field's name and the text (e.g. 'type Hex #FF8800').";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            var name = command.Args[0];
            var go = runner.World.FindByName(name);
            if (go == null && ifThere) return ScriptStep.Next;
            if (go == null) return runner.Fail(command, $"there is no active object named '{name}'.");
            if (go.GetComponent<InputField>() is not { } field) return runner.Fail(command, $"'{name}' is not a text field.");
            if (!field.IsInteractable())
            {
                Log.Warn($"script: '{name}' is not interactable; the typing did nothing (line {command.Line}).");
                return ScriptStep.Next;
            }
            field.Submit(TextAfterName(command.Text, ifThere ? "type-if".Length : "type".Length, name));
            return ScriptStep.Next;
        }

        /// <summary>The rest of the line after the field's name, spaces inside it kept.</summary>
        private static string TextAfterName(string line, int commandLength, string name)
        {
            var rest = line[commandLength..].TrimStart();
            rest = rest[name.Length..];
            return rest.Length > 0 && rest[0] == ' ' ? rest[1..] : rest;
        }
    }

    /// <summary>
    /// <c>scene NAME</c>: loads that scene at the end of the frame as a fresh start in it would
    /// (<c>--scene</c>): time at normal speed, sound on, nothing held. Long soaks use it to come
    /// back to the screen they test; the game's own ways into a scene set these themselves, a jump
    /// from a paused level would otherwise arrive frozen.
    /// </summary>
    private sealed class SceneCommand : IScriptCommandKind
    {
        public string? Validate(string[] args) => args.Length >= 1 ? null : "expects a scene name.";

        public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
        {
            var world = runner.World;
            var name = string.Join(' ', command.Args);
            if (world.RequestLoad(name, -1, async: false) == null)
                return runner.Fail(command, $"there is no scene named '{name}'.");
            world.Clock.TimeScale = 1f;
            world.AudioPaused = false;
            world.Input.ReleaseAll();
            return ScriptStep.Next;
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
