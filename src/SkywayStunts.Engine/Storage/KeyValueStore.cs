using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// The persistent key-value store behind all saved progress: integer, float and string values under
/// exact, case-sensitive keys. Nothing is ever deleted.
/// <para>
/// A file store keeps its data in SQLite (WAL journal, synchronous FULL) and commits every set at
/// once, so a write that returned survives a killed process or a power cut. Writes that describe
/// one event go in a <see cref="Group"/>: one transaction, all or nothing. Reads never touch the
/// disk: every value is loaded into an in-memory mirror at open.
/// </para>
/// <para>
/// When the disk refuses a write (a full disk, a lock held by another program, a read-only folder)
/// the value stays in memory and is written with the next write that gets through (retried at most
/// every ten seconds, and once more on <see cref="Dispose"/>); the player is told once through
/// <see cref="TakeNotice"/>.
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
public sealed partial class KeyValueStore : IDisposable
{
    /// <summary>The player's message when progress cannot be written.</summary>
    public const string CannotSaveNotice = "Progress cannot be saved right now. It is kept while you play, and saved as soon as the disk allows.";

    // A retry against a lock waits up to a second, so retries stay rare.
    private static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, StoreValue> _mirror;
    private SqliteFile? _file;
    private readonly bool _readOnly;
    private bool _disposed;
    private bool _writeFailing;

    // Values the mirror holds that are not on disk yet, in the order they were first written.
    private readonly Dictionary<string, StoreValue> _unsaved = new(StringComparer.Ordinal);
    private readonly List<StoreEntry> _batch = new();
    private readonly List<StoreEntry> _one = new(1);
    private long _nextRetry;

    // The open group: its writes in order, and what each key held before, to roll back.
    private int _groupDepth;
    private bool _groupDoomed;
    private string _groupName = "";
    private readonly List<StoreEntry> _groupWrites = new();
    private readonly List<(string Key, bool Had, StoreValue Old)> _undo = new();

    private readonly Queue<string> _notices = new();
    private bool _toldCannotSave;

    private KeyValueStore(string? path, SqliteFile? file, Dictionary<string, StoreValue> mirror, bool readOnly)
    {
        FilePath = path;
        _file = file;
        _mirror = mirror;
        _readOnly = readOnly;
    }

    /// <summary>Full path of the backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True while writes go to a file (false for <see cref="InMemory"/>, and while the file cannot be opened for writing).</summary>
    public bool IsPersistent => _file != null && !_readOnly;

    /// <summary>Values set this session that are not on disk yet (0 while every write gets through).</summary>
    public int UnsavedCount => _unsaved.Count;

    /// <summary>
    /// The error of the most recent failed disk write, or null while writes succeed (cleared by the next
    /// successful write). Tools check it after a set; the game just goes on.
    /// </summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Number of keys.</summary>
    public int Count => _mirror.Count;

    /// <summary>True inside a <see cref="Group"/>.</summary>
    public bool InGroup => _groupDepth > 0;

    /// <summary>A store with no file, for tests and tools.</summary>
    public static KeyValueStore InMemory() => new(null, null, new Dictionary<string, StoreValue>(StringComparer.Ordinal), readOnly: false);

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
    /// Adds <paramref name="delta"/> to the integer under <paramref name="key"/> and stores the sum,
    /// which stops at the integer's limits instead of wrapping round. A stored value below
    /// <paramref name="floor"/> counts as <paramref name="floor"/>, and the sum never goes below it
    /// (totals pass 0). Returns the stored sum. Every total the game adds to goes through here.
    /// </summary>
    public int AddSaturating(string key, long delta, int floor = int.MinValue)
    {
        long current = Math.Max(GetInt(key), floor);
        int sum = (int)Math.Clamp(current + delta, floor, int.MaxValue);
        SetInt(key, sum);
        return sum;
    }

    /// <summary>
    /// Stores one value. Outside a group it is committed before this returns; inside one it is
    /// committed with the group. A failed disk write (a full disk, a lock, a file made read-only) is
    /// logged, the value stays readable and is written with a later write.
    /// </summary>
    public void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckWritable();
        if (_groupDepth > 0)
        {
            _undo.Add(_mirror.TryGetValue(key, out var old) ? (key, true, old) : (key, false, default));
            _mirror[key] = value;
            _groupWrites.Add(new StoreEntry(key, value));
            return;
        }
        _mirror[key] = value;
        _one.Clear();
        _one.Add(new StoreEntry(key, value));
        Persist(_one, key, quoted: true);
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
        if (entries.Count == 0) return;
        using var group = Group($"{entries.Count} values starting with \"{entries[0].Key}\"");
        for (int i = 0; i < entries.Count; i++) Set(entries[i].Key, entries[i].Value);
        group.Commit();
    }

    /// <summary>
    /// Writes <paramref name="entries"/> and, through <paramref name="alsoWrite"/>, rows of the tables beside
    /// the key table, in one transaction straight to the file: all of it lands or nothing does, and on
    /// failure nothing is kept back to be written later. Returns null when done, else why it failed.
    /// Only for a store open on its file with nothing unsaved (the import of a progress file).
    /// </summary>
    internal string? WriteWhole(IReadOnlyList<StoreEntry> entries, Action<SqliteConnection, SqliteTransaction> alsoWrite)
    {
        CheckWritable();
        if (_file == null || _groupDepth > 0 || _unsaved.Count > 0) return LastWriteError ?? "the store is not open on its file";
        try
        {
            _file.WriteAll(entries, alsoWrite);
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
        for (int i = 0; i < entries.Count; i++) _mirror[entries[i].Key] = entries[i].Value;
        return null;
    }

    /// <summary>
    /// Starts a group of writes that reach the disk together or not at all (see <see cref="StoreGroup"/>).
    /// <paramref name="name"/> says what the group is in the log.
    /// </summary>
    public StoreGroup Group(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckWritable();
        _groupDepth++;
        if (_groupDepth == 1)
        {
            _groupName = name;
            _groupDoomed = false;
        }
        return new StoreGroup(this, _groupDepth, name);
    }

    internal void EndGroup(int depth, bool commit)
    {
        if (depth != _groupDepth) throw new InvalidOperationException("store groups must end in the reverse order they began");
        if (!commit) _groupDoomed = true;
        _groupDepth--;
        if (_groupDepth > 0) return;
        try
        {
            if (_groupDoomed) RollBack();
            else if (_groupWrites.Count > 0 && !_disposed) Persist(_groupWrites, _groupName, quoted: false);
        }
        finally
        {
            _groupWrites.Clear();
            _undo.Clear();
        }
    }

    private void RollBack()
    {
        for (int i = _undo.Count - 1; i >= 0; i--)
        {
            var (key, had, old) = _undo[i];
            if (had) _mirror[key] = old;
            else _mirror.Remove(key);
        }
        Log.Warn($"progress store {FilePath}: the writes of \"{_groupName}\" were rolled back");
    }

    /// <summary>
    /// Writes every value that is not on disk yet, now, without waiting for the retry interval.
    /// Returns true when nothing is left unsaved.
    /// </summary>
    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_unsaved.Count == 0) return true;
        _nextRetry = 0;
        _one.Clear();
        Persist(_one, "the values kept in memory", quoted: false);
        return _unsaved.Count == 0;
    }

    /// <summary>Writes the values kept in memory when the retry interval has passed; cheap when there is nothing to do.</summary>
    public void RetryIfDue()
    {
        if (_unsaved.Count == 0 || _disposed || _groupDepth > 0 || Environment.TickCount64 < _nextRetry) return;
        _one.Clear();
        Persist(_one, "the values kept in memory", quoted: false);
    }

    /// <summary>A message for the player about the store (it cannot save, it was repaired), or null. Each is given once.</summary>
    public string? TakeNotice() => _notices.Count > 0 ? _notices.Dequeue() : null;

    /// <summary>True when <see cref="TakeNotice"/> has a message.</summary>
    public bool HasNotice => _notices.Count > 0;

    internal void Notify(string message) => _notices.Enqueue(message);

    /// <summary>Every entry, sorted by key (ordinal).</summary>
    public IReadOnlyList<StoreEntry> Entries()
    {
        var list = new List<StoreEntry>(_mirror.Count);
        foreach (var pair in _mirror) list.Add(new StoreEntry(pair.Key, pair.Value));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// Commits <paramref name="entries"/> (in order) together with everything still unsaved, in one
    /// transaction. On failure they join the unsaved values; the next attempt waits for the retry
    /// interval so a store that cannot be written never stalls the game.
    /// </summary>
    private void Persist(List<StoreEntry> entries, string what, bool quoted)
    {
        if (FilePath == null || _abandoned) return;
        bool due = Environment.TickCount64 >= _nextRetry;
        if (_file == null && due) TryReopen();
        if (_file == null || !due)
        {
            KeepUnsaved(entries);
            if (_file == null && due) CannotSave(What(what, quoted), _reopenProblem);
            return;
        }
        _batch.Clear();
        foreach (var pair in _unsaved) _batch.Add(new StoreEntry(pair.Key, pair.Value));
        _batch.AddRange(entries);
        if (_batch.Count == 0) return;
        try
        {
            BeforeCommit?.Invoke(++_commits);
            if (_batch.Count == 1) _file.Write(_batch[0].Key, _batch[0].Value);
            else _file.WriteAll(_batch);
            _unsaved.Clear();
            WriteSucceeded();
        }
        catch (SqliteException e)
        {
            KeepUnsaved(entries);
            CannotSave(What(what, quoted), e.Message);
        }
        finally
        {
            _batch.Clear();
        }
    }

    private void KeepUnsaved(List<StoreEntry> entries)
    {
        for (int i = 0; i < entries.Count; i++) _unsaved[entries[i].Key] = entries[i].Value;
    }

    private void CheckWritable()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_readOnly) throw new InvalidOperationException($"the store {FilePath} was opened read-only");
    }

    private static string What(string what, bool quoted) => quoted ? $"\"{what}\"" : what;

    private void CannotSave(string what, string? reason)
    {
        string message = $"cannot save {what}: {reason}";
        LastWriteError = message;
        _nextRetry = Environment.TickCount64 + (long)RetryEvery.TotalMilliseconds;
        // One error for the first failure, quieter lines until writes work again.
        if (!_writeFailing) Log.Error($"progress store {FilePath}: {message}; the value is kept in memory and saved when the disk allows");
        else Log.Debug($"progress store {FilePath}: {message}");
        _writeFailing = true;
        if (_toldCannotSave) return;
        _toldCannotSave = true;
        Notify(CannotSaveNotice);
    }

    private void WriteSucceeded()
    {
        LastWriteError = null;
        _nextRetry = 0;
        if (!_writeFailing) return;
        _writeFailing = false;
        Log.Info($"progress store {FilePath}: writes work again; every value kept in memory is saved");
    }

    /// <summary>Called with the number of each disk commit just before it happens (tests stop a "crash" there).</summary>
    internal Action<int>? BeforeCommit { get; set; }

    private int _commits;

    private bool _abandoned;

    /// <summary>
    /// Closes the file as a killed process would: what is not committed is lost, and from now on the
    /// store lives in memory only (the objects of a test world may still write while they are torn down).
    /// </summary>
    internal void Abandon()
    {
        _abandoned = true;
        _file?.Dispose();
        _file = null;
    }

    /// <summary>Rolls back an open group, tries once more to save what is kept in memory, and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_groupDepth > 0)
        {
            _groupDepth = 0;
            _groupDoomed = true;
            RollBack();
            _groupWrites.Clear();
            _undo.Clear();
        }
        if (_unsaved.Count > 0 && !_readOnly && !_abandoned)
        {
            Flush();
            if (_unsaved.Count > 0)
                Log.Error($"progress store {FilePath}: {_unsaved.Count} value(s) of this session could not be saved: {LastWriteError}");
        }
        _disposed = true;
        _file?.Dispose();
        _file = null;
    }
}
