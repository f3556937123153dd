/*
 * Checks how the store and its command-line tool behave when the file is locked, its folder is
 * read-only, or a killed writer left a journal behind. SavedStore and HotJournal prepare the
 * files, Connect and Sql play the other program through plain SQLite, and Tool runs the command
 * line. The game side is expected to keep changes in memory until it can write, while the tool
 * must leave the files as it found them. ReadOnlyFolder changes real permissions and must be
 * disposed before the folder can be deleted.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace SkywayStunts.Tests.Storage;

/// <summary>Stores that can be read but not written: the game plays on with what they hold, and the tool still reads them.</summary>
public class UnwritableStoreTests(ITestOutputHelper output)
{
    private static void Sql(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, Dispose really closes the connection and frees its file lock. The
        // timeout limits waiting on a locked database to about a second.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }

    private static (int Code, string Out, string Err) Tool(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = StoreCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString().Replace("\r\n", "\n", StringComparison.Ordinal), stderr.ToString());
    }

    private static string SavedStore(TempDir dir)
    {
        string path = dir.File("progress.db");
        // Disposed on return, so the caller gets a saved file that this store no longer holds
        // open.
        using var store = KeyValueStore.Open(path);
        store.SetInt("earn", 777);
        store.SetInt("TotalStars", 12);
        return path;
    }

    [Fact]
    public void A_store_another_program_has_locked_is_read_played_on_and_saved_once_the_lock_is_gone()
    {
        using var dir = new TempDir();
        string path = SavedStore(dir);
        var other = Connect(path);
        // In this mode SQLite keeps its file locks after a transaction ends, so the lock goes away
        // only when the connection is closed.
        Sql(other, "PRAGMA locking_mode = EXCLUSIVE");
        Sql(other, "BEGIN EXCLUSIVE");
        // Changes no value, but makes the transaction a real writer.
        Sql(other, "UPDATE kv SET value = value WHERE key = 'earn'");

        // Must listen before Open, because the warning checked below is logged while the store
        // opens.
        using var log = new LogCapture();
        using var store = KeyValueStore.Open(path);
        Assert.Equal(777, store.GetInt("earn"));
        Assert.Equal(12, store.GetInt("TotalStars"));
        Assert.False(store.IsPersistent);
        Assert.Equal(KeyValueStore.CannotSaveNotice, store.TakeNotice());
        Assert.Contains(log.Lines, l => l.Text.Contains("cannot be written", StringComparison.Ordinal));

        store.AddSaturating("earn", 1275);
        // 777 + 1275, held in memory only.
        Assert.Equal(2052, store.GetInt("earn"));
        Assert.False(store.Flush()); // still locked: kept in memory
        Assert.Null(store.TakeNotice()); // told once

        Sql(other, "ROLLBACK");
        other.Dispose();
        // The same store object recovers by itself once the lock is gone; it need not be reopened.
        Assert.True(store.Flush());
        Assert.True(store.IsPersistent);
        using var reread = KeyValueStore.OpenExisting(path, readOnly: true);
        Assert.Equal(2052, reread.GetInt("earn"));
        Assert.Equal(12, reread.GetInt("TotalStars"));
    }

    [Fact]
    public void A_read_only_folder_is_read_by_the_game_and_by_the_tool_and_left_untouched()
    {
        using var dir = new TempDir();
        string path = SavedStore(dir);
        // Declared after dir and so disposed before it, which gives the folder its permissions
        // back in time for TempDir to delete it.
        using var readOnly = ReadOnlyFolder.Make(dir.Path);
        if (!readOnly.Works)
        {
            output.WriteLine("this machine cannot make a folder read-only for this user; nothing to check");
            return;
        }
        var before = Directory.GetFiles(dir.Path).Order().ToArray();

        using (var store = KeyValueStore.Open(path))
        {
            Assert.Equal(777, store.GetInt("earn"));
            Assert.Equal(KeyValueStore.CannotSaveNotice, store.TakeNotice());
            store.SetInt("earn", 800);
            Assert.Equal(800, store.GetInt("earn"));
        }
        // The tool reads the file, where earn is still 777; the 800 set above was never saved.
        Assert.Equal((0, "int\t777\n", ""), Tool("get", "earn", "--store", path));
        Assert.Equal((0, "TotalStars\tint\t12\nearn\tint\t777\n", ""), Tool("dump", "--store", path));
        Assert.Equal(before, Directory.GetFiles(dir.Path).Order().ToArray());
    }

    /// <summary>A store as a writer killed in the middle of a transaction leaves it: pages of the transaction in the file, the journal to undo them beside it.</summary>
    private static string HotJournal(TempDir dir)
    {
        string live = dir.File("live.db"), hot = dir.File("hot/progress.db");
        Directory.CreateDirectory(Path.GetDirectoryName(hot)!);
        using var c = Connect(live);
        // In this mode SQLite keeps the old pages in a "-journal" file beside the database for as
        // long as a transaction is open.
        Sql(c, "PRAGMA journal_mode = DELETE");
        Sql(c, $"PRAGMA application_id = {0x534B5753}; PRAGMA user_version = 1");
        Sql(c, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        // Kind 0 is an int and kind 2 a string, as the dump in the test below shows.
        Sql(c, "INSERT INTO kv VALUES ('earn', 0, 500), ('CarColor0', 2, '#FF8800')");
        // Two cached pages cannot hold the 300 rows of 200 characters added below, so SQLite has
        // to write changed pages into the file before any commit.
        Sql(c, "PRAGMA cache_size = 2");
        Sql(c, "BEGIN");
        Sql(c, "UPDATE kv SET value = 99999 WHERE key = 'earn'");
        for (int i = 0; i < 300; i++) Sql(c, $"INSERT INTO kv VALUES ('filler{i}', 2, '{new string('x', 200)}')");
        Assert.True(File.Exists(live + "-journal"));
        // Both files are copied in mid-transaction, before the ROLLBACK deletes the live journal.
        // The copied journal must be named after the copied database, or SQLite would not find it.
        File.Copy(live, hot);
        File.Copy(live + "-journal", hot + "-journal");
        Sql(c, "ROLLBACK");
        return hot;
    }

    [Fact]
    public void A_journal_left_by_a_killed_writer_is_undone_on_a_copy_by_the_tool_and_on_the_file_by_the_game()
    {
        using var dir = new TempDir();
        string hot = HotJournal(dir);
        byte[] file = File.ReadAllBytes(hot), journal = File.ReadAllBytes(hot + "-journal");

        // The unfinished 99999 and the filler rows must not show: the journal takes earn back to
        // 500.
        Assert.Equal((0, "CarColor0\tstring\t#FF8800\nearn\tint\t500\n", ""), Tool("dump", "--store", hot));
        Assert.Equal((0, "int\t500\n", ""), Tool("get", "earn", "--store", hot));
        // Unchanged bytes in both files show that the tool did its undoing elsewhere.
        Assert.Equal(file, File.ReadAllBytes(hot));
        Assert.Equal(journal, File.ReadAllBytes(hot + "-journal"));

        using (var readOnly = ReadOnlyFolder.Make(Path.GetDirectoryName(hot)!))
            if (readOnly.Works) Assert.Equal((0, "int\t500\n", ""), Tool("get", "earn", "--store", hot));

        // The folder is writable again by now, so the game can undo the transaction in the file
        // itself.
        using var store = KeyValueStore.Open(hot);
        Assert.True(store.IsPersistent);
        Assert.Equal(500, store.GetInt("earn"));
        Assert.Equal(2, store.Count);
        // A leftover journal must not be mistaken for damage, which would leave a ".corrupt-"
        // file.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*", SearchOption.AllDirectories));
    }
}

/// <summary>Makes a folder read-only for this process: by its mode bits, or (for root, whom they do not stop) with the immutable attribute.</summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private bool _immutable;

    private ReadOnlyFolder(string path)
    {
        _path = path;
        if (!OperatingSystem.IsWindows()) _mode = File.GetUnixFileMode(path);
    }

    /// <summary>
    /// True only once a probe file could not be created. It stays false on Windows, so callers must
    /// check it before relying on the folder.
    /// </summary>
    public bool Works { get; private set; }

    public static ReadOnlyFolder Make(string path)
    {
        var f = new ReadOnlyFolder(path);
        if (OperatingSystem.IsWindows()) return f;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // If the mode bits already stop this process, that is enough. Root still gets through, and
        // only then is the immutable attribute tried.
        if (!CanCreate(path)) return f.Done();
        f._immutable = Chattr("+i", path);
        return CanCreate(path) ? f : f.Done();
    }

    private ReadOnlyFolder Done()
    {
        Works = true;
        return this;
    }

    /// <summary>
    /// Finds out by writing, since mode bits do not tell what root can do.
    /// </summary>
    private static bool CanCreate(string folder)
    {
        string probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives false both when the program cannot be started and when it reports failure, so a
    /// missing chattr only leaves Works false.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // The attribute has to go first, because the mode of an immutable folder cannot be
        // changed.
        if (_immutable) Chattr("-i", _path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, _mode);
    }
}
