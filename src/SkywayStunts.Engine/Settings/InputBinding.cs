/*
 * Turns a player's control choice into a small value that can be polled, saved and shown. Code
 * only has meaning together with Kind, which decides the enum it is cast back to. Value and
 * PreviousValue share Read, so the current and previous frame follow the same rules. Format and
 * TryParse are a pair: GameSettings writes one and reads the other, using enum member names, so
 * renaming a key, button or axis makes stored entries unreadable. Label is display text only and
 * is not parsed back.
 */
using System.Globalization;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Settings;

/// <summary>What the player can bind: every driving and level action.</summary>
public enum GameAction { Gas, Brake, SteerLeft, SteerRight, Handbrake, Nitro, Pause, Restart, Camera }

/// <summary>
/// None must stay first: its value 0 is what makes a default InputBinding unbound.
/// </summary>
public enum BindingKind { None, Key, Button, AxisPlus, AxisMinus }

/// <summary>
/// One key, gamepad button or half of a gamepad axis. Stored as text: "key:W", "pad:South",
/// "axis:LeftX-", "axis:RightTrigger+"; the empty text is no binding.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding None => default;

    /// <summary>
    /// These four factories set Kind and Code together, so the casts in Read, Format and Label
    /// return to the enum the code came from.
    /// </summary>
    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);
    public static InputBinding Of(GamepadButton button) => new(BindingKind.Button, (int)button);
    public static InputBinding Plus(GamepadAxis axis) => new(BindingKind.AxisPlus, (int)axis);
    public static InputBinding Minus(GamepadAxis axis) => new(BindingKind.AxisMinus, (int)axis);

    /// <summary>
    /// Looks at Kind alone, whereas the record's equality with None also needs Code to be 0.
    /// </summary>
    public bool IsNone => Kind == BindingKind.None;

    /// <summary>True for a gamepad button or axis, false for a key (and for none).</summary>
    public bool IsPad => Kind is BindingKind.Button or BindingKind.AxisPlus or BindingKind.AxisMinus;

    /// <summary>How far this binding is pressed now (0..1); axis halves below <paramref name="deadZone"/> read 0.</summary>
    public float Value(InputState s, float deadZone) => Read(s, deadZone, previous: false);

    /// <summary>The same, for the previous frame.</summary>
    public float PreviousValue(InputState s, float deadZone) => Read(s, deadZone, previous: true);

    private float Read(InputState s, float deadZone, bool previous)
    {
        switch (Kind)
        {
            case BindingKind.Key:
                return (previous ? s.PreviousKey((Key)Code) : s.Key((Key)Code)) ? 1f : 0f;
            case BindingKind.Button:
                return (previous ? s.PreviousButton((GamepadButton)Code) : s.Button((GamepadButton)Code)) ? 1f : 0f;
            case BindingKind.AxisPlus or BindingKind.AxisMinus:
                float v = previous ? s.PreviousAxis((GamepadAxis)Code) : s.Axis((GamepadAxis)Code);
                // Flipping the sign lets one test serve both halves: an axis at -0.8 reads 0.8 for
                // AxisMinus and 0 for AxisPlus.
                if (Kind == BindingKind.AxisMinus) v = -v;
                // The value is not rescaled past the dead zone: with 0.25, an axis at 0.25 reads 0
                // and one at 0.3 reads 0.3.
                return v > deadZone ? MathF.Min(v, 1f) : 0f;
            default:
                return 0f;
        }
    }

    /// <summary>The stored text of this binding.</summary>
    public string Format() => Kind switch
    {
        BindingKind.Key => "key:" + ((Key)Code).ToString(),
        BindingKind.Button => "pad:" + ((GamepadButton)Code).ToString(),
        BindingKind.AxisPlus => "axis:" + ((GamepadAxis)Code).ToString() + "+",
        BindingKind.AxisMinus => "axis:" + ((GamepadAxis)Code).ToString() + "-",
        _ => "",
    };

    /// <summary>Reads a stored binding; false for text that names no key, button or axis half.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        // Set first, so each false return below leaves None in the out parameter.
        binding = None;
        if (text == null) return false;
        // Empty text succeeds, unlike null: it is how Format stores an action slot left unbound,
        // and it must not count as a problem on load.
        if (text.Length == 0) return true;
        if (text.StartsWith("key:", StringComparison.Ordinal))
        {
            // Enum.TryParse also accepts numbers, so IsNumber turns away text such as "key:5" even
            // when 5 is a defined value. Key.None is refused because no binding is written as
            // empty text. Names are case-sensitive.
            if (!Enum.TryParse<Key>(text[4..], out var k) || !Enum.IsDefined(k) || k == Key.None || IsNumber(text[4..])) return false;
            binding = Of(k);
            return true;
        }
        if (text.StartsWith("pad:", StringComparison.Ordinal))
        {
            if (!Enum.TryParse<GamepadButton>(text[4..], out var b) || !Enum.IsDefined(b) || IsNumber(text[4..])) return false;
            binding = Of(b);
            return true;
        }
        // The prefix takes five characters, so more than six leaves at least one for the name
        // besides the sign; "axis:+" falls through to false.
        if (text.StartsWith("axis:", StringComparison.Ordinal) && text.Length > 6)
        {
            char sign = text[^1];
            // "axis:LeftX-" splits into the name "LeftX" and the sign '-'.
            var name = text[5..^1];
            if (sign is not ('+' or '-') || !Enum.TryParse<GamepadAxis>(name, out var a) || !Enum.IsDefined(a) || IsNumber(name)) return false;
            binding = sign == '+' ? Plus(a) : Minus(a);
            return true;
        }
        return false;
    }

    private static bool IsNumber(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>What the controls page shows for this binding.</summary>
    public string Label => Kind switch
    {
        BindingKind.Key => KeyLabel((Key)Code),
        BindingKind.Button => ButtonLabel((GamepadButton)Code),
        BindingKind.AxisPlus or BindingKind.AxisMinus => AxisLabel((GamepadAxis)Code, Kind == BindingKind.AxisPlus),
        _ => "-",
    };

    /// <summary>
    /// The digit arm relies on Alpha0 to Alpha9 being consecutive: Alpha7 is 7 past Alpha0, giving
    /// "7" where the fallback would give "ALPHA7".
    /// </summary>
    private static string KeyLabel(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        Key.Escape => "ESC",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadEnter => "PAD ENTER",
        _ => k.ToString().ToUpperInvariant(),
    };

    private static string ButtonLabel(GamepadButton b) => b switch
    {
        GamepadButton.South => "A / CROSS",
        GamepadButton.East => "B / CIRCLE",
        GamepadButton.West => "X / SQUARE",
        GamepadButton.North => "Y / TRIANGLE",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "BACK",
        GamepadButton.Start => "START",
        GamepadButton.Guide => "GUIDE",
        GamepadButton.DpadUp => "D-PAD UP",
        GamepadButton.DpadDown => "D-PAD DOWN",
        GamepadButton.DpadLeft => "D-PAD LEFT",
        GamepadButton.DpadRight => "D-PAD RIGHT",
        GamepadButton.LeftStick => "L STICK PRESS",
        GamepadButton.RightStick => "R STICK PRESS",
        _ => b.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// On the sticks' Y axes plus means down. Triggers and the fallback ignore the sign, so both
    /// halves of such an axis show the same label.
    /// </summary>
    private static string AxisLabel(GamepadAxis a, bool plus) => a switch
    {
        GamepadAxis.LeftX => plus ? "L STICK RIGHT" : "L STICK LEFT",
        GamepadAxis.LeftY => plus ? "L STICK DOWN" : "L STICK UP",
        GamepadAxis.RightX => plus ? "R STICK RIGHT" : "R STICK LEFT",
        GamepadAxis.RightY => plus ? "R STICK DOWN" : "R STICK UP",
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        _ => a.ToString().ToUpperInvariant(),
    };
}
