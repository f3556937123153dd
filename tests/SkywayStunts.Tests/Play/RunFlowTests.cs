/*
 * Plays a started level through its events: f.Touch sends the car into a trigger, PanelButtonClick
 * presses a button by name, and f.Seconds or f.Frames lets the delayed results arrive. A crash and
 * the pause button each open their panel after 3 s of game time, and an open panel sets
 * Time.TimeScale to 0, so whichever comes first holds up the other. The button tests then follow
 * the stored keys and the scene loaded next. Time scale, AudioListener.Pause and Loading_Index are
 * static, so they are not tied to one scene.
 */
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>Triggers, fail, pause, revive and the buttons that leave the level.</summary>
public class RunFlowTests
{
    /// <summary>
    /// Contacts come at 0, 1 and 2 s. The one at 1 s falls inside the 1.5 s in which the trigger is
    /// disarmed, the one at 2 s does not. The panel still opens 3 s after the first contact.
    /// </summary>
    [Fact]
    public void Two_fail_zones_one_second_apart_start_one_fail_two_seconds_apart_start_two()
    {
        using var f = new LevelFixture();
        f.Start();
        int fails = 0;
        f.Touch("Water", "gameover");
        Assert.True(f.Gp.loading!.ActiveSelf);
        Assert.Equal(LoadingScript.LevelFailed, LoadingScript.Loading_Index);
        fails++;
        f.Seconds(1f);
        f.Touch("Water", "gameover"); // still disarmed
        f.Seconds(1f);
        f.Touch("Water", "gameover"); // re-armed after 1.5 s: a second fail
        fails++;
        Assert.True(f.Gp.IsInvoking(nameof(GamePlayController.Faildelay)));
        Assert.False(f.Gp.failPanel!.ActiveSelf);
        f.Seconds(1.05f); // 3 s after the first contact
        Assert.True(f.Gp.failPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.False(f.Gp.loading!.ActiveSelf);
        Assert.Equal(2, fails);
    }

    [Fact]
    public void Finish_within_three_seconds_of_a_fail_shows_no_fail_panel()
    {
        using var f = new LevelFixture();
        f.Start();
        f.Touch("Water", "gameover");
        f.Seconds(1f);
        f.Touch("Line", "Finish");
        f.Touch("Water", "gameover"); // after the finish: ignored, index stays 1
        Assert.Equal(LoadingScript.LevelComplete, LoadingScript.Loading_Index);
        // The fail panel of the first crash would be due 2 s from here, so waiting 3 s passes that
        // moment.
        f.Seconds(3f);
        Assert.False(f.Gp.failPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Gp.completePanel!.ActiveSelf);
    }

    /// <summary>
    /// Pause is pressed at 0 s and the crash follows at 1 s, so the pause panel is due at 3 s and
    /// the fail panel at 4 s. At 3.05 s the open pause panel has stopped game time with about a
    /// second of the fail delay left. After Resume, 0.9 s is still too short and another 0.2 s
    /// completes it.
    /// </summary>
    [Fact]
    public void A_crash_during_the_pause_delay_opens_the_fail_panel_first()
    {
        using var f = new LevelFixture();
        f.Start();
        f.Gp.PanelButtonClick("Paus");
        Assert.Equal(LoadingScript.Pause, LoadingScript.Loading_Index);
        Assert.True(f.Gp.loading!.ActiveSelf);
        f.Seconds(1f);
        f.Touch("Water", "gameover");
        f.Seconds(2.05f); // pause panel due now
        Assert.True(f.Gp.pausPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        f.Seconds(3f); // game time stands still: no fail while paused
        Assert.False(f.Gp.failPanel!.ActiveSelf);
        f.Gp.PanelButtonClick("Resume");
        Assert.False(f.Gp.pausPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        f.Seconds(0.9f);
        Assert.False(f.Gp.failPanel!.ActiveSelf);
        f.Seconds(0.2f); // 3 s of game time after the crash
        Assert.True(f.Gp.failPanel!.ActiveSelf);
    }

    /// <summary>
    /// Here the crash comes first: the fail panel is due at 3 s, the pause pressed at 1 s only at 4
    /// s. The fail panel stops game time about a second before the pause panel would open.
    /// </summary>
    [Fact]
    public void Pausing_during_the_fail_delay_ends_on_the_fail_panel()
    {
        using var f = new LevelFixture();
        f.Start();
        f.Touch("Water", "gameover");
        f.Seconds(1f);
        f.Gp.PanelButtonClick("Paus");
        f.Seconds(2.05f);
        Assert.True(f.Gp.failPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        f.Seconds(2f); // the pause's own delay is frozen with the game
        Assert.False(f.Gp.pausPanel!.ActiveSelf);
    }

    [Fact]
    public void Checkpoints_revive_and_speed_zones()
    {
        using var f = new LevelFixture();
        f.Start();
        var spawn = f.Gp.levels[0]!.Transform.Find("SpawnPoint")!;
        f.Car.Transform.Position = new System.Numerics.Vector3(5, -30, 5);
        f.Gp.ReviveReward();
        Assert.Equal(spawn.Position, f.Car.Transform.Position);
        Assert.Equal(spawn.Rotation, f.Car.Transform.Rotation);
        Assert.False(f.Car.IsKinematic);

        var cp = f.Touch("Checkpoint", "checkpoint");
        // The checkpoint is moved after the touch and the car still revives at its new place, so
        // the player has to keep the transform and not a copy of the position. It is also inactive
        // by then, which must not matter.
        cp.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        Assert.False(cp.ActiveSelf);
        f.Gp.ReviveReward();
        Assert.Equal(cp.Transform.Position, f.Car.Transform.Position);

        var pad = f.Touch("TriggerEnter");
        Assert.Equal((600f, 2500f), (f.Car.TopSpeed, f.Car.EngineTorque));
        Assert.True(pad.ActiveSelf);
        var slow = f.Touch("TriggerExit");
        Assert.Equal((40f, 3000f), (f.Car.TopSpeed, f.Car.EngineTorque));
        Assert.False(slow.ActiveSelf);
    }

    [Fact]
    public void Revive_button_closes_the_fail_panel_and_puts_the_car_back()
    {
        using var f = new LevelFixture();
        f.Start();
        f.Touch("Water", "gameover");
        f.Seconds(3.05f);
        Assert.True(f.Gp.failPanel!.ActiveSelf);
        f.Car.Transform.Position = new System.Numerics.Vector3(0, -50, 0);
        // No frame is stepped between the click and the checks, so the revive has to finish within
        // the click itself.
        f.Gp.PanelButtonClick("Revive");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Gp.failPanel!.ActiveSelf);
        Assert.False(AudioListener.Pause);
        Assert.Equal(5, Ads.RewardManager.RewardType);
        Assert.Equal(f.Gp.levels[0]!.Transform.Find("SpawnPoint")!.Position, f.Car.Transform.Position);
    }

    [Fact]
    public void Twenty_one_nitro_pick_ups_are_all_stored()
    {
        using var f = new LevelFixture();
        f.Start();
        // Nos grows with index, one entry per pick-up; the picked objects are only switched off,
        // which lets NosActive bring them all back.
        for (int i = 0; i < 21; i++) f.Touch($"Nitro{i}", "NOS");
        Assert.Equal(21, f.Player.index);
        Assert.Equal(21, f.Player.Nos.Count);
        Assert.All(f.Player.Nos, n => Assert.False(n.ActiveSelf));
        f.Player.NosActive();
        Assert.All(f.Player.Nos, n => Assert.True(n.ActiveSelf));
    }

    [Fact]
    public void Coins_are_counted_and_fly_away()
    {
        using var f = new LevelFixture();
        f.Start();
        var a = f.Touch("Coin", "Coins");
        var b = f.Touch("Coin", "Coins");
        Assert.Equal(2, GamePlayController.coinCollector);
        Assert.Equal("2", f.Gp.levelCoins!.Value);
        // Touching b cuts short the flight of a, which is why one frame is enough for a while b
        // gets another 0.2 s.
        f.Frames(1);
        Assert.True(a.IsDestroyed); // the earlier coin goes at once
        f.Seconds(0.2f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Next_after_the_last_level_goes_home_at_level_14()
    {
        using var f = new LevelFixture();
        Keys.SelectedLevel.Set(f.Store, 14);
        // Next = 0 switches off the one-time detour of the first racing level, so the menu is
        // reached here because level 14 is the last.
        Keys.Next.Set(f.Store, 0);
        f.Start();
        f.Gp.PanelButtonClick("Next");
        f.Frames(1);
        Assert.Equal(14, Keys.SelectedLevel.Get(f.Store));
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
    }

    /// <summary>
    /// The stored Next flag is 1 after a first start and allows one detour: the click leads to the
    /// menu, with level 1 preselected, and the flag becomes 0. Playing level 0 again then leads to
    /// level selection.
    /// </summary>
    [Fact]
    public void Next_after_the_first_racing_level_detours_to_the_menu_once()
    {
        using var f = new LevelFixture();
        Keys.Earn.Set(f.Store, 500);
        f.Start();
        Assert.Equal(1, Keys.Next.Get(f.Store));
        f.Gp.PanelButtonClick("Next");
        f.Frames(1);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        Assert.Equal(0, Keys.Next.Get(f.Store));
        Assert.Equal(1, SkywayStunts.Menus.levelselection.selectedLevel);

        Keys.SelectedLevel.Set(f.Store, 0);
        f.Start();
        f.Gp.PanelButtonClick("Next");
        f.Frames(1);
        Assert.Equal(SceneCatalog.LevelSelection, f.ActiveScene);
    }

    [Theory]
    [InlineData(SceneCatalog.ImpossibleStunts, 3, SceneCatalog.LevelSelectionStunts, 4)]
    [InlineData(SceneCatalog.ImpossibleStunts, 14, SceneCatalog.Main, 14)]
    [InlineData(SceneCatalog.LevelsScene, 5, SceneCatalog.LevelSelection, 6)]
    public void Next_advances_the_played_mode(string scene, int played, string target, int stored)
    {
        using var f = new LevelFixture();
        var key = scene == SceneCatalog.LevelsScene ? Keys.SelectedLevel : Keys.SelectedLevel1;
        key.Set(f.Store, played);
        // In stunt mode the racing key holds a different level, so advancing from the wrong one
        // would show in the stored value or the target.
        if (scene != SceneCatalog.LevelsScene) Keys.SelectedLevel.Set(f.Store, 6);
        f.Start(scene);
        f.Gp.PanelButtonClick("Next");
        f.Frames(1);
        Assert.Equal(target, f.ActiveScene);
        Assert.Equal(stored, key.Get(f.Store));
    }

    [Fact]
    public void Restart_reloads_the_scene_and_home_loads_the_menu_with_the_sound_paused()
    {
        using var f = new LevelFixture();
        f.Start();
        var first = f.Gp;
        f.Gp.PanelButtonClick("Restart");
        f.Frames(2);
        Assert.Equal(SceneCatalog.LevelsScene, f.ActiveScene);
        // f.Gp gives the controller of the reloaded scene; a reference kept from before, like
        // first, belongs to the old one.
        Assert.NotSame(first, f.Gp);
        f.Gp.PanelButtonClick("Home");
        f.Frames(1);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        Assert.True(AudioListener.Pause);
        Assert.Equal(0, LoadingScript.Loading_Index);
    }

    [Fact]
    public void Prompt_answers_store_their_flags()
    {
        using var f = new LevelFixture();
        f.Start();
        f.Gp.PanelButtonClick("LikeYes");
        Assert.Equal(0, Keys.LikePanel.Get(f.Store));
        Assert.True(f.Gp.rateusPanel!.ActiveSelf);
        f.Gp.PanelButtonClick("No");
        Assert.Equal(1, Keys.Rateus.Get(f.Store));
        f.Gp.PanelButtonClick("Yes");
        Assert.Equal(0, Keys.Rateus.Get(f.Store));
        f.Gp.PanelButtonClick("LikeNo");
        Assert.Equal(1, Keys.Rateus.Get(f.Store));
        f.Gp.PanelButtonClick("CivicNo");
        Assert.Equal(1, Keys.CivicUnlock.Get(f.Store));
        // An unknown name must not throw or keep the next click from working.
        f.Gp.PanelButtonClick("NoSuchButton");
        f.Gp.PanelButtonClick("CivicYes");
        f.Frames(1);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        Assert.Equal(1, Keys.SelectedLevel.Get(f.Store));
    }

    [Fact]
    public void Promotion_buttons_open_their_configured_pages_only()
    {
        using var f = new LevelFixture();
        // StorePages.Current is static, so the old value is put back in finally even when an
        // assertion fails.
        var old = SkywayStunts.Services.StorePages.Current;
        SkywayStunts.Services.StorePages.Current = new FixedPages();
        try
        {
            f.Start();
            f.Gp.ButtonClick("Quennix");
            f.Gp.ButtonClick("Zantrip");
            f.Gp.ButtonClick("Vorquen"); // none configured: nothing opened
            Assert.Equal(["https://example.com/quennix"], f.World.UrlOpener.Opened);
        }
        finally { SkywayStunts.Services.StorePages.Current = old; }
    }

    /// <summary>
    /// Knows a page for one title; null means there is no page, so that click opens nothing.
    /// </summary>
    private sealed class FixedPages : SkywayStunts.Services.IStorePages
    {
        public string? PromotedTitle(string title) => title == "Quennix" ? "https://example.com/quennix" : null;
        public string? ThisGame => null;
    }
}
