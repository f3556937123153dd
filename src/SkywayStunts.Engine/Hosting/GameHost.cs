using System.Diagnostics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Hosting;

/// <summary>How the host runs: the first scene, when to stop, the frame time, the script.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>The first scene; the scene at position 0 when null.</summary>
    public string? Scene { get; set; }

    /// <summary>Stop after this many seconds of real time (headless: simulated seconds).</summary>
    public float? Seconds { get; set; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>The frame time of headless runs.</summary>
    public float FixedDt { get; set; } = 1f / 60f;

    public ScriptRunner? Script { get; set; }

    /// <summary>A screenshot taken when <see cref="Seconds"/> or <see cref="Frames"/> runs out (window only).</summary>
    public string? ScreenshotAtEnd { get; set; }

    /// <summary>Called once a scene's first frame has been drawn (and shown, with a window).</summary>
    public Action<Scene>? SceneShown { get; set; }

    /// <summary>A WAV file that gets the game's mixed sound of the whole run (window or headless).</summary>
    public string? AudioCapture { get; set; }

    /// <summary>Where the host writes the lines meant for the player (script failures).</summary>
    public TextWriter ErrorOutput { get; set; } = Console.Error;
}

/// <summary>What a window backend gives the host: frames, input, drawing and screenshots.</summary>
public interface IPlatform : IDisposable
{
    /// <summary>Opens the window for <paramref name="world"/> and hooks its drawing.</summary>
    void Open(World world);

    /// <summary>Polls the devices into the world's input and returns the time since the last frame; false once the window is closed.</summary>
    bool BeginFrame(out float dt);

    /// <summary>Shows what was drawn this frame.</summary>
    void EndFrame();

    /// <summary>Saves the last drawn frame as a PNG.</summary>
    void TakeScreenshot(string path);
}

/// <summary>
/// The frame loop. Headless it steps the world at a fixed frame time as fast as the machine allows;
/// with a platform it runs at the window's pace. Scripts run before every frame.
/// </summary>
public sealed class GameHost
{
    /// <summary>Exit code of a run whose script failed.</summary>
    public const int ScriptFailedExitCode = 3;

    private readonly World _world;
    private readonly HostOptions _options;
    private readonly IPlatform? _platform;
    private Scene? _shownScene;

    public GameHost(World world, HostOptions options, IPlatform? platform)
    {
        _world = world;
        _options = options;
        _platform = platform;
    }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Wall-clock seconds the loop took.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>Runs until the script or the game quits, the time or frame limit is reached, or the window closes; returns the exit code.</summary>
    public int Run()
    {
        if (!_world.LoadFirstScene(_options.Scene))
        {
            _options.ErrorOutput.WriteLine(_options.Scene == null
                ? "skyway-stunts: there is no scene to start."
                : $"skyway-stunts: unknown scene '{OneLine.Of(_options.Scene)}'.");
            return 2;
        }
        var script = _options.Script;
        if (script != null && _platform != null) script.Screenshot = _platform.TakeScreenshot;
        if (_platform != null) _platform.Open(_world);

        var mixer = Audio.AudioMixer.For(_world);
        using var capture = _options.AudioCapture != null ? new Audio.WavCapture(_options.AudioCapture) : null;
        if (capture != null) mixer.AddSink(capture);

        var sw = Stopwatch.StartNew();
        int exit = 0;
        try
        {
            while (true)
            {
                float dt;
                if (_platform != null)
                {
                    if (!_platform.BeginFrame(out dt)) break;
                }
                else
                {
                    dt = _options.FixedDt;
                }

                if (script != null && !script.Finished)
                {
                    script.Tick(_world);
                    if (script.FailureMessage != null)
                    {
                        _options.ErrorOutput.WriteLine($"skyway-stunts: script failed: {script.FailureMessage}");
                        exit = ScriptFailedExitCode;
                        break;
                    }
                    if (script.QuitRequested) break;
                }

                // A switch happens at the end of a step, so the scene drawn this frame is the one active before it.
                var drawn = _world.ActiveScene;
                _world.Step(dt);
                if (mixer.HasSinks) mixer.MixFrame(dt);
                _platform?.EndFrame();
                Frames++;
                if (!ReferenceEquals(drawn, _shownScene))
                {
                    _shownScene = drawn;
                    _options.SceneShown?.Invoke(drawn);
                }

                if (_world.QuitRequested)
                {
                    // A soak that found the way out ("Yes" on the exit panel) plays on: the press is
                    // counted, the run keeps its length.
                    if (script is { Soaking: true })
                    {
                        _world.QuitRequested = false;
                        script.NoteQuitDuringSoak();
                    }
                    else break;
                }
                bool timeUp = (_options.Frames is { } f && Frames >= f)
                              || (_options.Seconds is { } s && _world.Clock.UnscaledTime + 1e-6 >= s);
                if (timeUp)
                {
                    if (_options.ScreenshotAtEnd != null)
                    {
                        if (_platform != null) _platform.TakeScreenshot(_options.ScreenshotAtEnd);
                        else Log.Warn("--screenshot needs a window; none is taken in a headless run.");
                    }
                    break;
                }
            }
        }
        finally
        {
            WallSeconds = sw.Elapsed.TotalSeconds;
            if (capture != null)
            {
                mixer.RemoveSink(capture);
                Log.Info($"Sound captured: {capture.Seconds:0.0} s in {capture.Path}.");
            }
        }
        return exit;
    }
}
