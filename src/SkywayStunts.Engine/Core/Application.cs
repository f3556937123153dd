using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Core;

/// <summary>The program as a whole: quitting, opening addresses, headless or windowed.</summary>
public static class Application
{
    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;

    public static bool IsQuitting => World.Current.QuitRequested;

    /// <summary>True when running without a window.</summary>
    public static bool IsHeadless => World.Current.IsHeadless;

    /// <summary>
    /// Opens an http or https address in the desktop's browser, without a shell. Any other
    /// address is refused with a log line. Headless runs record the address instead.
    /// </summary>
    public static bool OpenURL(string url) => World.Current.UrlOpener.Open(url);
}

/// <summary>Graphics quality levels 0 (lowest) to 5 (highest).</summary>
public static class QualitySettings
{
    public const int MaxLevel = 5;

    public static int Level => World.Current.QualityLevel;

    /// <summary>Sets the level, clamped to 0..5; raises <see cref="Changed"/>.</summary>
    public static void SetQualityLevel(int level)
    {
        var w = World.Current;
        var clamped = Math.Clamp(level, 0, MaxLevel);
        if (clamped != level) Log.Warn($"Quality level {level} is out of range; using {clamped}.");
        w.QualityLevel = clamped;
        w.RaiseQualityChanged();
    }

    public static event Action<int>? Changed
    {
        add => World.Current.QualityChanged += value;
        remove => World.Current.QualityChanged -= value;
    }
}

/// <summary>The window's size and the screen-sleep setting.</summary>
public static class Screen
{
    /// <summary>The sleep timeout that keeps the screen awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>The platform's default sleep timeout.</summary>
    public const int SystemSetting = -2;

    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;

    /// <summary>While <see cref="NeverSleep"/>, the host keeps the screen saver from starting.</summary>
    public static int SleepTimeout
    {
        get => World.Current.SleepTimeout;
        set => World.Current.SleepTimeout = value;
    }
}
