/*
 * Checks the playback state of an AudioSource as world time passes, with no mixer attached. The
 * constructor runs anew for each test case, giving it a fresh world with one speaker whose clip
 * lasts half a second, and Dispose ends that world. Most checks rest on comparing the time stepped
 * with that half second.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using Xunit;

namespace SkywayStunts.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld _t;
    private readonly AudioSource _src;
    /// <summary>
    /// All samples are zero, since these tests look at position and state and not at the sound.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("beep", new float[AudioClips.Rate / 2], AudioClips.Rate);

    public AudioSourceTests()
    {
        AudioSource? s = null;
        // The source is created inside the scene callback and handed out through a local, because
        // the field can be set only after the world exists.
        _t = new TestWorld(_ => s = new GameObject("Speaker").AddComponent<AudioSource>());
        _src = s!;
        _src.Clip = HalfSecond;
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_clip_plays_to_its_end_and_stops()
    {
        _src.Play();
        Assert.True(_src.IsPlaying);
        _t.Seconds(0.4f);
        Assert.True(_src.IsPlaying);
        _t.Seconds(0.2f);
        Assert.False(_src.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps()
    {
        _src.Loop = true;
        _src.Play();
        // 1.3 s is two full passes and 0.3 s of a third, so the position must have wrapped below
        // the clip length.
        _t.Seconds(1.3f);
        Assert.True(_src.IsPlaying);
        Assert.InRange(_src.Time, 0f, 0.5f);
    }

    [Fact]
    public void Global_pause_holds_every_source_and_playing_resumes_after()
    {
        _src.Play();
        _t.Seconds(0.2f);
        AudioListener.Pause = true;
        float at = _src.Time;
        // Four times the clip's length passes while paused; had the position moved, the clip would
        // be over.
        _t.Seconds(2f);
        Assert.True(_src.IsPlaying);
        Assert.Equal(at, _src.Time);
        Assert.Equal(0f, _src.EffectiveVolume);
        AudioListener.Pause = false;
        // 0.2 s before the pause and 0.4 s after it make 0.6 s, past the end.
        _t.Seconds(0.4f);
        Assert.False(_src.IsPlaying);
    }

    [Fact]
    public void Pitch_speeds_playback_and_time_scale_does_not()
    {
        _src.Pitch = 2f;
        Time.TimeScale = 0f;
        _src.Play();
        // At double pitch the clip needs 0.25 s. It ends although the time scale is 0, so playback
        // runs on unscaled time.
        _t.Seconds(0.3f);
        Assert.False(_src.IsPlaying);
    }

    [Fact]
    public void Mute_silences_without_stopping_and_stop_rewinds()
    {
        _src.Volume = 0.8f;
        _src.Mute = true;
        _src.Play();
        _t.Frames(5);
        Assert.True(_src.IsPlaying);
        Assert.Equal(0f, _src.EffectiveVolume);
        _src.Mute = false;
        // Unmuting shows at once, with no frame between, and the volume set earlier has survived
        // the mute.
        Assert.Equal(0.8f, _src.EffectiveVolume);
        _src.Stop();
        Assert.False(_src.IsPlaying);
        Assert.Equal(0f, _src.Time);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(3f, 1f)]
    public void Volume_stays_in_range(float set, float expected)
    {
        _src.Volume = set;
        Assert.Equal(expected, _src.Volume);
    }

    [Fact]
    public void One_shots_queue_for_the_backend_and_the_oldest_goes_when_full()
    {
        Assert.False(_src.TakeOneShot(out _, out _));
        // Ten are queued and eight come out, so the two oldest were dropped and the click, added
        // last, is still there. The null call adds nothing.
        for (int i = 0; i < 10; i++) _src.PlayOneShot(i == 9 ? AudioClips.Click : HalfSecond, 0.5f);
        _src.PlayOneShot(null);
        int n = 0;
        AudioClip? last = null;
        while (_src.TakeOneShot(out var clip, out var vol))
        {
            n++;
            last = clip;
            Assert.Equal(0.5f, vol);
        }
        Assert.Equal(8, n);
        Assert.Same(AudioClips.Click, last);
        // One-shots do not count as playback of the source's own clip.
        Assert.False(_src.IsPlaying);
    }

    [Fact]
    public void Sources_join_the_registry_while_enabled()
    {
        var reg = AudioRegistry.For(_t.World);
        Assert.Contains(_src, reg.Sources);
        // Deactivating the object removes the source at once, without waiting for a frame.
        _src.GameObject.SetActive(false);
        Assert.DoesNotContain(_src, reg.Sources);
    }
}
