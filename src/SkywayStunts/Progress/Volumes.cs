using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Progress;

/// <summary>
/// How the game reads the two volume settings. "Music" and "Sound" are float volumes 0–1 (the
/// settings sliders write them). Every on/off test of them — the click sounds, silencing the car's
/// engine at level start, the garage music — asks whether the volume is above 0, never the
/// integer read of the float (which would turn a volume of 0.4 into "off"). A key that is still
/// missing counts as its first-run value (music 0.5, sound 1.0), so a level started before the
/// first main menu is not silent.
/// </summary>
public static class Volumes
{
    public const float FirstRunMusic = 0.5f;
    public const float FirstRunSound = 1.0f;

    /// <summary>The stored music volume, or its first-run value while missing; clamped to 0–1.</summary>
    public static float Music(KeyValueStore store) => Read(store, Keys.Music, FirstRunMusic);

    /// <summary>The stored sound-effect volume, or its first-run value while missing; clamped to 0–1.</summary>
    public static float Sound(KeyValueStore store) => Read(store, Keys.Sound, FirstRunSound);

    /// <summary>True when music plays at all (volume above 0).</summary>
    public static bool MusicOn(KeyValueStore store) => Music(store) > 0f;

    /// <summary>True when sound effects play at all (volume above 0).</summary>
    public static bool SoundOn(KeyValueStore store) => Sound(store) > 0f;

    private static float Read(KeyValueStore store, FloatKey key, float firstRun)
    {
        if (!key.Exists(store)) return firstRun;
        float v = key.Get(store);
        return float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    }
}
