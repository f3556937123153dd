using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// The car's path of a run, sampled at a fixed rate: per sample a position (x, y, z) and a rotation
/// quaternion (x, y, z, w), seven floats in <see cref="Samples"/>.
/// </summary>
public sealed class GhostPath
{
    public const int FloatsPerSample = 7;

    public GhostPath(float rateHz, float[] samples, int count)
    {
        RateHz = rateHz;
        Samples = samples;
        Count = count;
    }

    public float RateHz { get; }
    public float[] Samples { get; }
    public int Count { get; }
}

/// <summary>The best finished run of one level: its time, the time at each checkpoint, its stars, and its path.</summary>
public sealed record RunRecord(int Mode, int Level, float Time, int Stars, float[] Splits, DateTime RecordedAtUtc, GhostPath? Ghost);

/// <summary>
/// Best runs in the progress database, in two tables of their own beside the key-value table (which
/// they never touch): <c>run_records</c> (time, stars, splits) and <c>run_ghosts</c> (the path), each
/// row with a format version. Loaded whole at open. A row that cannot be read (another format, a
/// damaged blob) is skipped, and one log line per table says so: it never blocks a level. A record
/// is only ever replaced by a faster run. With a store that is not on disk the records live in memory.
/// Nothing here throws.
/// </summary>
public sealed class RunRecordTables : IDisposable
{
    /// <summary>The format of the rows this version writes and reads.</summary>
    public const int Format = 1;

    internal const string Schema =
        "CREATE TABLE IF NOT EXISTS run_records (mode INTEGER NOT NULL, level INTEGER NOT NULL, format INTEGER NOT NULL, " +
        "time REAL NOT NULL, stars INTEGER NOT NULL, splits BLOB NOT NULL, recorded_at TEXT NOT NULL, PRIMARY KEY (mode, level)) WITHOUT ROWID;" +
        "CREATE TABLE IF NOT EXISTS run_ghosts (mode INTEGER NOT NULL, level INTEGER NOT NULL, format INTEGER NOT NULL, " +
        "rate_hz REAL NOT NULL, samples BLOB NOT NULL, PRIMARY KEY (mode, level)) WITHOUT ROWID;";

    private readonly Dictionary<(int, int), RunRecord> _records = new();
    private SqliteConnection? _db;

    private RunRecordTables() { }

    /// <summary>The records of <paramref name="store"/>: in its database when the store is a writable file, else in memory.</summary>
    public static RunRecordTables Open(KeyValueStore store)
    {
        var tables = new RunRecordTables();
        if (store.IsPersistent && store.FilePath is { } path) tables.Attach(path);
        return tables;
    }

    /// <summary>Reads the records of the database at <paramref name="path"/> without changing it (the <c>records</c> command).</summary>
    public static RunRecordTables ReadOnly(string path)
    {
        var tables = new RunRecordTables();
        if (!File.Exists(path)) return tables;
        try
        {
            using var db = SideTables.Connect(path, SqliteOpenMode.ReadOnly);
            tables.Load(db, path);
        }
        catch (SqliteException e)
        {
            Log.Warn($"run records: {path} cannot be read ({e.Message})");
        }
        return tables;
    }

    /// <summary>The best run of the level, or null.</summary>
    public RunRecord? Best(int mode, int level) => _records.TryGetValue((mode, level), out var r) ? r : null;

    /// <summary>Every record, by mode and then level.</summary>
    public IReadOnlyList<RunRecord> All()
    {
        var list = new List<RunRecord>(_records.Values);
        list.Sort(static (a, b) => a.Mode != b.Mode ? a.Mode.CompareTo(b.Mode) : a.Level.CompareTo(b.Level));
        return list;
    }

    /// <summary>
    /// Keeps <paramref name="run"/> when it is faster than the level's record (or the first); returns
    /// whether it became the record. Time, splits and path are written in one transaction.
    /// </summary>
    public bool Offer(RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!float.IsFinite(run.Time) || run.Time < 0) return false;
        if (Best(run.Mode, run.Level) is { } best && best.Time <= run.Time) return false;
        _records[(run.Mode, run.Level)] = run;
        if (_db != null) Save(run);
        return true;
    }

    public void Dispose()
    {
        _db?.Dispose();
        _db = null;
    }

    private void Attach(string path)
    {
        try
        {
            var db = SideTables.ConnectWith(path, Schema);
            Load(db, path);
            _db = db;
        }
        catch (SqliteException e)
        {
            Log.Warn($"run records: the tables in {path} cannot be used ({e.Message}); records are kept in memory for this run");
        }
    }

    private void Load(SqliteConnection db, string path)
    {
        int skipped = 0;
        try
        {
            if (SideTables.HasTable(db, "run_records"))
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "SELECT mode, level, format, time, stars, splits, recorded_at FROM run_records";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    if (ReadRecord(r) is { } record) _records[(record.Mode, record.Level)] = record;
                    else skipped++;
                }
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            Log.Warn($"run records: the table of best runs in {path} cannot be read ({e.Message}); best times and splits are ignored");
            _records.Clear();
            return;
        }
        if (skipped > 0)
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"run records: {skipped} best run(s) in {path} cannot be read (another format or damaged) and are ignored"));
        LoadGhosts(db, path);
    }

    private void LoadGhosts(SqliteConnection db, string path)
    {
        int skipped = 0;
        try
        {
            if (!SideTables.HasTable(db, "run_ghosts")) return;
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT mode, level, format, rate_hz, samples FROM run_ghosts";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.GetValue(0) is not long mode || r.GetValue(1) is not long level
                    || mode is < int.MinValue or > int.MaxValue || level is < int.MinValue or > int.MaxValue) { skipped++; continue; }
                if (!_records.TryGetValue(((int)mode, (int)level), out var record)) continue;
                if (ReadGhost(r) is { } ghost) _records[((int)mode, (int)level)] = record with { Ghost = ghost };
                else skipped++;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            Log.Warn($"run records: the table of ghosts in {path} cannot be read ({e.Message}); levels run without a ghost");
            foreach (var key in new List<(int, int)>(_records.Keys)) _records[key] = _records[key] with { Ghost = null };
            return;
        }
        if (skipped > 0)
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"run records: {skipped} ghost(s) in {path} cannot be read (another format or damaged) and are ignored"));
    }

    private static RunRecord? ReadRecord(SqliteDataReader r)
    {
        if (r.GetValue(0) is not long mode || r.GetValue(1) is not long level || r.GetValue(2) is not long format || format != Format) return null;
        // A key past the int range would wrap onto another level's record.
        if (mode is < int.MinValue or > int.MaxValue || level is < int.MinValue or > int.MaxValue) return null;
        // The time is kept as a float: a double past its range would read as infinity.
        if (r.GetValue(3) is not double time || !float.IsFinite((float)time) || time < 0 || r.GetValue(4) is not long stars) return null;
        if (r.GetValue(5) is not byte[] blob || Floats(blob) is not { } splits) return null;
        foreach (float split in splits)
            if (!float.IsFinite(split)) return null;
        var at = r.GetValue(6) is string s && DateTime.TryParse(s, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.UnixEpoch;
        return new RunRecord((int)mode, (int)level, (float)time, (int)Math.Clamp(stars, 0, 3), splits, at, null);
    }

    private static GhostPath? ReadGhost(SqliteDataReader r)
    {
        if (r.GetValue(2) is not long format || format != Format) return null;
        if (r.GetValue(3) is not double rate || !(rate > 0 && rate <= 1000)) return null;
        if (r.GetValue(4) is not byte[] blob || Floats(blob) is not { } samples || samples.Length % GhostPath.FloatsPerSample != 0) return null;
        foreach (float f in samples)
            if (!float.IsFinite(f)) return null;
        return new GhostPath((float)rate, samples, samples.Length / GhostPath.FloatsPerSample);
    }

    private static float[]? Floats(byte[] blob)
    {
        if (blob.Length % 4 != 0) return null;
        var values = new float[blob.Length / 4];
        for (int i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadSingleLittleEndian(blob.AsSpan(i * 4));
        return values;
    }

    private static byte[] Bytes(float[] values, int count)
    {
        var blob = new byte[count * 4];
        for (int i = 0; i < count; i++) BinaryPrimitives.WriteSingleLittleEndian(blob.AsSpan(i * 4), values[i]);
        return blob;
    }

    private void Save(RunRecord run)
    {
        try
        {
            using var tx = _db!.BeginTransaction();
            Write(_db, tx, run);
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"run records: could not save the best run of mode {run.Mode} level {run.Level + 1} ({e.Message}); it is kept for this run"));
        }
    }

    /// <summary>
    /// Writes imported best runs inside <paramref name="tx"/> by the same rule as a run played here:
    /// each replaces the level's record on file only when it is faster (or the first). Returns how many did.
    /// </summary>
    internal static int WriteImported(SqliteConnection db, SqliteTransaction tx, IReadOnlyList<RunRecord> runs)
    {
        using (var schema = db.CreateCommand())
        {
            schema.Transaction = tx;
            schema.CommandText = Schema;
            schema.ExecuteNonQuery();
        }
        int kept = 0;
        foreach (var run in runs)
            if (Write(db, tx, run)) kept++;
        return kept;
    }

    /// <summary>Writes time, splits and path of <paramref name="run"/> unless the file holds a run as fast or faster; returns whether it wrote.</summary>
    private static bool Write(SqliteConnection db, SqliteTransaction tx, RunRecord run)
    {
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO run_records(mode, level, format, time, stars, splits, recorded_at) VALUES ($m, $l, $f, $t, $s, $p, $at) " +
                              "ON CONFLICT(mode, level) DO UPDATE SET format = excluded.format, time = excluded.time, stars = excluded.stars, " +
                              "splits = excluded.splits, recorded_at = excluded.recorded_at WHERE excluded.time < time AND format = excluded.format";
            AddKey(cmd, run);
            cmd.Parameters.AddWithValue("$t", (double)run.Time);
            cmd.Parameters.AddWithValue("$s", run.Stars);
            cmd.Parameters.AddWithValue("$p", Bytes(run.Splits, run.Splits.Length));
            cmd.Parameters.AddWithValue("$at", Stamp(run.RecordedAtUtc));
            if (cmd.ExecuteNonQuery() == 0) return false; // the file holds a faster run (another session's): keep it
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            if (run.Ghost is { } ghost)
            {
                cmd.CommandText = "INSERT INTO run_ghosts(mode, level, format, rate_hz, samples) VALUES ($m, $l, $f, $r, $b) " +
                                  "ON CONFLICT(mode, level) DO UPDATE SET format = excluded.format, rate_hz = excluded.rate_hz, samples = excluded.samples";
                cmd.Parameters.AddWithValue("$r", (double)ghost.RateHz);
                cmd.Parameters.AddWithValue("$b", Bytes(ghost.Samples, ghost.Count * GhostPath.FloatsPerSample));
            }
            else
            {
                cmd.CommandText = "DELETE FROM run_ghosts WHERE mode = $m AND level = $l";
            }
            AddKey(cmd, run);
            cmd.ExecuteNonQuery();
        }
        return true;
    }

    /// <summary>The UTC form a record's time of day is kept in: 2026-12-23T20:34:07Z.</summary>
    public static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static void AddKey(SqliteCommand cmd, RunRecord run)
    {
        cmd.Parameters.AddWithValue("$m", run.Mode);
        cmd.Parameters.AddWithValue("$l", run.Level);
        cmd.Parameters.AddWithValue("$f", Format);
    }
}
