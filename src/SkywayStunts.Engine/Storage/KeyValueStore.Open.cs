using Microsoft.Data.Sqlite;
using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Storage;

public sealed partial class KeyValueStore
{
    /// <summary>Seconds the game waits at start for a lock another program holds on the file.</summary>
    private const int OpenWaitSeconds = 2;

    // A store whose file could not be opened for writing: may it try again later? Only when the
    // mirror holds what the file held (or there was no file), so a later write never puts values
    // computed from nothing over progress this session could not read.
    private bool _canReopen;
    private bool _baselineLoaded;
    private string? _reopenProblem;

    /// <summary>
    /// Opens (creating folders and file as needed) the game's store at <paramref name="path"/>. Never throws
    /// for a bad file:
    /// <list type="bullet">
    /// <item>a file that is not a readable progress database (garbage, truncated, torn pages, a foreign
    /// schema) is moved aside with its -wal/-shm/-journal siblings to
    /// <c>&lt;name&gt;.corrupt-&lt;yyyyMMddTHHmmssZ&gt;</c>, and a fresh store starts with every row of the
    /// damaged file that still reads correctly; one warning names both paths and the count;</item>
    /// <item>a file that can be read but not written (a read-only folder or file, a lock held by another
    /// program, a full disk) is loaded as far as it reads, the game plays on with those values and the
    /// store keeps trying to write (<see cref="IsPersistent"/> false until it can);</item>
    /// <item>a file that cannot be read at all leaves the store in memory, and nothing on disk is touched.</item>
    /// </list>
    /// The player is told once through <see cref="TakeNotice"/> in every case but the first's clean open.
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string problem;
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            try
            {
                return OpenFile(full, readOnly: false, OpenWaitSeconds);
            }
            catch (StoreCorruptException damaged)
            {
                return Replace(full, damaged);
            }
            catch (StoreUnavailableException e)
            {
                problem = e.Reason;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot create its folder: {e.Message}";
        }
        return Unwritable(full, problem);
    }

    /// <summary>
    /// Opens a store for tools (the <c>store</c> command). Unlike <see cref="Open"/> it never moves or
    /// repairs anything: a damaged file throws <see cref="StoreCorruptException"/>, any other failure
    /// <see cref="StoreUnavailableException"/>. Read-only: a missing file gives an empty store and is not
    /// created, every set throws <see cref="InvalidOperationException"/>, and a file that SQLite will not
    /// open read-only where it lies (a read-only folder, a journal left by a killed writer) is read from a
    /// private copy. Writable: a missing file (and its folder) is created.
    /// </summary>
    public static KeyValueStore OpenExisting(string path, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new StoreUnavailableException(full, "it is a folder, not a file");
        if (readOnly)
        {
            var mirror = NewMirror();
            if (File.Exists(full)) LoadReadable(full, mirror);
            return new KeyValueStore(full, null, mirror, readOnly: true);
        }
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(full, $"cannot create its folder: {e.Message}", e);
        }
        return OpenFile(full, readOnly: false, SqliteFile.WriteWaitSeconds);
    }

    private static Dictionary<string, StoreValue> NewMirror() => new(StringComparer.Ordinal);

    private static KeyValueStore OpenFile(string full, bool readOnly, int waitSeconds)
    {
        var mirror = NewMirror();
        var file = SqliteFile.Open(full, readOnly, mirror, waitSeconds);
        return new KeyValueStore(full, file, mirror, readOnly);
    }

    /// <summary>Reads the file without writing to it: where it lies, else from a private copy. Throws as <see cref="SqliteFile.Open"/>.</summary>
    private static void LoadReadable(string full, Dictionary<string, StoreValue> mirror)
    {
        try
        {
            SqliteFile.Open(full, readOnly: true, mirror, waitSeconds: 1).Dispose();
        }
        catch (StoreUnavailableException)
        {
            mirror.Clear();
            StoreSnapshot.Load(full, mirror);
        }
    }

    /// <summary>The file can be read (perhaps) but not written: play on with what it holds, keep trying to write.</summary>
    private static KeyValueStore Unwritable(string full, string problem)
    {
        var mirror = NewMirror();
        bool hasFile = File.Exists(full) && new FileInfo(full).Length > 0;
        bool canReopen = true;
        string outcome;
        if (!hasFile)
        {
            outcome = "there was no saved progress yet; this session's progress is kept in memory and saved when the disk allows";
        }
        else
        {
            try
            {
                LoadReadable(full, mirror);
                outcome = string.Create(CultureInfo.InvariantCulture,
                    $"read its {mirror.Count} values; the game plays on with them and saves when the disk allows");
            }
            catch (StoreCorruptException e)
            {
                var rescued = StoreSalvage.Read(full);
                foreach (var entry in rescued.Entries) mirror[entry.Key] = entry.Value;
                canReopen = false;
                outcome = string.Create(CultureInfo.InvariantCulture,
                    $"it is also damaged ({e.Reason}); {rescued.Describe()} are kept in memory only and the file is left as it is");
            }
            catch (StoreUnavailableException e)
            {
                canReopen = false;
                outcome = $"it cannot be read either ({e.Reason}); this session's progress is kept in memory only and the file is left as it is";
            }
        }
        Log.Error($"progress store {full} cannot be written ({problem}); {outcome}");
        var store = new KeyValueStore(full, null, mirror, readOnly: false)
        {
            _canReopen = canReopen,
            _baselineLoaded = hasFile && canReopen,
            _reopenProblem = problem,
            _writeFailing = true,
            _toldCannotSave = true,
            LastWriteError = problem,
            _nextRetry = Environment.TickCount64 + (long)RetryEvery.TotalMilliseconds,
        };
        store.Notify(CannotSaveNotice);
        return store;
    }

    /// <summary>The file is damaged: move it aside, start afresh with every row that still reads correctly.</summary>
    private static KeyValueStore Replace(string full, StoreCorruptException damaged)
    {
        string moved;
        try
        {
            moved = CorruptFiles.MoveAside(full, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unwritable(full, $"it is damaged ({damaged.Reason}) and cannot be moved aside: {e.Message}");
        }
        var rescued = StoreSalvage.Read(moved);
        KeyValueStore fresh;
        try
        {
            fresh = OpenFile(full, readOnly: false, OpenWaitSeconds);
        }
        catch (Exception e) when (e is StoreCorruptException or StoreUnavailableException)
        {
            var store = Unwritable(full, e.Message);
            foreach (var entry in rescued.Entries) store._mirror[entry.Key] = entry.Value;
            store._canReopen = false;
            return store;
        }
        if (rescued.Entries.Count > 0) fresh.SetAll(rescued.Entries);
        try
        {
            fresh._file?.RestoreTables(rescued.Tables);
        }
        catch (SqliteException e)
        {
            Log.Warn($"progress store {full}: the tables beside the saved values could not be carried over ({e.Message})");
        }
        Log.Warn($"progress store {full} was damaged ({damaged.Reason}); moved it to {moved} and started a fresh store with {rescued.Describe()}");
        fresh.Notify(rescued.Entries.Count > 0
            ? $"Saved progress was damaged. {rescued.DescribeForPlayer()} The damaged file was kept beside it."
            : "Saved progress was damaged and could not be read, so the game starts afresh. The damaged file was kept beside it.");
        return fresh;
    }

    /// <summary>Tries to open the file for writing again; the unsaved values are written by the caller.</summary>
    private void TryReopen()
    {
        if (!_canReopen || FilePath == null || _file != null) return;
        var scratch = NewMirror();
        try
        {
            var file = SqliteFile.Open(FilePath, readOnly: false, scratch, waitSeconds: 1);
            if (!_baselineLoaded && scratch.Count > 0)
            {
                // The file appeared with progress this session never read: never write over it.
                file.Dispose();
                _canReopen = false;
                _reopenProblem = "the file now holds progress this session did not read";
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"progress store {FilePath}: the file appeared with {scratch.Count} values this session never read; it is left as it is and this session's progress stays in memory"));
                return;
            }
            _file = file;
        }
        catch (Exception e) when (e is StoreCorruptException or StoreUnavailableException)
        {
            _reopenProblem = e is StoreUnavailableException u ? u.Reason : e.Message;
        }
    }
}
