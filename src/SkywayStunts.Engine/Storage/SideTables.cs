using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// What the tables kept beside the key-value table (best runs, the games account) share: their own
/// connection to the store file, and whether a table is there yet.
/// </summary>
internal static class SideTables
{
    /// <summary>A connection of its own to the store file, waiting up to 5 s for a lock.</summary>
    public static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 5 }.ToString());
        db.Open();
        return db;
    }

    /// <summary>A read-write connection with <paramref name="schema"/> (CREATE … IF NOT EXISTS) run on it.</summary>
    public static SqliteConnection ConnectWith(string path, string schema)
    {
        var db = Connect(path, SqliteOpenMode.ReadWrite);
        try
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = schema;
            cmd.ExecuteNonQuery();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public static bool HasTable(SqliteConnection db, string name)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $n";
        cmd.Parameters.AddWithValue("$n", name);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }
}
