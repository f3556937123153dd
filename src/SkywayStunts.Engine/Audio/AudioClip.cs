namespace SkywayStunts.Engine.Audio;

/// <summary>A sound in memory: mono float samples, -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, bool loopable = false)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Made to repeat without a seam (engine hum, music).</summary>
    public bool Loopable { get; }

    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
