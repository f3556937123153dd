using System.Globalization;
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// The SQLite side of the store: one table <c>kv(key, kind, value)</c>, WAL journal, synchronous FULL,
/// one prepared statement per kind. Every statement runs in auto-commit, so a write returned is a write
/// on disk. Not thread-safe: the game touches the store from its main thread only.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    /// <summary>Marks our files in the SQLite header ("SKWS").</summary>
    internal const long ApplicationId = 0x534B5753;
    /// <summary>
    /// The layout of the file, kept in its user_version: 1 the key table (and whatever tables the games
    /// account adds beside it); 2 adds the tables of best runs and their ghosts. A file of an older layout
    /// is copied aside as it was and brought up to date in one transaction when the game opens it.
    /// </summary>
    internal const int SchemaVersion = 2;

    // What takes a file from layout i to layout i + 1. Every step only adds: nothing is ever dropped.
    private static readonly string[] Upgrades =
    [
        "",                      // 0 -> 1: the key table, which a file of ours always has
        RunRecordTables.Schema,  // 1 -> 2
    ];

    /// <summary>Seconds a write waits for a lock another program holds (a tool's write takes milliseconds).</summary>
    internal const int WriteWaitSeconds = 1;

    internal const int SqliteCorrupt = 11;
    internal const int SqliteNotADb = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand[] _upsert = new SqliteCommand[3];
    private readonly SqliteParameter[] _key = new SqliteParameter[3];
    private readonly SqliteParameter[] _value = new SqliteParameter[3];

    private SqliteFile(SqliteConnection connection, bool readOnly)
    {
        _connection = connection;
        ReadOnly = readOnly;
        if (readOnly) return;
        for (int k = 0; k < 3; k++)
        {
            var cmd = connection.CreateCommand();
            cmd.CommandTimeout = WriteWaitSeconds;
            cmd.CommandText = "INSERT INTO kv(key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            _key[k] = cmd.Parameters.Add("$key", SqliteType.Text);
            cmd.Parameters.Add("$kind", SqliteType.Integer).Value = k;
            _value[k] = cmd.Parameters.Add("$value", k switch
            {
                (int)ValueKind.Int => SqliteType.Integer,
                (int)ValueKind.Float => SqliteType.Real,
                _ => SqliteType.Text,
            });
            _upsert[k] = cmd;
        }
    }

    public bool ReadOnly { get; }

    /// <summary>
    /// Opens the file at the full path <paramref name="path"/>, checks it and loads every row into
    /// <paramref name="mirror"/>. Throws <see cref="StoreCorruptException"/> for a file that is not a
    /// usable progress database and <see cref="StoreUnavailableException"/> for every other failure.
    /// <paramref name="waitSeconds"/> is how long each step waits for a lock another program holds (at least 1: 0 would wait for ever).
    /// </summary>
    public static SqliteFile Open(string path, bool readOnly, Dictionary<string, StoreValue> mirror, int waitSeconds)
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // No pooling: a closed store must release the file at once (so it can be moved aside).
            Pooling = false,
            Cache = SqliteCacheMode.Private,
            DefaultTimeout = Math.Max(1, waitSeconds),
        };
        // Look at the header before SQLite does: opening a file that is not in WAL mode can make SQLite
        // delete or replay sibling files, and a damaged file must reach the move-aside untouched.
        CheckHeader(path);
        var connection = new SqliteConnection(csb.ToString());
        try
        {
            connection.Open();
            // Reads only until the file is known to be ours: a foreign database is never modified.
            bool isNew = CheckContents(connection, path);
            if (!isNew) Load(connection, path, mirror);
            if (!readOnly)
            {
                var mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new StoreUnavailableException(path, $"the journal cannot be switched to WAL (got '{mode}')");
                Execute(connection, "PRAGMA synchronous=FULL");
                if (isNew) CreateSchema(connection);
                else Migrate(connection, path);
            }
            return new SqliteFile(connection, readOnly);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb)
        {
            connection.Dispose();
            throw new StoreCorruptException(path, e.Message, e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreUnavailableException(path, e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return;
        Span<byte> header = stackalloc byte[100];
        int read;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, e.Message, e);
        }
        if (read < header.Length)
            throw new StoreCorruptException(path, $"the file is only {read} bytes long, shorter than a database header");
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8))
            throw new StoreCorruptException(path, "the file is not an SQLite database");
        long appId = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[68..72]);
        if (appId != 0 && appId != ApplicationId)
            throw new StoreCorruptException(path, "it is an SQLite database of some other program");
    }

    /// <summary>True for a new (or zero-length) file with nothing in it; throws for anything that is not our store.</summary>
    private static bool CheckContents(SqliteConnection connection, string path)
    {
        long appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long tables = Convert.ToInt64(Scalar(connection,
            "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'"), CultureInfo.InvariantCulture);
        if (appId == 0 && tables == 0) return true;
        if (appId != ApplicationId)
            throw new StoreCorruptException(path, "it is an SQLite database of some other program");
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new StoreCorruptException(path, $"integrity check failed: {check}");
        return false;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        Execute(connection, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID", tx);
        Execute(connection, RunRecordTables.Schema, tx);
        Execute(connection, $"PRAGMA application_id = {ApplicationId}", tx);
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}", tx);
        tx.Commit();
    }

    /// <summary>
    /// Brings a file of an older layout up to <see cref="SchemaVersion"/>: first a copy of it as it is,
    /// <c>progress.db.v&lt;N&gt;-&lt;UTC&gt;.bak</c>, then every upgrade step and the new version in one
    /// transaction. When the copy cannot be made the file is left in its old layout (the game reads it
    /// either way); a file of a newer layout, from a later version of the game, is left as it is.
    /// </summary>
    private static void Migrate(SqliteConnection connection, string path)
    {
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version >= SchemaVersion)
        {
            if (version > SchemaVersion)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"progress store {path}: layout {version} is newer than this game's {SchemaVersion}; it is read as it is"));
            return;
        }
        string copy;
        try
        {
            copy = StoreBackups.CopyTo(connection, StoreBackups.Unused(
                string.Create(CultureInfo.InvariantCulture, $"{path}.v{version}-{StoreBackups.Stamp(DateTime.UtcNow)}"), ".bak"));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture,
                $"progress store {path}: layout {version} is kept for now, because a copy of the file as it is could not be made first ({e.Message})"));
            return;
        }
        using var tx = connection.BeginTransaction();
        try
        {
            for (long v = Math.Max(0, version); v < SchemaVersion; v++)
                if (Upgrades[v].Length > 0) Execute(connection, Upgrades[v], tx);
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}", tx);
            tx.Commit();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteCorrupt or SqliteNotADb))
        {
            tx.Rollback();
            Log.Warn(string.Create(CultureInfo.InvariantCulture,
                $"progress store {path}: could not bring layout {version} up to {SchemaVersion} ({e.Message}); it is read as it is, and the copy {copy} is kept"));
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"progress store {path}: brought layout {version} up to {SchemaVersion}; the file as it was is kept in {copy}"));
    }

    private static void Load(SqliteConnection connection, string path, Dictionary<string, StoreValue> mirror)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(value) FROM kv";
        SqliteDataReader reader;
        try
        {
            reader = cmd.ExecuteReader();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteCorrupt or SqliteNotADb or 5 or 6))
        {
            // "no such table" / "no such column": our mark but not our table layout.
            throw new StoreCorruptException(path, $"the key table is missing or has the wrong layout ({e.Message})", e);
        }
        int odd = 0;
        using (reader)
        {
            while (reader.Read())
            {
                if (TryDecode(reader, out string key, out var value)) mirror[key] = value;
                else odd++;
            }
        }
        if (odd > 0)
            Log.Warn($"progress store {path}: {odd} row(s) with an unknown kind or a mismatched value were left on disk and read as absent");
    }

    /// <summary>
    /// Decodes one row of <c>SELECT key, kind, value, typeof(value)</c>: false for a row with a missing
    /// key or kind, an unknown kind, or a value of another type than its kind.
    /// </summary>
    internal static bool TryDecode(SqliteDataReader reader, out string key, out StoreValue value)
    {
        key = "";
        value = default;
        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long))
            return false;
        key = reader.GetString(0);
        long kind = reader.GetInt64(1);
        string type = reader.GetString(3);
        switch (kind)
        {
            case (long)ValueKind.Int when type == "integer":
                value = StoreValue.Of((int)Math.Clamp(reader.GetInt64(2), int.MinValue, int.MaxValue));
                return true;
            case (long)ValueKind.Float when type is "real" or "integer":
                value = StoreValue.Of((float)reader.GetDouble(2));
                return true;
            case (long)ValueKind.Float when type == "null":
                // SQLite keeps NaN as NULL.
                value = StoreValue.Of(float.NaN);
                return true;
            case (long)ValueKind.String when type == "text":
                value = StoreValue.Of(reader.GetString(2));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes one value; returns when it is committed.</summary>
    public void Write(string key, in StoreValue value, SqliteTransaction? tx = null)
    {
        int k = (int)value.Kind;
        var cmd = _upsert[k];
        _key[k].Value = key;
        _value[k].Value = value.Kind switch
        {
            ValueKind.Int => value.AsInt(),
            // SQLite has no NaN; NULL in a float row stands for it.
            ValueKind.Float => float.IsNaN(value.AsFloat()) ? DBNull.Value : (double)value.AsFloat(),
            _ => value.AsString(),
        };
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Writes every entry in one transaction: all of them reach the disk, or none. <paramref name="alsoWrite"/>
    /// writes to the tables beside the key table inside the same transaction (an import of a whole progress file).
    /// </summary>
    public void WriteAll(IReadOnlyList<StoreEntry> entries, Action<SqliteConnection, SqliteTransaction>? alsoWrite = null)
    {
        using var tx = _connection.BeginTransaction();
        try
        {
            for (int i = 0; i < entries.Count; i++)
                Write(entries[i].Key, entries[i].Value, tx);
            alsoWrite?.Invoke(_connection, tx);
            tx.Commit();
        }
        finally
        {
            for (int k = 0; k < 3; k++) _upsert[k].Transaction = null;
        }
    }

    /// <summary>
    /// Recreates the rescued side tables of a damaged file in this fresh one and puts their rows back,
    /// in one transaction. A row the table refuses (a broken constraint) is skipped.
    /// </summary>
    public void RestoreTables(IReadOnlyList<StoreSalvage.SideTable> tables)
    {
        if (tables.Count == 0) return;
        using var tx = _connection.BeginTransaction();
        foreach (var table in tables)
        {
            Execute(_connection, table.CreateSql.Replace("CREATE TABLE ", "CREATE TABLE IF NOT EXISTS ", StringComparison.OrdinalIgnoreCase)
                .Replace("IF NOT EXISTS IF NOT EXISTS", "IF NOT EXISTS", StringComparison.OrdinalIgnoreCase), tx);
            using var insert = _connection.CreateCommand();
            insert.Transaction = tx;
            var names = new string[table.Columns];
            for (int i = 0; i < table.Columns; i++) names[i] = "$c" + i.ToString(CultureInfo.InvariantCulture);
            insert.CommandText = "INSERT OR IGNORE INTO \"" + table.Name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\" VALUES (" + string.Join(", ", names) + ")";
            var parameters = new SqliteParameter[table.Columns];
            for (int i = 0; i < table.Columns; i++) parameters[i] = insert.Parameters.Add(names[i], SqliteType.Blob);
            foreach (var row in table.Rows)
            {
                for (int i = 0; i < table.Columns; i++)
                {
                    parameters[i].SqliteType = row[i] switch { long => SqliteType.Integer, double => SqliteType.Real, string => SqliteType.Text, _ => SqliteType.Blob };
                    parameters[i].Value = row[i] ?? DBNull.Value;
                }
                insert.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var cmd in _upsert) cmd?.Dispose();
        _connection.Dispose();
    }
}
