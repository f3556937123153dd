/*
 * Mixes sources of a small test world into a sink that stores the samples, then measures level and
 * length. In the mixing tests each frame steps the world first and then mixes the same span of
 * time, so the sound follows the state that the step left. The last test leaves the mixer out and
 * checks the bytes of a written WAV file.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using Xunit;

namespace SkywayStunts.Tests.Audio;

public class AudioMixerTests
{
    private sealed class Collect : IAudioSink
    {
        public readonly List<float> Samples = new();
        /// <summary>
        /// The samples are copied because a span cannot be kept after the call.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
        public double Rms(int from) => Math.Sqrt(Samples.Skip(from).Average(s => (double)s * s));
    }

    /// <summary>
    /// One second at 441 Hz holds 441 whole periods, so the loop joins smoothly and the seam does
    /// not disturb the measured level.
    /// </summary>
    private static AudioClip Tone(float level) =>
        new("tone", Enumerable.Range(0, AudioMixer.Rate).Select(i => level * MathF.Sin(MathF.Tau * 441 * i / AudioMixer.Rate)).ToArray(), AudioMixer.Rate, loopable: true);

    [Theory]
    [InlineData(0.5f, false, false, 0.5f)]   // plays at its volume
    [InlineData(0.25f, false, false, 0.25f)]
    [InlineData(0.5f, true, false, 0f)]      // muted
    [InlineData(0.5f, false, true, 0f)]      // the global audio pause
    [InlineData(0f, false, false, 0f)]       // a volume of 0
    public void A_looping_source_is_heard_at_its_volume(float volume, bool mute, bool paused, float expectedPeak)
    {
        using var tw = new TestWorld();
        var sink = new Collect();
        var mixer = AudioMixer.For(tw.World);
        mixer.AddSink(sink);
        var src = new GameObject("Hum").AddComponent<AudioSource>();
        src.Clip = Tone(0.5f);
        src.Loop = true;
        src.Volume = volume;
        src.Mute = mute;
        src.Play();
        tw.World.AudioPaused = paused;
        for (int i = 0; i < 120; i++)
        {
            tw.World.Step(TestWorld.Dt);
            mixer.MixFrame(TestWorld.Dt);
        }
        // Two seconds of sound for two seconds of frames, and after the first frame's glide the level holds.
        Assert.InRange(sink.Samples.Count, AudioMixer.Rate * 2 - 2, AudioMixer.Rate * 2);
        // The RMS of a sine is its peak divided by the square root of 2, and expectedPeak acts as
        // the gain on a tone of peak 0.5. At volume 0.5 that is 0.5 * 0.5 / 1.414, about 0.177.
        double expectedRms = 0.5 * expectedPeak / Math.Sqrt(2);
        // Skips the first 2000 samples, where the level is still gliding. The fixed 1e-4 keeps the
        // range from shrinking to nothing when silence is expected.
        Assert.InRange(sink.Rms(2000), expectedRms * 0.97 - 1e-4, expectedRms * 1.03 + 1e-4);
    }

    [Fact]
    public void One_shots_are_mixed_once_and_end()
    {
        using var tw = new TestWorld();
        var sink = new Collect();
        var mixer = AudioMixer.For(tw.World);
        mixer.AddSink(sink);
        var src = new GameObject("Shots").AddComponent<AudioSource>();
        src.PlayOneShot(AudioClips.Coin);
        for (int i = 0; i < 60; i++)
        {
            tw.World.Step(TestWorld.Dt);
            mixer.MixFrame(TestWorld.Dt);
        }
        int coin = AudioClips.Coin.Samples.Length;
        Assert.True(sink.Samples.Take(coin).Max(MathF.Abs) > 0.3f);
        // Ten samples past the clip's length the mix must be exactly zero, so a clip that repeated
        // or left a tail would show.
        Assert.Equal(0f, sink.Samples.Skip(coin + 10).Max(MathF.Abs));
    }

    [Fact]
    public void A_capture_file_is_a_wav_of_the_mixed_length()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            // The capture is disposed before the file is read, so that the file is closed and
            // complete.
            using (var cap = new WavCapture(path)) cap.Write(new float[AudioMixer.Rate / 2]);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(AudioMixer.Rate, BitConverter.ToInt32(bytes, 24));
            // Half the rate in samples at two bytes each gives as many data bytes as the rate; the
            // 44 bytes added below are the WAV header.
            Assert.Equal(AudioMixer.Rate, BitConverter.ToInt32(bytes, 40)); // half a second of 16-bit mono
            Assert.Equal(44 + AudioMixer.Rate, bytes.Length);
        }
        finally { File.Delete(path); }
    }
}
