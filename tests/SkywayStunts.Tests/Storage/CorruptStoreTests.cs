/*
 * Damages progress files in several ways and checks the two ways of opening them.
 * KeyValueStore.Open moves the bad file aside, carries over rows that still read correctly and
 * goes on with a fresh store, while OpenExisting throws and leaves the folder as it was. Damage,
 * WriteManyKeys and Sql prepare the files, and each closes its handle before the store under test
 * opens the path. Key and value share a number, so a recovered row can be checked by itself.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

public class CorruptStoreTests
{
    /// <summary>Ways a progress file can be damaged; each writes the damaged file at the given path.</summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "torn pages", "foreign database", "our mark, no table" };

    /// <summary>
    /// Expects a path with no file yet: the kinds that go through WriteManyKeys or Sql first create
    /// a sound database there.
    /// </summary>
    private static void Damage(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // A fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                // These side files let the test see that a -wal file is moved together with its
                // main file.
                File.WriteAllBytes(path + "-wal", [1, 2, 3]);
                File.WriteAllBytes(path + "-shm", [4, 5, 6]);
                break;
            case "truncated":
                WriteManyKeys(path);
                // The first third keeps the file header and the leading pages, so some rows remain
                // readable and others are gone.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length / 3);
                break;
            case "torn pages":
                WriteManyKeys(path);
                using (var f = new FileStream(path, FileMode.Open))
                {
                    // Starts 10 bytes into page 2 and writes 8192 bytes, up to offset 12298. That
                    // spoils nearly all of pages 2 and 3 and the first 10 bytes of page 4.
                    f.Position = 4096 + 10;
                    var junk = new byte[8192];
                    new Random(3).NextBytes(junk);
                    f.Write(junk);
                }
                break;
            case "foreign database":
                // A sound SQLite database that holds somebody else's table and lacks the store's
                // application id.
                Sql(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES ('hello')");
                break;
            case "our mark, no table":
                // Carries the application id but not the table of values, so the id alone must not
                // make the file acceptable.
                Sql(path, "PRAGMA application_id = 1397446483; CREATE TABLE other (x)");
                break;
        }
    }

    /// <summary>
    /// Enough rows to spread over many pages, so that losing one page costs only a part of them.
    /// </summary>
    private const int ManyKeys = 2000;

    /// <summary>
    /// Each value ends in its key's number, as key17 ends in 17. The tests use this to prove that a
    /// recovered value still belongs to its key.
    /// </summary>
    private static void WriteManyKeys(string path)
    {
        using var store = KeyValueStore.Open(path);
        var entries = new List<StoreEntry>();
        for (int i = 0; i < ManyKeys; i++) entries.Add(new StoreEntry("key" + i, StoreValue.Of("a fairly long value to fill pages " + i)));
        store.SetAll(entries);
    }

    private static void Sql(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, which the tests then
        // overwrite, move or compare byte by byte.
        var csb = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false };
        using var connection = new SqliteConnection(csb.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_logged_and_a_fresh_store_starts(string damage)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        Damage(damage, path);
        // Read before the store opens, because afterwards a fresh database stands at this path.
        byte[] original = File.ReadAllBytes(path);
        bool hadWal = File.Exists(path + "-wal");

        using var log = new LogCapture();
        using (var store = KeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            // Only the damages that leave pages of our table behind have rows to carry over, each as it was.
            if (damage == "truncated") Assert.InRange(store.Count, 1, ManyKeys - 1);
            else if (damage == "torn pages") Assert.InRange(store.Count, 0, ManyKeys - 1); // the table's root page is among the torn ones
            else Assert.Equal(0, store.Count);
            // Cuts "key" off the front, so key17 must hold the text ending in 17. A store with no
            // rows passes without a comparison.
            foreach (var entry in store.Entries())
                Assert.Equal("a fairly long value to fill pages " + entry.Key["key".Length..], entry.Value.AsString());
            Assert.NotNull(store.TakeNotice());
            store.SetInt("earn", 500);
        }

        // The pattern also matches side files that were moved along, so these are filtered out
        // before exactly one main file is required.
        var moved = Directory.GetFiles(dir.Path, "progress.db.corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        string aside = Assert.Single(moved);
        // The name must end right after the time, since a first move gets no counter.
        Assert.Matches(new Regex(@"progress\.db\.corrupt-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(hadWal, File.Exists(aside + "-wal"));
        // One line at warning level or above in total: the damage is reported once, and not as an
        // error.
        var warning = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Text, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);

        using var reopened = KeyValueStore.Open(path);
        Assert.Equal(500, reopened.GetInt("earn"));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_tool_open_throws_and_moves_nothing(string damage)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        Damage(damage, path);
        // Takes names and contents of the whole folder, sorted, so the later comparison also
        // catches an added side file.
        var before = Directory.GetFiles(dir.Path).Order().Select(f => (f, File.ReadAllBytes(f))).ToArray();

        // Opening for writing must refuse the file just as opening for reading does.
        foreach (bool readOnly in new[] { true, false })
        {
            var e = Assert.Throws<StoreCorruptException>(() => KeyValueStore.OpenExisting(path, readOnly));
            Assert.Equal(path, e.Path);
        }

        var after = Directory.GetFiles(dir.Path).Order().Select(f => (f, File.ReadAllBytes(f))).ToArray();
        Assert.Equal(before.Select(b => b.f), after.Select(a => a.f));
        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i].Item2, after[i].Item2);
    }

    [Fact]
    public void A_damaged_page_loses_only_its_rows_the_rest_is_carried_into_the_fresh_store()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        WriteManyKeys(path);
        using (var f = new FileStream(path, FileMode.Open))
        {
            // One leaf page in the middle of the table (the root, page 2, stays whole).
            long pages = f.Length / 4096;
            // Divides first and multiplies after, which keeps the offset on a page boundary. With
            // 41 pages it is 20 * 4096, the start of page 21.
            f.Position = pages / 2 * 4096;
            var junk = new byte[4096];
            new Random(5).NextBytes(junk);
            f.Write(junk);
        }

        using var log = new LogCapture();
        using (var store = KeyValueStore.Open(path))
        {
            Assert.InRange(store.Count, ManyKeys / 2, ManyKeys - 1);
            foreach (var entry in store.Entries())
                Assert.Equal("a fairly long value to fill pages " + entry.Key["key".Length..], entry.Value.AsString());
            var warning = Assert.Single(log.AtLeast(LogLevel.Warning));
            Assert.Contains($"{store.Count} value(s) that still read correctly", warning, StringComparison.Ordinal);
            var notice = store.TakeNotice();
            Assert.NotNull(notice);
            Assert.Contains($"{store.Count} saved values were recovered", notice, StringComparison.Ordinal);
            // Taking the notice uses it up, so the player can be told only once.
            Assert.Null(store.TakeNotice());
        }
        // OpenExisting throws on a damaged file, so opening here also shows that the fresh store
        // was written whole.
        using var reopened = KeyValueStore.OpenExisting(path, readOnly: true);
        Assert.InRange(reopened.Count, ManyKeys / 2, ManyKeys - 1);
    }

    [Fact]
    public void A_damaged_page_in_the_saved_values_keeps_the_tables_beside_them()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        WriteManyKeys(path);
        // Measured before the second table is added, so half of this count points into the pages
        // of values and not into the account's.
        long valuePages = new FileInfo(path).Length / 4096;
        // The games account keeps its own tables in the same file, after the values' pages.
        Sql(path, "CREATE TABLE gs_achievements (id TEXT PRIMARY KEY NOT NULL, unlocked_at TEXT NOT NULL) WITHOUT ROWID;" +
                  "INSERT INTO gs_achievements VALUES ('ach01', '2026-12-01T10:00:00Z'), ('ach03', '2026-12-02T11:30:00Z');");
        using (var f = new FileStream(path, FileMode.Open))
        {
            f.Position = valuePages / 2 * 4096;
            var junk = new byte[4096];
            new Random(5).NextBytes(junk);
            f.Write(junk);
        }

        // Opening does the recovery. The store is disposed before the file is read directly below.
        using (var store = KeyValueStore.Open(path))
            Assert.InRange(store.Count, ManyKeys / 2, ManyKeys - 1);

        // Reads through SQLite itself, so the result does not depend on the store's own code.
        var csb = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(csb.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id || '=' || unlocked_at FROM gs_achievements ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        Assert.Equal(["ach01=2026-12-01T10:00:00Z", "ach03=2026-12-02T11:30:00Z"], rows);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_keep_both_copies()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        var now = new DateTime(2026, 12, 22, 20, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(path, "first");
        // The first move frees the path for the second file. With the same time the plain name is
        // then taken, so the second copy gets "-2" and does not overwrite the first.
        string a = CorruptFiles.MoveAside(path, now);
        File.WriteAllText(path, "second");
        string b = CorruptFiles.MoveAside(path, now);
        Assert.Equal(path + ".corrupt-20261222T200000Z", a);
        Assert.Equal(path + ".corrupt-20261222T200000Z-2", b);
        Assert.Equal("first", File.ReadAllText(a));
        Assert.Equal("second", File.ReadAllText(b));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_damaged_one()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        // The file exists but has zero bytes. It must be taken as new: no warning, no copy moved
        // aside, and values are saved in it.
        File.WriteAllBytes(path, []);
        using var log = new LogCapture();
        using (var store = KeyValueStore.Open(path)) store.SetInt("Score", 3);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        using var reopened = KeyValueStore.OpenExisting(path, readOnly: true);
        Assert.Equal(3, reopened.GetInt("Score"));
    }
}
