/*
 * Runs the main menu and the levels on an in-memory store and checks that the panel, the engine
 * and the store agree. A test writes the keys it depends on first, starts a fixture on that store,
 * presses buttons or sets sliders, and reads back both the stored keys and the live state. The
 * store outlives the fixture, so a second fixture on the same store stands for the next launch.
 * Escape is tested as a real key press through the world's input, since its effect depends on
 * which view or panel is open at that moment.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>Quality steps and volumes of the settings panel, and the rule that reads the volumes.</summary>
public class SettingsTests
{
    /// <summary>
    /// Columns are the stored step, the button, the step expected afterwards and the engine level
    /// for it. Steps 0, 1 and 2 stand for engine levels 1, 3 and 5, so Up from step 1 gives step 2
    /// and level 5. The rows that press Down at 0 or Up at 2 check that the step stays at the end
    /// instead of wrapping or leaving the range.
    /// </summary>
    [Theory]
    [InlineData(0, MainMenuNames.QualityDown, 0, 1)]
    [InlineData(0, MainMenuNames.QualityUp, 1, 3)]
    [InlineData(1, MainMenuNames.QualityUp, 2, 5)]
    [InlineData(2, MainMenuNames.QualityUp, 2, 5)]
    [InlineData(2, MainMenuNames.QualityDown, 1, 3)]
    [InlineData(1, MainMenuNames.QualityDown, 0, 1)]
    public void A_quality_step_changes_the_engine_level_and_the_indicator(int stored, string button, int step, int level)
    {
        var store = KeyValueStore.InMemory();
        // Written before Start because the menu applies the stored step while it starts; the first
        // assertion reads that level before any button is pressed.
        Keys.Quality.Set(store, stored);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        Assert.Equal(MainMenuController.QualityLevels[stored], f.World.QualityLevel);
        Assert.True(f.Press(MainMenuNames.Setting));
        // In the rows at either end of the range nothing changes, so this result is the only sign
        // that the button was reached at all.
        Assert.True(f.Press(button));
        Assert.Equal(step, Keys.Quality.Get(store));
        Assert.Equal(level, f.World.QualityLevel);
        // Exactly one of the three indicators may be lit, so the two others are checked to be off
        // as well.
        for (int i = 0; i < 3; i++) Assert.Equal(i == step, f.Mm.lowHigh[i]!.ActiveSelf);
    }

    [Fact]
    public void A_stored_quality_outside_the_steps_shows_the_nearest_and_stays_stored()
    {
        var store = KeyValueStore.InMemory();
        // The steps run from 0 to 2, so 9 is shown as step 2 with engine level 5. The limit is
        // applied only to the value in use: the key still holds 9 afterwards, and the menu must
        // not write the corrected step back just by opening.
        Keys.Quality.Set(store, 9);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        Assert.Equal(5, f.World.QualityLevel);
        Assert.True(f.Mm.lowHigh[2]!.ActiveSelf);
        Assert.Equal(9, Keys.Quality.Get(store));
    }

    [Fact]
    public void Moving_a_slider_stores_the_volume_and_the_next_main_menu_restores_it()
    {
        var store = KeyValueStore.InMemory();
        using (var f = new MenuFixture(store).Start())
        {
            // Start without a scene begins at the start-up screen, which gives way to the main
            // menu after 6 s; the sliders can be used only after that.
            f.Seconds(6.5f);
            f.Mm._musicSlider!.Value = 0.3f;
            f.Mm._SoundSlider!.Value = 0.4f;
            Assert.Equal(0.3f, Keys.Music.Get(store));
            Assert.Equal(0.4f, Keys.Sound.Get(store));
            // No frame is stepped between moving the sliders and these reads, so the change must
            // reach the playing sources at once, not in a later update.
            Assert.Equal(0.3f, SplashScript.instance!.music!.GetComponent<AudioSource>()!.Volume);
            Assert.Equal(0.4f, f.Mm.sound!.GetComponent<AudioSource>()!.Volume);
        }
        // This fixture goes straight to the main menu on the same store, so the slider positions
        // can come only from the stored keys.
        using var g = new MenuFixture(store).Start(SceneCatalog.Main);
        Assert.Equal(0.3f, g.Mm._musicSlider!.Value);
        Assert.Equal(0.4f, g.Mm._SoundSlider!.Value);
    }

    /// <summary>
    /// A null row leaves the key unset, and a missing volume must count as sound on. 0.01 is there
    /// because a volume cut to an integer would become 0 and wrongly switch the sound off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    [InlineData(0.4f, true)]
    [InlineData(1f, true)]
    public void Sound_is_on_at_any_volume_above_zero(float? stored, bool on)
    {
        var store = KeyValueStore.InMemory();
        if (stored is { } v) Keys.Sound.Set(store, v);
        Assert.Equal(on, Volumes.SoundOn(store));
    }
}

/// <summary>What the levels do with the sound volume.</summary>
public class LevelSoundVolumeTests
{
    /// <summary>
    /// Columns are the stored volume, the expected number of engine kills and the expected number
    /// of click plays for one button press.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0)]
    [InlineData(0.4f, 0, 1)] // its integer read is 0, yet the engine and the click stay on
    [InlineData(1f, 0, 1)]
    public void The_engine_is_silenced_and_the_click_muted_only_at_volume_zero(float volume, int engineKills, int clicks)
    {
        var store = KeyValueStore.InMemory();
        Keys.Sound.Set(store, volume);
        using var f = new SkywayStunts.Tests.Play.LevelFixture(store);
        f.Start();
        Assert.Equal(engineKills, f.Car.EngineKills);
        var click = f.Gp.soundPlay!.GetComponent<SkywayStunts.Play.LevelSound>()!;
        // Only the difference is compared, so plays counted while the level was starting do not
        // matter.
        int before = click.Plays;
        f.Gp.btnClickSound();
        Assert.Equal(clicks, click.Plays - before);
    }
}

/// <summary>Esc on the main menu: it closes whatever panel is open, leaves the car view, and on the main view asks to quit.</summary>
public class MainMenuEscapeTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another. The released frame is needed
    /// because the tests call this several times in a row, and a key still held down would not
    /// count as a new press.
    /// </summary>
    private static void Escape(MenuFixture f)
    {
        f.World.Input.SetKey(Key.Escape, true);
        f.Frames(1);
        f.World.Input.SetKey(Key.Escape, false);
        f.Frames(1);
    }

    [Fact]
    public void Escape_closes_settings_then_opens_the_exit_prompt_and_closes_it()
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, 16);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        Assert.True(f.Press(MainMenuNames.Setting));
        Assert.True(f.Mm._settingPanel!.ActiveSelf);
        Escape(f);
        Assert.False(f.Mm._settingPanel!.ActiveSelf);
        // The same key now finds no panel open, so it opens the exit prompt; the third press finds
        // that prompt open and closes it. Each press therefore relies on the state the one before
        // it left behind.
        Escape(f);
        Assert.True(f.Mm._exitPanel!.ActiveSelf);
        Escape(f);
        Assert.False(f.Mm._exitPanel!.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_the_car_view_for_the_main_view()
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, 16);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        Assert.True(f.Press(MainMenuNames.Play));
        f.Frames(1);
        Assert.True(f.Mm.CarBg!.ActiveSelf);
        Escape(f);
        Assert.False(f.Mm.CarBg!.ActiveSelf);
        Assert.True(f.Mm.MainBg!.ActiveSelf);
    }
}
