using System.Globalization;
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Engine.Hosting;

/// <summary>What one <c>soak</c> did: how long, what it pressed, which scenes it saw, and the exceptions met on the way.</summary>
public sealed record SoakReport(double Seconds, int Seed, int Presses, int KeyPresses, int Exceptions,
    IReadOnlyList<string> Scenes, IReadOnlyList<string> Pressed);

/// <summary>
/// <c>soak SECONDS [SEED]</c>: plays like a restless player for that long (real time). Every few
/// tenths of a second it presses a random widget that the pointer can reach in whatever scene is
/// active (through the real pointer, so covered and greyed-out buttons stay out of reach), holds a
/// driving key, taps a menu key (Esc, Enter, Tab, Space, arrows, Backspace), types a few characters
/// or drags across the screen. The same seed makes the same run. Exceptions never stop it: they
/// are counted, and logged where they happen; every minute, and at the end, a line gives the
/// figures (presses, exceptions, process memory).
/// </summary>
internal sealed class SoakCommand : IScriptCommandKind
{
    public string? Validate(string[] args)
    {
        if (args.Length is < 1 or > 2 || !ScriptRunner.TryParseSeconds(args[0], out var s) || s <= 0)
            return "expects a number of seconds above 0 and an optional whole-number seed (e.g. 'soak 600 7').";
        if (args.Length == 2 && !int.TryParse(args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            return $"'{args[1]}' is not a whole-number seed.";
        return null;
    }

    public ScriptStep Run(ScriptRunner runner, ScriptCommand command, ref object? state)
    {
        if (state == null)
        {
            _ = ScriptRunner.TryParseSeconds(command.Args[0], out var seconds); // checked when the script was read
            int seed = command.Args.Length == 2 ? int.Parse(command.Args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : 1;
            state = new SoakRun(runner.World, seconds, seed);
        }
        var run = (SoakRun)state;
        if (run.Frame(runner.World)) return ScriptStep.Continue;
        runner.AddSoakReport(run.Report(runner.World));
        return ScriptStep.Next;
    }
}

/// <summary>The state of one soak between frames.</summary>
internal sealed class SoakRun
{
    private static readonly Key[] DrivingKeys =
        [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift, Key.N];

    private static readonly Key[] MenuKeys =
        [Key.Escape, Key.Enter, Key.Tab, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Backspace, Key.KeypadEnter];

    private const string Typeable = "0123456789abcdefABCDEF#-. xyz";
    private const int PressedKept = 10_000;

    private readonly Random _rng;
    private readonly double _start;
    private readonly double _end;
    private readonly float _seconds;
    private readonly int _seed;
    private readonly int _exceptionsBefore;
    private readonly List<string> _scenes = new();
    private readonly List<string> _pressed = new();
    private readonly List<GameObject> _candidates = new();
    private readonly List<(Key Key, double Until)> _held = new();
    private double _nextAction;
    private double _nextReport;
    private int _presses, _keyPresses, _ownExceptions;
    private Key _tapped = Key.None;
    private bool _pointerDown;
    private int _pointerFrame;
    private double _pointerUpAt;
    private Vector2 _drag;

    public SoakRun(World world, float seconds, int seed)
    {
        _rng = new Random(seed);
        _seed = seed;
        _seconds = seconds;
        _start = world.Clock.UnscaledTime;
        _end = _start + seconds;
        _nextAction = _start;
        _nextReport = _start + 60;
        _exceptionsBefore = world.ExceptionCount;
        Say($"soak: {seconds.ToString(CultureInfo.InvariantCulture)} s, seed {seed}; {Memory()}");
    }

    private int Exceptions(World world) => world.ExceptionCount - _exceptionsBefore + _ownExceptions;

    /// <summary>Plays this frame; false once the time is up (everything is let go then).</summary>
    public bool Frame(World world)
    {
        double now = world.Clock.UnscaledTime;
        try
        {
            if (now >= _end)
            {
                LetGo(world);
                return false;
            }
            Play(world, now);
        }
        catch (Exception e)
        {
            _ownExceptions++;
            Log.Error($"soak: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        return true;
    }

    public SoakReport Report(World world)
    {
        var report = new SoakReport(world.Clock.UnscaledTime - _start, _seed, _presses, _keyPresses, Exceptions(world), _scenes.ToArray(), _pressed.ToArray());
        Say($"soak done: {report.Seconds.ToString("0.#", CultureInfo.InvariantCulture)} s, seed {_seed}: {_presses} presses, {_keyPresses} keys, "
                   + $"scenes {string.Join(", ", _scenes)}; exceptions {report.Exceptions}; {Memory()}");
        return report;
    }

    private void Play(World world, double now)
    {
        var scene = world.ActiveScene.Name;
        if (_scenes.Count == 0 || _scenes[^1] != scene)
        {
            if (!_scenes.Contains(scene)) Log.Info($"soak: reached scene '{scene}'.");
            _scenes.Remove(scene);
            _scenes.Add(scene);
        }
        if (now >= _nextReport)
        {
            _nextReport += 60;
            Say($"soak: {(now - _start).ToString("0", CultureInfo.InvariantCulture)} s: {_presses} presses, {_keyPresses} keys, exceptions {Exceptions(world)}; {Memory()}");
        }

        var input = world.Input;
        if (_tapped != Key.None)
        {
            input.SetKey(_tapped, false);
            _tapped = Key.None;
        }
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (now < _held[i].Until) continue;
            input.SetKey(_held[i].Key, false);
            _held.RemoveAt(i);
        }
        if (_pointerDown)
        {
            if (_drag != Vector2.Zero) input.MousePosition = Clamp(world, input.MousePosition + _drag);
            if (world.FrameCount > _pointerFrame && now >= _pointerUpAt)
            {
                input.SetMouseButton(0, false);
                _pointerDown = false;
            }
            return;
        }
        if (now < _nextAction) return;
        _nextAction = now + 0.05 + _rng.NextDouble() * 0.45;

        double roll = _rng.NextDouble();
        if (roll < 0.5 && PressWidget(world, now)) return;
        if (roll < 0.75) HoldDrivingKey(input, now);
        else if (roll < 0.92) TapMenuKey(input);
        else if (roll < 0.96) TypeSome(input);
        else Drag(world, now);
    }

    private bool PressWidget(World world, double now)
    {
        var ui = UiSystem.For(world);
        ui.EnsureLayout();
        _candidates.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.ActiveInHierarchy && Pressable(ui, go)) _candidates.Add(go);
        }
        if (_candidates.Count == 0) return false;
        var target = _candidates[_rng.Next(_candidates.Count)];
        _candidates.Clear();
        var rect = target.GetComponent<RectTransform>()!.Rect;
        var at = rect.Center;
        // Somewhere near the middle, not always the exact centre (sliders and strips take a position).
        var jitter = new Vector2(rect.Width * (float)(_rng.NextDouble() - 0.5) * 0.5f, rect.Height * (float)(_rng.NextDouble() - 0.5) * 0.5f);
        if (ReachesTarget(ui, at + jitter, target)) at += jitter;
        // Most presses are clicks; some are holds (the pedals, the nitro button).
        double hold = _rng.NextDouble() < 0.3 ? 0.2 + _rng.NextDouble() * 1.8 : 0;
        Press(world, at, now + hold, Vector2.Zero);
        _presses++;
        Log.Debug($"soak: press '{target.Name}'{(hold > 0 ? " (held)" : "")} in '{world.ActiveScene.Name}'");
        if (_pressed.Count < PressedKept) _pressed.Add(target.Name);
        return true;
    }

    /// <summary>An object the pointer could press now: it takes pointer presses, it is not greyed out, and its middle is not covered.</summary>
    private static bool Pressable(UiSystem ui, GameObject go)
    {
        bool handles = false;
        var list = go.Components;
        for (int i = 0; i < list.Count && !handles; i++)
            handles = list[i] is IPointerClickHandler or IPointerDownHandler && list[i].IsActiveAndEnabled;
        if (!handles) return false;
        if (go.GetComponent<Selectable>() is { } s && !s.IsInteractable()) return false;
        if (go.GetComponent<RectTransform>() is not { } rt || rt.Rect.Width <= 0 || rt.Rect.Height <= 0) return false;
        return ReachesTarget(ui, rt.Rect.Center, go);
    }

    private static bool ReachesTarget(UiSystem ui, Vector2 point, GameObject target)
    {
        var hit = ui.Raycast(point);
        if (hit == null) return false;
        var handler = UiSystem.FindHandler<IPointerClickHandler>(hit.GameObject);
        var down = UiSystem.FindHandler<IPointerDownHandler>(hit.GameObject);
        return ReferenceEquals(handler, target) || ReferenceEquals(down, target);
    }

    private void Press(World world, Vector2 at, double upAt, Vector2 drag)
    {
        var input = world.Input;
        input.MouseInWindow = true;
        input.MousePosition = at;
        input.SetMouseButton(0, true);
        _pointerDown = true;
        _pointerFrame = world.FrameCount;
        _pointerUpAt = upAt;
        _drag = drag;
    }

    private void HoldDrivingKey(InputState input, double now)
    {
        var key = DrivingKeys[_rng.Next(DrivingKeys.Length)];
        for (int i = 0; i < _held.Count; i++)
            if (_held[i].Key == key) return;
        input.SetKey(key, true);
        _held.Add((key, now + 0.2 + _rng.NextDouble() * 2.3));
        _keyPresses++;
    }

    private void TapMenuKey(InputState input)
    {
        var key = MenuKeys[_rng.Next(MenuKeys.Length)];
        if (input.Key(key)) return;
        input.SetKey(key, true);
        _tapped = key;
        _keyPresses++;
    }

    private void TypeSome(InputState input)
    {
        int n = 1 + _rng.Next(6);
        for (int i = 0; i < n; i++) input.Type(Typeable[_rng.Next(Typeable.Length)]);
        _keyPresses++;
    }

    /// <summary>A swipe across the screen (the drag-to-turn cameras, the scrolling strips).</summary>
    private void Drag(World world, double now)
    {
        var from = new Vector2((float)_rng.NextDouble() * world.ScreenWidth, (float)_rng.NextDouble() * world.ScreenHeight);
        var step = new Vector2((float)(_rng.NextDouble() - 0.5) * 40f, (float)(_rng.NextDouble() - 0.5) * 10f);
        Press(world, from, now + 0.2 + _rng.NextDouble() * 0.8, step);
    }

    private static Vector2 Clamp(World world, Vector2 p)
        => new(Math.Clamp(p.X, 0, Math.Max(0, world.ScreenWidth - 1)), Math.Clamp(p.Y, 0, Math.Max(0, world.ScreenHeight - 1)));

    private void LetGo(World world)
    {
        var input = world.Input;
        foreach (var (key, _) in _held) input.SetKey(key, false);
        _held.Clear();
        if (_tapped != Key.None) input.SetKey(_tapped, false);
        _tapped = Key.None;
        if (_pointerDown)
        {
            // Let go off the window: a press still held when the time is up is called off, not
            // finished as a click after the soak (a held "Yes" would quit the game then).
            input.MousePosition = new Vector2(-100f, -100f);
            input.MouseInWindow = false;
            input.SetMouseButton(0, false);
        }
        _pointerDown = false;
    }

    private static string Memory()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: working set {self.WorkingSet64 / 1048576.0:0.0} MB, live managed heap {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.0} MB");
    }

    private static void Say(string line)
    {
        Log.Info(line);
        Console.Out.WriteLine(line);
    }
}
