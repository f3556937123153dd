/*
 * Exercises the application-wide settings and requests against a fresh TestWorld per case. Results
 * are read from the static classes or from World.Current, where a headless run leaves its traces.
 * No browser opens and no process ends.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using Xunit;

namespace SkywayStunts.Tests.Core;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://store.skyway-stunts.example/brivolt", true)]
    [InlineData("http://example.org/page?x=1&y=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_http_addresses_are_opened_and_headless_runs_record_them(string url, bool opened)
    {
        using var t = new TestWorld();
        Assert.Equal(opened, Application.OpenURL(url));
        // Checks the record as well as the return value, so a refused address must leave no entry
        // behind.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), World.Current.UrlOpener.Opened);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    [InlineData(-1, 0)]
    public void Quality_levels_are_kept_in_zero_to_five(int asked, int kept)
    {
        using var t = new TestWorld();
        int? announced = null;
        // The event has to carry the level after clamping: asking for 9 announces 5, and -1
        // announces 0.
        QualitySettings.Changed += l => announced = l;
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(kept, QualitySettings.Level);
        Assert.Equal(kept, announced);
    }

    [Fact]
    public void Quit_ends_the_run_and_the_audio_pause_and_sleep_settings_hold()
    {
        using var t = new TestWorld();
        AudioListener.Pause = true;
        Screen.SleepTimeout = Screen.NeverSleep;
        // Stepping frames shows that the loop does not reset either setting.
        t.Frames(3);
        Assert.True(AudioListener.Pause);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.False(Application.IsQuitting);
        Application.Quit();
        // Quit leaves a request on the world, and the test goes on running after it.
        Assert.True(World.Current.QuitRequested);
    }
}
