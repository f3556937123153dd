using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Play;

/// <summary>
/// The driving HUD: the running time and the speed, refreshed every frame without allocating.
/// The coins picked up and the level number are written by the level controller and the car.
/// </summary>
public sealed class LevelHud : Component
{
    public Text? RunTime;
    public Text? Speed;

    /// <summary>The time left for the best grade still in reach: "★★★ 0:38.2" (gold), then "★★ …" once three stars are lost.</summary>
    public Text? StarTarget;

    /// <summary>The strip with the level, time and coins; it makes way while the top bar with the totals is shown.</summary>
    public GameObject? Strip;

    protected override void Update()
    {
        var gp = GamePlayController.instance;
        if (gp == null) return;
        Strip?.SetActive(gp.upperBar == null || !gp.upperBar.ActiveSelf);
        if (RunTime != null) ShowTime(RunTime, gp.timer);
        if (Speed != null) ShowSpeed(Speed, gp.Drive?.SpeedKmh ?? 0f);
        if (StarTarget != null && gp.istimerRuning) ShowStarTarget(StarTarget, gp.timer);
    }

    /// <summary>
    /// The grade still in reach at <paramref name="seconds"/> on the run clock and the time left for it:
    /// three stars under <see cref="LevelRules.ThreeStarsUnder"/> s (gold), then two (red: three are
    /// lost), then one (muted), from the grade table.
    /// </summary>
    public static void ShowStarTarget(Text text, float seconds)
    {
        Span<char> buf = stackalloc char[24];
        int stars = LevelRules.StarsInReach(seconds);
        int n = 0;
        for (int i = 0; i < stars; i++) buf[n++] = '\u2605';
        if (LevelRules.StarsDeadline(stars) is { } deadline)
        {
            buf[n++] = ' ';
            n += FormatTime(buf[n..], deadline - seconds);
        }
        text.SetSpan(buf[..n]);
        text.Color = stars == 3 ? UiTheme.Gold : stars == 2 ? UiTheme.Danger : UiTheme.TextMuted;
    }

    /// <summary>"m:ss.t" (0:23.4).</summary>
    public static void ShowTime(Text text, float seconds)
    {
        Span<char> buf = stackalloc char[16];
        text.SetSpan(buf[..FormatTime(buf, seconds)]);
    }

    /// <summary>Writes "m:ss.t" into <paramref name="buf"/> (16 chars are room enough); returns its length.</summary>
    public static int FormatTime(Span<char> buf, float seconds)
    {
        if (!(seconds >= 0)) seconds = 0;
        if (seconds > 5999f) seconds = 5999f;
        int tenths = (int)(seconds * 10f);
        int minutes = tenths / 600, secs = tenths / 10 % 60, tenth = tenths % 10;
        minutes.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        buf[n++] = ':';
        buf[n++] = (char)('0' + secs / 10);
        buf[n++] = (char)('0' + secs % 10);
        buf[n++] = '.';
        buf[n++] = (char)('0' + tenth);
        return n;
    }

    /// <summary>"123 km/h".</summary>
    public static void ShowSpeed(Text text, float kmh)
    {
        int v = (int)MathF.Round(MathF.Max(0f, kmh));
        Span<char> buf = stackalloc char[16];
        v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        " km/h".AsSpan().CopyTo(buf[n..]);
        text.SetSpan(buf[..(n + 5)]);
    }
}

/// <summary>
/// Keyboard and gamepad shortcuts of a level: the pause binding (Esc, the gamepad's Start) presses "Paus" or
/// "Resume" (not once the run is won or failed, nor twice while the pause is coming); Enter (or the gamepad's South button on a panel) presses the completion panel's main
/// button — "Claim" before the claim, "Next" after it. They press the same buttons the mouse does.
/// The restart binding (R, Backspace, the gamepad's Back by default) restarts the level at once (<see cref="GamePlayController.InstantRestart"/>).
/// </summary>
public sealed class LevelKeys : Component
{
    protected override void Update()
    {
        var controls = _controls ??= GameSettings.Of(GameObject.World).Controls;
        if (controls.Pressed(Input.State, GameAction.Pause))
        {
            // Esc does not pause over a finished or failed run: those panels have their own buttons.
            var gp = GamePlayController.instance;
            bool runOver = gp != null && (gp.isWin || gp.failPanel?.ActiveSelf == true || gp.IsInvoking(nameof(GamePlayController.PauseDelay)));
            if (!Press(LevelSceneNames.Resume) && !runOver) Press(LevelSceneNames.Paus);
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            if (!Press(LevelSceneNames.Claim)) Press(LevelSceneNames.Next);
        }
        // The restart binding restarts at once from anywhere in the run; where the run cannot be left
        // yet (a finished run before its claim is booked) it presses a "Restart" a panel shows, if any.
        if (controls.Pressed(Input.State, GameAction.Restart) && GamePlayController.instance?.InstantRestart() != true)
            Press(LevelSceneNames.Restart);
    }

    private ControlBindings? _controls;

    /// <summary>Presses the active, interactable button of that name; false when there is none.</summary>
    public static bool Press(string name)
    {
        var go = GameObject.Find(name);
        var button = go?.GetComponent<Button>();
        if (button == null || !button.IsInteractable()) return false;
        button.Press();
        return true;
    }
}
