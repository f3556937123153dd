/*
 * Checks the level selection screens of the racing and stunts modes, which share one component and
 * differ in the stored keys they use; the stunts keys end in 1. A test writes keys, and sometimes
 * the static selectedLevel, before it opens the scene, because the component applies them when it
 * starts. It then reads buttons, locks, strip position and store back through SelectionFixture.
 * Pressing a level stores it at once, while the scene switch waits for 3 s of game time.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;
using N = SkywayStunts.Menus.LevelSelectionNames;

namespace SkywayStunts.Tests.Menus;

public class LevelSelectionTests
{
    private static levelselection Screen(SelectionFixture f) => f.Find(N.Controller).GetComponent<levelselection>()!;

    /// <summary>
    /// The result follows the order of the level names, so an index here is a level number counted
    /// from 0.
    /// </summary>
    private static bool[] Open(SelectionFixture f) => N.Levels.Select(n => f.Button(n).IsInteractable()).ToArray();

    [Theory]
    [InlineData(SceneCatalog.LevelSelection)]
    [InlineData(SceneCatalog.LevelSelectionStunts)]
    public void The_first_visit_writes_both_modes_level_keys_and_strip_positions_at_0(string scene)
    {
        using var f = new SelectionFixture().Open(scene);
        // Both modes' keys are expected whichever screen opens first. The kind is compared as well
        // as the value, because a value of 0 alone would not show that the key was written.
        foreach (var key in new IntKey[] { Keys.Unlock, Keys.Unlock1, Keys.SelectedLevel, Keys.SelectedLevel1 })
            Assert.Equal(((ValueKind?)ValueKind.Int, 0), (f.Store.KindOf(key.Name), key.Get(f.Store)));
        foreach (var key in new FloatKey[] { Keys.ContainerPos, Keys.ContainerPos1 })
            Assert.Equal(((ValueKind?)ValueKind.Float, 0f), (f.Store.KindOf(key.Name), key.Get(f.Store)));
        Assert.Equal([true, .. Enumerable.Repeat(false, 14)], Open(f));
        Assert.Equal(0f, Screen(f).container!.AnchoredPosition.X);
        Assert.True(f.Shown(N.Lock(1)));
        Assert.False(f.Shown(N.Lock(0)));
    }

    [Fact]
    public void The_first_visit_keeps_a_key_of_its_group_that_is_already_there()
    {
        // Only two keys are set beforehand. The others must still be filled in, so the start has
        // to test each key separately and not the group as a whole.
        using var f = new SelectionFixture();
        Keys.Unlock1.Set(f.Store, 5);
        Keys.ContainerPos1.Set(f.Store, -2204f);
        f.Open(SceneCatalog.LevelSelectionStunts);
        Assert.Equal(5, Keys.Unlock1.Get(f.Store));
        Assert.Equal(-2204f, Keys.ContainerPos1.Get(f.Store));
        Assert.Equal(0, Keys.Unlock.Get(f.Store));
        // The key holds the highest open index, so 5 opens levels 0 to 5, six in all.
        Assert.Equal(6, Open(f).Count(o => o));
    }

    /// <summary>
    /// The last column is the mode's own key plus one. The other mode's key holds a different
    /// number so that a mix-up shows: with 3 and 14 the racing screen must open 4 levels, not 15.
    /// </summary>
    [Theory]
    [InlineData(SceneCatalog.LevelSelection, 14, 0, 15)]
    [InlineData(SceneCatalog.LevelSelection, 3, 14, 4)]
    [InlineData(SceneCatalog.LevelSelectionStunts, 14, 3, 4)]
    [InlineData(SceneCatalog.LevelSelectionStunts, 0, 14, 15)]
    [InlineData("OtherLevelScreen", 2, 14, 3)] // another name behaves as the racing mode
    public void The_locks_follow_the_modes_own_highest_unlocked_level(string scene, int unlock, int unlock1, int open)
    {
        using var f = new SelectionFixture();
        Keys.Unlock.Set(f.Store, unlock);
        Keys.Unlock1.Set(f.Store, unlock1);
        f.Open(scene);
        var levels = Open(f);
        Assert.Equal(open, levels.Count(o => o));
        // The count alone would also accept scattered open levels; this demands that they are the
        // first ones in a row.
        Assert.All(levels.Take(open), Assert.True);
        for (int i = 0; i < 15; i++) Assert.Equal(i >= open, f.Shown(N.Lock(i)));
    }

    [Fact]
    public void A_locked_level_ignores_presses()
    {
        using var f = new SelectionFixture().Open(SceneCatalog.LevelSelection);
        f.Press(N.Levels[3]);
        Assert.False(f.Shown(N.Loading));
        Assert.Equal(0, Keys.SelectedLevel.Get(f.Store));
    }

    [Fact]
    public void A_level_pressed_before_the_screen_has_started_is_still_locked()
    {
        using var f = new SelectionFixture();
        // The scene is loaded directly and no frame is run, so the component has not yet started
        // and set the locks. The buttons must therefore be locked from the moment they are built.
        f.World.LoadFirstScene(SceneCatalog.LevelSelectionStunts);
        f.Button(N.Levels[4]).Press();
        Assert.False(f.Shown(N.Loading));
        f.Frames(1);
        Assert.Equal([true, .. Enumerable.Repeat(false, 14)], Open(f));
    }

    [Theory]
    [InlineData(SceneCatalog.LevelSelection, 4, -945f)]
    [InlineData(SceneCatalog.LevelSelectionStunts, 7, -3344f)]
    [InlineData("OtherLevelScreen", 2, 123456f)] // applied as it stands, whatever its value
    public void A_start_writes_the_level_moved_on_to_and_puts_the_strip_where_the_last_level_left_it(string scene, int moved, float pos)
    {
        using var f = new SelectionFixture();
        bool stunts = scene == SceneCatalog.LevelSelectionStunts;
        // Both modes start with 9, so the key that is written shows the new level, and the other
        // must still hold 9.
        Keys.SelectedLevel.Set(f.Store, 9);
        Keys.SelectedLevel1.Set(f.Store, 9);
        Keys.ContainerPos.Set(f.Store, stunts ? 0f : pos);
        Keys.ContainerPos1.Set(f.Store, stunts ? pos : 0f);
        // The static field carries the level from one scene to the next, and the start of the
        // screen copies it into the mode's key.
        levelselection.selectedLevel = moved;
        f.Open(scene);
        Assert.Equal(moved, (stunts ? Keys.SelectedLevel1 : Keys.SelectedLevel).Get(f.Store));
        Assert.Equal(9, (stunts ? Keys.SelectedLevel : Keys.SelectedLevel1).Get(f.Store));
        Assert.Equal(new System.Numerics.Vector2(pos, 0), Screen(f).container!.AnchoredPosition);
    }

    [Fact]
    public void A_stored_strip_position_that_is_not_a_number_shows_the_strip_from_its_start()
    {
        using var f = new SelectionFixture();
        Keys.ContainerPos.Set(f.Store, float.NaN);
        f.Open(SceneCatalog.LevelSelection);
        Assert.Equal(0f, Screen(f).container!.AnchoredPosition.X);
        // The fallback has to be reported, and just once, in a log line that names the key.
        Assert.Single(f.LogLines, l => l.Contains("\"ContainerPos\""));
        Assert.True(float.IsNaN(Keys.ContainerPos.Get(f.Store))); // the stored value is left alone
    }

    [Theory]
    [InlineData(SceneCatalog.LevelSelection, SceneCatalog.LevelsScene)]
    [InlineData(SceneCatalog.LevelSelectionStunts, SceneCatalog.ImpossibleStunts)]
    public void A_level_button_stores_the_level_and_opens_the_level_scene_3_s_of_game_time_later(string scene, string target)
    {
        using var f = new SelectionFixture();
        Keys.Unlock.Set(f.Store, 14);
        Keys.Unlock1.Set(f.Store, 14);
        Keys.SelectedLevel.Set(f.Store, 0);
        f.Open(scene);
        var key = scene == SceneCatalog.LevelSelection ? Keys.SelectedLevel : Keys.SelectedLevel1;
        f.Press(N.Levels[1]);
        Assert.True(f.Shown(N.Loading));
        // With the time scale at 0, frames still run but the game clock stands still, so five
        // seconds of stepping must not use up any of the delay.
        Time.TimeScale = 0f;
        f.Seconds(5f);
        Assert.Equal(scene, f.ActiveScene); // game time stands still
        Time.TimeScale = 1f;
        f.Seconds(1f);
        f.Press(N.Levels[0]); // a second press stores its level and schedules its own switch
        Assert.Equal(0, key.Get(f.Store));
        // The first press is due at 3 s of game time and the second, made at 1 s, at 4 s. This
        // wait ends at 3.1 s, so the first switch opens the scene, but with level 0, which the
        // second press stored.
        f.Seconds(2.1f);
        Assert.Equal(target, f.ActiveScene);
        Assert.Equal(0, key.Get(f.Store));
    }

    /// <summary>
    /// The columns are the step before, whether the hint shows, and the step afterwards. Only step
    /// 5 shows it and moves on to 6; steps 4 and 6 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(5, true, 6)]
    [InlineData(4, false, 4)]
    [InlineData(6, false, 6)]
    public void The_level_hint_comes_0_7_s_after_the_start_in_tutorial_step_5_and_goes_with_a_level(int tut, bool shown, int after)
    {
        using var f = new SelectionFixture();
        Keys.TutStates.Set(f.Store, tut);
        f.Open(SceneCatalog.LevelSelection);
        // The checks at 0.6 s and 0.75 s bracket the delay of 0.7 s.
        f.Seconds(0.6f);
        Assert.False(f.Shown(N.LevelHint));
        f.Seconds(0.15f);
        Assert.Equal(shown, f.Shown(N.LevelHint));
        Assert.Equal(after, Keys.TutStates.Get(f.Store));
        f.Press(N.Levels[0]);
        Assert.False(f.Shown(N.LevelHint));
    }

    [Fact]
    public void Back_returns_to_the_main_menu_and_keeps_the_written_level()
    {
        using var f = new SelectionFixture();
        // The start replaces the stored 8 with this 3. Leaving through Back must not restore the
        // old value.
        levelselection.selectedLevel = 3;
        Keys.SelectedLevel.Set(f.Store, 8);
        f.Open(SceneCatalog.LevelSelection);
        f.Press(N.LevelBack);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        Assert.Equal(3, Keys.SelectedLevel.Get(f.Store));
    }
}
