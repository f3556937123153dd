/*
 * Opens the mode selection screen through SelectionFixture and checks its mode buttons, the way
 * back, the tutorial hint, the advertisement requests and the header. Tests that depend on stored
 * values write them before Open, because the screen is started there. Two clocks matter: the
 * switch to a level selection runs in real time, while the loading bar follows game time and stops
 * at time scale 0. The fixture's Press also steps one frame, which counts towards the delays
 * measured here.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;
using N = SkywayStunts.Menus.ModeSelectionNames;

namespace SkywayStunts.Tests.Menus;

public class ModeSelectionTests
{
    [Theory]
    [InlineData(N.RacingMode, SceneCatalog.LevelSelection, 1f)]
    [InlineData(N.StuntMode, SceneCatalog.LevelSelectionStunts, 1f)]
    [InlineData(N.RacingMode, SceneCatalog.LevelSelection, 0f)]
    [InlineData(N.StuntMode, SceneCatalog.LevelSelectionStunts, 0.3f)]
    public void A_level_mode_shows_the_loading_panel_and_switches_after_4_s_of_real_time(string button, string target, float timeScale)
    {
        using var f = new SelectionFixture().Open(SceneCatalog.ModeSelection);
        // Set after the fixture is built, because its constructor puts the scale back to 1. The
        // rows with 0 and 0.3 would miss the switch if the delay ran in game time.
        Time.TimeScale = timeScale;
        f.Press(button);
        Assert.True(f.Shown(N.Loading));
        // With the frame stepped by Press, about 3.92 s have passed after this wait and about 4.07
        // s after the next, so the two checks enclose the 4 s mark.
        f.Seconds(3.9f);
        Assert.Equal(SceneCatalog.ModeSelection, f.ActiveScene);
        f.Seconds(0.15f);
        Assert.Equal(target, f.ActiveScene);
    }

    [Fact]
    public void Free_drive_is_refused_while_its_scene_is_not_in_the_build_and_the_screen_stays_usable()
    {
        using var f = new SelectionFixture(freeDriveInBuild: false).Open(SceneCatalog.ModeSelection);
        f.Press(N.FreeDrive);
        f.Frames(2);
        Assert.Equal(SceneCatalog.ModeSelection, f.ActiveScene);
        // Exactly one matching line is required. LogLines holds only warnings and above, so the
        // refusal must be logged at such a level.
        Assert.Single(f.LogLines, l => l.Contains("no scene") && l.Contains("position 4"));
        Assert.False(f.Shown(N.Loading)); // not left behind a bar that leads nowhere
        Assert.True(f.Button(N.RacingMode).IsInteractable());
    }

    [Fact]
    public void Free_drive_refused_while_a_mode_switch_is_on_its_way_keeps_the_loading_panel()
    {
        using var f = new SelectionFixture(freeDriveInBuild: false).Open(SceneCatalog.ModeSelection);
        f.Press(N.RacingMode);
        // The racing switch is already counting down, so the refused press must neither hide its
        // panel nor cancel it; the target scene below proves that it still arrives.
        f.Press(N.FreeDrive);
        Assert.True(f.Shown(N.Loading));
        f.Seconds(4.1f);
        Assert.Equal(SceneCatalog.LevelSelection, f.ActiveScene);
    }

    [Fact]
    public void Back_returns_to_the_main_menu_at_once_without_an_ad_or_the_loading_panel()
    {
        using var f = new SelectionFixture().WithAds();
        // These are the values with which a mode choice does ask for an ad, so the missing request
        // at the end is down to the back button itself.
        Keys.TutStates.Set(f.Store, 16);
        Keys.Add.Set(f.Store, 1);
        f.Open(SceneCatalog.ModeSelection);
        // Drops whatever was recorded while the screen opened.
        f.Ads!.Journal.Clear();
        // Presses the button directly, without the frame that the fixture's Press adds, so the
        // panel can be checked before the scene changes in the next frame.
        f.Button(N.ModeBack).Press();
        Assert.False(f.Shown(N.Loading));
        f.Frames(1);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        Assert.DoesNotContain(f.Ads.Journal, e => e.StartsWith("ShowSequence"));
    }

    [Theory]
    [InlineData(15, 1, 0)]
    [InlineData(16, 1, 2)]
    [InlineData(16, 0, 0)]
    public void Each_mode_choice_asks_for_ad_sequence_1_only_after_the_tutorial_with_ads_on(int tut, int add, int expected)
    {
        using var f = new SelectionFixture().WithAds();
        Keys.TutStates.Set(f.Store, tut);
        Keys.Add.Set(f.Store, add);
        f.Open(SceneCatalog.ModeSelection);
        f.Press(N.RacingMode);
        f.Press(N.StuntMode);
        // Both presses count, even though the second comes while the first switch is pending: 2
        // requests with state 16 and ads on, otherwise 0.
        Assert.Equal(expected, f.Ads!.Journal.Count(e => e == "ShowSequence(1)"));
    }

    [Theory]
    [InlineData(4, true, 5)]
    [InlineData(3, false, 3)]
    [InlineData(5, false, 5)]
    [InlineData(16, false, 16)]
    public void The_mode_hint_comes_1_s_after_the_start_in_tutorial_step_4(int tut, bool shown, int after)
    {
        using var f = new SelectionFixture();
        Keys.TutStates.Set(f.Store, tut);
        f.Open(SceneCatalog.ModeSelection);
        // With the first frame run by Open this makes about 0.92 s, and the next wait about 1.07
        // s, on either side of the 1 s delay. Only state 4 shows the hint, and showing it moves
        // the state to 5.
        f.Seconds(0.9f);
        Assert.False(f.Shown(N.ModeHint));
        f.Seconds(0.15f);
        Assert.Equal(shown, f.Shown(N.ModeHint));
        Assert.Equal(after, Keys.TutStates.Get(f.Store));
        f.Press(N.StuntMode);
        Assert.False(f.Shown(N.ModeHint));
    }

    [Fact]
    public void The_header_shows_the_stored_totals_and_the_bar_grows_in_game_time_from_the_start()
    {
        using var f = new SelectionFixture();
        Keys.Earn.Set(f.Store, 12345);
        Keys.Score.Set(f.Store, 860);
        Keys.TotalStars.Set(f.Store, 17);
        f.Open(SceneCatalog.ModeSelection);
        var screen = f.Find(N.Controller).GetComponent<modeselection>()!;
        Assert.Equal(["12345", "860", "17"], screen.upperlayerText.Select(t => t!.Value));
        // Half full after 2.5 s means 5 s for the whole bar. The second at time scale 0 adds
        // nothing, and 4 s more make 6.5 s of game time, where the fill must stop at exactly 1.
        f.Seconds(2.5f);
        Assert.InRange(screen.loadingfill!.FillAmount, 0.49f, 0.51f);
        Time.TimeScale = 0f;
        f.Seconds(1f);
        Assert.InRange(screen.loadingfill.FillAmount, 0.49f, 0.51f);
        Time.TimeScale = 1f;
        f.Seconds(4f);
        Assert.Equal(1f, screen.loadingfill.FillAmount);
    }
}
