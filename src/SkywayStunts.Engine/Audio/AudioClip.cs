namespace SkywayStunts.Engine.Audio;

/// <summary>A sound in memory: mono float samples, -1..1.</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private readonly int _sampleCount;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, bool loopable = false)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        _sampleCount = samples.Length;
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    /// <summary>
    /// A clip whose samples are made on first use (by whichever thread asks first; others wait for
    /// it), so a scene can name a long clip without synthesizing it while it builds.
    /// </summary>
    public AudioClip(string name, int sampleCount, Func<float[]> make, int sampleRate = 44100, bool loopable = false)
    {
        Name = name;
        _sampleCount = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            var s = make();
            if (s.Length != sampleCount) throw new InvalidOperationException($"Clip '{name}' made {s.Length} samples, not {sampleCount}.");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    public string Name { get; }
    public float[] Samples => _samples.Value;
    public int SampleRate { get; }

    /// <summary>True once the samples exist.</summary>
    public bool IsMade => _samples.IsValueCreated;

    /// <summary>Made to repeat without a seam (engine hum, music).</summary>
    public bool Loopable { get; }

    public float Length => SampleRate > 0 ? (float)_sampleCount / SampleRate : 0f;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
