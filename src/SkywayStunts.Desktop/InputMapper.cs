/*
 * Each poll reads the devices through raylib and writes what they say into the caller's
 * InputState. Keys, mouse buttons and the mouse position go through a memory of the previous poll
 * and are written only on a change; gamepad values, the wheel and the cursor's presence are
 * written every time. Typed characters and pasted text follow the keys, and the tilt comes last
 * because it reads the stick and mouse values just stored. The memory and the dead zone are
 * static, so they are shared by every InputState passed in.
 */
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Core;
using EngineButton = SkywayStunts.Engine.Core.GamepadButton;
using EngineAxis = SkywayStunts.Engine.Core.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace SkywayStunts.Desktop;

/// <summary>Copies raylib's keyboard, mouse and first gamepad into the engine's <see cref="InputState"/>.</summary>
internal static class InputMapper
{
    /// <summary>
    /// Must stay above DeviceKeys: static fields initialise in textual order, and that array takes
    /// its length from this one.
    /// </summary>
    private static readonly KeyboardKey[] Keys = BuildKeyTable();

    /// <summary>
    /// Both gamepad branches of Poll walk this table, so an engine button without a row here is
    /// neither pressed nor released by the mapper.
    /// </summary>
    private static readonly (EngineButton, RlButton)[] Buttons =
    [
        (EngineButton.South, RlButton.RightFaceDown), (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft), (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1), (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.Back, RlButton.MiddleLeft), (EngineButton.Start, RlButton.MiddleRight), (EngineButton.Guide, RlButton.Middle),
        (EngineButton.DpadUp, RlButton.LeftFaceUp), (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft), (EngineButton.DpadRight, RlButton.LeftFaceRight),
        (EngineButton.LeftStick, RlButton.LeftThumb), (EngineButton.RightStick, RlButton.RightThumb),
    ];

    /// <summary>Stick movement below this reads as zero, unless the player set another dead zone.</summary>
    public const float DeadZone = Engine.Settings.ControlBindings.DefaultDeadZone;

    /// <summary>
    /// Set at the start of each Poll and read by Dead and Tilt; until the first Poll it holds the
    /// default.
    /// </summary>
    private static float _deadZone = DeadZone;

    // What the devices said last frame: a key or button is written only when the device changes it,
    // so a script's "key W down" holds across frames until the script (or the player) lets go.
    private static readonly bool[] DeviceKeys = new bool[Keys.Length];
    /// <summary>
    /// Indexed as Poll passes them: 0 left, 1 right, 2 middle.
    /// </summary>
    private static readonly bool[] DeviceMouse = new bool[3];
    /// <summary>
    /// NaN equals nothing, so the first poll always counts as a move and writes the real position.
    /// </summary>
    private static Vector2 _deviceMouse = new(float.NaN);

    /// <summary>
    /// What a paste types into a one-line field: the clipboard's first non-empty line without
    /// control characters, at most <paramref name="limit"/> characters (never a broken surrogate pair).
    /// </summary>
    public static string PastableText(string? clipboard, int limit = 256)
    {
        if (string.IsNullOrEmpty(clipboard)) return "";
        foreach (var line in clipboard.Split('\n'))
        {
            // Dropping control characters also removes the '\r' of Windows line ends. "\r\n
            // \nab\tc" gives "abc": the first line ends up empty, the second is blank, and the tab
            // vanishes without leaving a space.
            var kept = new System.Text.StringBuilder(line.Length);
            foreach (char c in line)
                if (!char.IsControl(c)) kept.Append(c);
            if (string.IsNullOrWhiteSpace(kept.ToString())) continue;
            int n = Math.Min(kept.Length, limit);
            // If the cut falls inside a pair, the lone first half goes too: with a limit of 256
            // and a high surrogate at index 255, 255 characters are kept.
            if (n < kept.Length && char.IsHighSurrogate(kept[n - 1])) n--;
            return kept.ToString(0, n);
        }
        return "";
    }

    /// <summary>
    /// Call once per frame: a second call in the same frame would still see the paste key as just
    /// pressed and type the clipboard again.
    /// </summary>
    public static void Poll(InputState s, int width, int height, float deadZone = DeadZone)
    {
        // NaN or infinity falls back to the default; the cap of 0.9 leaves a fully pushed stick
        // able to register.
        _deadZone = float.IsFinite(deadZone) ? Math.Clamp(deadZone, 0f, 0.9f) : DeadZone;
        for (int i = 1; i < Keys.Length; i++)
        {
            // Engine keys that BuildKeyTable left unassigned have no device key to ask about.
            if (Keys[i] == KeyboardKey.Null) continue;
            bool down = Raylib.IsKeyDown(Keys[i]);
            if (down != DeviceKeys[i]) s.SetKey((Key)i, down);
            DeviceKeys[i] = down;
        }

        var mouse = Raylib.GetMousePosition();
        // A still mouse leaves a position set by a script in place.
        if (mouse != _deviceMouse) s.MousePosition = mouse;
        _deviceMouse = mouse;
        s.MouseInWindow = Raylib.IsCursorOnScreen();
        Button(s, 0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Button(s, 1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Button(s, 2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        s.MouseWheel = Raylib.GetMouseWheelMove();

        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // in one frame all arrive in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            // Code points above 0xFFFF do not fit one char and go as a surrogate pair: 0x1F600
            // becomes D83D DE00.
            if (c <= 0xFFFF) s.Type((char)c);
            else s.Type(char.ConvertFromUtf32(c));
        }
        // Ctrl+V (or Shift+Insert) types the clipboard's text into the focused field.
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            string pasted = PastableText(Raylib.GetClipboardText_());
            if (pasted.Length > 0) s.Type(pasted);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        s.GamepadConnected = pad;
        if (pad)
        {
            s.SetAxis(EngineAxis.LeftX, Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX)));
            s.SetAxis(EngineAxis.LeftY, Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY)));
            s.SetAxis(EngineAxis.RightX, Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.RightX)));
            s.SetAxis(EngineAxis.RightY, Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.RightY)));
            s.SetAxis(EngineAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger)));
            s.SetAxis(EngineAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger)));
            foreach (var (mine, theirs) in Buttons) s.SetButton(mine, Raylib.IsGamepadButtonDown(0, theirs));
        }
        else
        {
            // Without a pad everything is zeroed and released, so unplugging one mid-push leaves
            // nothing held. The loop relies on RightTrigger being the highest-numbered axis.
            for (int a = 0; a <= (int)EngineAxis.RightTrigger; a++) s.SetAxis((EngineAxis)a, 0);
            foreach (var (mine, _) in Buttons) s.SetButton(mine, false);
        }
        s.Tilt = Tilt(pad ? s.Axis(EngineAxis.LeftX) : 0f, s.MousePosition, s.MouseInWindow, width);
    }

    private static void Button(InputState s, int i, bool down)
    {
        if (down != DeviceMouse[i]) s.SetMouseButton(i, down);
        DeviceMouse[i] = down;
    }

    /// <summary>The tilt reading: the pad's left stick when it is pushed, else the mouse across the window.</summary>
    internal static float Tilt(float stickX, Vector2 mouse, bool mouseInWindow, int width)
    {
        // Strictly greater, so a stick resting at zero gives way to the mouse even when the dead
        // zone is 0.
        if (MathF.Abs(stickX) > _deadZone) return Math.Clamp(stickX, -1f, 1f);
        if (!mouseInWindow || width <= 0) return 0f;
        // Maps the left edge to -1, the middle to 0 and the right edge to 1: x = 960 in a
        // 1280-wide window gives 0.5.
        return Math.Clamp(mouse.X / width * 2f - 1f, -1f, 1f);
    }

    /// <summary>
    /// Values outside the zone pass unscaled, so the output jumps from 0 straight to the zone's
    /// edge.
    /// </summary>
    private static float Dead(float v) => MathF.Abs(v) < _deadZone ? 0f : v;

    // Raylib reports triggers from -1 (released) to 1 (pressed).
    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    private static KeyboardKey[] BuildKeyTable()
    {
        // Indexed by the engine key's number, which needs Key's values to run from 0 without gaps;
        // slots not filled below stay KeyboardKey.Null.
        var t = new KeyboardKey[Enum.GetValues<Key>().Length];
        // These three loops need letters, digits and function keys to be numbered consecutively in
        // both enums: Key.A + 2 pairs with KeyboardKey.A + 2, which is C.
        for (int i = 0; i < 26; i++) t[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        t[(int)Key.Space] = KeyboardKey.Space;
        t[(int)Key.Enter] = KeyboardKey.Enter;
        t[(int)Key.Escape] = KeyboardKey.Escape;
        t[(int)Key.Tab] = KeyboardKey.Tab;
        t[(int)Key.Backspace] = KeyboardKey.Backspace;
        t[(int)Key.Delete] = KeyboardKey.Delete;
        t[(int)Key.Insert] = KeyboardKey.Insert;
        t[(int)Key.Home] = KeyboardKey.Home;
        t[(int)Key.End] = KeyboardKey.End;
        t[(int)Key.PageUp] = KeyboardKey.PageUp;
        t[(int)Key.PageDown] = KeyboardKey.PageDown;
        t[(int)Key.Up] = KeyboardKey.Up;
        t[(int)Key.Down] = KeyboardKey.Down;
        t[(int)Key.Left] = KeyboardKey.Left;
        t[(int)Key.Right] = KeyboardKey.Right;
        t[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        t[(int)Key.RightShift] = KeyboardKey.RightShift;
        t[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        t[(int)Key.RightControl] = KeyboardKey.RightControl;
        t[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        t[(int)Key.Minus] = KeyboardKey.Minus;
        t[(int)Key.Equals] = KeyboardKey.Equal;
        t[(int)Key.Comma] = KeyboardKey.Comma;
        t[(int)Key.Period] = KeyboardKey.Period;
        t[(int)Key.Slash] = KeyboardKey.Slash;
        t[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        t[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        t[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        t[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        t[(int)Key.Backslash] = KeyboardKey.Backslash;
        t[(int)Key.Grave] = KeyboardKey.Grave;
        t[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return t;
    }
}
