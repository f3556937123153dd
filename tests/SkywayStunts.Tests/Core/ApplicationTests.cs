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
    public void OnlyHttpAddressesAreOpenedAndHeadlessRunsRecordThem(string url, bool opened)
    {
        using var t = new TestWorld();
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), World.Current.UrlOpener.Opened);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    [InlineData(-1, 0)]
    public void QualityLevelsAreKeptInZeroToFive(int asked, int kept)
    {
        using var t = new TestWorld();
        int? announced = null;
        QualitySettings.Changed += l => announced = l;
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(kept, QualitySettings.Level);
        Assert.Equal(kept, announced);
    }

    [Fact]
    public void QuitEndsTheRunAndTheAudioPauseAndSleepSettingsHold()
    {
        using var t = new TestWorld();
        AudioListener.Pause = true;
        Screen.SleepTimeout = Screen.NeverSleep;
        t.Frames(3);
        Assert.True(AudioListener.Pause);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.False(Application.IsQuitting);
        Application.Quit();
        Assert.True(World.Current.QuitRequested);
    }
}
