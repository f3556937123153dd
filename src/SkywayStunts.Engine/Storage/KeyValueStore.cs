using System.Globalization;
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// The persistent key-value store behind all saved progress: integer, float and string values under
/// exact, case-sensitive keys. Nothing is ever deleted.
/// <para>
/// A file store keeps its data in SQLite (WAL journal, synchronous FULL) and commits every set at
/// once, so a write that returned survives a killed process or a power cut. Reads never touch the
/// disk: every value is loaded into an in-memory mirror at open.
/// </para>
/// <para>
/// Absent keys read 0, 0f and "". A read of the wrong kind follows one rule everywhere (see
/// <see cref="StoreValue"/>): an integer read of a float rounds to nearest with halves away from
/// zero and clamps (so "Sound" 1.0 reads 1, 0.5 reads 1, 0.49 reads 0, NaN reads 0); a float read
/// of an integer gives the integer; a numeric read of a string gives 0; a string read of a number
/// gives "". Setting a key with another kind replaces its kind.
/// </para>
/// <para>Not thread-safe: use it from the game's main thread.</para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, StoreValue> _mirror;
    private SqliteFile? _file;
    private readonly bool _readOnly;
    private bool _disposed;
    private bool _writeFailing;

    private KeyValueStore(string? path, SqliteFile? file, Dictionary<string, StoreValue> mirror, bool readOnly)
    {
        FilePath = path;
        _file = file;
        _mirror = mirror;
        _readOnly = readOnly;
    }

    /// <summary>Full path of the backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when writes go to a file (false for <see cref="InMemory"/> and for the fallback after a failed open).</summary>
    public bool IsPersistent => _file != null && !_readOnly;

    /// <summary>
    /// The error of the most recent failed disk write, or null while writes succeed (cleared by the next
    /// successful write). Tools check it after a set; the game just goes on.
    /// </summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Number of keys.</summary>
    public int Count => _mirror.Count;

    /// <summary>
    /// Opens (creating folders and file as needed) the game's store at <paramref name="path"/>. Never throws
    /// for a bad file: a file that is not a readable progress database (garbage, truncated, a foreign
    /// schema) is moved aside with its -wal/-shm/-journal siblings to
    /// <c>&lt;name&gt;.corrupt-&lt;yyyyMMddTHHmmssZ&gt;</c>, one warning names both paths, and a fresh store
    /// starts. When the file cannot be opened at all (permissions, a folder that cannot be made) or the
    /// damaged file cannot be moved, an error is logged and the store runs in memory
    /// (<see cref="IsPersistent"/> false) so nothing on disk is touched.
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fallback(full, $"cannot create its folder: {e.Message}");
        }
        try
        {
            return OpenFile(full, readOnly: false);
        }
        catch (StoreCorruptException damaged)
        {
            string moved;
            try
            {
                moved = CorruptFiles.MoveAside(full, DateTime.UtcNow);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fallback(full, $"it is damaged ({damaged.Reason}) and cannot be moved aside: {e.Message}");
            }
            Log.Warn($"progress store {full} was damaged ({damaged.Reason}); moved it to {moved} and started a fresh store");
            try
            {
                return OpenFile(full, readOnly: false);
            }
            catch (Exception e) when (e is StoreCorruptException or StoreUnavailableException)
            {
                return Fallback(full, e.Message);
            }
        }
        catch (StoreUnavailableException e)
        {
            return Fallback(full, e.Reason);
        }
    }

    /// <summary>
    /// Opens a store for tools (the <c>store</c> command). Unlike <see cref="Open"/> it never moves or
    /// repairs anything: a damaged file throws <see cref="StoreCorruptException"/>, any other failure
    /// <see cref="StoreUnavailableException"/>. Read-only: a missing file gives an empty store and is not
    /// created, and every set throws <see cref="InvalidOperationException"/>. Writable: a missing file
    /// (and its folder) is created.
    /// </summary>
    public static KeyValueStore OpenExisting(string path, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new StoreUnavailableException(full, "it is a folder, not a file");
        if (readOnly)
        {
            if (!File.Exists(full))
                return new KeyValueStore(full, null, new Dictionary<string, StoreValue>(StringComparer.Ordinal), readOnly: true);
        }
        else
        {
            try
            {
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnavailableException(full, $"cannot create its folder: {e.Message}", e);
            }
        }
        return OpenFile(full, readOnly);
    }

    /// <summary>A store with no file, for tests and tools.</summary>
    public static KeyValueStore InMemory() => new(null, null, new Dictionary<string, StoreValue>(StringComparer.Ordinal), readOnly: false);

    private static KeyValueStore OpenFile(string full, bool readOnly)
    {
        var mirror = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        var file = SqliteFile.Open(full, readOnly, mirror);
        return new KeyValueStore(full, file, mirror, readOnly);
    }

    private static KeyValueStore Fallback(string full, string reason)
    {
        Log.Error($"progress store {full}: {reason}; progress of this session is kept in memory only and will not be saved");
        return new KeyValueStore(full, null, new Dictionary<string, StoreValue>(StringComparer.Ordinal), readOnly: false);
    }

    public bool HasKey(string key) => _mirror.ContainsKey(key);

    /// <summary>The kind of the stored value, or null when the key is absent.</summary>
    public ValueKind? KindOf(string key) => _mirror.TryGetValue(key, out var v) ? v.Kind : null;

    /// <summary>The stored value, if any.</summary>
    public bool TryGet(string key, out StoreValue value) => _mirror.TryGetValue(key, out value);

    /// <summary>Integer read: absent reads 0; a float is rounded (see the type's remarks); a string reads 0.</summary>
    public int GetInt(string key) => _mirror.TryGetValue(key, out var v) ? v.AsInt() : 0;

    /// <summary>Float read: absent reads 0; an integer reads as itself; a string reads 0.</summary>
    public float GetFloat(string key) => _mirror.TryGetValue(key, out var v) ? v.AsFloat() : 0f;

    /// <summary>String read: absent reads ""; a number reads "".</summary>
    public string GetString(string key) => _mirror.TryGetValue(key, out var v) ? v.AsString() : "";

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoreValue.Of(value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>
    /// Stores one value and commits it before returning. A failed disk write (a full disk, a file made
    /// read-only) is logged; the value stays readable for the rest of the session.
    /// </summary>
    public void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckWritable();
        if (_file != null)
        {
            try
            {
                _file.Write(key, value);
                WriteSucceeded();
            }
            catch (SqliteException e)
            {
                WriteFailed($"cannot save \"{key}\": {e.Message}");
            }
        }
        _mirror[key] = value;
    }

    /// <summary>
    /// Stores several values in one transaction: after a crash either all of them are on disk or none.
    /// Used for first-run groups, so a kill half-way never leaves half a group behind.
    /// </summary>
    public void SetAll(IReadOnlyList<StoreEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        CheckWritable();
        for (int i = 0; i < entries.Count; i++) ArgumentNullException.ThrowIfNull(entries[i].Key);
        if (_file != null && entries.Count > 0)
        {
            try
            {
                _file.WriteAll(entries);
                WriteSucceeded();
            }
            catch (SqliteException e)
            {
                WriteFailed($"cannot save {entries.Count} values starting with \"{entries[0].Key}\": {e.Message}");
            }
        }
        for (int i = 0; i < entries.Count; i++) _mirror[entries[i].Key] = entries[i].Value;
    }

    /// <summary>Every entry, sorted by key (ordinal).</summary>
    public IReadOnlyList<StoreEntry> Entries()
    {
        var list = new List<StoreEntry>(_mirror.Count);
        foreach (var pair in _mirror) list.Add(new StoreEntry(pair.Key, pair.Value));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private void CheckWritable()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_readOnly) throw new InvalidOperationException($"the store {FilePath} was opened read-only");
    }

    private void WriteFailed(string message)
    {
        LastWriteError = message;
        // One error for the first failure, quieter lines until writes work again.
        if (!_writeFailing) Log.Error($"progress store {FilePath}: {message}; the value is kept for this session only");
        else Log.Debug($"progress store {FilePath}: {message}");
        _writeFailing = true;
    }

    private void WriteSucceeded()
    {
        LastWriteError = null;
        if (!_writeFailing) return;
        _writeFailing = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"progress store {FilePath}: writes work again"));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _file?.Dispose();
        _file = null;
    }
}
