namespace SkywayStunts.Engine.Core;

/// <summary>
/// The clock of the current world. Game time and frame time are scaled by <see cref="TimeScale"/>;
/// unscaled ("real") time is not. In headless runs real time advances by the fixed frame time, so
/// runs are reproducible.
/// </summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    /// <summary>Scaled seconds since the previous frame (inside a fixed step: the fixed step).</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime * C.TimeScale : C.DeltaTime;

    /// <summary>Seconds since the previous frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>
    /// This frame's length in 60 Hz frames of real time (1 at 60 fps, 0.5 at 120, 2 at 30): steps
    /// given per frame (spins, camera pulls) are multiplied by it so they look the same at any
    /// frame rate and, like a frame, ignore the time scale. A hitch counts as at most six frames.
    /// </summary>
    public static float FrameSteps => MathF.Min(C.UnscaledDeltaTime, 0.1f) * 60f;

    /// <summary>Multiplier of game time: 1 normal, 0 frozen, 0.3 slow motion.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled game seconds since the world started.</summary>
    public static float GameTime => (float)C.GameTime;

    /// <summary>Unscaled seconds since the world started.</summary>
    public static float UnscaledTime => (float)C.UnscaledTime;

    /// <summary>Unscaled seconds since the world started, in double precision.</summary>
    public static double RealtimeSinceStartup => C.UnscaledTime;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value > 0 ? value : C.FixedDeltaTime;
    }

    /// <summary>Scaled game time reached by the fixed steps.</summary>
    public static float FixedTime => (float)C.FixedTime;

    /// <summary>Number of frames begun since the world started.</summary>
    public static int FrameCount => C.FrameCount;

    /// <summary>True while the world runs its fixed steps.</summary>
    public static bool InFixedStep => C.InFixedStep;
}

/// <summary>The per-world state behind <see cref="Time"/>.</summary>
public sealed class Clock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public double GameTime;
    public double UnscaledTime;
    public float FixedDeltaTime = 1f / 60f;
    public double FixedTime;
    public double FixedAccumulator;
    public int FrameCount;
    public bool InFixedStep;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame = 8;
}
