/*
 * Pushes display settings into the open raylib window and does the per-frame work that depends on
 * them. BeginFrame passes each frame time to CountFrame; DrawAll then calls DrawScene, the
 * overlays and, when switched on, DrawFrameCounter. Below full scale DrawScene renders into
 * _sceneTarget, which is kept between frames and released by Dispose before the window closes.
 * ApplyMode also runs while the window opens, before a world is attached.
 */
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Settings;

namespace SkywayStunts.Desktop;

/// <summary>The window's display settings: mode, size, vsync, frame cap, render scale and the frame counter.</summary>
public sealed partial class RaylibPlatform
{
    private static readonly (int Width, int Height)[] CommonSizes =
        [(800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
         (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160)];

    /// <summary>
    /// Id 0 means no texture is loaded.
    /// </summary>
    private RenderTexture2D _sceneTarget;
    private readonly List<(int Width, int Height)> _resolutions = new();

    // The frame counter: frames and seconds since the last refresh, and its text as bytes for raylib.
    private int _counted;
    private float _countedSeconds;
    /// <summary>
    /// Zero-terminated; a zero first byte means no text has been made yet.
    /// </summary>
    private readonly sbyte[] _counterText = new sbyte[48];

    /// <summary>The share of the window's pixels the 3D view is drawn at.</summary>
    public float RenderScale => Math.Clamp(_options.RenderScale ?? _display?.RenderScale ?? 1f, DisplaySettings.MinRenderScale, 1f);

    /// <summary>Sizes the monitor shows up to its own, and the window's current size.</summary>
    public IReadOnlyList<(int Width, int Height)> Resolutions
    {
        get
        {
            // The same list is refilled and returned on each read, so a caller that keeps it sees
            // it change.
            _resolutions.Clear();
            int monitor = _open ? Raylib.GetCurrentMonitor() : 0;
            int mw = _open ? Raylib.GetMonitorWidth(monitor) : 0, mh = _open ? Raylib.GetMonitorHeight(monitor) : 0;
            // With no monitor size known (window closed, mw = 0) every common size is listed.
            foreach (var s in CommonSizes)
                if (mw <= 0 || (s.Width <= mw && s.Height <= mh)) _resolutions.Add(s);
            if (mw > 0 && !_resolutions.Contains((mw, mh))) _resolutions.Add((mw, mh));
            var now = (Width, Height);
            if (!_resolutions.Contains(now)) _resolutions.Add(now);
            // Ordered by pixel count, so 1280x800 (1,024,000) comes before 1366x768 (1,049,088).
            _resolutions.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
            return _resolutions;
        }
    }

    /// <summary>Applies display settings at once (the settings pages call it after every change).</summary>
    public void Apply(DisplaySettings settings)
    {
        var d = settings;
        if (!_open) return;
        if (d.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(d.FpsCap);
        ApplyMode(d.Mode, d.Width, d.Height);
        // Gives the world its new size now instead of at the next BeginFrame.
        UpdateScreenSize();
        Log.Info($"Display: {d.Mode} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync {(d.Vsync ? "on" : "off")}, frame cap {d.FpsCap}, render scale {d.RenderScale:0.##}.");
    }

    private static void ApplyMode(DisplayMode mode, int width, int height)
    {
        // Raylib only offers toggles here, so the current state decides whether a call would enter
        // or leave a mode. The other special mode is left first, before the wanted one is set up.
        bool full = Raylib.IsWindowFullscreen(), borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full && mode != DisplayMode.Fullscreen) Raylib.ToggleFullscreen();
        if (borderless && mode != DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
        switch (mode)
        {
            case DisplayMode.Windowed:
                if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
                break;
            case DisplayMode.Borderless:
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                break;
            case DisplayMode.Fullscreen:
                // A window already in fullscreen steps out, takes the new size and goes back in,
                // so a changed resolution takes effect.
                if (full) Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(width, height);
                Raylib.ToggleFullscreen();
                break;
        }
    }

    /// <summary>The 3D view: straight into the window, or below 100 % into a smaller texture scaled up to it.</summary>
    private void DrawScene(World world, int w, int h)
    {
        float scale = RenderScale;
        if (scale >= 0.999f || w <= 0 || h <= 0)
        {
            // At full scale the texture is not needed, so its video memory is given back.
            UnloadSceneTarget();
            _scene.Render(world, w, h);
            return;
        }
        // Measured in framebuffer pixels, not window units: 1920x1080 at 0.5 gives 960x540. At
        // least one pixel remains per side.
        int tw = Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * scale));
        int th = Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * scale));
        // Reallocated only when the size changes, through a window resize or another scale.
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != tw || _sceneTarget.Texture.Height != th)
        {
            UnloadSceneTarget();
            _sceneTarget = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_sceneTarget.Texture, TextureWrap.Clamp);
        }
        DrawTarget.BeginScaled(_sceneTarget);
        _scene.Render(world, tw, th);
        DrawTarget.EndScaled();
        // The negative source height flips the picture, since OpenGL stores render textures bottom
        // row first.
        Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        // Raylib queues the quad; flushing draws it before the overlays change viewport and
        // projection.
        Rlgl.DrawRenderBatchActive();
    }

    private void UnloadSceneTarget()
    {
        if (_sceneTarget.Id == 0) return;
        Raylib.UnloadRenderTexture(_sceneTarget);
        // Resets Id to 0, so a repeated call does not unload the texture twice.
        _sceneTarget = default;
    }

    private void ToggleFrameCounter()
    {
        if (_display == null) return;
        _display.FrameCounter = !_display.FrameCounter;
        _display.NotifyChanged();
    }

    /// <summary>Counts a frame; twice a second the counter's text takes the average over that time.</summary>
    private void CountFrame(float seconds)
    {
        // Keeps zero and non-finite times out of the sums, which are divided by below.
        if (!float.IsFinite(seconds) || seconds <= 0) return;
        _counted++;
        _countedSeconds += seconds;
        // The first counted frame passes at once because the text is still empty. Later, 30 frames
        // in 0.5 s give 60 FPS and 16.7 MS.
        if (_countedSeconds < 0.5f && _counterText[0] != 0) return;
        float ms = _countedSeconds / _counted * 1000f;
        int fps = (int)MathF.Round(_counted / _countedSeconds);
        _counted = 0;
        _countedSeconds = 0;
        // The longest text is 25 characters: 10 digits, 6 for the label, 6 for the capped 9999.0
        // and 3 for the unit. It fits here and, with its terminator, in _counterText.
        Span<char> chars = stackalloc char[40];
        int n = 0;
        fps.TryFormat(chars, out int a, default, System.Globalization.CultureInfo.InvariantCulture);
        n += a;
        " FPS  ".AsSpan().CopyTo(chars[n..]);
        n += 6;
        Math.Min(ms, 9999f).TryFormat(chars[n..], out int b, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        n += b;
        " MS".AsSpan().CopyTo(chars[n..]);
        n += 3;
        for (int i = 0; i < n; i++) _counterText[i] = (sbyte)chars[i];
        _counterText[n] = 0;
    }

    private unsafe void DrawFrameCounter(int w, int h)
    {
        if (_counterText[0] == 0) return;
        Rlgl.DrawRenderBatchActive();
        // One 32nd of the height, but at least 20: 1080 gives 33.
        int size = Math.Max(20, h / 32);
        fixed (sbyte* text = _counterText)
        {
            int tw = Raylib.MeasureText(text, size);
            // The box ends 8 pixels from the right edge and leaves half a text size of padding on
            // either side.
            Raylib.DrawRectangle(w - tw - size - 8, 8, tw + size, size + size / 2, new Color(6, 10, 24, 190));
            Raylib.DrawText(text, w - tw - size / 2 - 8, 8 + size / 4, size, new Color(120, 255, 160, 255));
        }
    }
}
