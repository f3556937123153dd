using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;

namespace SkywayStunts.Menus;

/// <summary>Settings of the main menu: music and sound volume, and the three quality steps.</summary>
public sealed partial class MainMenuController
{
    /// <summary>The engine quality level of each step: low, medium, high.</summary>
    public static readonly int[] QualityLevels = [1, 3, 5];

    public Slider? _musicSlider, _SoundSlider;
    /// <summary>The quality indicators, one per step; exactly the current one is shown.</summary>
    public GameObject?[] lowHigh = [];
    /// <summary>The object with the click sound's audio source.</summary>
    public GameObject? sound;

    /// <summary>The controls and display pages of the settings.</summary>
    public SettingsPages? settingsPages;

    private int _qualityStep;

    /// <summary>The quality step in use now (0 low, 1 medium, 2 high).</summary>
    public int QualityStep => _qualityStep;

    /// <summary>Applies the stored quality step. A stored value outside 0–2 is shown as the nearest step and left as it is.</summary>
    public void QualitySetting()
    {
        int s = Keys.Quality.Get(Store);
        if ((uint)s >= (uint)QualityLevels.Length)
        {
            int near = Math.Clamp(s, 0, QualityLevels.Length - 1);
            Log.Warn($"The stored quality {s} is not a quality step; using step {near}.");
            s = near;
        }
        ApplyQuality(s);
    }

    /// <summary>One quality step up; at the top step it stores the step again and changes nothing else.</summary>
    public void quality()
    {
        btnClickSound();
        if (_qualityStep < QualityLevels.Length - 1) ApplyQuality(_qualityStep + 1);
        Keys.Quality.Set(Store, _qualityStep);
    }

    /// <summary>One quality step down; at the bottom step it stores the step again and changes nothing else.</summary>
    public void quality1()
    {
        btnClickSound();
        if (_qualityStep > 0) ApplyQuality(_qualityStep - 1);
        Keys.Quality.Set(Store, _qualityStep);
    }

    private void ApplyQuality(int step)
    {
        _qualityStep = step;
        HideAll(lowHigh);
        QualitySettings.SetQualityLevel(QualityLevels[step]);
        At(lowHigh, step)?.SetActive(true);
    }

    /// <summary>Puts both sliders and both sources at the stored volumes.</summary>
    public void Sounds()
    {
        var store = Store;
        _musicSlider?.SetValueWithoutNotify(Keys.Music.Get(store));
        if (MusicSource() is { } music) music.Volume = _musicSlider?.Value ?? Keys.Music.Get(store);
        _SoundSlider?.SetValueWithoutNotify(Keys.Sound.Get(store));
        if (ClickSource() is { } click) click.Volume = _SoundSlider?.Value ?? Keys.Sound.Get(store);
    }

    /// <summary>The music slider moved: store its value and set the music player's volume.</summary>
    public void MusicSlider()
    {
        if (_musicSlider == null) return;
        Keys.Music.Set(Store, _musicSlider.Value);
        if (MusicSource() is { } music) music.Volume = _musicSlider.Value;
    }

    /// <summary>The sound slider moved: store its value and set the click sound's volume.</summary>
    public void SoundSlider()
    {
        if (_SoundSlider == null) return;
        Keys.Sound.Set(Store, _SoundSlider.Value);
        if (ClickSource() is { } click) click.Volume = _SoundSlider.Value;
    }

    /// <summary>Plays the click at the sound volume (silent at 0).</summary>
    public void btnClickSound()
    {
        if (ClickSource() is not { } click) return;
        click.Mute = false;
        click.Play();
    }

    // The start-up screen is gone by now; its static still names the music player, which lives on.
    private static AudioSource? MusicSource() => SplashScript.instance?.music is { IsDestroyed: false } m ? m.GetComponent<AudioSource>() : null;

    private AudioSource? ClickSource() => sound?.GetComponent<AudioSource>();
}
