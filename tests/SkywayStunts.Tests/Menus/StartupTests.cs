/*
 * Runs the start-up scene through MenuFixture, moves time on with Seconds, and reads the outcome
 * from named scene objects, SplashScript.instance and the advert journal. Two clocks matter here:
 * the switch to the main menu follows real time, while the bar fills with scaled time. Stored
 * values are set before Start because the scene takes them up as it starts. The last test covers
 * the garage's loading indicator, which has to reset itself between shows.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>The start-up screen: the bar, the switch to "Main" after 6 s of real time, the music player, the screen sleep.</summary>
public class StartupTests
{
    /// <summary>
    /// The bar gains about 10% per scaled second, so 5.9 s show 59%. At scale 0 it stays at 0% and
    /// the scene changes all the same, which shows that the switch does not wait for the bar.
    /// </summary>
    [Theory]
    [InlineData(1f, "59%")]
    [InlineData(0f, "0%")]
    public void Main_comes_after_six_real_seconds_whatever_the_time_scale(float timeScale, string percentAtSwitch)
    {
        using var f = new MenuFixture().Start();
        Time.TimeScale = timeScale;
        // The two waits close in on the 6 s mark from both sides: at 5.9 s the start-up scene is
        // still active, at 6.4 s the main menu is.
        f.Seconds(5.9f);
        Assert.Equal(SceneCatalog.Startup, f.ActiveScene);
        var percent = f.World.FindByName(StartupNames.Percent)!.GetComponent<Text>()!;
        Assert.Equal(percentAtSwitch, percent.Value);
        f.Seconds(0.5f);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
    }

    [Fact]
    public void The_percentage_stops_at_100()
    {
        using var f = new MenuFixture().Start();
        var bar = SplashScript.instance!.slider!;
        // From 0.98 another second at about 10% per second would give 108% without a limit. One
        // second also stays well short of the scene switch, so the splash text can still be read.
        bar.FillAmount = 0.98f;
        f.Seconds(1f);
        Assert.Equal("100%", SplashScript.instance.ProgressText!.Value);
    }

    [Fact]
    public void The_music_player_plays_on_into_the_main_menu_at_the_stored_volume_and_the_screen_never_sleeps()
    {
        var store = KeyValueStore.InMemory();
        Keys.Music.Set(store, 0.2f);
        using var f = new MenuFixture(store).Start();
        // The object is looked up before the scene change and kept, so the later checks prove that
        // this very player survived and was not replaced by a new one.
        var music = f.World.FindByName(StartupNames.MusicPlayer)!;
        Assert.Equal(Screen.NeverSleep, f.World.SleepTimeout);
        f.Seconds(6.5f);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        Assert.False(music.IsDestroyed);
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Volume);
        Assert.Same(music, SplashScript.instance!.music);
    }

    /// <summary>
    /// The journal is compared as a sequence, so the order of the calls counts as well as their
    /// names. With adverts off it must be empty, not just lack the banner.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "ShowAdmobBannerRectangle", "HideBanner02", "ShowAdsForTimeCheck", "ShowBanner" })]
    public void Banners_at_the_splash_only_when_ads_are_on(bool adsOn, string[] calls)
    {
        var store = KeyValueStore.InMemory();
        if (adsOn) Keys.Add.Set(store, 1); // a first launch has no "ADD" yet: it reads 0
        using var f = new MenuFixture(store).WithServices().Start();
        Assert.Equal(calls, f.Ads!.Journal);
    }

    [Fact]
    public void Loading_garage_starts_each_show_at_its_first_fill()
    {
        using var f = new MenuFixture().Start(SceneCatalog.Main);
        var loading = f.Mm.loading!;
        var indicator = loading.GetComponent<Loading_Garage>()!;
        loading.SetActive(true);
        f.Seconds(1f);
        Assert.Equal("32%", indicator.ProgressText!.Value);
        // No frame runs between hiding the indicator and the two checks, so the reset has to
        // happen as the object is switched off. Without it the next show would begin with the old
        // text and fill.
        loading.SetActive(false);
        Assert.Equal("", indicator.ProgressText.Value);
        Assert.Equal(Loading_Garage.StartFill, indicator.slider!.FillAmount);
    }
}
