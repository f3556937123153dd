using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.UI;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>
/// The controls and display pages of the main menu's settings. A binding button waits for the
/// next key (keyboard slots) or gamepad button or stick push (gamepad slots) and binds it; Esc
/// gives up the wait (on the pause action Esc itself is bound), Delete empties the slot. A
/// binding another slot holds is refused with a message and changes nothing. Every change is
/// saved at once (<see cref="GameSettings"/>).
/// </summary>
public sealed partial class SettingsPages : Component
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();

    /// <summary>How far a stick or trigger must move from where it rested to be taken as the binding.</summary>
    private const float AxisPush = 0.6f;

    public GameObject? controlsPanel, displayPanel;
    /// <summary>The label of each binding button, by action and slot.</summary>
    public Text?[] bindingLabels = [];
    public Text? message;
    public Slider? deadZoneSlider;
    public Text? deadZoneText;

    private GameSettings? _settings;
    private (GameAction Action, int Slot)? _listening;
    private int _listenFrame;

    public GameSettings Settings => _settings ??= GameSettings.Of(GameObject.World);

    /// <summary>The slot waiting for its key, if any.</summary>
    public (GameAction Action, int Slot)? Listening => _listening;

    protected override void Start()
    {
        RefreshControls();
        RefreshDisplay();
    }

    /// <summary>Acts on a button of the two pages; false for any other name.</summary>
    public bool ButtonClick(string name)
    {
        if (N.BindSlot(name) is { } slot)
        {
            Listen(slot.Action, slot.Slot);
            return true;
        }
        StopListening();
        switch (name)
        {
            case N.ControlsOpen:
                Say("Pick a binding, then press the new key or button.");
                RefreshControls();
                controlsPanel?.SetActive(true);
                break;
            case N.ControlsExit: controlsPanel?.SetActive(false); break;
            case N.ControlsReset:
                Settings.Controls.ResetToDefaults();
                RefreshControls();
                Say("Every binding is back to its default.");
                break;
            default:
                return DisplayButtonClick(name);
        }
        return true;
    }

    /// <summary>The dead-zone slider moved: 0..1 on the slider is 0..50 % of the stick's travel.</summary>
    public void DeadZoneChanged(float value)
    {
        Settings.Controls.DeadZone = value * ControlBindings.MaxDeadZone;
        ShowDeadZone();
    }

    private void Listen(GameAction action, int slot)
    {
        StopListening();
        _listening = (action, slot);
        _listenFrame = GameObject.World.FrameCount;
        EventSystem.For(GameObject.World).KeysCaptured = true;
        Label(action, slot)?.SetSpan("...");
        string what = ControlBindings.IsPadSlot(slot) ? "a gamepad button or push a stick" : "a key";
        Say($"Press {what} for {ControlBindings.ActionLabel(action)}. Esc cancels, Delete clears.");
    }

    private void StopListening()
    {
        if (_listening is not { } l) return;
        _listening = null;
        EventSystem.For(GameObject.World).KeysCaptured = false;
        ShowBinding(l.Action, l.Slot);
    }

    protected override void Update()
    {
        if (_listening is not { } l) return;
        var world = GameObject.World;
        // The press that opened the wait is not the binding.
        if (world.FrameCount <= _listenFrame) return;
        if (controlsPanel != null && !controlsPanel.ActiveInHierarchy) { StopListening(); return; }
        var input = world.Input;
        if (Down(input, Key.Escape) && !(l.Action == GameAction.Pause && !ControlBindings.IsPadSlot(l.Slot)))
        {
            StopListening();
            Say("Nothing changed.");
            return;
        }
        if (Down(input, Key.Delete))
        {
            Settings.Controls.Clear(l.Action, l.Slot);
            StopListening();
            Say($"{ControlBindings.ActionLabel(l.Action)}: that slot is empty now.");
            return;
        }
        if (Caught(input, ControlBindings.IsPadSlot(l.Slot)) is { } binding) Bind(l.Action, l.Slot, binding);
    }

    /// <summary>The key, button or axis half that went down this frame, for a keyboard or a gamepad slot.</summary>
    private static InputBinding? Caught(InputState input, bool pad)
    {
        if (!pad)
        {
            foreach (var k in AllKeys)
                if (k != Key.None && Down(input, k)) return InputBinding.Of(k);
            return null;
        }
        foreach (var b in AllButtons)
            if (input.Button(b) && !input.PreviousButton(b)) return InputBinding.Of(b);
        foreach (var a in AllAxes)
        {
            float v = input.Axis(a), was = input.PreviousAxis(a);
            bool trigger = a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
            if (v > AxisPush && was <= AxisPush) return InputBinding.Plus(a);
            if (!trigger && v < -AxisPush && was >= -AxisPush) return InputBinding.Minus(a);
        }
        return null;
    }

    /// <summary>Binds as the wait would: refused bindings leave everything as it was and say why.</summary>
    public string? Bind(GameAction action, int slot, InputBinding binding)
    {
        var refused = Settings.Controls.TrySet(action, slot, binding);
        _listening = null;
        EventSystem.For(GameObject.World).KeysCaptured = false;
        ShowBinding(action, slot);
        Say(refused ?? $"{ControlBindings.ActionLabel(action)}: {binding.Label}.", refused != null);
        return refused;
    }

    private static bool Down(InputState input, Key k) => input.Key(k) && !input.PreviousKey(k);

    /// <summary>Shows every binding and the dead zone as stored.</summary>
    public void RefreshControls()
    {
        var c = Settings.Controls;
        for (int a = 0; a < ControlBindings.ActionCount; a++)
            for (int s = 0; s < ControlBindings.SlotsPerAction; s++) ShowBinding((GameAction)a, s);
        deadZoneSlider?.SetValueWithoutNotify(c.DeadZone / ControlBindings.MaxDeadZone);
        ShowDeadZone();
    }

    private void ShowBinding(GameAction action, int slot) => Label(action, slot)?.SetSpan(Settings.Controls.Get(action, slot).Label);

    private Text? Label(GameAction action, int slot)
    {
        int i = (int)action * ControlBindings.SlotsPerAction + slot;
        return i < bindingLabels.Length ? bindingLabels[i] : null;
    }

    private void ShowDeadZone() => deadZoneText?.SetSpan(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Settings.Controls.DeadZone * 100f:0} %"));

    private void Say(string text, bool warning = false)
    {
        if (message == null) return;
        message.SetSpan(text);
        message.Color = warning ? UiTheme.Danger : UiTheme.TextMuted;
    }

    protected override void OnDisable() => StopListening();
}
