/*
 * Checks the groups of default values that are written to a progress store the first time a part
 * of the game needs them. Each group has a trigger key: Apply writes all the group's keys and
 * returns true when the trigger is missing, and otherwise writes nothing and returns false.
 * ApplyAll does this for every group of one owner and returns how many fired. The tests run these
 * calls against fresh, partly filled and reopened stores, then read the values back through Keys.
 */
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;
using Xunit;

namespace SkywayStunts.Tests.Progress;

public class FirstRunTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added owner is tested without a change here.
    /// </summary>
    public static TheoryData<FirstRunOwner> Owners => new(Enum.GetValues<FirstRunOwner>());

    [Theory]
    [MemberData(nameof(Owners))]
    public void Every_group_writes_known_keys_with_their_kind_and_its_trigger_last(FirstRunOwner owner)
    {
        foreach (var group in FirstRun.For(owner))
        {
            // With the trigger written last, a group cut short between two writes still lacks it
            // and fires again on the next call.
            Assert.Equal(group.TriggerKey, group.Writes[^1].Key);
            // A key listed twice would make the result depend on the order of the writes, so the
            // names must be distinct.
            Assert.Equal(group.Writes.Count, group.Writes.Select(w => w.Key).Distinct(StringComparer.Ordinal).Count());
            foreach (var write in group.Writes)
                Assert.True(Keys.KindOf(write.Key) == write.Value.Kind, $"{write.Key} written as {write.Value.Kind}, kept as {Keys.KindOf(write.Key)}");
        }
    }

    [Fact]
    public void A_fresh_main_menu_ends_up_with_the_first_run_values()
    {
        using var store = KeyValueStore.InMemory();
        FirstRun.ApplyAll(FirstRunOwner.MainMenu, store);

        Assert.Equal(500, Keys.Earn.Get(store));
        Assert.Equal(0, Keys.Score.Get(store));
        // Exists is asked as well because a missing int key also reads as 0, so the value alone
        // would not prove a write.
        Assert.True(Keys.TotalStars.Exists(store));
        Assert.Equal(0, Keys.TotalStars.Get(store));
        Assert.True(Keys.Vehical.Exists(store));
        Assert.Equal(0.5f, Keys.Music.Get(store));
        Assert.Equal(1.0f, Keys.Sound.Get(store));
        Assert.Equal(ValueKind.Float, store.KindOf(Keys.Sound));
        Assert.Equal(1, Keys.Quality.Get(store));
        Assert.Equal(1, Keys.Add.Get(store));
        Assert.Equal(751.801f, Keys.CarNameContainer.Get(store));
        Assert.True(Keys.CarParentPosChanger.Exists(store));
        Assert.True(Keys.MainMenuVehical.Exists(store));
        for (int car = 1; car <= 10; car++) Assert.True(Keys.UnlockVehical(car).Exists(store), $"UnlockVehical{car}");

        // The tutorial step comes half a second later, from its own owner.
        Assert.False(Keys.TutStates.Exists(store));
        FirstRun.ApplyAll(FirstRunOwner.MainMenuTutorial, store);
        Assert.Equal(0, Keys.TutStates.Get(store));
        Assert.True(Keys.TutStates.Exists(store));
    }

    [Fact]
    public void A_partial_store_is_completed_one_trigger_at_a_time_and_present_keys_are_never_reset()
    {
        using var store = KeyValueStore.InMemory();
        // Each of these four keys is the trigger of a group of its own, which must therefore stay
        // silent.
        Keys.Score.Set(store, 1234);
        Keys.Quality.Set(store, 2);
        Keys.UnlockVehical(4).Set(store, 1);
        Keys.Music.Set(store, 0.1f);

        int fired = FirstRun.ApplyAll(FirstRunOwner.MainMenu, store);

        Assert.Equal(1234, Keys.Score.Get(store));
        // "Score" was present, so its group (which also brings "earn" and "TotalStars") did not fire.
        Assert.False(Keys.Earn.Exists(store));
        Assert.False(Keys.TotalStars.Exists(store));
        Assert.Equal(2, Keys.Quality.Get(store));
        Assert.Equal(1, Keys.UnlockVehical(4).Get(store));
        Assert.Equal(0.1f, Keys.Music.Get(store));
        // Sound gets its default although Music was present, so the two belong to separate groups.
        Assert.Equal(1.0f, Keys.Sound.Get(store));
        Assert.Equal(1, Keys.Add.Get(store));
        Assert.Equal(0, Keys.UnlockVehical(5).Get(store));
        Assert.True(Keys.UnlockVehical(5).Exists(store));
        // Four groups were held back, those of Score, Quality, UnlockVehical(4) and Music; the
        // rest fired.
        Assert.Equal(FirstRun.For(FirstRunOwner.MainMenu).Count - 4, fired);

        // Nothing fires the second time, even though "earn" is still missing: only triggers are
        // looked at, and they are all present now.
        Assert.Equal(0, FirstRun.ApplyAll(FirstRunOwner.MainMenu, store));
    }

    [Fact]
    public void The_score_group_writes_its_three_keys_together_when_score_is_missing()
    {
        using var store = KeyValueStore.InMemory();
        // "earn" is in the group but is not its trigger, so this 42 neither stops the group nor
        // survives it; it becomes 500.
        Keys.Earn.Set(store, 42);
        Assert.True(FirstRun.Apply(FirstRun.Score, store));
        Assert.Equal(500, Keys.Earn.Get(store));
        Assert.Equal(0, Keys.Score.Get(store));
        Assert.True(Keys.TotalStars.Exists(store));
        Assert.False(FirstRun.Apply(FirstRun.Score, store));
    }

    [Fact]
    public void Level_start_and_free_drive_differ_only_in_civic_unlock()
    {
        using var level = KeyValueStore.InMemory();
        using var free = KeyValueStore.InMemory();
        FirstRun.ApplyAll(FirstRunOwner.LevelStart, level);
        FirstRun.ApplyAll(FirstRunOwner.FreeDrive, free);
        Assert.True(Keys.CivicUnlock.Exists(level));
        // Free drive leaves this key unwritten, so code that runs there cannot count on finding
        // it.
        Assert.False(Keys.CivicUnlock.Exists(free));
        Assert.True(Keys.CarControl.Exists(free));
        Assert.Equal(0, Keys.Rateus.Get(level));
        Assert.Equal(1, Keys.LikePanel.Get(level));
        Assert.Equal(1, Keys.Next.Get(level));
    }

    [Fact]
    public void Level_selection_opens_the_first_level_of_each_mode()
    {
        using var store = KeyValueStore.InMemory();
        Assert.Equal(2, FirstRun.ApplyAll(FirstRunOwner.LevelSelection, store));
        foreach (var key in new KeyDef[] { Keys.Unlock, Keys.Unlock1, Keys.SelectedLevel, Keys.SelectedLevel1, Keys.ContainerPos, Keys.ContainerPos1 })
        {
            Assert.Equal(key.Kind, store.KindOf(key.Name));
            // Read as a float so that one loop can cover the int keys and the float keys alike.
            Assert.Equal(0f, store.GetFloat(key.Name));
        }
    }

    [Fact]
    public void The_upgrade_defaults_write_the_whole_per_car_table_and_survive_a_reopen()
    {
        // Declared before the stores, so it is disposed last, after the reopened store has let go
        // of the file.
        using var dir = new Storage.TempDir();
        string path = dir.File("progress.db");
        // The block closes the first store before the same file is opened again, so the later
        // reads come from disk.
        using (var store = KeyValueStore.Open(path))
        {
            Assert.True(FirstRun.Apply(FirstRun.UpgradeDefaults, store));
            // A changed value marks the difference between the two calls: had the second one
            // written again, 150 would be gone after the reopen.
            Keys.Speed(3).Set(store, 150);
            Assert.False(FirstRun.Apply(FirstRun.UpgradeDefaults, store));
        }
        using var reopened = KeyValueStore.Open(path);
        // Ten cars with 20 values each, which fits four tracks times five values: stat, coins,
        // count, text and fill bar.
        Assert.Equal(10 * 20, FirstRun.UpgradeDefaults.Writes.Count);
        Assert.Equal(100, Keys.Speed(0).Get(reopened));
        Assert.Equal(150, Keys.Speed(3).Get(reopened));
        Assert.Equal(0, Keys.SpeedCount(3).Get(reopened));
        Assert.True(Keys.SpeedCount(3).Exists(reopened));
        // The count keys carry the car index twice, so car 3 is stored under "speedCount33" and
        // this spelling must not appear.
        Assert.False(reopened.HasKey("speedCount3"));
        Assert.Equal("260 - 270", Keys.SpeedText(3).Get(reopened));
        Assert.Equal(180, Keys.Nitro(3).Get(reopened));
        Assert.Equal(800, Keys.NitroCoins(3).Get(reopened));
        Assert.Equal(34f, Keys.Steering(3).Get(reopened));
        Assert.Equal(ValueKind.Float, reopened.KindOf(Keys.Steering(3)));
        Assert.Equal("29 - 30", Keys.SteeringText(9).Get(reopened));
        Assert.Equal(25000, Keys.Accel(9).Get(reopened));
        Assert.Equal(0.63f, Keys.StrFillBar(9).Get(reopened));
        Assert.Equal(0.25f, Keys.SpeedFillBar(0).Get(reopened));
        // The table ends at car 9, and the level pips are left to the UpgradePips group.
        Assert.False(Keys.Speed(10).Exists(reopened));
        Assert.False(Keys.SpeedLevel(0).Exists(reopened));
    }

    [Fact]
    public void The_pips_group_sets_every_level_pip_to_zero()
    {
        using var store = KeyValueStore.InMemory();
        // This pip is not the trigger, so the group still fires and sets the 3 back to 0.
        Keys.NitroLevel(5).Set(store, 3);
        Assert.True(FirstRun.Apply(FirstRun.UpgradePips, store));
        // The group's rule writes all its keys when its trigger is missing.
        Assert.Equal(0, Keys.NitroLevel(5).Get(store));
        for (int car = 0; car < 10; car++)
            foreach (var track in Keys.Tracks)
                Assert.True(Keys.Level(track, car).Exists(store));
        // Once the trigger exists, a pip the player has gained is left alone.
        Keys.SpeedLevel(2).Set(store, 4);
        Assert.False(FirstRun.Apply(FirstRun.UpgradePips, store));
        Assert.Equal(4, Keys.SpeedLevel(2).Get(store));
    }

    [Fact]
    public void Paint_and_counters_are_applied_per_car_and_per_panel()
    {
        using var store = KeyValueStore.InMemory();
        Assert.True(FirstRun.Apply(FirstRun.CarColor(4, "#AABBCC"), store));
        // The trigger belongs to car 4, so a different colour for the same car changes nothing.
        Assert.False(FirstRun.Apply(FirstRun.CarColor(4, "#000000"), store));
        Assert.Equal("#AABBCC", Keys.CarColor(4).Get(store));

        Assert.True(FirstRun.Apply(FirstRun.AdsIncrement(2), store));
        // The argument is an index and not the amount in the name: 2 stands for the 5000 key.
        Assert.True(Keys.AdsIncrement5000.Exists(store));
        Assert.False(Keys.AdsIncrement2000.Exists(store));
        Assert.True(FirstRun.Apply(FirstRun.GPGLoggedIn, store));
        Assert.Equal(0, Keys.GPGLoggedIn.Get(store));
    }
}
