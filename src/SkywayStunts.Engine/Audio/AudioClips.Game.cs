namespace SkywayStunts.Engine.Audio;

/// <summary>The driving sounds and the two level music loops.</summary>
public static partial class AudioClips
{
    private static readonly Lazy<AudioClip> SquealClip = new(() => Make("tyre squeal", 1f, SquealWave, loop: true));
    private static readonly Lazy<AudioClip> WindClip = new(() => Make("wind", 2f, WindWave, loop: true));
    private static readonly Lazy<AudioClip> RoarClip = new(() => Make("nitro roar", 1f, RoarWave, loop: true));
    private static readonly Lazy<AudioClip> ThumpClip = new(() => Make("landing thump", 0.5f, ThumpWave));
    private static readonly Lazy<AudioClip> ShiftClip = new(() => Make("gear shift", 0.14f, ShiftWave));
    private static readonly Lazy<AudioClip> CheckpointClip = new(() => Make("checkpoint", 0.7f, CheckpointWave));
    private static readonly Lazy<AudioClip> TickClip = new(() => Make("tick", 0.04f, TickWave));
    private static readonly Lazy<AudioClip> RacingClip = new(() => Music("racing music", 132f, RacingChords!, 1));
    private static readonly Lazy<AudioClip> StuntClip = new(() => Music("stunt music", 108f, StuntChords!, 2));

    /// <summary>A rubbery screech, looped while the tyres slide.</summary>
    public static AudioClip TyreSqueal => SquealClip.Value;

    /// <summary>Rushing air, looped; louder and higher with speed.</summary>
    public static AudioClip Wind => WindClip.Value;

    /// <summary>The nitro's burning roar, looped while it burns.</summary>
    public static AudioClip NitroRoar => RoarClip.Value;

    /// <summary>A low thud for a landing.</summary>
    public static AudioClip LandingThump => ThumpClip.Value;

    /// <summary>The clunk and dip of a gear change.</summary>
    public static AudioClip GearShift => ShiftClip.Value;

    /// <summary>A bright two-note bell for a checkpoint.</summary>
    public static AudioClip Checkpoint => CheckpointClip.Value;

    /// <summary>The short tick of a score counting up.</summary>
    public static AudioClip Tick => TickClip.Value;

    /// <summary>The racing levels' loop: faster, a kick on every beat.</summary>
    public static AudioClip RacingMusic => RacingClip.Value;

    /// <summary>The stunt levels' loop: slower, in a minor key.</summary>
    public static AudioClip StuntMusic => StuntClip.Value;

    private static readonly float[][] RacingChords =
    [
        [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f],
    ];

    private static readonly float[][] StuntChords =
    [
        [164.81f, 196f, 246.94f], [130.81f, 164.81f, 196f], [146.83f, 174.61f, 220f], [123.47f, 155.56f, 185f],
    ];

    private static float SquealWave(float t)
    {
        // Two close tones that beat, with a wobble: whole cycles in the second so it loops.
        float wob = 1 + 0.01f * MathF.Sin(Tau * 7 * t);
        return MathF.Sin(Tau * 1150 * t * wob) * 0.6f + MathF.Sin(Tau * 1163 * t) * 0.4f + LoopNoise(t) * 0.15f;
    }

    // The first fifth of a second fades in from what would follow the end, so the loop has no seam.
    private static float WindWave(float t) => t < 0.2f ? RawWind(t + 2f) + (RawWind(t) - RawWind(t + 2f)) * (t / 0.2f) : RawWind(t);

    private static float RawWind(float t)
    {
        float gust = 0.7f + 0.3f * MathF.Sin(Tau * 0.5f * t);
        return LowNoise(t + 0.01f, 700) * gust;
    }

    private static float RoarWave(float t)
    {
        float v = LowNoise(t % 1f, 1800) * 0.7f + Saw(55 * t) * 0.35f + MathF.Sin(Tau * 110 * t) * 0.25f;
        return MathF.Tanh(v * 1.6f);
    }

    private static float ThumpWave(float t)
    {
        // A deep body that falls from 90 to 32 Hz under the engine's note, struck by a short
        // crack of the chassis meeting the road: a low blob with a bright edge at its start.
        float f = 32 + 58 * MathF.Exp(-t * 18);
        float body = MathF.Sin(Tau * f * t) * MathF.Exp(-t * 7);
        float crack = Noise(t) * MathF.Exp(-t * 90) * 0.55f;
        float knock = MathF.Sin(Tau * 160 * t) * MathF.Exp(-t * 40) * 0.3f;
        return MathF.Tanh((body + crack + knock) * 1.3f);
    }

    private static float ShiftWave(float t) =>
        (LowNoise(t, 1200) * 0.6f + MathF.Sin(Tau * 180 * t) * 0.4f) * MathF.Exp(-t * 40);

    private static float CheckpointWave(float t)
    {
        float f = t < 0.12f ? 1568f : 2093f;
        float local = t < 0.12f ? t : t - 0.12f;
        return (MathF.Sin(Tau * f * t) * 0.7f + MathF.Sin(Tau * f * 2 * t) * 0.2f) * MathF.Exp(-local * 7);
    }

    private static float TickWave(float t) => MathF.Sin(Tau * 2600 * t) * MathF.Exp(-t * 120);
}
