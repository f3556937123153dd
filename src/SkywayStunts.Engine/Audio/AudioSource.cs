using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Audio;

/// <summary>
/// Plays clips from its object. The playing state is kept here, in game terms (it advances with
/// unscaled time and stops at the end of a clip that does not loop), so headless runs and tests see
/// the same <see cref="IsPlaying"/> as a run with speakers; the window's audio backend follows it.
/// While <see cref="AudioListener.Pause"/> is set, every source holds where it is.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots waiting for the backend (a small ring; the oldest is dropped when full).</summary>
    internal readonly (AudioClip Clip, float Volume)[] OneShots = new (AudioClip, float)[8];
    internal int OneShotHead;
    internal int OneShotCount;
    private World? _world;
    private float _position;
    private float _volume = 1f;
    private float _pitch = 1f;

    internal int RegistryIndex = -1;

    // The mixer's side: its read position in clip samples, the play it follows, the level it glides from.
    internal double MixPosition;
    internal int MixPlayCount = -1;
    internal float MixLevel;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch, 0.05..4 (the engine loop follows the rpm with it).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.05f, 4f);
    }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time => _position;

    /// <summary>Bumps on each <see cref="Play"/> so the backend restarts its voice.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts <see cref="Clip"/> from the beginning.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _position = 0;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        _position = 0;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays (the completion sounds).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        int slot = (OneShotHead + OneShotCount) % OneShots.Length;
        OneShots[slot] = (clip, Math.Clamp(volumeScale, 0f, 1f));
        if (OneShotCount < OneShots.Length) OneShotCount++;
        else OneShotHead = (OneShotHead + 1) % OneShots.Length;
    }

    /// <summary>
    /// Takes the next waiting one-shot, oldest first. This is the audio backend's side of
    /// <see cref="PlayOneShot"/>: the backend drains the queue once a frame; game code never calls it.
    /// </summary>
    public bool TakeOneShot(out AudioClip clip, out float volume)
    {
        if (OneShotCount == 0)
        {
            clip = null!;
            volume = 0;
            return false;
        }
        (clip, volume) = OneShots[OneShotHead];
        OneShots[OneShotHead] = default;
        OneShotHead = (OneShotHead + 1) % OneShots.Length;
        OneShotCount--;
        return true;
    }

    /// <summary>Volume the speakers should play at now: 0 when muted or paused.</summary>
    public float EffectiveVolume => Mute || (_world?.AudioPaused ?? false) ? 0f : Volume;

    protected internal override void Awake()
    {
        _world = GameObject.World;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.World;
        AudioRegistry.For(_world).Add(this);
    }

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        OneShotCount = 0;
        if (_world != null) AudioRegistry.For(_world).Remove(this);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null || (_world?.AudioPaused ?? false)) return;
        _position += Core.Time.UnscaledDeltaTime * _pitch;
        float len = Clip.Length;
        if (_position < len) return;
        if (Loop && len > 0) _position %= len;
        else Stop();
    }
}

/// <summary>The enabled audio sources of a world, for the backend to walk without allocating.</summary>
public sealed class AudioRegistry
{
    private readonly List<AudioSource> _sources = new();

    public static AudioRegistry For(World world) => world.GetOrAddService(static _ => new AudioRegistry());

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s)
    {
        if (s.RegistryIndex >= 0) return;
        s.RegistryIndex = _sources.Count;
        _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        int i = s.RegistryIndex;
        if (i < 0 || i >= _sources.Count || !ReferenceEquals(_sources[i], s)) return;
        int last = _sources.Count - 1;
        _sources[i] = _sources[last];
        _sources[i].RegistryIndex = i;
        _sources.RemoveAt(last);
        s.RegistryIndex = -1;
    }
}
