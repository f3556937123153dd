using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Audio;

/// <summary>The global audio switch: while paused, every audio source is silent.</summary>
public static class AudioListener
{
    public static bool Pause
    {
        get => World.Current.AudioPaused;
        set => World.Current.AudioPaused = value;
    }
}
