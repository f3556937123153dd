/*
 * Checks the stored upgrade record without any user interface: how it is first written, how
 * BuyStep advances it, and which driving stats CarStats derives from it. Most tests start from
 * Fresh, which fills an empty in-memory store with the first-run values, then set a balance and
 * buy steps. BuyStep reports its result as an UpgradeOutcome, and the effects are read back
 * through Keys. Cars 0 to 9 have a record, while car 10 has none and falls back to built-in stats.
 */
using SkywayStunts.Engine.Storage;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using Xunit;

namespace SkywayStunts.Tests.Garage;

public class UpgradeRecordTests
{
    private static KeyValueStore Fresh()
    {
        var store = KeyValueStore.InMemory();
        // Asserts the return value, since true means the record was written; a false here would
        // leave the tests working on an empty store.
        Assert.True(UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store));
        return store;
    }

    [Fact]
    public void Fresh_store_gets_the_first_run_record_of_every_car()
    {
        var store = Fresh();
        Assert.Equal(100, Keys.Speed(0).Get(store));
        Assert.Equal(300, Keys.SpeedCoins(0).Get(store));
        Assert.Equal("200 - 210", Keys.SpeedText(0).Get(store));
        Assert.Equal(0.25f, Keys.SpeedFillBar(0).Get(store));
        Assert.Equal(0, Keys.SpeedCount(0).Get(store));
        Assert.Equal(180, Keys.Nitro(0).Get(store));
        Assert.Equal(32f, Keys.Steering(0).Get(store));
        Assert.Equal(20000, Keys.Accel(0).Get(store));
        // the last car of the table, and the doubled digit of the counters
        Assert.Equal(120, Keys.Speed(9).Get(store));
        Assert.Equal(40f, Keys.Steering(9).Get(store));
        Assert.Equal(0.63f, Keys.StrFillBar(9).Get(store));
        // Counter keys repeat the car number, so car 3 has speedCount33, while the stat keys carry
        // it once. The missing speed10 confirms that the table ends at car 9.
        Assert.True(store.HasKey("speedCount33"));
        Assert.False(store.HasKey("speed10"));
    }

    /// <summary>
    /// The presence of speed0 alone decides. The other keys are not filled in even when they are
    /// missing, as speedText0 shows.
    /// </summary>
    [Fact]
    public void A_store_that_has_speed0_is_never_rewritten()
    {
        var store = KeyValueStore.InMemory();
        Keys.Speed(0).Set(store, 140);
        Assert.False(UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store));
        Assert.Equal(140, Keys.Speed(0).Get(store));
        Assert.False(store.HasKey("speedText0"));
    }

    [Fact]
    public void Four_speed_steps_of_car_0_charge_300_500_800_1200_then_the_track_is_finished()
    {
        var store = Fresh();
        // Exactly the sum of the four charges, so the last step is bought with a balance equal to
        // its price and leaves 0.
        Keys.Earn.Set(store, 2800);
        int[] charges = [300, 500, 800, 1200];
        int[] stats = [110, 120, 130, 140];
        float[] bars = [0.65f, 0.75f, 0.85f, 1.0f];
        for (int step = 0; step < 4; step++)
        {
            int before = Keys.Earn.Get(store);
            Assert.Equal(UpgradeOutcome.Bought, UpgradeRecord.BuyStep(store, UpgradeTrack.Speed, 0));
            Assert.Equal(charges[step], before - Keys.Earn.Get(store));
            Assert.Equal(stats[step], Keys.Speed(0).Get(store));
            Assert.Equal(bars[step], Keys.SpeedFillBar(0).Get(store));
            Assert.Equal(step + 1, Keys.SpeedCount(0).Get(store));
        }
        Assert.Equal(0, Keys.Earn.Get(store));
        Assert.Equal("230 - 240", Keys.SpeedText(0).Get(store));
        Assert.Equal(1700, Keys.SpeedCoins(0).Get(store));

        // After four steps the stored price of 1700 is still compared with the balance, so an
        // empty purse gives LowBalance. Only a sufficient balance reaches Finished, which takes no
        // coins, sets the price to 0 and replaces the text.
        Assert.Equal(UpgradeOutcome.LowBalance, UpgradeRecord.BuyStep(store, UpgradeTrack.Speed, 0));
        Keys.Earn.Set(store, 1700);
        Assert.Equal(UpgradeOutcome.Finished, UpgradeRecord.BuyStep(store, UpgradeTrack.Speed, 0));
        Assert.Equal(1700, Keys.Earn.Get(store));
        Assert.Equal(0, Keys.SpeedCoins(0).Get(store));
        Assert.Equal("UPGRADED", Keys.SpeedText(0).Get(store));
        Assert.Equal(4, Keys.SpeedCount(0).Get(store));
    }

    [Fact]
    public void Steering_steps_store_a_float_and_car_10_has_no_record()
    {
        var store = Fresh();
        Keys.Earn.Set(store, 10000);
        UpgradeRecord.BuyStep(store, UpgradeTrack.Steering, 0);
        UpgradeRecord.BuyStep(store, UpgradeTrack.Steering, 0);
        // The value is a whole number, 35, so the stored kind is checked as well: steering must
        // remain a float after a purchase.
        Assert.Equal(ValueKind.Float, store.KindOf("steering0"));
        Assert.Equal(35f, Keys.Steering(0).Get(store));
        Assert.Equal(UpgradeOutcome.NoRecord, UpgradeRecord.BuyStep(store, UpgradeTrack.Speed, 10));
    }

    [Fact]
    public void Level_start_stats_follow_the_stored_record()
    {
        var store = Fresh();
        Assert.Equal(new DriveStats(100, 32, 20000), CarStats.AtStart(store, 0));
        Assert.Equal(180f, CarStats.NitroTopSpeed(store, 0));
        // The pair is the stored top speed and torque, the values the car returns to once nitro
        // ends.
        Assert.Equal((100f, 20000f), CarStats.AfterNitro(store, 0));

        Keys.Earn.Set(store, 100000);
        // Buys all four steps on each track of car 9. The outcomes are not checked here; a
        // purchase that failed would show in the final stats.
        foreach (var track in Keys.Tracks)
            for (int i = 0; i < 4; i++) UpgradeRecord.BuyStep(store, track, 9);
        Assert.Equal(new DriveStats(160, 50, 28000), CarStats.AtStart(store, 9));
        Assert.Equal(250f, CarStats.NitroTopSpeed(store, 9));
    }

    [Fact]
    public void Car_10_drives_on_built_in_stats_and_its_nitro_keeps_the_top_speed()
    {
        var store = Fresh();
        Assert.Equal(CarStats.BuiltIn, CarStats.AtStart(store, 10));
        // Rules out built-in stats left at zero, with which the equality above would still pass.
        Assert.True(CarStats.BuiltIn.TopSpeed > 0 && CarStats.BuiltIn.EngineTorque > 0 && CarStats.BuiltIn.SteeringAngle > 0);
        // Null stands for no nitro figure, as opposed to a speed of 0, so a caller has to handle
        // it and leave the top speed alone.
        Assert.Null(CarStats.NitroTopSpeed(store, 10));
        Assert.Null(CarStats.AfterNitro(store, 10));
    }
}
