using System.Numerics;

namespace SkywayStunts.Engine.Core;

/// <summary>Keyboard keys the game and the host know.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    KeypadEnter,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, Back, Start, Guide,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>
/// What the player's devices say this frame. The host (or a script) writes <see cref="State"/>
/// before each frame; components read it through these accessors.
/// </summary>
public static class Input
{
    public static InputState State => World.Current.Input;

    public static bool GetKey(Key key) => State.Key(key);

    public static bool GetKeyDown(Key key) => State.Key(key) && !State.PreviousKey(key);

    public static bool GetKeyUp(Key key) => !State.Key(key) && State.PreviousKey(key);

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public static Vector2 MouseDelta => State.MousePosition - State.PreviousMousePosition;

    public static bool GetMouseButton(int button) => State.Mouse(button);

    public static bool GetMouseButtonDown(int button) => State.Mouse(button) && !State.PreviousMouse(button);

    public static bool GetMouseButtonUp(int button) => !State.Mouse(button) && State.PreviousMouse(button);

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public static float MouseWheel => State.MouseWheel;

    /// <summary>True in the frame any key, mouse button or gamepad button went down.</summary>
    public static bool AnyPressedThisFrame => State.AnyPressedThisFrame();

    public static bool GamepadConnected => State.GamepadConnected;

    /// <summary>Sticks -1..1 (Y positive down as the pad reports it), triggers 0..1.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => State.Axis(axis);

    public static bool GetGamepadButton(GamepadButton button) => State.Button(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => State.Button(button) && !State.PreviousButton(button);

    public static bool GetGamepadButtonUp(GamepadButton button) => !State.Button(button) && State.PreviousButton(button);

    /// <summary>Tilt of the "device", -1 (left) to 1 (right): the mouse across the window or the pad's left stick.</summary>
    public static float Tilt => State.Tilt;

    /// <summary>Characters typed this frame, in order.</summary>
    public static string TypedText => State.TypedText;
}

/// <summary>The device state behind <see cref="Input"/>; the previous frame's copy gives the edges.</summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly float[] _axes = new float[AxisCount];
    private readonly float[] _prevAxes = new float[AxisCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _prevButtons = new bool[ButtonCount];
    private readonly System.Text.StringBuilder _typed = new();
    private string _typedText = "";

    public Vector2 MousePosition { get; set; }

    public Vector2 PreviousMousePosition { get; private set; }

    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    public float Tilt { get; set; }

    /// <summary>True when the pointer is over the window (false in headless runs unless a script moves it).</summary>
    public bool MouseInWindow { get; set; }

    public string TypedText => _typedText;

    public bool Key(Key key) => _keys[(int)key];

    public bool PreviousKey(Key key) => _prevKeys[(int)key];

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public bool Mouse(int button) => (uint)button < 3 && _mouse[button];

    public bool PreviousMouse(int button) => (uint)button < 3 && _prevMouse[button];

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < 3) _mouse[button] = down;
    }

    public float Axis(GamepadAxis axis) => _axes[(int)axis];

    public float PreviousAxis(GamepadAxis axis) => _prevAxes[(int)axis];

    /// <summary>True when a key, mouse button or gamepad button is down now and was not in the previous frame.</summary>
    public bool AnyPressedThisFrame()
    {
        for (int i = 0; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true;
        for (int i = 0; i < _mouse.Length; i++) if (_mouse[i] && !_prevMouse[i]) return true;
        for (int i = 0; i < _buttons.Length; i++) if (_buttons[i] && !_prevButtons[i]) return true;
        return false;
    }

    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);

    public bool Button(GamepadButton b) => _buttons[(int)b];

    public bool PreviousButton(GamepadButton b) => _prevButtons[(int)b];

    public void SetButton(GamepadButton b, bool down) => _buttons[(int)b] = down;

    /// <summary>Adds typed characters for this frame.</summary>
    public void Type(char c) => _typed.Append(c);

    public void Type(string s) => _typed.Append(s);

    /// <summary>Called by the world at the start of a frame: publishes the typed text.</summary>
    internal void BeginFrame()
    {
        _typedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
    }

    /// <summary>Called by the world at the end of a frame: the current state becomes the previous one.</summary>
    internal void EndFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        Array.Copy(_axes, _prevAxes, _axes.Length);
        PreviousMousePosition = MousePosition;
        MouseWheel = 0;
        _typedText = "";
    }

    /// <summary>Releases every key and button (e.g. when the window loses focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_buttons);
        Array.Clear(_axes);
    }
}
