using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// Reads what still reads correctly out of a damaged store file: every row of the key table whose
/// kind is known and whose value has that kind. A damaged page breaks a scan where it lies, so the
/// table is read from both ends and the two halves joined. Tables that other parts of the game keep
/// beside the key table (the games account) are carried too, row by row up to their first damaged
/// page. The file is never changed.
/// </summary>
internal static class StoreSalvage
{
    /// <summary>What was rescued, and how much is known to be lost.</summary>
    internal sealed class Result
    {
        public List<StoreEntry> Entries { get; } = new();

        /// <summary>The other tables of the file, each with the rows of it that still read.</summary>
        public List<SideTable> Tables { get; } = new();

        /// <summary>Rows that were read but held an unknown kind or a value of another kind.</summary>
        public int Rejected { get; set; }

        /// <summary>The number of rows the table held, when it could still be counted.</summary>
        public long? TableRows { get; set; }

        /// <summary>True when some part of the table could not be read.</summary>
        public bool Unreadable { get; set; }

        /// <summary>Rows known to be lost, or null when damaged pages hide how many.</summary>
        public long? Lost => TableRows is { } total ? Math.Max(0, total - Entries.Count) : Unreadable ? null : Rejected;

        /// <summary>For the log: "191 values that still read correctly (19 lost)".</summary>
        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"{Entries.Count} value(s) that still read correctly ({(Lost is { } lost ? lost.ToString(CultureInfo.InvariantCulture) : "an unknown number of rows on damaged pages")} lost)");

        /// <summary>For the player.</summary>
        public string DescribeForPlayer() => Lost is { } lost
            ? string.Create(CultureInfo.InvariantCulture, $"{Entries.Count} saved values were recovered and {lost} were lost.")
            : string.Create(CultureInfo.InvariantCulture, $"{Entries.Count} saved values were recovered; some could not be.");
    }

    /// <summary>Reads from a private copy, so the damaged file and its journals stay exactly as they are.</summary>
    public static Result Read(string path)
    {
        string copy;
        try
        {
            copy = StoreSnapshot.Copy(path);
        }
        catch (StoreUnavailableException)
        {
            return new Result { Unreadable = true };
        }
        try
        {
            return ReadCopy(copy);
        }
        finally
        {
            StoreSnapshot.Remove(copy);
        }
    }

    private static Result ReadCopy(string path)
    {
        var result = new Result();
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            Cache = SqliteCacheMode.Private,
            DefaultTimeout = 1,
        };
        var seen = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        try
        {
            using var connection = new SqliteConnection(csb.ToString());
            connection.Open();
            // A truncated file is shorter than its header says; SQLite refuses it unless told to read on
            // regardless. This connection is read-only, so nothing is written either way.
            using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = "PRAGMA writable_schema = ON";
                pragma.ExecuteNonQuery();
            }
            string? last = Scan(connection, "ORDER BY key", seen, result);
            if (result.Unreadable) Scan(connection, "ORDER BY key DESC", seen, result, stopAt: last);
            try
            {
                using var count = connection.CreateCommand();
                count.CommandText = "SELECT count(*) FROM kv";
                result.TableRows = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
            catch (SqliteException)
            {
                result.TableRows = null;
            }
        }
        catch (SqliteException)
        {
            // Not even the table's start could be read: nothing to rescue.
            result.Unreadable = true;
        }
        try
        {
            using var connection = new SqliteConnection(csb.ToString());
            connection.Open();
            ReadSideTables(connection, result.Tables);
        }
        catch (SqliteException)
        {
            // The schema itself is unreadable: only the key table's rows (if any) are rescued.
        }
        foreach (var pair in seen) result.Entries.Add(new StoreEntry(pair.Key, pair.Value));
        result.Entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return result;
    }

    /// <summary>Reads rows in the given order until the end or the first damaged page; returns the last key read.</summary>
    private static string? Scan(SqliteConnection connection, string order, Dictionary<string, StoreValue> seen, Result result, string? stopAt = null)
    {
        string? last = null;
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value, typeof(value) FROM kv " + order;
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                bool ok = SqliteFile.TryDecode(reader, out string key, out var value);
                if (reader.IsDBNull(0)) { result.Rejected++; continue; }
                if (stopAt != null && string.CompareOrdinal(key, stopAt) <= 0) break;
                last = key;
                if (seen.ContainsKey(key)) continue;
                if (ok) seen[key] = value;
                else result.Rejected++;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            result.Unreadable = true;
        }
        return last;
    }

    /// <summary>A table beside the key table: its CREATE statement, its column count and the rows that read.</summary>
    internal sealed record SideTable(string Name, string CreateSql, int Columns, List<object?[]> Rows);

    private static void ReadSideTables(SqliteConnection connection, List<SideTable> tables)
    {
        var found = new List<(string Name, string Sql)>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'table' AND name <> 'kv' AND name NOT LIKE 'sqlite%' AND sql IS NOT NULL";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) found.Add((reader.GetString(0), reader.GetString(1)));
        }
        foreach (var (name, sql) in found)
        {
            var rows = new List<object?[]>();
            int columns = 0;
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT * FROM \"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
                using var reader = cmd.ExecuteReader();
                columns = reader.FieldCount;
                while (reader.Read())
                {
                    var row = new object?[columns];
                    for (int i = 0; i < columns; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                    rows.Add(row);
                }
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
            {
                // Keep the rows read before the damaged page.
            }
            if (columns > 0) tables.Add(new SideTable(name, sql, columns, rows));
        }
    }
}
