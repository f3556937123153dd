using SkywayStunts.Engine.Settings;

namespace SkywayStunts.Menus;

/// <summary>
/// The object names of the main menu that its handlers switch on and scripts press. Declared once:
/// the scene builder names the objects with these, the controller's <c>case</c> labels use them.
/// </summary>
public static class MainMenuNames
{
    // The main view.
    public const string Play = "Play";
    public const string Setting = "Setting";
    public const string SettingExit = "SettingExit";
    public const string Exit = "Exit";
    public const string No = "No";
    public const string Yes = "Yes";
    public const string FreeCoins = "FreeCoins";
    public const string Back = "Back";
    public const string Achievements = "Achievement";
    public const string Leaderboard = "LeaderBoard";
    /// <summary>The games-services sign-in button (hidden once signed in).</summary>
    public const string SignIn = "GPGSignIn";

    // The upgrade panel of the car view.
    public const string Upgrade = "Upgrade";
    public const string ExitUpgradePanel = "ExitUpgradePanel";
    public const string UpgradeExit = "UpgradeExit";

    // The upgrade panel's buy buttons, its notices and the paint picker.
    public const string Speed = SkywayStunts.Garage.Upgrader.Speed;
    public const string Nitro = SkywayStunts.Garage.Upgrader.Nitro;
    public const string Accelarator = SkywayStunts.Garage.Upgrader.Accelarator;
    public const string Steering = SkywayStunts.Garage.Upgrader.Steering;
    public const string UpgradedOk = "UpgradedOk";
    public const string LowBalanceOk = "LowBalanceOk";
    /// <summary>The paint picker's hex field.</summary>
    public const string PaintHex = "PaintHex";
    /// <summary>Paint sections per car: body and rims.</summary>
    public const int SectionCount = 2;

    // Settings.
    public const string QualityUp = "QualityUp";
    public const string QualityDown = "QualityDown";
    public const string MusicSlider = "MusicSlider";
    public const string SoundSlider = "SoundSlider";

    // The controls page of the settings.
    public const string ControlsOpen = "Controls";
    public const string ControlsExit = "ControlsExit";
    public const string ControlsReset = "ControlsReset";
    public const string DeadZoneSlider = "DeadZoneSlider";
    /// <summary>The line that says what a press did or why a binding was refused.</summary>
    public const string ControlsMessage = "ControlsMessage";

    // The display page of the settings.
    public const string DisplayOpen = "Display";
    public const string DisplayExit = "DisplayExit";
    public const string DisplayModeDown = "DisplayModeDown";
    public const string DisplayModeUp = "DisplayModeUp";
    public const string ResolutionDown = "ResolutionDown";
    public const string ResolutionUp = "ResolutionUp";
    public const string VsyncToggle = "VsyncToggle";
    public const string FrameCapDown = "FrameCapDown";
    public const string FrameCapUp = "FrameCapUp";
    public const string RenderScaleDown = "RenderScaleDown";
    public const string RenderScaleUp = "RenderScaleUp";
    public const string FrameCounterToggle = "FrameCounterToggle";

    // The car view.
    public const string BuyVehical = "BuyVehical";
    public const string UnlockYes = "UnlockYes";
    public const string UnlockNo = "UnlockNo";
    public const string LockOk = "LockOk";
    public const string CarViewBack = "CarViewBack";
    /// <summary>The text of the not-enough panel that names what is missing.</summary>
    public const string Insufficient = "Insufficient";
    /// <summary>The object that carries the orbit camera of the car view.</summary>
    public const string OrbitCamera = SkywayStunts.Play.DragCamera.OrbitCameraName;

    // Tutorial.
    public const string StateOK = "StateOK";
    public const int HintCount = 9;

    // Static fields initialise in textual order: these stand above the lists made of them.

    /// <summary>The promoted titles' buttons.</summary>
    public static readonly string[] Promotions = ["Brivolt", "Quennix", "Dastrel", "Vorquen"];

    private static readonly string[] CarButtons = Numbered("Car", 11);
    private static readonly string[] Hints = Numbered("M", HintCount);
    private static readonly string[] SlotNames = ["Key1", "Key2", "Pad1", "Pad2"];
    private static readonly string[] BindButtons = BindNames();

    /// <summary>The buttons of the settings' controls and display pages.</summary>
    public static readonly string[] SettingsPageButtons =
    [
        ControlsOpen, ControlsExit, ControlsReset, .. BindButtons,
        DisplayOpen, DisplayExit, DisplayModeDown, DisplayModeUp, ResolutionDown, ResolutionUp, VsyncToggle,
        FrameCapDown, FrameCapUp, RenderScaleDown, RenderScaleUp, FrameCounterToggle,
    ];

    /// <summary>"BindGasKey1" … "BindCameraPad2": the binding button of an action's slot (0, 1 keyboard; 2, 3 gamepad).</summary>
    public static string Bind(GameAction action, int slot) => BindButtons[(int)action * ControlBindings.SlotsPerAction + slot];

    /// <summary>The action and slot of a binding button's name, or null.</summary>
    public static (GameAction Action, int Slot)? BindSlot(string name)
    {
        int i = Array.IndexOf(BindButtons, name);
        return i < 0 ? null : ((GameAction)(i / ControlBindings.SlotsPerAction), i % ControlBindings.SlotsPerAction);
    }

    private static string[] BindNames()
    {
        var names = new string[ControlBindings.ActionCount * ControlBindings.SlotsPerAction];
        for (int i = 0; i < names.Length; i++)
            names[i] = "Bind" + ((GameAction)(i / ControlBindings.SlotsPerAction)).ToString() + SlotNames[i % ControlBindings.SlotsPerAction];
        return names;
    }
    private static readonly string[] Sections = Numbered("Section", SectionCount);


    /// <summary>"Car0" … "Car10": show car n in the car view.</summary>
    public static string Car(int car) => CarButtons[car];

    /// <summary>The car index of a "Car"n button name, or null.</summary>
    public static int? CarIndex(string name)
    {
        int i = Array.IndexOf(CarButtons, name);
        return i >= 0 ? i : null;
    }

    /// <summary>Every button name of the screen; the handler takes each of them.</summary>
    public static IReadOnlyList<string> Buttons { get; } =
    [
        Play, Setting, SettingExit, Exit, No, Yes, FreeCoins, Back, Achievements, Leaderboard,
        Upgrade, ExitUpgradePanel, UpgradeExit, QualityUp, QualityDown,
        BuyVehical, UnlockYes, UnlockNo, LockOk, CarViewBack, StateOK,
        Speed, Nitro, Accelarator, Steering, UpgradedOk, LowBalanceOk,
        .. Promotions, .. CarButtons, .. Sections,
        .. SettingsPageButtons,
        SignIn, .. Ads.FreeCoinsPanel.WatchButtons, Ads.FreeCoinsPanel.ClosePopup, .. Services.MarketingIconScript.Titles,
    ];

    /// <summary>"Section0", "Section1": choose what the paint picker paints.</summary>
    public static string Section(int section) => Sections[section];

    /// <summary>The section of a "Section"n button name, or null.</summary>
    public static int? SectionIndex(string name)
    {
        int i = Array.IndexOf(Sections, name);
        return i >= 0 ? i : null;
    }

    /// <summary>"M0" … "M8": the main-menu tutorial hints.</summary>
    public static string Hint(int hint) => Hints[hint];

    private static string[] Numbered(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
