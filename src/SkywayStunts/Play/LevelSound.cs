using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Menus;
using SkywayStunts.Progress;

namespace SkywayStunts.Play;

/// <summary>
/// A sound source of a level object (click, music, completion jingles): play, stop, mute and
/// one-shots by clip name, heard through an <see cref="AudioSource"/> on the same object. "music"
/// loops the mode's music at the music volume (and hushes the menus' music player meanwhile);
/// every other name is a sound effect at the sound volume. Counts what it played so a headless run
/// can be checked.
/// </summary>
public sealed class LevelSound : Component
{
    public string Clip = "";
    public bool Mute;

    /// <summary>Starts <see cref="Clip"/> when the level starts (the level's music).</summary>
    public bool PlayOnStart;

    private AudioSource? _source;
    private bool _hushedMenuMusic;

    public bool IsPlaying { get; private set; }

    public int Plays { get; private set; }

    public int OneShots { get; private set; }

    public string? LastOneShot { get; private set; }

    /// <summary>Raised on every play and one-shot with the clip name (the audio backend listens).</summary>
    public event Action<LevelSound, string>? Played;

    protected override void Awake() => _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        Plays++;
        if (Mute) return;
        Played?.Invoke(this, Clip);
        if (_source == null || Find(Clip) is not { } clip) return;
        var store = GameObject.World.Store;
        if (Clip == "music")
        {
            _source.Clip = clip;
            _source.Loop = true;
            _source.Volume = Volumes.Music(store);
            _source.Play();
            HushMenuMusic(true);
        }
        else _source.PlayOneShot(clip, Volumes.Sound(store));
    }

    public void Stop()
    {
        IsPlaying = false;
        if (Clip == "music")
        {
            _source?.Stop();
            HushMenuMusic(false);
        }
    }

    public void PlayOneShot(string clip)
    {
        OneShots++;
        LastOneShot = clip;
        if (Mute) return;
        Played?.Invoke(this, clip);
        if (_source != null && Find(clip) is { } c) _source.PlayOneShot(c, Volumes.Sound(GameObject.World.Store));
    }

    protected override void OnDisable() => HushMenuMusic(false);

    private void HushMenuMusic(bool hush)
    {
        if (hush == _hushedMenuMusic) return;
        _hushedMenuMusic = hush;
        if (SplashScript.instance?.music is { IsDestroyed: false } m && m.GetComponent<AudioSource>() is { } menu) menu.Mute = hush;
    }

    /// <summary>The clip a level names: its mode's music, the click, the completion sounds.</summary>
    public AudioClip? Find(string name) => name switch
    {
        "music" => SceneManager.GetActiveScene().Name == SceneNames.ImpossibleStunts ? AudioClips.StuntMusic : AudioClips.RacingMusic,
        "click" => AudioClips.Click,
        "complete" => AudioClips.CompletionJingle,
        "star" => AudioClips.StarPop,
        "tick" => AudioClips.Tick,
        "coin" => AudioClips.Coin,
        "checkpoint" => AudioClips.Checkpoint,
        "fail" => AudioClips.FailSting,
        _ => null,
    };
}
