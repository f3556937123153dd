using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Keyboard and gamepad control of the interface, for the <see cref="EventSystem"/>:
/// <list type="bullet">
/// <item>the arrow keys, the d-pad or the left stick move the focus to the nearest widget in that
/// direction by screen position (held, they repeat); Tab / Shift+Tab step in reading order;</item>
/// <item>Enter, Space or the pad's south button press the focused widget; on a focused slider,
/// left and right change the value;</item>
/// <item>Esc or the pad's east button press the topmost <see cref="Button.Cancel"/> button that can
/// be pressed now: a panel's close button while the panel covers the screen, else the screen's
/// back button.</item>
/// </list>
/// Nothing is focused until one of those keys is used; the first move goes to the widget marked
/// <see cref="Selectable.IsFirstChoice"/>, else the first in reading order. Moving the mouse clears
/// the focus. A widget counts only when the pointer could press it now (nothing covers it) and its
/// canvas takes <see cref="Canvas.KeyboardNavigation"/>; a widget scrolled out of a
/// <see cref="ScrollStrip"/> still counts, and the strip glides it into view when it is focused.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>How far the stick must lean to count as a direction, and how far back to let go.</summary>
    private const float StickPress = 0.55f, StickRelease = 0.3f;

    /// <summary>Real seconds a held direction waits before it repeats, and between repeats.</summary>
    private const float RepeatDelay = 0.42f, RepeatRate = 0.11f;

    private Selectable? _nav;
    private Vector2 _heldDir;
    private float _heldFor;
    private float _nextRepeat;

    public Selectable? Selected => _nav != null && _nav.IsAlive ? _nav : null;

    public void Set(Selectable? s)
    {
        if (ReferenceEquals(s, _nav)) return;
        if (_nav != null) _nav.IsNavigationSelected = false;
        _nav = s;
        if (s == null) return;
        s.IsNavigationSelected = true;
        if (s.GameObject.GetComponentInParent<ScrollStrip>() is { } strip && s.GameObject.GetComponent<RectTransform>() is { } rt)
            strip.ScrollIntoView(rt);
    }

    public void Run(UiSystem ui, InputState input, bool mouseActive, bool typing)
    {
        if (_nav != null && (!_nav.IsAlive || !_nav.IsInteractable() || !Reachable(ui, _nav))) Set(null);
        if (mouseActive && _nav != null) { Set(null); return; }
        if (typing) { _heldDir = Vector2.Zero; return; }

        if (Pressed(input, Key.Escape) || PressedPad(input, GamepadButton.East))
        {
            if (TopmostCancel(ui) is { } back) { back.Press(); return; }
        }

        var dir = Step(HeldDirection(input));
        bool shift = input.Key(Key.LeftShift) || input.Key(Key.RightShift);
        if (_nav is Slider slider && dir.Y == 0 && dir.X != 0)
        {
            slider.NormalizedValue = Math.Clamp(slider.NormalizedValue + dir.X * 0.1f, 0f, 1f);
            return;
        }
        if (Pressed(input, Key.Tab)) Set(InReadingOrder(ui, shift ? -1 : 1));
        else if (dir != Vector2.Zero) Set(_nav == null ? FirstChoice(ui) : Nearest(ui, dir) ?? _nav);

        bool activate = _nav != null && (Pressed(input, Key.Enter) || Pressed(input, Key.KeypadEnter) || Pressed(input, Key.Space)
                                         || PressedPad(input, GamepadButton.South));
        if (!activate) return;
        switch (_nav)
        {
            case Button b: b.Press(); break;
            case InputField f: f.Focus(); break;
        }
    }

    /// <summary>The direction held this frame: the arrow keys, else the d-pad, else the left stick (screen y down).</summary>
    private Vector2 HeldDirection(InputState input)
    {
        if (input.Key(Key.Up)) return new Vector2(0, -1);
        if (input.Key(Key.Down)) return new Vector2(0, 1);
        if (input.Key(Key.Left)) return new Vector2(-1, 0);
        if (input.Key(Key.Right)) return new Vector2(1, 0);
        if (input.Button(GamepadButton.DpadUp)) return new Vector2(0, -1);
        if (input.Button(GamepadButton.DpadDown)) return new Vector2(0, 1);
        if (input.Button(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.Button(GamepadButton.DpadRight)) return new Vector2(1, 0);
        float x = input.Axis(GamepadAxis.LeftX), y = input.Axis(GamepadAxis.LeftY);
        // A stick already leaning keeps its direction until it comes back past the release point.
        float threshold = _heldDir != Vector2.Zero ? StickRelease : StickPress;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < threshold) return Vector2.Zero;
        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
    }

    /// <summary>A move on the frame a direction begins, then again after the repeat delay while it is held.</summary>
    private Vector2 Step(Vector2 held)
    {
        if (held == Vector2.Zero) { _heldDir = Vector2.Zero; return Vector2.Zero; }
        if (held != _heldDir)
        {
            _heldDir = held;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return held;
        }
        _heldFor += Time.UnscaledDeltaTime;
        if (_heldFor < _nextRepeat) return Vector2.Zero;
        _nextRepeat += RepeatRate;
        return held;
    }

    private static bool Pressed(InputState s, Key k) => s.Key(k) && !s.PreviousKey(k);

    private static bool PressedPad(InputState s, GamepadButton b) => s.Button(b) && !s.PreviousButton(b);

    /// <summary>
    /// A widget the pointer could press now: nothing covers its centre. In a scrolling strip the
    /// point tested is the nearest one inside the strip's window, which must show the same strip.
    /// </summary>
    private static bool Reachable(UiSystem ui, Selectable s)
    {
        var rt = s.GameObject.GetComponent<RectTransform>();
        if (rt == null || rt.Rect.Width <= 0) return false;
        var point = rt.Rect.Center;
        var g = s.TargetGraphic ?? s.GameObject.GetComponent<Graphic>();
        if (g != null && g.IsClipped && !g.ClipRect.Contains(point))
        {
            var clip = g.ClipRect;
            if (clip.Width <= 2 || clip.Height <= 2) return false;
            var strip = s.GameObject.GetComponentInParent<ScrollStrip>();
            if (strip == null) return false;
            var inside = new Vector2(Math.Clamp(point.X, clip.X + 1, clip.Right - 1), Math.Clamp(point.Y, clip.Y + 1, clip.Bottom - 1));
            var over = ui.Raycast(inside);
            return over != null && ReferenceEquals(over.GameObject.GetComponentInParent<ScrollStrip>(), strip);
        }
        var hit = ui.Raycast(point);
        if (hit == null) return false;
        return ReferenceEquals(UiSystem.FindHandlerComponent<Selectable>(hit.GameObject), s);
    }

    private static Selectable? Candidate(UiSystem ui, Graphic g)
    {
        var s = g.GameObject.GetComponent<Selectable>();
        if (s == null || !s.IsInteractable() || s is not (Button or Slider or InputField)) return null;
        if (g.GameObject.GetComponentInParent<Canvas>() is { KeyboardNavigation: false }) return null;
        return Reachable(ui, s) ? s : null;
    }

    private static Vector2 Centre(Selectable s) => s.GameObject.GetComponent<RectTransform>()!.Rect.Center;

    private static bool Before(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > 8f ? a.Y < b.Y : a.X < b.X;

    /// <summary>The candidate marked as the screen's first choice, else the first in reading order.</summary>
    private Selectable? FirstChoice(UiSystem ui)
    {
        var list = ui.Graphics;
        for (int i = list.Count - 1; i >= 0; i--)
            if (Candidate(ui, list[i]) is { IsFirstChoice: true } s) return s;
        return InReadingOrder(ui, 1);
    }

    /// <summary>The next (or previous) candidate in reading order (top to bottom, then left to right), wrapping.</summary>
    private Selectable? InReadingOrder(UiSystem ui, int sign)
    {
        Selectable? best = null, first = null;
        Vector2? from = _nav != null ? Centre(_nav) : null;
        var list = ui.Graphics;
        for (int i = 0; i < list.Count; i++)
        {
            var s = Candidate(ui, list[i]);
            if (s == null) continue;
            var c = list[i].Rect.Center;
            if (first == null || Before(c, Centre(first)) == (sign > 0)) first = s;
            if (from is { } f && Before(f, c) == (sign > 0) && !ReferenceEquals(s, _nav)
                && (best == null || Before(c, Centre(best)) == (sign > 0))) best = s;
        }
        return best ?? first;
    }

    /// <summary>The candidate nearest in direction <paramref name="dir"/>, sideways distance counting double.</summary>
    private Selectable? Nearest(UiSystem ui, Vector2 dir)
    {
        var from = Centre(_nav!);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var list = ui.Graphics;
        for (int i = 0; i < list.Count; i++)
        {
            var s = Candidate(ui, list[i]);
            if (s == null || ReferenceEquals(s, _nav)) continue;
            var d = list[i].Rect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The cancel button nearest the top of the draw order that the pointer could press now.</summary>
    private static Button? TopmostCancel(UiSystem ui)
    {
        var list = ui.Graphics;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].GameObject.GetComponent<Button>() is { Cancel: true } b && b.IsInteractable() && Reachable(ui, b)) return b;
        }
        return null;
    }
}
