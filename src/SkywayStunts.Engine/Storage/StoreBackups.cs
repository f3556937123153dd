using System.Globalization;
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// Copies of the progress database kept beside it: the file as it was before a migration
/// (<c>progress.db.v1-20260102T030405Z.bak</c>), before an import (<c>progress.db.pre-import-….bak</c>),
/// and a rolling copy of each of the last <see cref="LaunchCopies"/> launches (<c>progress.db.launch-….bak</c>).
/// Every copy is made with SQLite's online backup, page by page under a read lock, so it is a consistent
/// database even while the game writes; a plain file copy of a live WAL database could tear. A copy is
/// written to a temporary name and renamed when whole, so a crash never leaves half a copy under a good name.
/// </summary>
public static class StoreBackups
{
    /// <summary>How many launch copies are kept.</summary>
    public const int LaunchCopies = 3;

    private const string LaunchTag = ".launch-";

    /// <summary>The UTC stamp in backup names: 20260102T030405Z.</summary>
    public static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes this launch's copy of the store at <paramref name="storePath"/> and deletes launch copies
    /// beyond the newest <see cref="LaunchCopies"/>. Returns the copy's path, or null when there is no
    /// store yet or the copy failed (logged once; the game plays on).
    /// </summary>
    public static string? RollLaunchCopy(string storePath, DateTime utcNow)
    {
        string full = Path.GetFullPath(storePath);
        if (!File.Exists(full) || new FileInfo(full).Length == 0) return null;
        string? made;
        try
        {
            using var source = OpenSource(full);
            made = CopyTo(source, Unused(full + LaunchTag + Stamp(utcNow), ".bak"));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"progress store {full}: this launch's backup copy could not be made ({e.Message}); the older copies are kept");
            return null;
        }
        Prune(full);
        return made;
    }

    /// <summary>The launch copies beside the store at <paramref name="storePath"/>, newest first.</summary>
    public static IReadOnlyList<string> LaunchCopiesOf(string storePath)
    {
        string full = Path.GetFullPath(storePath);
        string dir = Path.GetDirectoryName(full) ?? ".";
        string prefix = Path.GetFileName(full) + LaunchTag;
        if (!Directory.Exists(dir)) return [];
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.bak"))
            found.Add(file);
        // The stamp sorts as text in time order.
        found.Sort(static (a, b) => string.CompareOrdinal(b, a));
        return found;
    }

    /// <summary>Copies the database open on <paramref name="source"/> to <paramref name="target"/> (which must not exist).</summary>
    internal static string CopyTo(SqliteConnection source, string target)
    {
        string temp = target + ".part";
        File.Delete(temp);
        try
        {
            using (var destination = new SqliteConnection(new SqliteConnectionStringBuilder
                   { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                destination.Open();
                source.BackupDatabase(destination);
                // A copy is a plain single file, whatever the journal of the live store.
                using var cmd = destination.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode=DELETE";
                cmd.ExecuteNonQuery();
            }
            File.Move(temp, target);
            return target;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>A name that is not taken yet: <c>base.bak</c>, else <c>base-2.bak</c> ….</summary>
    internal static string Unused(string stem, string suffix)
    {
        string target = stem + suffix;
        for (int n = 2; File.Exists(target); n++)
            target = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{suffix}");
        return target;
    }

    /// <summary>Takes a named copy of the store at <paramref name="storePath"/> (before an import): <c>store.TAG-stamp.bak</c>.</summary>
    public static string CopyBeside(string storePath, string tag, DateTime utcNow)
    {
        string full = Path.GetFullPath(storePath);
        using var source = OpenSource(full);
        return CopyTo(source, Unused($"{full}.{tag}-{Stamp(utcNow)}", ".bak"));
    }

    private static SqliteConnection OpenSource(string full)
    {
        var source = new SqliteConnection(new SqliteConnectionStringBuilder
        { DataSource = full, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 }.ToString());
        source.Open();
        return source;
    }

    private static void Prune(string full)
    {
        var copies = LaunchCopiesOf(full);
        for (int i = LaunchCopies; i < copies.Count; i++)
        {
            try
            {
                File.Delete(copies[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"progress store {full}: an old backup copy {copies[i]} could not be deleted ({e.Message})");
            }
        }
    }
}
