using Raylib_cs;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Desktop;

/// <summary>
/// Plays the world's audio sources through raylib. Each clip becomes one sound (looping clips a
/// music stream per source, so they repeat without a gap); each source gets its own voice, and
/// one-shots take voices from a small pool per clip. With no audio device everything stays silent
/// after one log line.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int OneShotVoices = 4;
    private readonly Dictionary<AudioClip, ClipData> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private bool _ready;
    private int _frame;

    private sealed class ClipData
    {
        public Sound Sound;
        public Sound[] Shots = [];
        public int NextShot;
        public byte[]? Wav;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Started;
        public bool Paused;
        public int PlayCount = -1;
        public AudioClip? Clip;
        public int Seen;
    }

    public bool Ready => _ready;

    public void Init()
    {
        // Raylib's own warning would repeat ours; the log gets one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Warn("No audio device: the game runs silent.");
    }

    public void Update(World world)
    {
        if (!_ready) return;
        _frame++;
        var sources = AudioRegistry.For(world).Sources;
        bool paused = world.AudioPaused;
        for (int i = 0; i < sources.Count; i++) Sync(sources[i], paused);
        // Sources that left the registry stop.
        foreach (var (src, v) in _voices)
            if (v.Seen != _frame) _gone.Add(src);
        foreach (var src in _gone)
        {
            Release(_voices[src]);
            _voices.Remove(src);
        }
        _gone.Clear();
    }

    private void Sync(AudioSource src, bool paused)
    {
        while (src.TakeOneShot(out var shot, out var scale))
        {
            if (paused || src.Mute) continue;
            var data = Clip(shot);
            var s = data.Shots[data.NextShot];
            data.NextShot = (data.NextShot + 1) % data.Shots.Length;
            Raylib.SetSoundVolume(s, src.Volume * scale);
            Raylib.SetSoundPitch(s, src.Pitch);
            Raylib.PlaySound(s);
        }

        var clip = src.Clip;
        if (!_voices.TryGetValue(src, out var v))
        {
            if (clip == null || !src.IsPlaying) return;
            v = new Voice();
            _voices[src] = v;
        }
        v.Seen = _frame;
        if (!ReferenceEquals(v.Clip, clip))
        {
            Release(v);
            v.Clip = clip;
            if (clip != null) Bind(v, clip, src.Loop);
        }
        if (clip == null) return;

        float volume = src.EffectiveVolume;
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, src.Pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, src.Pitch);
        }

        if (!src.IsPlaying)
        {
            if (v.Started) Stop(v);
            v.PlayCount = src.PlayCount;
            return;
        }
        if (v.PlayCount != src.PlayCount)
        {
            v.PlayCount = src.PlayCount;
            Stop(v);
            if (v.IsMusic) Raylib.PlayMusicStream(v.Music);
            else Raylib.PlaySound(v.Sound);
            v.Started = true;
            v.Paused = false;
        }
        if (paused != v.Paused)
        {
            v.Paused = paused;
            if (v.IsMusic)
            {
                if (paused) Raylib.PauseMusicStream(v.Music);
                else Raylib.ResumeMusicStream(v.Music);
            }
            else
            {
                if (paused) Raylib.PauseSound(v.Sound);
                else Raylib.ResumeSound(v.Sound);
            }
        }
        if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
    }

    private void Bind(Voice v, AudioClip clip, bool loop)
    {
        var data = Clip(clip);
        v.IsMusic = loop;
        if (loop)
        {
            data.Wav ??= Wav(clip);
            fixed (byte* p = data.Wav)
            {
                sbyte* ext = stackalloc sbyte[5];
                ext[0] = (sbyte)'.'; ext[1] = (sbyte)'w'; ext[2] = (sbyte)'a'; ext[3] = (sbyte)'v'; ext[4] = 0;
                v.Music = Raylib.LoadMusicStreamFromMemory(ext, p, data.Wav.Length);
            }
            v.Music.Looping = true;
        }
        else
        {
            v.Sound = Raylib.LoadSoundAlias(data.Sound);
        }
        v.Started = false;
        v.PlayCount = -1;
    }

    private static void Stop(Voice v)
    {
        if (v.IsMusic) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
        v.Started = false;
    }

    private static void Release(Voice v)
    {
        if (v.Clip == null) return;
        Stop(v);
        if (v.IsMusic) Raylib.UnloadMusicStream(v.Music);
        else Raylib.UnloadSoundAlias(v.Sound);
        v.Clip = null;
    }

    private ClipData Clip(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        var samples = clip.Samples;
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(samples.Length * 2)),
        };
        var pcm = (short*)wave.Data;
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        d = new ClipData { Sound = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        d.Shots = new Sound[OneShotVoices];
        for (int i = 0; i < OneShotVoices; i++) d.Shots[i] = Raylib.LoadSoundAlias(d.Sound);
        _clips[clip] = d;
        return d;
    }

    /// <summary>A 16-bit mono WAV file image of the clip (raylib's music streams read files).</summary>
    internal static byte[] Wav(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var bytes = new byte[44 + n * 2];
        using var ms = new MemoryStream(bytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        foreach (var s in clip.Samples) w.Write((short)(Math.Clamp(s, -1f, 1f) * 32767f));
        return bytes;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var d in _clips.Values)
        {
            foreach (var s in d.Shots) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(d.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
