using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Audio;

/// <summary>Takes the mixed sound of each frame: the speakers, a capture file.</summary>
public interface IAudioSink
{
    /// <summary>Mono samples at <see cref="AudioMixer.Rate"/>, -1..1, in the order they are heard.</summary>
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>
/// The game's own mixer: after each frame the host asks it for that frame's length of sound, and it
/// adds up every playing source of the world (its clip at its volume and pitch, looping or not) and
/// every one-shot, soft-limits the sum and hands it to the sinks. The speakers and a capture file
/// hear the same samples, so a run without a sound card can be listened to and measured. Sources
/// keep their own read position here; nothing is allocated per frame.
/// </summary>
public sealed class AudioMixer
{
    public const int Rate = 44100;
    private const int MaxShots = 32;

    private readonly List<IAudioSink> _sinks = new();
    private readonly Shot[] _shots = new Shot[MaxShots];
    private readonly float[] _buffer = new float[Rate / 2];
    private readonly World _world;
    private double _carry;

    private struct Shot
    {
        public AudioClip? Clip;
        public double Position;
        public float Volume;
        public float Pitch;
    }

    private AudioMixer(World world) => _world = world;

    public static AudioMixer For(World world) => world.GetOrAddService(static w => new AudioMixer(w));

    /// <summary>True when some sink listens; without one the host skips mixing.</summary>
    public bool HasSinks => _sinks.Count > 0;

    /// <summary>Samples mixed so far (the capture's length).</summary>
    public long SamplesMixed { get; private set; }

    public void AddSink(IAudioSink sink)
    {
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>Mixes <paramref name="seconds"/> of sound (the frame just run) and hands it to the sinks.</summary>
    public void MixFrame(float seconds)
    {
        if (_sinks.Count == 0 || !(seconds > 0)) return;
        _carry += Math.Min(seconds, 0.5) * Rate;
        int n = Math.Min((int)_carry, _buffer.Length);
        _carry -= n;
        if (n == 0) return;
        var span = _buffer.AsSpan(0, n);
        Mix(span);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(span);
        SamplesMixed += n;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every source and one-shot.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        bool paused = _world.AudioPaused;
        var sources = AudioRegistry.For(_world).Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            while (src.TakeOneShot(out var clip, out var scale))
                if (!paused && !src.Mute) StartShot(clip, src.Volume * scale, src.Pitch);
            if (src.Clip is not { } c || !src.IsPlaying)
            {
                src.MixLevel = 0;
                continue;
            }
            if (src.MixPlayCount != src.PlayCount)
            {
                src.MixPlayCount = src.PlayCount;
                src.MixPosition = 0;
            }
            if (paused) continue;
            float target = src.EffectiveVolume;
            src.MixPosition = Add(output, c, src.MixPosition, src.Pitch, ref src.MixLevel, target, src.Loop && c.Samples.Length > 0);
        }
        if (!paused)
            for (int s = 0; s < _shots.Length; s++)
            {
                ref var shot = ref _shots[s];
                if (shot.Clip is not { } clip) continue;
                float level = shot.Volume;
                shot.Position = Add(output, clip, shot.Position, shot.Pitch, ref level, shot.Volume, false);
                if (shot.Position >= clip.Samples.Length) shot.Clip = null;
            }
        // A soft knee above 0.6 so a loud moment bends instead of clipping.
        for (int i = 0; i < output.Length; i++)
        {
            float v = output[i];
            float a = MathF.Abs(v);
            if (a > 0.6f) output[i] = MathF.Sign(v) * (0.6f + 0.4f * MathF.Tanh((a - 0.6f) / 0.4f));
        }
    }

    private void StartShot(AudioClip clip, float volume, float pitch)
    {
        if (volume <= 0) return;
        int free = 0;
        double oldest = -1;
        for (int s = 0; s < _shots.Length; s++)
        {
            if (_shots[s].Clip == null) { free = s; oldest = double.MaxValue; break; }
            if (_shots[s].Position > oldest) { oldest = _shots[s].Position; free = s; }
        }
        _shots[free] = new Shot { Clip = clip, Position = 0, Volume = volume, Pitch = pitch };
    }

    /// <summary>
    /// Adds a clip from <paramref name="position"/> (in clip samples) at <paramref name="pitch"/>,
    /// its level gliding to <paramref name="target"/> over the block so volume changes do not click.
    /// Returns the new position (past the end when a one-shot is over).
    /// </summary>
    private static double Add(Span<float> output, AudioClip clip, double position, float pitch, ref float level, float target, bool loop)
    {
        var data = clip.Samples;
        int len = data.Length;
        if (len == 0) return 0;
        double step = pitch * clip.SampleRate / (double)Rate;
        float from = level, delta = (target - level) / output.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (position >= len)
            {
                if (!loop) { level = target; return position; }
                position %= len;
            }
            int k = (int)position;
            float f = (float)(position - k);
            float a = data[k];
            float b = k + 1 < len ? data[k + 1] : loop ? data[0] : 0f;
            output[i] += (a + (b - a) * f) * (from + delta * i);
            position += step;
        }
        level = target;
        return position;
    }
}
