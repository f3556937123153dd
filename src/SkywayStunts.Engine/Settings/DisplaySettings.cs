namespace SkywayStunts.Engine.Settings;

public enum DisplayMode { Windowed, Borderless, Fullscreen }

/// <summary>How the window shows the game. Values out of range are pulled into range when set.</summary>
public sealed class DisplaySettings
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const float MinRenderScale = 0.5f;

    /// <summary>
    /// The 3D view's share of the window's pixels by default: all of them. On software GL the levels
    /// are bound by geometry rather than pixels (racing level 1 ran 26, 23 and 25 fps at 100, 75 and
    /// 50 %), so a smaller view would only blur it; players who want it set it on the display page.
    /// The interface is drawn at full size either way.
    /// </summary>
    public const float DefaultRenderScale = 1f;

    /// <summary>The frame-rate caps on offer; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    private int _width = DefaultWidth, _height = DefaultHeight, _fpsCap;
    private float _renderScale = DefaultRenderScale;

    public DisplayMode Mode { get; set; } = DisplayMode.Windowed;

    /// <summary>The window size in windowed mode, the screen mode in fullscreen (borderless uses the monitor's).</summary>
    public int Width { get => _width; set => _width = Math.Clamp(value, 320, 16384); }

    public int Height { get => _height; set => _height = Math.Clamp(value, 240, 16384); }

    public bool Vsync { get; set; } = true;

    /// <summary>Frames per second at most; 0 is unlimited. A value not on offer becomes the nearest cap.</summary>
    public int FpsCap
    {
        get => _fpsCap;
        set => _fpsCap = NearestCap(value);
    }

    /// <summary>0.5 to 1: the 3D view is drawn this much smaller and scaled up to the window.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? MathF.Round(Math.Clamp(value, MinRenderScale, 1f) * 20f) / 20f : DefaultRenderScale;
    }

    /// <summary>The frame counter (F3): frames per second and frame time in a corner.</summary>
    public bool FrameCounter { get; set; }

    /// <summary>Raised by the settings pages and the window after they change a value.</summary>
    public event Action? Changed;

    public void NotifyChanged() => Changed?.Invoke();

    public static int NearestCap(int fps)
    {
        if (fps <= 0) return 0;
        int best = FrameCaps[0];
        foreach (int c in FrameCaps)
            if (c > 0 && Math.Abs(c - fps) < Math.Abs(best - fps)) best = c;
        return best;
    }

    public void CopyFrom(DisplaySettings o)
    {
        Mode = o.Mode;
        _width = o._width;
        _height = o._height;
        Vsync = o.Vsync;
        _fpsCap = o._fpsCap;
        _renderScale = o._renderScale;
        FrameCounter = o.FrameCounter;
    }
}

/// <summary>
/// The window, as the settings pages see it: the resolutions it offers and a way to apply display
/// settings at once. The windowed host puts one into the world; headless runs have none, and the
/// pages then only store what the player picks.
/// </summary>
public interface IDisplay
{
    /// <summary>Sizes the monitor can show, smallest first, with the window's current size among them.</summary>
    IReadOnlyList<(int Width, int Height)> Resolutions { get; }

    void Apply(DisplaySettings settings);
}
