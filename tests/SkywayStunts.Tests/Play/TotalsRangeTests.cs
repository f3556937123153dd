/*
 * Checks how out-of-range numbers in the progress store are read, booked and shown. The totals
 * tests put an extreme value into the store, play a level through a LevelFixture, then compare the
 * raw stored number with the counter on screen. The car tests fill an in-memory store with
 * first-run values, spoil one or two of them and ask CarStats for the result. Typed reads through
 * Keys and raw reads from the store are both used, because what the game makes of a value may
 * differ from what is stored.
 */
using SkywayStunts.Engine.Storage;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>Totals that stop at the integer's limits, and stored values no play can give read as sane ones.</summary>
public class TotalsRangeTests
{
    [Theory]
    [InlineData("earn")]
    [InlineData("Score")]
    [InlineData("TotalStars")]
    public void A_total_at_the_integer_limit_stays_there_after_a_booking(string key)
    {
        using var f = new LevelFixture();
        Keys.Earn.Set(f.Store, 500);
        Keys.Score.Set(f.Store, 0);
        Keys.TotalStars.Set(f.Store, 0);
        // Replaces just the total under test through its raw name, so it must come after the three
        // typed sets; the other two keep ordinary values.
        f.Store.SetInt(key, int.MaxValue);
        f.Start();
        f.FinishAndClaim(20f);
        f.Seconds(5f); // the count-ups end
        Assert.Equal(int.MaxValue, f.Store.GetInt(key));
        var shown = key switch { "earn" => f.Gp.totalCoinsShow, "Score" => f.Gp.totalScorShow, _ => f.Gp.StarText };
        Assert.Equal(int.MaxValue.ToString(), shown!.Value);
    }

    [Fact]
    public void A_negative_stored_total_reads_as_zero_once_logged_and_the_store_keeps_it_until_the_next_booking()
    {
        using var f = new LevelFixture();
        Keys.Earn.Set(f.Store, -5);
        // Equals int.MaxValue + 1275 after wrapping round, the same amount as the coins this run
        // earns.
        Keys.Score.Set(f.Store, -2147482374);
        Keys.TotalStars.Set(f.Store, 0);
        f.Start();
        Assert.Equal(0, Keys.Earn.Get(f.Store));
        // The second read gives the Assert.Single below its meaning: two reads, one log line.
        Assert.Equal(0, Keys.Earn.Get(f.Store));
        Assert.Equal(-5, f.Store.GetInt("earn")); // nothing rewritten on the player's behalf
        Assert.Single(f.LogLines, l => l.Contains("\"earn\" is -5", StringComparison.Ordinal));

        f.FinishAndClaim(20f);
        f.Seconds(5f);
        // The reward of 1275 is added to 0, the value as read; added to the stored -5 it would
        // give 1270.
        Assert.Equal(1275, f.Store.GetInt("earn"));
        Assert.Equal(60, f.Store.GetInt("Score"));
        Assert.Equal("1270", f.Gp.totalCoinsShow!.Value); // the count-up's last step below the reward, from 0
    }

    public static TheoryData<string, float, Func<DriveStats, float>, float> ImpossibleStats => new()
    {
        { "speed0", -300f, s => s.TopSpeed, 100f },
        { "speed0", 0f, s => s.TopSpeed, 100f },
        { "accel3", -1f, s => s.EngineTorque, 21000f },
        { "steering9", float.NaN, s => s.SteeringAngle, 40f },
        { "steering9", -32f, s => s.SteeringAngle, 40f },
    };

    [Theory]
    [MemberData(nameof(ImpossibleStats))]
    public void A_car_stat_no_upgrade_can_give_reads_as_the_cars_first_run_value_and_the_store_keeps_it(string key, float stored, Func<DriveStats, float> stat, float expected)
    {
        using var store = KeyValueStore.InMemory();
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store);
        if (key.StartsWith("steering", StringComparison.Ordinal)) store.SetFloat(key, stored);
        else store.SetInt(key, (int)stored);
        // The car index is the key's last character, '9' - '0' = 9 for "steering9", so a row can
        // name cars 0 to 9 only.
        int car = key[^1] - '0';
        using var log = new LogCapture();
        Assert.Equal(expected, stat(CarStats.AtStart(store, car)));
        Assert.Equal(expected, stat(CarStats.AtStart(store, car)));
        Assert.Single(log.AtLeast(Engine.Logging.LogLevel.Warning), l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.True(store.TryGet(key, out var kept));
        // Holds for the NaN row too, as Assert.Equal compares through Equals, where NaN equals
        // NaN.
        Assert.Equal(stored, kept.AsFloat());
    }

    [Fact]
    public void The_nitro_of_a_car_with_a_negative_nitro_stat_still_speeds_it_up()
    {
        using var store = KeyValueStore.InMemory();
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store);
        Keys.Nitro(0).Set(store, -180);
        Keys.Speed(0).Set(store, -300);
        Assert.Equal(180f, CarStats.NitroTopSpeed(store, 0));
        Assert.Equal((100f, 20000f), CarStats.AfterNitro(store, 0));
    }
}
