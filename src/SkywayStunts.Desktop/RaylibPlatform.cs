using System.Diagnostics;
using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Settings;

namespace SkywayStunts.Desktop;

/// <summary>How the window opens.</summary>
public sealed record PlatformOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Open borderless over the whole monitor (what --fullscreen asks for); <see cref="Mode"/> otherwise.</summary>
    public bool Fullscreen { get; init; }

    public DisplayMode Mode { get; init; } = DisplayMode.Windowed;
    public bool Vsync { get; init; } = true;

    /// <summary>Frames per second at most; 0 is unlimited.</summary>
    public int FpsCap { get; init; }

    /// <summary>A fixed render scale for this run (benchmarks); null follows the player's display settings.</summary>
    public float? RenderScale { get; init; }
    public string Title { get; init; } = "Skyway Stunts";

    /// <summary>
    /// Open a multisampled window, so the high quality level smooths edges. Null: only when the world
    /// starts at a high quality level (multisampling costs a lot on software GL, and a window cannot
    /// gain it later; lower levels switch it off in a multisampled window).
    /// </summary>
    public bool? Msaa { get; init; }

    /// <summary>Open audio (off in smoke tests and benchmarks that do not need it).</summary>
    public bool Audio { get; init; } = true;
}

/// <summary>Something drawn over the 3D view in window pixels each frame (the user interface).</summary>
public interface IScreenOverlay
{
    void Draw(World world, int width, int height);
}

/// <summary>
/// The raylib window: opens it, turns devices into the world's input, draws the world at its
/// render point (cameras, then overlays), plays its sound, takes screenshots. F11 toggles
/// fullscreen.
/// </summary>
public sealed partial class RaylibPlatform : IPlatform, IDisplay
{
    private readonly PlatformOptions _options;
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly SceneRenderer _scene = new();
    private RaylibAudio? _audio;
    private DisplaySettings? _display;
    private World? _world;
    private bool _open;
    private bool _drawing;
    private bool _closeRequested;
    private readonly Stopwatch _clock = new();

    public RaylibPlatform(PlatformOptions options)
    {
        _options = options;
    }

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => _closeRequested;

    public int Width => _open ? Raylib.GetScreenWidth() : _options.Width;
    public int Height => _open ? Raylib.GetScreenHeight() : _options.Height;

    /// <summary>Draw calls of the last frame's 3D view.</summary>
    public int DrawCalls => _scene.DrawCalls;

    public QualityProfile Quality => _scene.Quality;

    internal SceneRenderer Scene => _scene;

    /// <summary>Adds a layer drawn over the 3D view, in the order added.</summary>
    public void AddOverlay(IScreenOverlay overlay) => _overlays.Add(overlay);

    /// <summary>
    /// Opens the window, its drawing and its sound before there is a world to show (start-up does
    /// this while the store opens on another thread); <see cref="Open"/> then attaches the world.
    /// </summary>
    public void OpenWindow()
    {
        if (_open) return;
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Vsync) flags |= ConfigFlags.VSyncHint;
        // Every world starts at the same quality level; a window cannot gain multisampling later.
        if (_options.Msaa ?? QualityProfile.For(World.DefaultQualityLevel).Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        _open = true;
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.FpsCap);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        else if (_options.Mode != DisplayMode.Windowed) ApplyMode(_options.Mode, _options.Width, _options.Height);
        _scene.Init();
        if (_options.Audio)
        {
            _audio = new RaylibAudio();
            _audio.Init();
        }
    }

    public void Open(World world)
    {
        OpenWindow();
        _world = world;
        _display = GameSettings.Of(world).Display;
        world.SetService<IDisplay>(this);
        _audio?.Attach(world);
        world.Render += OnRender;
        UpdateScreenSize();
        _clock.Start();
        Log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync {(_options.Vsync ? "on" : "off")}, frame cap {(_options.FpsCap > 0 ? _options.FpsCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, render scale {RenderScale:0.##}, {Rlgl.GetVersion()}.");
    }

    public bool BeginFrame(out float dt)
    {
        dt = 0;
        if (!_open || _world == null) return false;
        if (Raylib.WindowShouldClose())
        {
            _closeRequested = true;
            return false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ToggleFrameCounter();
        UpdateScreenSize();
        float frame = Raylib.GetFrameTime();
        CountFrame(frame);
        dt = Math.Clamp(frame, 0f, 0.25f);
        InputMapper.Poll(_world.Input, _world.ScreenWidth, _world.ScreenHeight, GameSettings.Of(_world).Controls.DeadZone);
        _drawing = false;
        return true;
    }

    public void EndFrame()
    {
        if (!_open || _world == null) return;
        if (!_drawing) OnRender(_world);
        Raylib.EndDrawing();
        _drawing = false;
    }

    private void OnRender(World world)
    {
        if (_drawing) return;
        _drawing = true;
        Raylib.BeginDrawing();
        DrawAll(world);
    }

    private void DrawAll(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        DrawScene(world, w, h);
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(world, w, h);
        if (_display?.FrameCounter == true) DrawFrameCounter(w, h);
    }

    /// <summary>Saves what the window shows as a PNG (drawn again from the current state when called between frames).</summary>
    public void TakeScreenshot(string path)
    {
        if (!_open || _world == null)
        {
            Log.Warn($"No window: screenshot {path} not taken.");
            return;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool between = !_drawing;
            if (between)
            {
                Raylib.BeginDrawing();
                DrawAll(_world);
            }
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            if (between) Raylib.EndDrawing();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot saved: {full}");
            else Log.Error($"Screenshot could not be written: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} failed: {e.Message}");
        }
    }

    private void UpdateScreenSize()
    {
        if (_world == null) return;
        _world.ScreenWidth = Raylib.GetScreenWidth();
        _world.ScreenHeight = Raylib.GetScreenHeight();
    }

    public void Dispose()
    {
        if (_world != null)
        {
            _world.Render -= OnRender;
            if (_world.GetService<IDisplay>() == this) _world.SetService<IDisplay>(null);
        }
        if (!_open) return;
        UnloadSceneTarget();
        _audio?.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
