using SkywayStunts.Engine.Core;

namespace SkywayStunts.Play;

/// <summary>
/// A sound source of a level object (click, music, completion jingles): play, stop, mute and
/// one-shots by clip name. Counts what it played so a headless run can be checked.
/// </summary>
public sealed class LevelSound : Component
{
    public string Clip = "";
    public bool Mute;

    public bool IsPlaying { get; private set; }

    public int Plays { get; private set; }

    public int OneShots { get; private set; }

    public string? LastOneShot { get; private set; }

    /// <summary>Raised on every play and one-shot with the clip name (the audio backend listens).</summary>
    public event Action<LevelSound, string>? Played;

    public void Play()
    {
        IsPlaying = true;
        Plays++;
        if (!Mute) Played?.Invoke(this, Clip);
    }

    public void Stop() => IsPlaying = false;

    public void PlayOneShot(string clip)
    {
        OneShots++;
        LastOneShot = clip;
        if (!Mute) Played?.Invoke(this, clip);
    }
}
