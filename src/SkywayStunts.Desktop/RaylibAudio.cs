using Raylib_cs;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Desktop;

/// <summary>
/// The speakers: the game mixes its own sound (<see cref="AudioMixer"/>), and this sink passes each
/// frame's samples through a ring to one raylib audio stream, which takes them a block at a time
/// as the device asks. A late frame leaves silence, an early one is held in the ring. With no audio
/// device everything stays silent after one log line (a capture still hears the mix).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioSink, IDisposable
{
    private const int Block = 2048;
    private readonly float[] _ring = new float[AudioMixer.Rate];
    private readonly short[] _block = new short[Block];
    private int _read, _count;
    private AudioStream _stream;
    private bool _ready;
    private World? _world;

    public bool Ready => _ready;

    public void Init()
    {
        // Raylib's own warning would repeat ours; the log gets one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Warn("No audio device: the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Block);
        _stream = Raylib.LoadAudioStream(AudioMixer.Rate, 16, 1);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Listens to the world's mixer.</summary>
    public void Attach(World world)
    {
        if (!_ready) return;
        _world = world;
        AudioMixer.For(world).AddSink(this);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            if (_count == _ring.Length)
            {
                // Too far ahead of the device: drop the oldest.
                _read = (_read + 1) % _ring.Length;
                _count--;
            }
            _ring[(_read + _count) % _ring.Length] = samples[i];
            _count++;
        }
        Feed();
    }

    private void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < Block; i++)
            {
                float v = 0;
                if (_count > 0)
                {
                    v = _ring[_read];
                    _read = (_read + 1) % _ring.Length;
                    _count--;
                }
                _block[i] = (short)(Math.Clamp(v, -1f, 1f) * 32767f);
            }
            fixed (short* p = _block) Raylib.UpdateAudioStream(_stream, p, Block);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        if (_world != null) AudioMixer.For(_world).RemoveSink(this);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
