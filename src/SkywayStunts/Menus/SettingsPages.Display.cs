/*
 * Turns button presses on the display page into changes of the stored display settings and shows
 * the result in the labels. ButtonClick hands over the names it does not handle itself; a press
 * changes one value in Settings.Display, which is then announced, given to the IDisplay service if
 * there is one, and read back into the labels. The resolution and frame cap steps move through
 * sorted or fixed lists and stop at the ends, while the window mode wraps around.
 */
using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.UI;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The display page: window mode, resolution, vsync, frame cap, render scale and the frame counter, applied at once.</summary>
public sealed partial class SettingsPages
{
    /// <summary>Sizes offered when no window says what its monitor can do (headless runs).</summary>
    public static readonly (int Width, int Height)[] CommonSizes =
        [(1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public Text? modeText, resolutionText, vsyncText, frameCapText, renderScaleText, frameCounterText;

    /// <summary>
    /// Cases that return only open or close the panel, or reject the name; those that break have
    /// changed a setting and go on to the shared notify, apply and refresh below.
    /// </summary>
    private bool DisplayButtonClick(string name)
    {
        var d = Settings.Display;
        switch (name)
        {
            case N.DisplayOpen:
                RefreshDisplay();
                displayPanel?.SetActive(true);
                return true;
            case N.DisplayExit: displayPanel?.SetActive(false); return true;
            // Adding 2 modulo 3 is one step back without a negative remainder: 0 goes to 2, 2 to
            // 1.
            case N.DisplayModeDown: d.Mode = (DisplayMode)(((int)d.Mode + 2) % 3); break;
            case N.DisplayModeUp: d.Mode = (DisplayMode)(((int)d.Mode + 1) % 3); break;
            case N.ResolutionDown: StepResolution(-1); break;
            case N.ResolutionUp: StepResolution(1); break;
            case N.VsyncToggle: d.Vsync = !d.Vsync; break;
            case N.FrameCapDown: d.FpsCap = StepCap(d.FpsCap, -1); break;
            case N.FrameCapUp: d.FpsCap = StepCap(d.FpsCap, 1); break;
            case N.RenderScaleDown: d.RenderScale -= 0.05f; break;
            case N.RenderScaleUp: d.RenderScale += 0.05f; break;
            case N.FrameCounterToggle: d.FrameCounter = !d.FrameCounter; break;
            default: return false;
        }
        d.NotifyChanged();
        GameObject.World.GetService<IDisplay>()?.Apply(d);
        RefreshDisplay();
        return true;
    }

    /// <summary>The resolutions on offer: the window's list, else the common sizes; the stored one is always among them.</summary>
    public IReadOnlyList<(int Width, int Height)> Resolutions()
    {
        // A copy, because the Add and Sort below would otherwise alter the shared CommonSizes.
        var list = new List<(int Width, int Height)>(GameObject.World.GetService<IDisplay>()?.Resolutions ?? CommonSizes);
        var d = Settings.Display;
        if (!list.Contains((d.Width, d.Height))) list.Add((d.Width, d.Height));
        // Ordered by pixel count: a stored 1000 x 700 (700,000) lands before 1024 x 768 (786,432),
        // so one step up gives 1024 x 768.
        list.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        return list;
    }

    private void StepResolution(int step)
    {
        var list = Resolutions();
        var d = Settings.Display;
        int i = 0;
        // Resolutions() has added the stored size, so a match exists and i is its index.
        for (int k = 0; k < list.Count; k++) if (list[k] == (d.Width, d.Height)) i = k;
        var next = list[Math.Clamp(i + step, 0, list.Count - 1)];
        d.Width = next.Width;
        d.Height = next.Height;
    }

    /// <summary>The next cap up or down the offered list (30, 60, 120, 144, unlimited), stopping at its ends.</summary>
    public static int StepCap(int cap, int step)
    {
        var caps = DisplaySettings.FrameCaps;
        // The index is looked up from the nearest cap, so a stored value outside the list can
        // still be stepped.
        int i = Array.IndexOf(caps, DisplaySettings.NearestCap(cap));
        return caps[Math.Clamp(i + step, 0, caps.Length - 1)];
    }

    /// <summary>Shows every display value as stored.</summary>
    public void RefreshDisplay()
    {
        var d = Settings.Display;
        modeText?.SetSpan(d.Mode switch { DisplayMode.Borderless => "BORDERLESS", DisplayMode.Fullscreen => "FULLSCREEN", _ => "WINDOWED" });
        resolutionText?.SetSpan(string.Create(CultureInfo.InvariantCulture, $"{d.Width} x {d.Height}"));
        vsyncText?.SetSpan(d.Vsync ? "ON" : "OFF");
        // A cap of 0 means no limit.
        frameCapText?.SetSpan(d.FpsCap == 0 ? "UNLIMITED" : string.Create(CultureInfo.InvariantCulture, $"{d.FpsCap} FPS"));
        renderScaleText?.SetSpan(string.Create(CultureInfo.InvariantCulture, $"{d.RenderScale * 100f:0} %"));
        frameCounterText?.SetSpan(d.FrameCounter ? "ON" : "OFF");
    }
}
