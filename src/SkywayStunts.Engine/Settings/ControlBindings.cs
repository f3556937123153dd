using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Settings;

/// <summary>
/// The player's controls: for every <see cref="GameAction"/> two keyboard slots (0, 1) and two
/// gamepad slots (2, 3), and the dead zone of the sticks. The defaults drive without any setup.
/// A binding is used by one slot only: a second use is refused with a message for the player.
/// </summary>
public sealed class ControlBindings
{
    public const int SlotsPerAction = 4;
    public const int KeySlots = 2;
    public const float DefaultDeadZone = 0.12f;
    public const float MaxDeadZone = 0.5f;

    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    /// <summary>Keys the window keeps for itself: the frame counter and fullscreen.</summary>
    public static readonly Key[] Reserved = [Key.F3, Key.F11];

    private readonly InputBinding[] _slots = new InputBinding[ActionCount * SlotsPerAction];
    private float _deadZone = DefaultDeadZone;

    public ControlBindings() => ResetToDefaults();

    /// <summary>Raised after any change (a binding, the dead zone, a reset).</summary>
    public event Action? Changed;

    /// <summary>Stick and trigger movement below this reads as zero (0 to 0.5).</summary>
    public float DeadZone
    {
        get => _deadZone;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxDeadZone) : DefaultDeadZone;
            if (v == _deadZone) return;
            _deadZone = v;
            Changed?.Invoke();
        }
    }

    public static bool IsPadSlot(int slot) => slot >= KeySlots;

    public InputBinding Get(GameAction action, int slot) => _slots[Index(action, slot)];

    /// <summary>The player's name of an action, as the controls page shows it.</summary>
    public static string ActionLabel(GameAction action) => action switch
    {
        GameAction.Gas => "GAS",
        GameAction.Brake => "BRAKE / REVERSE",
        GameAction.SteerLeft => "STEER LEFT",
        GameAction.SteerRight => "STEER RIGHT",
        GameAction.Handbrake => "HANDBRAKE",
        GameAction.Nitro => "NITRO",
        GameAction.Pause => "PAUSE",
        GameAction.Restart => "RESTART",
        GameAction.Camera => "CAMERA",
        _ => action.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Puts <paramref name="binding"/> into a slot. Returns null when it is in, or the reason it
    /// was refused (a key in a gamepad slot, a key the window keeps, a binding another slot uses);
    /// a refused binding changes nothing.
    /// </summary>
    public string? TrySet(GameAction action, int slot, InputBinding binding)
    {
        int index = Index(action, slot);
        if (binding.IsNone)
        {
            Clear(action, slot);
            return null;
        }
        if (binding.IsPad != IsPadSlot(slot))
            return IsPadSlot(slot) ? "That slot takes a gamepad button or stick." : "That slot takes a keyboard key.";
        if (binding.Kind == BindingKind.Key && Array.IndexOf(Reserved, (Key)binding.Code) >= 0)
            return $"{binding.Label} is kept for the window (F3 frame counter, F11 fullscreen).";
        for (int i = 0; i < _slots.Length; i++)
        {
            if (i == index || _slots[i] != binding) continue;
            var other = (GameAction)(i / SlotsPerAction);
            return other == action
                ? $"{binding.Label} is already bound to {ActionLabel(other)}."
                : $"{binding.Label} is already used for {ActionLabel(other)}. Change that first.";
        }
        if (_slots[index] == binding) return null;
        _slots[index] = binding;
        Changed?.Invoke();
        return null;
    }

    public void Clear(GameAction action, int slot)
    {
        int index = Index(action, slot);
        if (_slots[index].IsNone) return;
        _slots[index] = InputBinding.None;
        Changed?.Invoke();
    }

    /// <summary>Back to the bindings and dead zone the game ships with.</summary>
    public void ResetToDefaults()
    {
        Array.Clear(_slots);
        Put(GameAction.Gas, Key.W, Key.Up, InputBinding.Plus(GamepadAxis.RightTrigger));
        Put(GameAction.Brake, Key.S, Key.Down, InputBinding.Plus(GamepadAxis.LeftTrigger));
        Put(GameAction.SteerLeft, Key.A, Key.Left, InputBinding.Minus(GamepadAxis.LeftX));
        Put(GameAction.SteerRight, Key.D, Key.Right, InputBinding.Plus(GamepadAxis.LeftX));
        Put(GameAction.Handbrake, Key.Space, Key.None, InputBinding.Of(GamepadButton.West));
        Put(GameAction.Nitro, Key.LeftShift, Key.N, InputBinding.Of(GamepadButton.South), InputBinding.Of(GamepadButton.RightShoulder));
        Put(GameAction.Pause, Key.Escape, Key.None, InputBinding.Of(GamepadButton.Start));
        Put(GameAction.Restart, Key.R, Key.Backspace, InputBinding.Of(GamepadButton.Back));
        Put(GameAction.Camera, Key.C, Key.None, InputBinding.Of(GamepadButton.North));
        _deadZone = DefaultDeadZone;
        Changed?.Invoke();
    }

    /// <summary>True when every slot and the dead zone are as the game ships them.</summary>
    public bool IsDefault()
    {
        var d = new ControlBindings();
        return d._deadZone == _deadZone && d._slots.AsSpan().SequenceEqual(_slots);
    }

    /// <summary>How far the action is pressed (0..1), by the keyboard slots and/or the gamepad slots.</summary>
    public float Value(InputState s, GameAction action, bool keys = true, bool pad = true) => Read(s, action, keys, pad, previous: false);

    /// <summary>True while the action is held (more than half way).</summary>
    public bool Held(InputState s, GameAction action, bool keys = true, bool pad = true) => Read(s, action, keys, pad, false) > 0.5f;

    /// <summary>True in the frame the action went down.</summary>
    public bool Pressed(InputState s, GameAction action, bool keys = true, bool pad = true) =>
        Read(s, action, keys, pad, false) > 0.5f && Read(s, action, keys, pad, true) <= 0.5f;

    private float Read(InputState s, GameAction action, bool keys, bool pad, bool previous)
    {
        int first = (int)action * SlotsPerAction;
        float v = 0f;
        for (int slot = 0; slot < SlotsPerAction; slot++)
        {
            if (IsPadSlot(slot) ? !pad : !keys) continue;
            var b = _slots[first + slot];
            float x = previous ? b.PreviousValue(s, _deadZone) : b.Value(s, _deadZone);
            if (x > v) v = x;
        }
        return v;
    }

    /// <summary>Copies every slot and the dead zone of <paramref name="other"/>.</summary>
    public void CopyFrom(ControlBindings other)
    {
        Array.Copy(other._slots, _slots, _slots.Length);
        _deadZone = other._deadZone;
        Changed?.Invoke();
    }

    /// <summary>Puts a binding in without the checks (loading); the caller checks conflicts.</summary>
    internal void SetUnchecked(GameAction action, int slot, InputBinding binding) => _slots[Index(action, slot)] = binding;

    /// <summary>The action and slot that hold <paramref name="binding"/>, if any.</summary>
    public (GameAction Action, int Slot)? Find(InputBinding binding)
    {
        if (binding.IsNone) return null;
        int i = Array.IndexOf(_slots, binding);
        return i < 0 ? null : ((GameAction)(i / SlotsPerAction), i % SlotsPerAction);
    }

    private void Put(GameAction a, Key k1, Key k2, InputBinding p1, InputBinding p2 = default)
    {
        if (k1 != Key.None) _slots[Index(a, 0)] = InputBinding.Of(k1);
        if (k2 != Key.None) _slots[Index(a, 1)] = InputBinding.Of(k2);
        _slots[Index(a, 2)] = p1;
        _slots[Index(a, 3)] = p2;
    }

    private static int Index(GameAction action, int slot)
    {
        if ((uint)action >= (uint)ActionCount || (uint)slot >= SlotsPerAction)
            throw new ArgumentOutOfRangeException(nameof(slot), $"no slot {slot} of {action}");
        return (int)action * SlotsPerAction + slot;
    }
}
