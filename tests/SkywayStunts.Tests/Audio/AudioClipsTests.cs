/*
 * Checks the samples of the game's built-in clips as numbers, without playing them. Two tests walk
 * through AudioClips.All, so a clip added there is covered without a change here, and the clip
 * name in the messages tells which one failed. The last test covers the mapping from engine speed
 * to pitch.
 */
using SkywayStunts.Engine.Audio;
using Xunit;

namespace SkywayStunts.Tests.Audio;

public class AudioClipsTests
{
    [Fact]
    public void Every_clip_is_audible_and_never_clips()
    {
        foreach (var clip in AudioClips.All)
        {
            Assert.True(clip.Length > 0.02f, clip.Name);
            float peak = 0;
            double energy = 0;
            foreach (var s in clip.Samples)
            {
                Assert.False(float.IsNaN(s), clip.Name);
                peak = MathF.Max(peak, MathF.Abs(s));
                energy += s * s;
            }
            Assert.InRange(peak, 0.3f, 1f);
            // Root mean square over the whole clip: a single loud click could pass the peak check
            // and still fail here.
            Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.02, $"{clip.Name} is nearly silent");
        }
    }

    [Fact]
    public void Loops_join_without_a_jump_and_one_shots_end_quietly()
    {
        foreach (var clip in AudioClips.All)
        {
            var s = clip.Samples;
            if (clip.Loopable)
            {
                // The step from the last sample to the first is no bigger than steps inside the clip.
                float inside = 0;
                // The largest step inside the clip sets the scale for the seam, with 5 % of slack,
                // so a harsh waveform may have a larger seam step than a smooth one.
                for (int i = 1; i < s.Length; i++) inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 1]));
                Assert.True(MathF.Abs(s[^1] - s[0]) <= inside * 1.05f, $"{clip.Name} jumps at its seam");
            }
            else Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{clip.Name} ends with a click");
        }
        Assert.True(AudioClips.EngineLoop.Loopable && AudioClips.MusicLoop.Loopable);
        Assert.InRange(AudioClips.MusicLoop.Length, 15.9f, 16.1f);
    }

    /// <summary>
    /// Zero and NaN give the idle pitch of 1, the same as 900 rpm. The comparison is to two
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(900f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(7000f, 3.2f)]
    [InlineData(20000f, 3.42f)]
    public void Engine_pitch_follows_the_rpm_within_bounds(float rpm, float pitch)
    {
        Assert.Equal(pitch, AudioClips.EnginePitch(rpm), 2);
    }
}
