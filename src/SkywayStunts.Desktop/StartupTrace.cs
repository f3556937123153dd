using System.Diagnostics;
using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Desktop;

/// <summary>
/// Notes when each scene's first frame was shown: a log line always, and with --startup-trace a
/// line on stdout that scripts read (the process uptime, the wall clock in Unix milliseconds so a
/// script can measure from its own launch, and how long the scene took to build).
/// </summary>
public sealed class StartupTrace
{
    private readonly TextWriter? _out;

    public StartupTrace(TextWriter? output)
    {
        _out = output;
        SceneShown = Shown;
    }

    /// <summary>The host's callback, made once so no frame allocates it.</summary>
    public Action<Scene> SceneShown { get; }

    /// <summary>Seconds since the process started, as the system counts it.</summary>
    public static double Uptime()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private void Shown(Scene scene)
    {
        double uptime = Uptime();
        Log.Info($"First frame of scene '{scene.Name}' shown {uptime:0.000} s after the process started (built in {scene.BuildMilliseconds:0.0} ms).");
        if (_out == null) return;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup-trace scene={scene.Name} uptime-ms={uptime * 1000:0} unix-ms={DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} build-ms={scene.BuildMilliseconds:0.0}"));
        _out.Flush();
    }
}
