using SkywayStunts.Engine.Storage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Menus;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>
/// A store whose values are out of range or of the wrong kind, as an old version, a hand edit or
/// the store tool may leave them: every screen still opens and plays without an exception, and
/// no key is deleted.
/// </summary>
public class StoredValuesFuzzTests
{
    private static readonly int[] Ints = [int.MinValue, int.MaxValue, -1, 0, 1, 2, 3, 14, 15, 16, 29, 30, 99, 1000, 2_000_000];
    private static readonly float[] Floats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, -1f, 0f, 0.5f, 1f, 1e9f, 751.8f];
    private static readonly string[] Strings = ["", "#", "#GG0000", "#FF00AA", "abc", "1e40", "NaN", "😀\u0000\n", "#FFFFFFFFFFFFFFFF"];

    private static StoreValue Any(Random rng) => rng.Next(3) switch
    {
        0 => StoreValue.Of(Ints[rng.Next(Ints.Length)]),
        1 => StoreValue.Of(Floats[rng.Next(Floats.Length)]),
        _ => StoreValue.Of(Strings[rng.Next(Strings.Length)]),
    };

    private static KeyValueStore Damaged(int seed, out List<StoreEntry> written)
    {
        var rng = new Random(seed);
        var store = KeyValueStore.InMemory();
        written = new List<StoreEntry>();
        for (int i = 0; i < 40; i++)
        {
            var key = Keys.All[rng.Next(Keys.All.Count)].Name;
            var value = Any(rng);
            store.Set(key, value);
            written.RemoveAll(e => e.Key == key);
            written.Add(new StoreEntry(key, value));
        }
        return store;
    }

    [Theory]
    [InlineData(1, SceneCatalog.Main)]
    [InlineData(2, SceneCatalog.Main)]
    [InlineData(3, SceneCatalog.Main)]
    [InlineData(4, SceneCatalog.Startup)]
    [InlineData(5, SceneCatalog.ModeSelection)]
    [InlineData(6, SceneCatalog.LevelSelection)]
    [InlineData(7, SceneCatalog.LevelSelectionStunts)]
    [InlineData(8, SceneCatalog.LevelsScene)]
    [InlineData(9, SceneCatalog.ImpossibleStunts)]
    [InlineData(10, SceneCatalog.FreeMode)]
    [InlineData(11, SceneCatalog.VehicalSelection)]
    [InlineData(12, SceneCatalog.LevelsScene)]
    public void Every_screen_opens_on_odd_stored_values_and_keeps_them(int seed, string scene)
    {
        using var f = new MenuFixture(Damaged(seed, out var written)).WithServices();
        f.Start(scene);   // the fixture rethrows: any exception fails the test
        f.Seconds(2f);
        if (scene == SceneCatalog.Main)
        {
            f.Press(MainMenuNames.Play);
            f.Seconds(0.5f);
            f.Press(MainMenuNames.Upgrade);
            f.Seconds(0.5f);
            f.Press(MainMenuNames.Setting);
            f.Seconds(0.5f);
        }
        Assert.Equal(0, f.World.ExceptionCount);
        // The odd values are still there for a later version to read: nothing deleted them.
        foreach (var e in written) Assert.True(f.Store.HasKey(e.Key), $"{e.Key} is gone");
    }
}
