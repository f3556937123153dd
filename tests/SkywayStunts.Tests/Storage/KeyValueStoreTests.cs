/*
 * Fixes the contract of the key-value store: what survives a reopen, how a value reads as another
 * kind, and how a store behaves when its file is missing, read-only or cannot be created. Most
 * tests write through one store, dispose it and read through a second one on the same path, so the
 * values must come from the file and not from memory. Some repeat the checks on an in-memory
 * store, which has to follow the same rules. The last tests cover the default folder and file
 * name.
 */
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

public class KeyValueStoreTests
{
    [Fact]
    public void Every_kind_round_trips_through_a_reopen()
    {
        using var dir = new TempDir();
        string path = dir.File("sub/folder/progress.db");
        using (var store = KeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("earn", 500);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("carNameContainer", 751.801f);
            // The smallest positive float would turn into zero under any rounding on its way
            // through the file.
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetString("CarColor0", "#FF8800");
            store.SetString("empty", "");
            // The quote and the SQL text would break a statement put together by joining strings,
            // and the other characters test the encoding.
            store.SetString("unicode", "Grüße, 车 \t\n'; DROP TABLE kv; --");
            // Two keys that differ only in case must stay two entries.
            store.SetInt("Score", 1);
            store.SetInt("score", 2);
            store.SetInt("earn", 650); // overwrite
        }
        using var reopened = KeyValueStore.Open(path);
        Assert.Equal(650, reopened.GetInt("earn"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(751.801f, reopened.GetFloat("carNameContainer"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        // NaN is not equal to itself under ==, hence IsNaN. The kind is checked too, because
        // SQLite stores a NaN bound as a number as NULL.
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(ValueKind.Float, reopened.KindOf("nan"));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("#FF8800", reopened.GetString("CarColor0"));
        Assert.Equal("", reopened.GetString("empty"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("Grüße, 车 \t\n'; DROP TABLE kv; --", reopened.GetString("unicode"));
        Assert.Equal(1, reopened.GetInt("Score"));
        Assert.Equal(2, reopened.GetInt("score"));
        // Thirteen sets were made, but "earn" was set twice and must count once.
        Assert.Equal(12, reopened.Count);
    }

    public static TheoryData<bool> FileOrMemory => new() { true, false };

    [Theory]
    [MemberData(nameof(FileOrMemory))]
    public void Absent_keys_read_defaults(bool onFile)
    {
        using var dir = new TempDir();
        using var store = onFile ? KeyValueStore.Open(dir.File("progress.db")) : KeyValueStore.InMemory();
        // The stored key is a prefix of "speed10" and differs from "Speed0" only in case, so loose
        // matching of either sort would be noticed.
        store.SetInt("speed0", 100);
        Assert.False(store.HasKey("speed10"));
        Assert.False(store.HasKey("Speed0"));
        Assert.Null(store.KindOf("speed10"));
        Assert.Equal(0, store.GetInt("speed10"));
        Assert.Equal(0f, store.GetFloat("speed10"));
        Assert.Equal("", store.GetString("speed10"));
    }

    // stored value → integer read, float read, string read
    public static TheoryData<StoreValue, int, float, string> WrongKindReads => new()
    {
        { StoreValue.Of(1.0f), 1, 1.0f, "" },
        { StoreValue.Of(0.5f), 1, 0.5f, "" },
        { StoreValue.Of(0.49f), 0, 0.49f, "" },
        { StoreValue.Of(0f), 0, 0f, "" },
        { StoreValue.Of(-0.5f), -1, -0.5f, "" },
        { StoreValue.Of(2.5f), 3, 2.5f, "" },
        { StoreValue.Of(-1.49f), -1, -1.49f, "" },
        { StoreValue.Of(3e9f), int.MaxValue, 3e9f, "" },
        { StoreValue.Of(-3e9f), int.MinValue, -3e9f, "" },
        { StoreValue.Of(float.PositiveInfinity), int.MaxValue, float.PositiveInfinity, "" },
        { StoreValue.Of(float.NaN), 0, float.NaN, "" },
        { StoreValue.Of(7), 7, 7f, "" },
        { StoreValue.Of(-3), -3, -3f, "" },
        { StoreValue.Of(16777217), 16777217, 16777216f, "" },
        { StoreValue.Of("12"), 0, 0f, "12" },
        { StoreValue.Of("1.0"), 0, 0f, "1.0" },
    };

    /// <summary>
    /// A float read as an integer rounds halves away from zero: 2.5 gives 3 and -0.5 gives -1. Out
    /// of range it stops at the limits, so 3e9 gives int.MaxValue, and NaN gives 0. An integer read
    /// as a float may lose precision: 16777217 becomes 16777216. Text is not parsed, so "12" reads
    /// as 0, and numbers are not turned into text.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongKindReads))]
    public void Reads_of_every_kind_follow_the_one_rule(StoreValue stored, int asInt, float asFloat, string asString)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using (var store = KeyValueStore.Open(path))
            store.Set("k", stored);
        using var reopened = KeyValueStore.Open(path);
        // The same expectations run on the reopened file and on a store in memory, so the two
        // cannot drift apart.
        foreach (var s in new[] { reopened, Memory(stored) })
        {
            Assert.Equal(asInt, s.GetInt("k"));
            // Assert.Equal compares by Equals, under which NaN matches NaN, so the NaN row needs
            // no special case.
            Assert.Equal(asFloat, s.GetFloat("k"));
            Assert.Equal(asString, s.GetString("k"));
            // Checked after the three reads, which shows that reading as another kind leaves the
            // stored kind alone.
            Assert.Equal(stored.Kind, s.KindOf("k"));
        }

        static KeyValueStore Memory(StoreValue v)
        {
            var m = KeyValueStore.InMemory();
            m.Set("k", v);
            return m;
        }
    }

    [Fact]
    public void A_set_of_another_kind_replaces_the_kind()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using (var store = KeyValueStore.Open(path))
        {
            // One key goes from float to integer and the other from text to float. The last set
            // decides both kind and value, with nothing of the old kind left over.
            store.SetFloat("Sound", 1.0f);
            store.SetInt("Sound", 0);
            store.SetString("Music", "loud");
            store.SetFloat("Music", 0.25f);
        }
        using var reopened = KeyValueStore.Open(path);
        Assert.Equal(ValueKind.Int, reopened.KindOf("Sound"));
        Assert.Equal(0, reopened.GetInt("Sound"));
        Assert.Equal(ValueKind.Float, reopened.KindOf("Music"));
        Assert.Equal(0.25f, reopened.GetFloat("Music"));
    }

    [Fact]
    public void Set_all_writes_every_entry_and_entries_are_sorted_ordinally()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using (var store = KeyValueStore.Open(path))
        {
            // Given out of order, so the sorted result must come from the store. Ordinal order
            // goes by character code: B is 66, the underscore 95, a 97 and b 98.
            store.SetAll([
                new StoreEntry("b", StoreValue.Of(1)),
                new StoreEntry("B", StoreValue.Of(2f)),
                new StoreEntry("a", StoreValue.Of("x")),
                new StoreEntry("_carParentPosChanger", StoreValue.Of(0f)),
            ]);
            // An empty batch must be accepted and must not clear the four entries just written.
            store.SetAll([]);
        }
        using var reopened = KeyValueStore.Open(path);
        Assert.Equal(["B", "_carParentPosChanger", "a", "b"], reopened.Entries().Select(e => e.Key));
        Assert.Equal(StoreValue.Of(2f), reopened.Entries()[0].Value);
    }

    [Fact]
    public void A_store_that_cannot_be_created_runs_in_memory_with_an_error()
    {
        using var dir = new TempDir();
        // A plain file stands where the path needs a folder, so the database cannot be created
        // there.
        File.WriteAllText(dir.File("a-file"), "not a folder");
        using var log = new LogCapture();
        using var store = KeyValueStore.Open(dir.File("a-file/progress.db"));
        Assert.False(store.IsPersistent);
        // The store stays usable for the session, though nothing will be kept. The player can go
        // on, and the log holds an error that names the path.
        store.SetInt("earn", 5);
        Assert.Equal(5, store.GetInt("earn"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("a-file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_read_only_tool_store_refuses_sets_and_does_not_create_a_missing_file()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        // A missing file opened read-only acts as an empty store and does not throw. Only a set is
        // refused.
        using (var missing = KeyValueStore.OpenExisting(path, readOnly: true))
        {
            Assert.Equal(0, missing.Count);
            Assert.Throws<InvalidOperationException>(() => missing.SetInt("earn", 1));
        }
        Assert.False(File.Exists(path));

        // Opened for writing, the missing file is created, which gives the read-only open below
        // something to read.
        using (var store = KeyValueStore.OpenExisting(path, readOnly: false))
            store.SetInt("earn", 9);
        using var readOnly = KeyValueStore.OpenExisting(path, readOnly: true);
        Assert.Equal(9, readOnly.GetInt("earn"));
        Assert.Throws<InvalidOperationException>(() => readOnly.SetInt("earn", 1));
    }

    /// <summary>
    /// An absolute first path is used as the base. When it is empty, null or relative, .local/share
    /// under the home folder takes its place. The game's own folder name is added in both cases.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/skyway-stunts")]
    [InlineData("", "/home/p", "/home/p/.local/share/skyway-stunts")]
    [InlineData(null, "/home/p", "/home/p/.local/share/skyway-stunts")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/skyway-stunts")]
    public void The_default_folder_follows_xdg_data_home(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, StorePaths.DefaultDirectory(xdg, home));
    }

    [Fact]
    public void The_default_store_file_is_progress_db_in_the_default_folder()
    {
        // Both sides read the real environment, so the test does not depend on the machine's home
        // folder.
        Assert.Equal(Path.Combine(StorePaths.DefaultDirectory(), "progress.db"), StorePaths.DefaultStorePath());
    }

    /// <summary>
    /// Returns the first row of SQLite's own check: "ok" for a sound file, otherwise the first
    /// problem found. Opening read-only means a missing file raises an exception and is not created
    /// empty, which would pass as sound.
    /// </summary>
    internal static string IntegrityCheck(string path)
    {
        var csb = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(csb.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }
}
