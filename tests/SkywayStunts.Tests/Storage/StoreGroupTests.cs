/*
 * Checks that writes made inside a KeyValueStore group reach the disk together or not at all,
 * while reads on the same store see them at once. A group is opened with Group, gathers the writes
 * that follow, and must be committed before it is disposed; disposal without Commit rolls it back.
 * Disk reads the file through a second store, so tests can compare what is saved with what the
 * first store holds in memory. The BeforeCommit hook is used to count commits or to make them
 * fail.
 */
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

public class StoreGroupTests
{
    /// <summary>
    /// Renders each entry as its kind and value, such as "int 500", so one comparison covers both.
    /// </summary>
    private static Dictionary<string, string> Disk(string path) =>
        KeyValueStore.OpenExisting(path, readOnly: true).Entries().ToDictionary(e => e.Key, e => e.Value.ToString());

    [Fact]
    public void A_group_lands_in_one_commit_and_its_reads_see_its_own_writes()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using var store = KeyValueStore.Open(path);
        store.SetInt("earn", 500);
        int commits = 0;
        // Hooked up after the first SetInt, so the commit that saved 500 is not counted.
        store.BeforeCommit = _ => commits++;
        using (var booking = store.Group("booking"))
        {
            store.SetInt("Unlock", 1);
            store.AddSaturating("earn", 1275);
            // The sum is 500 + 1275, readable before anything is committed.
            Assert.Equal(1775, store.GetInt("earn"));
            store.SetInt("Score", 60);
            store.AddSaturating("Score", 60); // the same key twice: the later write wins
            Assert.Equal(0, commits);
            Assert.False(Disk(path).ContainsKey("Unlock"));
            booking.Commit();
        }
        Assert.Equal(1, commits);
        var disk = Disk(path);
        Assert.Equal("int 1", disk["Unlock"]);
        Assert.Equal("int 1775", disk["earn"]);
        // The second write to Score adds to the pending 60, not to a value on disk, and so gives
        // 120.
        Assert.Equal("int 120", disk["Score"]);
    }

    [Fact]
    public void A_group_left_by_an_exception_rolls_back_memory_and_disk()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using var store = KeyValueStore.Open(path);
        store.SetInt("earn", 500);
        Assert.Throws<InvalidOperationException>(() => BreakHalfWay(store));
        Assert.Equal(500, store.GetInt("earn"));
        Assert.False(store.HasKey("UnlockVehical1"));
        // Comparing the whole dictionary also catches any stray key the group might have left
        // behind.
        Assert.Equal(new Dictionary<string, string> { ["earn"] = "int 500" }, Disk(path));
        store.SetInt("next", 1); // the store goes on as usual
        Assert.Equal("int 1", Disk(path)["next"]);
    }

    private static void BreakHalfWay(KeyValueStore store)
    {
        // The exception below leaves this scope without a Commit, and the disposal that follows is
        // what rolls the two writes back.
        using var group = store.Group("purchase");
        store.SetInt("earn", 100);
        store.SetInt("UnlockVehical1", 1);
        throw new InvalidOperationException("the purchase broke half-way");
    }

    [Fact]
    public void An_inner_group_joins_the_outer_one_and_an_abandoned_inner_group_rolls_back_the_whole()
    {
        using var store = KeyValueStore.InMemory();
        using (var outer = store.Group("prize"))
        {
            using (var inner = store.Group("first-run values"))
            {
                store.SetInt("a", 1);
                inner.Commit();
            }
            // Committing the inner group only hands its writes to the outer one, which is still
            // open.
            Assert.True(store.InGroup);
            store.SetInt("b", 2);
            outer.Commit();
        }
        Assert.Equal(1, store.GetInt("a"));
        using (var outer = store.Group("prize"))
        {
            store.SetInt("a", 5);
            // Disposed at once without a Commit, which dooms the outer group too: its own Commit
            // below cannot save a = 5, and a goes back to 1.
            using (store.Group("left without commit")) store.SetInt("c", 3);
            outer.Commit();
        }
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("c"));
        Assert.False(store.InGroup);
    }

    [Fact]
    public void A_group_the_disk_refuses_stays_in_memory_and_lands_whole_with_the_next_write()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using var store = KeyValueStore.Open(path);
        store.SetInt("earn", 500);
        // Throws where the commit would happen, which imitates a full disk without filling one.
        store.BeforeCommit = _ => throw new SqliteException("database or disk is full", 13);
        using (var booking = store.Group("booking"))
        {
            store.SetInt("earn", 1775);
            store.SetInt("TotalStars", 3);
            // The failed commit does not throw here; it shows up in UnsavedCount, LastWriteError
            // and the notice.
            booking.Commit();
        }
        Assert.Equal(1775, store.GetInt("earn"));
        Assert.Equal(2, store.UnsavedCount);
        Assert.NotNull(store.LastWriteError);
        Assert.Equal(KeyValueStore.CannotSaveNotice, store.TakeNotice());
        Assert.Equal("int 500", Disk(path)["earn"]);

        // With the hook gone, Flush writes both waiting keys.
        store.BeforeCommit = null;
        Assert.True(store.Flush());
        Assert.Equal(0, store.UnsavedCount);
        Assert.Null(store.LastWriteError);
        Assert.Equal("int 1775", Disk(path)["earn"]);
        Assert.Equal("int 3", Disk(path)["TotalStars"]);
        Assert.Null(store.TakeNotice()); // the player is told once
    }

    // stored, delta, floor → stored sum
    [Theory]
    [InlineData(int.MaxValue, 1275L, int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 1275L, int.MinValue, int.MaxValue)]
    [InlineData(int.MinValue, -5L, int.MinValue, int.MinValue)]
    [InlineData(500, 1275L, 0, 1775)]
    [InlineData(-300, 1275L, 0, 1275)]  // a negative total counts as 0
    [InlineData(100, -300L, 0, 0)]      // a total never passes its floor
    [InlineData(0, long.MaxValue, 0, int.MaxValue)]
    public void Adding_to_a_total_stops_at_the_limits(int stored, long delta, int floor, int expected)
    {
        using var store = KeyValueStore.InMemory();
        store.SetInt("earn", stored);
        // With a floor of 0, a stored -300 plus 1275 gives 1275 and not 975, and 100 - 300 gives 0
        // and not -200. A delta of long.MaxValue must end at int.MaxValue instead of wrapping
        // round.
        Assert.Equal(expected, store.AddSaturating("earn", delta, floor));
        Assert.Equal(expected, store.GetInt("earn"));
    }
}
