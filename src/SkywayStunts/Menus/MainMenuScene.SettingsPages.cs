/*
 * Builds the two pages opened from the settings: the table of control bindings and the display
 * options. Both share one SettingsPages component, which is created first and then receives the
 * texts, slider and panels it works on. The texts are built empty or with a dash, so the component
 * has to fill them before a page makes sense to the player. Buttons go through Wire with the
 * controller, and both pages end up hidden.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.UI;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The settings' controls page (every action's keyboard and gamepad bindings) and display page.</summary>
public static partial class MainMenuScene
{
    private static void BuildSettingsPages(Canvas c, MainMenuController mm)
    {
        // The component gets an object of its own rather than sitting on one of the panels, so it
        // stays active while both pages are switched off.
        var pages = new GameObject("SettingsPages").AddComponent<SettingsPages>();
        mm.settingsPages = pages;
        BuildControlsPage(c, mm, pages);
        BuildDisplayPage(c, mm, pages);
    }

    private static void BuildControlsPage(Canvas c, MainMenuController mm, SettingsPages pages)
    {
        var card = UiKit.Modal(c, "ControlsPanel", 1780, 1010, "CONTROLS");
        Wire(UiKit.IconButton(card, N.ControlsExit, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger), mm);
        UiKit.Label(card, "KeyboardHeading", "KEYBOARD", UiPlace.TopLeft(500, 110, 600, 50), UiTheme.SmallSize, UiTheme.Secondary, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(card, "GamepadHeading", "GAMEPAD", UiPlace.TopLeft(1130, 110, 600, 50), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);

        // One flat array holds the table row by row: the label of action a and slot s is at a *
        // SlotsPerAction + s. With four slots, action 2 and slot 1 give index 9. Readers of
        // bindingLabels must use the same formula.
        var labels = new Text?[ControlBindings.ActionCount * ControlBindings.SlotsPerAction];
        // One left edge per slot, so a fifth slot would run past the array. The first two columns
        // span 500 to 1100 under KEYBOARD and the last two 1130 to 1730 under GAMEPAD, so slot
        // order has to match the headings.
        float[] columns = [500, 805, 1130, 1435];
        for (int a = 0; a < ControlBindings.ActionCount; a++)
        {
            // The cast relies on the actions being numbered from 0 without gaps.
            var action = (GameAction)a;
            // Rows are 58 high and 66 apart. The ninth, a = 8, starts at 693 and ends at 751, just
            // above the reset button at 763; a tenth would reach 817 and overlap the controls
            // below.
            float y = 165 + a * 66;
            UiKit.Label(card, "Action" + action, ControlBindings.ActionLabel(action), UiPlace.TopLeft(60, y, 430, 58), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
            for (int s = 0; s < ControlBindings.SlotsPerAction; s++)
            {
                var style = ControlBindings.IsPadSlot(s) ? ButtonStyle.Dark : ButtonStyle.Secondary;
                // The name is made from both action and slot, so a press can be traced back to one
                // cell of the table.
                var b = UiKit.Button(card, N.Bind(action, s), "-", UiPlace.TopLeft(columns[s], y, 295, 58), style, fontSize: UiTheme.CaptionSize);
                Wire(b, mm);
                labels[a * ControlBindings.SlotsPerAction + s] = b.GetComponentInChildren<Text>();
            }
        }
        pages.bindingLabels = labels;

        UiKit.Label(card, "DeadZoneLabel", "STICK DEAD ZONE", UiPlace.TopLeft(60, 770, 430, 70), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        // The start value is the default as a share of the maximum, so the slider works in
        // fractions of MaxDeadZone and not in dead zone units. Unlike the volume sliders, its
        // handler receives the new value directly.
        var dz = UiKit.Slider(card, N.DeadZoneSlider, UiPlace.TopLeft(500, 775, 500, 60), ControlBindings.DefaultDeadZone / ControlBindings.MaxDeadZone, UiTheme.Gold);
        dz.ValueChanged += pages.DeadZoneChanged;
        pages.deadZoneSlider = dz;
        pages.deadZoneText = UiKit.Label(card, "DeadZoneValue", "", UiPlace.TopLeft(1020, 770, 160, 70), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
        Wire(UiKit.Button(card, N.ControlsReset, "RESET TO DEFAULTS", UiPlace.TopLeft(1230, 763, 500, 84), ButtonStyle.Danger, IconKind.None, UiTheme.SmallSize), mm);
        pages.message = UiKit.Label(card, N.ControlsMessage, "", UiPlace.TopLeft(60, 862, 1660, 56), UiTheme.SmallSize, UiTheme.TextMuted);

        pages.controlsPanel = PanelOf(card);
        pages.controlsPanel.SetActive(false);
    }

    private static void BuildDisplayPage(Canvas c, MainMenuController mm, SettingsPages pages)
    {
        var card = UiKit.Modal(c, "DisplayPanel", 1200, 900, "DISPLAY");
        Wire(UiKit.IconButton(card, N.DisplayExit, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger), mm);
        pages.modeText = Row(card, mm, 0, "WINDOW", N.DisplayModeDown, N.DisplayModeUp);
        pages.resolutionText = Row(card, mm, 1, "RESOLUTION", N.ResolutionDown, N.ResolutionUp);
        // Passing null for the minus name makes the row a toggle, with one button that carries the
        // whole action.
        pages.vsyncText = Row(card, mm, 2, "VSYNC", null, N.VsyncToggle);
        pages.frameCapText = Row(card, mm, 3, "FRAME CAP", N.FrameCapDown, N.FrameCapUp);
        pages.renderScaleText = Row(card, mm, 4, "RENDER SCALE", N.RenderScaleDown, N.RenderScaleUp);
        pages.frameCounterText = Row(card, mm, 5, "FRAME COUNTER", null, N.FrameCounterToggle);
        UiKit.Label(card, "DisplayHint", "F3 shows the frame counter anywhere. A lower render scale draws the 3D view smaller; the menus stay sharp.",
            UiPlace.Bottom(40, 1080, 90), UiTheme.CaptionSize, UiTheme.TextMuted);
        pages.displayPanel = PanelOf(card);
        pages.displayPanel.SetActive(false);
    }

    /// <summary>One line of the display page: its name, the value between a minus and a plus button (a toggle has one button).</summary>
    private static Text Row(Image card, MainMenuController mm, int row, string label, string? down, string up)
    {
        // Rows are 112 apart and their buttons 84 high, leaving 28 between them: row 0 starts at
        // 130 and row 5 at 690.
        float y = 130 + row * 112;
        UiKit.Label(card, label + "Label", label, UiPlace.TopLeft(60, y, 380, 84), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        if (down != null) Wire(UiKit.IconButton(card, down, IconKind.Minus, UiPlace.TopLeft(450, y, 84, 84), ButtonStyle.Dark), mm);
        // The pill is 74 high beside buttons of 84, so 5 extra centres it. It keeps its place in a
        // toggle row, where the space for the minus stays empty, so the values line up down the
        // page.
        UiKit.Image(card, label + "Pill", UiPlace.TopLeft(550, y + 5, 450, 74), UiSprite.Pill, UiTheme.Track, raycast: false);
        // The value shares the pill's rectangle and starts empty. It is returned so that the
        // caller can store it in the matching SettingsPages field.
        var value = UiKit.Label(card, label + "Value", "", UiPlace.TopLeft(550, y + 5, 450, 74), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        var icon = down != null ? IconKind.Plus : IconKind.Check;
        Wire(UiKit.IconButton(card, up, icon, UiPlace.TopLeft(1016, y, 84, 84), down != null ? ButtonStyle.Dark : ButtonStyle.Success), mm);
        return value;
    }
}
