using System.Diagnostics;
using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Desktop;

/// <summary>How the window opens.</summary>
public sealed record PlatformOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Vsync { get; init; } = true;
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
public sealed class RaylibPlatform : IPlatform
{
    private readonly PlatformOptions _options;
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly SceneRenderer _scene = new();
    private RaylibAudio? _audio;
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

    public void Open(World world)
    {
        _world = world;
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Vsync) flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa ?? QualityProfile.For(world.QualityLevel).Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        _open = true;
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!_options.Vsync) Raylib.SetTargetFPS(0);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _scene.Init();
        if (_options.Audio)
        {
            _audio = new RaylibAudio();
            _audio.Init();
            _audio.Attach(world);
        }
        world.Render += OnRender;
        UpdateScreenSize();
        _clock.Start();
        Log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync {(_options.Vsync ? "on" : "off")}, {Rlgl.GetVersion()}.");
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
        UpdateScreenSize();
        dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
        InputMapper.Poll(_world.Input, _world.ScreenWidth, _world.ScreenHeight);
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
        _scene.Render(world, w, h);
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(world, w, h);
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
        if (_world != null) _world.Render -= OnRender;
        if (!_open) return;
        _audio?.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
