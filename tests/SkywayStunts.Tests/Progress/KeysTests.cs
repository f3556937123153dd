/*
 * Pins the exact spelling and value kind of the keys under which progress is stored. A changed
 * letter would make saved values unreachable, so expected names are written out as literals and
 * compared with what Keys builds. Two tables feed the spelling tests, one for keys built from a
 * car or track and one for fixed keys. The remaining tests check the list behind Keys.All and
 * KindOf, and typed reads and writes through a store.
 */
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;
using Xunit;

namespace SkywayStunts.Tests.Progress;

public class KeysTests
{
    /// <summary>
    /// The spelling follows no single pattern. Count keys repeat the index, so SpeedCount(3) gives
    /// "speedCount33"; nitro's stat is "Nitro3" but its coins are "nitroCoins3"; steering shortens
    /// to "Str" for fill bars and levels only. A builder also spells names for cars outside the
    /// table, such as "speed10".
    /// </summary>
    public static TheoryData<string, KeyDef, ValueKind> Builders => new()
    {
        { "speedCount33", Keys.SpeedCount(3), ValueKind.Int },
        { "nitroCount00", Keys.NitroCount(0), ValueKind.Int },
        { "accelCount99", Keys.AccelCount(9), ValueKind.Int },
        { "steeringCount55", Keys.SteeringCount(5), ValueKind.Int },
        { "UnlockVehical10", Keys.UnlockVehical(10), ValueKind.Int },
        { "UnlockVehical1", Keys.UnlockVehical(1), ValueKind.Int },
        { "Nitro3", Keys.Nitro(3), ValueKind.Int },
        { "nitroCoins3", Keys.NitroCoins(3), ValueKind.Int },
        { "nitroText3", Keys.NitroText(3), ValueKind.String },
        { "speed0", Keys.Speed(0), ValueKind.Int },
        { "speed10", Keys.Speed(10), ValueKind.Int },
        { "speed12", Keys.Speed(12), ValueKind.Int },
        { "accel4", Keys.Accel(4), ValueKind.Int },
        { "steering7", Keys.Steering(7), ValueKind.Float },
        { "steeringText7", Keys.SteeringText(7), ValueKind.String },
        { "CarColor0", Keys.CarColor(0), ValueKind.String },
        { "SpeedFillBar2", Keys.SpeedFillBar(2), ValueKind.Float },
        { "StrFillBar4", Keys.StrFillBar(4), ValueKind.Float },
        { "StrLevel6", Keys.StrLevel(6), ValueKind.Int },
        { "AccelLevel1", Keys.Level(UpgradeTrack.Accel, 1), ValueKind.Int },
        { "steering8", Keys.Stat(UpgradeTrack.Steering, 8), ValueKind.Float },
        { "Nitro8", Keys.Stat(UpgradeTrack.Nitro, 8), ValueKind.Int },
        { "steeringCoins2", Keys.Coins(UpgradeTrack.Steering, 2), ValueKind.Int },
        { "speedCount22", Keys.Count(UpgradeTrack.Speed, 2), ValueKind.Int },
        { "NitroFillBar3", Keys.FillBar(UpgradeTrack.Nitro, 3), ValueKind.Float },
        { "accelText5", Keys.Text(UpgradeTrack.Accel, 5), ValueKind.String },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Builders_spell_keys_as_stored(string expected, KeyDef key, ValueKind kind)
    {
        Assert.Equal(expected, key.Name);
        Assert.Equal(kind, key.Kind);
    }

    /// <summary>
    /// Capitals and the leading underscore count, since names are compared letter for letter.
    /// AdsIncrement(3) gives "AdsIncrement10000", an index turned into an amount.
    /// </summary>
    public static TheoryData<string, KeyDef, ValueKind> Fixed => new()
    {
        { "vehical", Keys.Vehical, ValueKind.Int },
        { "MainMenu_Vehical", Keys.MainMenuVehical, ValueKind.Int },
        { "_carParentPosChanger", Keys.CarParentPosChanger, ValueKind.Float },
        { "carNameContainer", Keys.CarNameContainer, ValueKind.Float },
        { "Rateus", Keys.Rateus, ValueKind.Int },
        { "LikePanel", Keys.LikePanel, ValueKind.Int },
        { "SelectedLevel1", Keys.SelectedLevel1, ValueKind.Int },
        { "Unlock1", Keys.Unlock1, ValueKind.Int },
        { "ContainerPos1", Keys.ContainerPos1, ValueKind.Float },
        { "TutStates", Keys.TutStates, ValueKind.Int },
        { "earn", Keys.Earn, ValueKind.Int },
        { "Score", Keys.Score, ValueKind.Int },
        { "TotalStars", Keys.TotalStars, ValueKind.Int },
        { "Music", Keys.Music, ValueKind.Float },
        { "Sound", Keys.Sound, ValueKind.Float },
        { "Quality", Keys.Quality, ValueKind.Int },
        { "CarControl", Keys.CarControl, ValueKind.Int },
        { "CivicUnlock", Keys.CivicUnlock, ValueKind.Int },
        { "ADD", Keys.Add, ValueKind.Int },
        { "AdsIncrement10000", Keys.AdsIncrement(3), ValueKind.Int },
        { "GPGLoggedIn", Keys.GPGLoggedIn, ValueKind.Int },
        { "Next", Keys.Next, ValueKind.Int },
    };

    [Theory]
    [MemberData(nameof(Fixed))]
    public void Fixed_keys_are_spelled_letter_for_letter(string expected, KeyDef key, ValueKind kind)
    {
        Assert.Equal(expected, key.Name);
        Assert.Equal(kind, key.Kind);
        // Fixed keys must also be found by name. The builder test leaves this out because its
        // table holds names such as "speed10" that the list does not know.
        Assert.Equal(kind, Keys.KindOf(expected));
    }

    [Fact]
    public void The_key_list_covers_every_car_record_once_and_nothing_beyond()
    {
        // Equal counts before and after Distinct mean that no name is listed twice.
        Assert.Equal(Keys.All.Count, Keys.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        for (int car = 0; car < 10; car++)
            foreach (var track in Keys.Tracks)
                Assert.Equal(Keys.Stat(track, car).Kind, Keys.KindOf(Keys.Stat(track, car).Name));
        Assert.Equal(ValueKind.Int, Keys.KindOf("UnlockVehical10"));
        // Unlock keys run from 1 to 10, while the car stats run from 0 to 9, so "UnlockVehical10"
        // is known and "speed10" is not.
        Assert.Null(Keys.KindOf("UnlockVehical0"));
        Assert.Null(Keys.KindOf("speed10"));
        // The index must be doubled; the known key for car 3 is "speedCount33".
        Assert.Null(Keys.KindOf("speedCount3"));
        Assert.Null(Keys.KindOf("vehicle"));
    }

    [Fact]
    public void Typed_keys_read_and_write_through_the_store()
    {
        using var store = KeyValueStore.InMemory();
        Keys.Sound.Set(store, 1.0f);
        Keys.Earn.Set(store, 650);
        Keys.CarColor(2).Set(store, "#102030");
        // Sound is kept as a float, and GetAsInt converts the stored 1.0 to 1.
        Assert.Equal(1, Keys.Sound.GetAsInt(store));
        // Reads through the store's own method to show that the typed key wrote to the same place.
        Assert.Equal(650, store.GetInt(Keys.Earn));
        Assert.Equal("#102030", Keys.CarColor(2).Get(store));
        Assert.Equal(ValueKind.String, store.KindOf(Keys.CarColor(2)));
        Assert.False(Keys.Speed(10).Exists(store));
        // A key that was never written reads as 0 and does not throw, so only Exists can tell a
        // missing value from a stored zero.
        Assert.Equal(0, Keys.Speed(10).Get(store));
    }
}
