/*
 * Runs the game's own scenes headless through MenuFixture and checks what the main menu leaves in
 * the key-value store and on screen. The first-launch tests begin at the start-up screen, step
 * into the menu and compare a copy of the store with the expected rows. The others open the main
 * menu directly, some with a store filled beforehand, and press buttons by name. Stored values
 * must be in place before the fixture starts, because the menu reads its keys and fills in missing
 * ones as it starts.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>What the main menu writes and shows when it starts, and its tutorial steps.</summary>
public class MainMenuStartTests
{
    /// <summary>Rows 1–13 of the first-run table: key and value. Rows 1–11 come from the main menu, 12–13 from a level selection.</summary>
    public static TheoryData<string, StoreValue> FirstRunRows()
    {
        var rows = new TheoryData<string, StoreValue>();
        // The loop runs from 1 to 10, so the table expects no unlock entry for car 0.
        for (int car = 1; car <= 10; car++) rows.Add($"UnlockVehical{car}", StoreValue.Of(0));
        rows.Add("Music", StoreValue.Of(0.5f));
        rows.Add("Sound", StoreValue.Of(1.0f));
        rows.Add("MainMenu_Vehical", StoreValue.Of(0));
        rows.Add("Score", StoreValue.Of(0));
        rows.Add("earn", StoreValue.Of(500));
        rows.Add("TotalStars", StoreValue.Of(0));
        rows.Add("vehical", StoreValue.Of(0));
        rows.Add("carNameContainer", StoreValue.Of(751.801f));
        rows.Add("Quality", StoreValue.Of(1));
        rows.Add("ADD", StoreValue.Of(1));
        rows.Add("_carParentPosChanger", StoreValue.Of(0f));
        rows.Add("TutStates", StoreValue.Of(0));
        rows.Add("Unlock", StoreValue.Of(0));
        rows.Add("SelectedLevel", StoreValue.Of(0));
        rows.Add("Unlock1", StoreValue.Of(0));
        rows.Add("SelectedLevel1", StoreValue.Of(0));
        rows.Add("ContainerPos", StoreValue.Of(0f));
        rows.Add("ContainerPos1", StoreValue.Of(0f));
        return rows;
    }

    private static KeyValueStore FirstLaunch()
    {
        using var f = new MenuFixture().Start();
        f.Seconds(7f); // the splash, then more than half a second of the main menu
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        // Copying the entries keeps them readable after the fixture's world is disposed on return,
        // and keeps the level-selection defaults out of that world's own store.
        var store = KeyValueStore.InMemory();
        store.SetAll(f.Store.Entries());
        // Applies the level selection's defaults directly, so its rows can be checked without
        // opening that scene.
        FirstRun.ApplyAll(FirstRunOwner.LevelSelection, store);
        return store;
    }

    [Theory]
    [MemberData(nameof(FirstRunRows))]
    public void First_launch_writes_the_row_exactly(string key, StoreValue value)
    {
        var store = FirstLaunch();
        // Presence is checked apart from the value because many expected values are 0, and a
        // missing key must not pass as a stored 0.
        Assert.True(store.TryGet(key, out var stored), $"{key} missing");
        Assert.Equal(value, stored);
    }

    [Fact]
    public void First_launch_writes_nothing_but_the_rows_the_upgrade_records_and_the_shown_cars_paint()
    {
        var store = FirstLaunch();
        var rows = FirstRunRows().Select(r => (string)r[0]).ToHashSet();
        // The upgrade defaults are allowed here by key only; their values are not compared.
        var records = FirstRun.UpgradeDefaults.Writes.Select(w => w.Key).ToHashSet();
        // The model of the car the main view shows stores its own colour when it first starts.
        Assert.Equal(SkywayStunts.Garage.CarDesigns.Get(0).Paint, Keys.CarColor(0).Get(store));
        records.Add(Keys.CarColor(0).Name);
        // Collecting the keys found in neither set makes a failure list the unexpected names.
        var extra = store.Entries().Select(e => e.Key).Where(k => !rows.Contains(k) && !records.Contains(k)).ToList();
        Assert.Empty(extra);
    }

    /// <summary>A present key with a value other than its first-run one, for every row the main menu owns.</summary>
    public static TheoryData<string, StoreValue> PresentKeys() => new()
    {
        { "UnlockVehical4", StoreValue.Of(1) },
        { "Music", StoreValue.Of(0.1f) },
        { "Sound", StoreValue.Of(0f) },
        { "MainMenu_Vehical", StoreValue.Of(3) },
        { "Score", StoreValue.Of(4321) },
        { "vehical", StoreValue.Of(6) },
        { "carNameContainer", StoreValue.Of(12.5f) },
        { "Quality", StoreValue.Of(2) },
        { "ADD", StoreValue.Of(0) },
        { "_carParentPosChanger", StoreValue.Of(60f) },
        { "TutStates", StoreValue.Of(9) },
    };

    [Theory]
    [MemberData(nameof(PresentKeys))]
    public void A_present_key_is_never_reset(string key, StoreValue value)
    {
        // Only this one key exists when the menu starts. Each value in PresentKeys differs from
        // its first-run value, such as 0 against 1 for Sound, so a default written over it would
        // show.
        var store = KeyValueStore.InMemory();
        store.Set(key, value);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        f.Seconds(1f);
        Assert.True(store.TryGet(key, out var after));
        Assert.Equal(value, after);
    }

    [Fact]
    public void A_present_score_keeps_the_balance_and_stars_absent()
    {
        // The score decides for all three totals: with it present, the menu adds neither Earn nor
        // TotalStars, although a first launch writes 500 and 0 for them. A test that sets its own
        // balance therefore stores a score too.
        var store = KeyValueStore.InMemory();
        Keys.Score.Set(store, 10);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        Assert.False(Keys.Earn.Exists(store));
        Assert.False(Keys.TotalStars.Exists(store));
    }

    [Fact]
    public void First_launch_tutorial_goes_from_welcome_to_the_play_hint_to_the_car_view_hint()
    {
        using var f = new MenuFixture().Start(SceneCatalog.Main);
        Assert.False(f.IsShown(MainMenuNames.Hint(0)));
        // Start has already run one frame, so the menu has been running for about 0.57 s after
        // this (1/60 + 0.55). The welcome hint comes after a delay, which is why it was still
        // absent one line earlier.
        f.Seconds(0.55f);
        Assert.True(f.IsShown(MainMenuNames.Hint(0)));
        Assert.Equal(0, Keys.TutStates.Get(f.Store));

        // The stored state goes from 0 to 1 on this press, to 2 once the play hint has appeared,
        // and to 4 on Play, which brings up hint 3. The step to 2 needs time to pass and not a
        // press, hence the short wait below.
        Assert.True(f.Press(MainMenuNames.StateOK));
        Assert.Equal(1, Keys.TutStates.Get(f.Store));
        Assert.False(f.IsShown(MainMenuNames.Hint(0)));
        f.Seconds(0.1f);
        Assert.True(f.IsShown(MainMenuNames.Hint(1)));
        Assert.Equal(2, Keys.TutStates.Get(f.Store));

        Assert.True(f.Press(MainMenuNames.Play));
        Assert.Equal(4, Keys.TutStates.Get(f.Store));
        Assert.False(f.IsShown(MainMenuNames.Hint(1)));
        Assert.True(f.IsShown(MainMenuNames.Hint(3)));
    }

    [Theory]
    [InlineData(2, false)] // a restart in state 2 shows nothing; "Play" still moves on
    [InlineData(16, false)]
    [InlineData(10, true)] // the upgrade hint M2
    public void A_restart_shows_only_the_hint_of_its_hook(int state, bool upgradeHint)
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, state);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        // Waits longer than the 0.55 s after which the first-launch test finds its hint, so a hint
        // missing here is not merely late.
        f.Seconds(0.6f);
        // Only index 2 may be shown, and only in the row that expects it; in states 2 and 16 every
        // index must be hidden.
        for (int k = 0; k < MainMenuNames.HintCount; k++) Assert.Equal(k == 2 && upgradeHint, f.IsShown(MainMenuNames.Hint(k)));
        Assert.Equal(state, Keys.TutStates.Get(store));
    }

    [Fact]
    public void The_main_view_shows_the_stored_car_and_the_totals()
    {
        var store = KeyValueStore.InMemory();
        Keys.Vehical.Set(store, 3);
        Keys.UnlockVehical(3).Set(store, 1);
        // The three totals differ from each other, so a label that reads the wrong key fails.
        Keys.Score.Set(store, 1200);
        Keys.Earn.Set(store, 777);
        Keys.TotalStars.Set(store, 14);
        using var f = new MenuFixture(store).Start(SceneCatalog.Main);
        var mm = f.Mm;
        Assert.True(mm.MainBg!.ActiveSelf);
        Assert.False(mm.CarBg!.ActiveSelf);
        // Covers indices 0 to 10, so car 3 must be the only active model among these eleven.
        for (int car = 0; car < 11; car++) Assert.Equal(car == 3, mm.vehicalList[car]!.ActiveSelf);
        Assert.Equal("777", mm.coinsText!.Value);
        Assert.Equal("1200", mm.scoreText!.Value);
        Assert.Equal("14", mm.StarText!.Value);
        Assert.Equal(3, mm.ShownCar);
    }

    [Fact]
    public void Yes_quits_and_no_closes_the_exit_panel()
    {
        using var f = new MenuFixture().Start(SceneCatalog.Main);
        Assert.True(f.Press(MainMenuNames.Exit));
        Assert.True(f.Mm._exitPanel!.ActiveSelf);
        Assert.True(f.Press(MainMenuNames.No));
        Assert.False(f.Mm._exitPanel.ActiveSelf);
        // Checked before the panel is opened again, so the quit request at the end can only come
        // from Yes.
        Assert.False(f.World.QuitRequested);
        Assert.True(f.Press(MainMenuNames.Exit));
        Assert.True(f.Press(MainMenuNames.Yes));
        Assert.True(f.World.QuitRequested);
    }

    [Theory]
    [InlineData(MainMenuNames.FreeCoins, MainMenuNames.Back)]
    [InlineData(MainMenuNames.Setting, MainMenuNames.SettingExit)]
    public void A_panel_opens_and_closes(string open, string close)
    {
        using var f = new MenuFixture().Start(SceneCatalog.Main);
        Assert.True(f.Press(open));
        // The closing button stands for its panel: it must be found once the panel is open and be
        // gone after its own press.
        Assert.True(f.IsShown(close));
        Assert.True(f.Press(close));
        Assert.False(f.IsShown(close));
    }

    [Fact]
    public void Games_services_buttons_are_skipped_without_a_manager_and_reach_it_with_one()
    {
        // The block disposes the first world before the second fixture makes its own world
        // current. The fixture rethrows exceptions, so a button that needed the absent manager
        // would fail the test.
        using (var f = new MenuFixture().Start(SceneCatalog.Main))
        {
            Assert.True(f.Press(MainMenuNames.Achievements));
            Assert.True(f.Press(MainMenuNames.Leaderboard));
        }
        using var g = new MenuFixture().WithServices().Start(SceneCatalog.Main);
        Assert.True(g.Press(MainMenuNames.Achievements));
        Assert.True(g.Press(MainMenuNames.Leaderboard));
        // The journal must hold one call for each press, in the order of the presses.
        Assert.Equal(["ShowAchievement", "ShowLeaderboard"], g.Gpg!.Journal);
    }
}
