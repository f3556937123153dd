using System.Diagnostics;
using Raylib_cs;

namespace SkywayStunts.Desktop;

/// <summary>The renderer's phases as the GPU profiler times them.</summary>
internal enum RenderPhase
{
    Shadow,
    ClearAndSky,
    Opaque,
    Transparent,
    Billboards,
}

/// <summary>
/// With <c>SKYWAY_PROFILE_GPU=1</c>, times each phase of the frame on the GPU (flushing raylib's batch
/// and waiting for the GPU at every mark, which slows the frame) and prints the averages every
/// 100 frames on stderr. Otherwise every call returns at once.
/// </summary>
internal sealed class GpuProfiler
{
    private const int Window = 100;
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("SKYWAY_PROFILE_GPU") == "1";
    private readonly double[] _ms = new double[Enum.GetValues<RenderPhase>().Length];
    private long _start;
    private int _frames;

    /// <summary>Starts timing from here, counting what came before to no phase.</summary>
    public void Start() => Stamp(-1);

    /// <summary>Ends <paramref name="phase"/> here; the next phase starts timing.</summary>
    public void Mark(RenderPhase phase) => Stamp((int)phase);

    /// <summary>Counts a frame, and prints the averages when a window of frames is full.</summary>
    public void EndFrame()
    {
        if (!Enabled || ++_frames % Window != 0) return;
        Console.Error.WriteLine($"profile ms/frame: shadow {_ms[0] / Window:0.0} clear+sky {_ms[1] / Window:0.0} opaque {_ms[2] / Window:0.0} transparent {_ms[3] / Window:0.0} billboards {_ms[4] / Window:0.0}");
        Array.Clear(_ms);
    }

    private void Stamp(int phase)
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        long now = Stopwatch.GetTimestamp();
        if (phase >= 0) _ms[phase] += (now - _start) * 1000.0 / Stopwatch.Frequency;
        _start = now;
    }
}
