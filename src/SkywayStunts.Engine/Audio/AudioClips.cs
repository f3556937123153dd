namespace SkywayStunts.Engine.Audio;

/// <summary>
/// The game's sounds, synthesized by this code on first use (no sound files): interface click,
/// coin, star pop, nitro burst, completion jingle, fail sting, a seamless engine loop and a music
/// loop.
/// </summary>
public static partial class AudioClips
{
    public const int Rate = 44100;
    private static readonly Lazy<AudioClip> ClickClip = new(() => Make("click", 0.05f, ClickWave));
    private static readonly Lazy<AudioClip> CoinClip = new(() => Make("coin", 0.36f, CoinWave));
    private static readonly Lazy<AudioClip> StarPopClip = new(() => Make("star pop", 0.45f, StarPopWave));
    private static readonly Lazy<AudioClip> NitroClip = new(() => Make("nitro burst", 1.3f, NitroWave));
    private static readonly Lazy<AudioClip> JingleClip = new(() => Make("completion jingle", 2.2f, JingleWave));
    private static readonly Lazy<AudioClip> FailClip = new(() => Make("fail sting", 1.7f, FailWave));
    private static readonly Lazy<AudioClip> EngineClip = new(() => Make("engine loop", 1f, EngineWave, loop: true));
    private static readonly Lazy<AudioClip> MusicClip = new(() => Music("music loop", 120f, Chords!, 0)); // the tables below are set long before a clip is first made
    private static readonly Lazy<AudioClip> GarageMusicClip = new(() => Music("garage music", 100f, GarageChords!, 0));

    public static AudioClip Click => ClickClip.Value;
    public static AudioClip Coin => CoinClip.Value;
    public static AudioClip StarPop => StarPopClip.Value;
    public static AudioClip NitroBurst => NitroClip.Value;
    public static AudioClip CompletionJingle => JingleClip.Value;
    public static AudioClip FailSting => FailClip.Value;

    /// <summary>An idle engine hum at pitch 1; raise the source's pitch with the rpm (<see cref="EnginePitch"/>).</summary>
    public static AudioClip EngineLoop => EngineClip.Value;

    /// <summary>Sixteen seconds of cheerful music that repeat without a seam.</summary>
    public static AudioClip MusicLoop => MusicClip.Value;

    /// <summary>The car screen's own music: a slower groove in A minor, about nineteen seconds, seamless.</summary>
    public static AudioClip GarageMusic => GarageMusicClip.Value;

    /// <summary>All clips, for a gallery or a sound test.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        Click, Coin, StarPop, NitroBurst, CompletionJingle, FailSting, EngineLoop, MusicLoop, GarageMusic,
        TyreSqueal, Wind, NitroRoar, LandingThump, GearShift, Checkpoint, Tick, RacingMusic, StuntMusic,
    ];

    /// <summary>Pitch for the engine loop at <paramref name="rpm"/>: 1 at idle, about 3.2 at the limiter.</summary>
    public static float EnginePitch(float rpm, float idleRpm = 900f, float maxRpm = 7000f)
    {
        if (float.IsNaN(rpm)) return 1f;
        float t = Math.Clamp((rpm - idleRpm) / Math.Max(1f, maxRpm - idleRpm), 0f, 1.1f);
        return 1f + t * 2.2f;
    }

    private static AudioClip Make(string name, float seconds, Func<float, float> wave, bool loop = false)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = wave((float)i / Rate);
        Normalize(s, loop ? 0.6f : 0.85f);
        if (!loop) FadeEdges(s);
        return new AudioClip(name, s, Rate, loop);
    }

    private static float ClickWave(float t) =>
        (MathF.Sin(Tau * 1900 * t) * 0.7f + Noise(t) * 0.3f) * MathF.Exp(-t * 160);

    private static float CoinWave(float t)
    {
        // A bright two-note chime (E7 then B7) with a bell's inharmonic partial, well above the
        // engine and the music, so a coin is heard (and seen in a spectrogram) over the driving.
        const float second = 0.06f;
        float f = t < second ? 2637f : 3951f;
        float local = t < second ? t : t - second;
        float env = MathF.Exp(-local * (t < second ? 18f : 11f));
        return (MathF.Sin(Tau * f * t) * 0.7f + MathF.Sin(Tau * f * 2.76f * t) * 0.2f + MathF.Sin(Tau * f * 2f * t) * 0.1f) * env;
    }

    private static float StarPopWave(float t)
    {
        // A quick upward sweep from 500 Hz to 2 kHz, then a sparkle.
        const float sweep = 0.12f;
        float phase = 500 * t + 1500 * (t < sweep ? t * t / (2 * sweep) : sweep / 2 + (t - sweep));
        float body = MathF.Sin(Tau * phase) * MathF.Exp(-t * 8);
        float sparkle = t > 0.1f ? MathF.Sin(Tau * 2637 * t) * MathF.Sin(Tau * 3136 * t) * MathF.Exp(-(t - 0.1f) * 14) * 0.5f : 0f;
        return body * 0.8f + sparkle;
    }

    private static float NitroWave(float t)
    {
        float env = MathF.Min(1, t / 0.06f) * MathF.Exp(-t * 1.8f);
        float whoosh = LowNoise(t, 900 + 2500 * t) * 0.8f;
        float rumble = MathF.Sin(Tau * (45 + 25 * t) * t) * 0.5f + Saw((70 + 40 * t) * t) * 0.2f;
        return (whoosh + rumble) * env;
    }

    private static readonly float[] JingleNotes = [523.25f, 659.25f, 783.99f, 1046.5f];

    private static float JingleWave(float t)
    {
        float v = 0;
        for (int i = 0; i < 4; i++)
        {
            float start = i * 0.13f;
            if (t >= start) v += Tri(JingleNotes[i] * (t - start)) * MathF.Exp(-(t - start) * 5) * 0.6f;
        }
        const float chord = 0.6f;
        if (t >= chord)
        {
            float e = t - chord;
            float env = MathF.Min(1, e / 0.02f) * MathF.Exp(-e * 1.7f);
            float vib = 1 + 0.004f * MathF.Sin(Tau * 5.5f * e);
            v += (Tri(523.25f * vib * e) + Tri(659.25f * vib * e) + Tri(783.99f * vib * e) + MathF.Sin(Tau * 1046.5f * e) * 0.5f) * env * 0.45f;
        }
        return v;
    }

    private static readonly float[] FailNotes = [392f, 370f, 349.2f, 329.6f];

    private static float FailWave(float t)
    {
        int i = Math.Min(3, (int)(t / 0.3f));
        float local = t - i * 0.3f;
        float len = i == 3 ? 0.8f : 0.28f;
        float env = MathF.Min(1, local / 0.015f) * MathF.Max(0, 1 - local / len);
        float vib = i == 3 ? 1 + 0.02f * MathF.Sin(Tau * 6 * local) : 1;
        float f = FailNotes[i] * vib;
        return (Saw(f * local) * 0.45f + Square(f * 0.5f * local) * 0.25f) * env;
    }

    private static float EngineWave(float t)
    {
        // Whole numbers of cycles in one second, so the loop has no seam.
        const float f = 48f;
        float firing = 0.55f + 0.45f * MathF.Sin(Tau * 24 * t);
        float v = MathF.Sin(Tau * f * t) * 0.6f + MathF.Sin(Tau * f * 2 * t + 0.5f) * 0.35f * firing
                  + Saw(f * 0.5f * t) * 0.25f + MathF.Sin(Tau * f * 3 * t) * 0.12f;
        v += LoopNoise(t) * 0.08f * firing;
        return MathF.Tanh(v * 1.4f);
    }

    // ---- music: 8 bars at 120 bpm, I - V - vi - IV in C, twice ----

    private static readonly float[][] Chords =
    [
        [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f],
    ];

    // ---- the garage's music: 8 bars at 100 bpm, vi - IV - I - V, twice ----

    private static readonly float[][] GarageChords =
    [
        [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f],
    ];

    /// <summary>
    /// Makes the long clips on a background thread, so they are ready by the time the first sound
    /// plays and no scene waits for them while it builds.
    /// </summary>
    public static void WarmUpInBackground() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            _ = MusicLoop.Samples;
            _ = EngineLoop.Samples;
        }
        catch (Exception)
        {
            // The clip keeps the exception; whoever plays it meets it on the game's own thread.
        }
    }, null);

    /// <summary>Eight bars of four beats at <paramref name="bpm"/>; the samples are made when first needed.</summary>
    private static AudioClip Music(string name, float bpm, float[][] chords, int style) =>
        new(name, MusicLength(bpm), () => MusicSamples(bpm, chords, style), Rate, loopable: true);

    private static int MusicLength(float bpm) => (int)(60f / bpm * 32 * Rate);

    private static float[] MusicSamples(float bpm, float[][] chords, int style)
    {
        float beat = 60f / bpm;
        int n = MusicLength(bpm);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            int bar = (int)(t / (beat * 4)) % 4;
            float inBar = t % (beat * 4);
            var chord = chords[bar];
            // Pad.
            float v = 0;
            foreach (var f in chord) v += Tri(f * 0.5f * t) * 0.08f;
            // Bass on each beat.
            float bt = inBar % beat;
            v += Square(chord[0] * 0.25f * t) * 0.12f * MathF.Exp(-bt * 5);
            // Arpeggio in eighths.
            int step = (int)(inBar / (beat / 2));
            float at = inBar % (beat / 2);
            float note = chord[step % 3] * (step >= 4 ? 4 : 2);
            v += Tri(note * t) * 0.13f * MathF.Exp(-at * 9);
            // Kick on 1 and 3, snare on 2 and 4, hats on eighths.
            int beatIndex = (int)(inBar / beat);
            // The racing loop drives on with a kick on every beat and a saw lead; the stunt loop swings.
            if (style == 1) v += Saw(note * 0.5f * t) * 0.05f * MathF.Exp(-at * 6);
            if (style == 2 && step % 2 == 1) v += Tri(note * 1.5f * t) * 0.06f * MathF.Exp(-at * 12);
            if (style == 1 && beatIndex % 2 == 1) v += MathF.Sin(Tau * (50 + 120 * MathF.Exp(-bt * 30)) * bt) * MathF.Exp(-bt * 12) * 0.35f;
            if (beatIndex % 2 == 0) v += MathF.Sin(Tau * (50 + 120 * MathF.Exp(-bt * 30)) * bt) * MathF.Exp(-bt * 12) * 0.5f;
            else v += Noise(t) * MathF.Exp(-bt * 22) * 0.22f;
            v += Noise(t * 1.37f) * MathF.Exp(-at * 60) * 0.06f;
            s[i] = v;
        }
        Normalize(s, 0.6f);
        return s;
    }

    // ---- helpers ----

    private const float Tau = MathF.PI * 2;

    private static float Square(float phase) => phase % 1f < 0.5f ? 1f : -1f;
    private static float Saw(float phase) => phase % 1f * 2f - 1f;
    private static float Tri(float phase) => 1f - 4f * MathF.Abs(phase % 1f - 0.5f);

    private static float Noise(float t)
    {
        uint h = (uint)(t * Rate) * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32768f - 1f;
    }

    private static float LoopNoise(float t) => Noise(t % 1f);

    // Noise smoothed towards a cut-off: a cheap moving average of white noise.
    private static float LowNoise(float t, float cutoff)
    {
        int span = Math.Max(1, (int)(Rate / cutoff / 2));
        float sum = 0;
        for (int k = 0; k < span; k++) sum += Noise(t - (float)k / Rate);
        return sum / MathF.Sqrt(span);
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static void FadeEdges(float[] s)
    {
        int fade = Math.Min(s.Length / 4, Rate / 200);
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            s[s.Length - 1 - i] *= k;
        }
    }
}
