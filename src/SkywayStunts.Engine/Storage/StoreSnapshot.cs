namespace SkywayStunts.Engine.Storage;

/// <summary>
/// Reads a store that SQLite will not open read-only where it lies — a folder the game cannot write
/// to (SQLite needs to make its shared-memory file beside a WAL database), or a journal a killed
/// writer left behind (which only a writer may replay or roll back). The file and its journals are
/// copied to a private temporary folder and the copy is opened there, so SQLite finishes the
/// interrupted work on the copy while the original stays exactly as it is.
/// </summary>
internal static class StoreSnapshot
{
    private static readonly string[] Journals = ["-wal", "-journal"];

    /// <summary>Loads every value of <paramref name="path"/> into <paramref name="mirror"/>. Throws as <see cref="SqliteFile.Open"/>.</summary>
    public static void Load(string path, Dictionary<string, StoreValue> mirror)
    {
        string copy = Copy(path);
        try
        {
            SqliteFile.Open(copy, readOnly: false, mirror, waitSeconds: 1).Dispose();
        }
        catch (StoreCorruptException e)
        {
            throw new StoreCorruptException(path, e.Reason, e);
        }
        catch (StoreUnavailableException e)
        {
            throw new StoreUnavailableException(path, e.Reason, e);
        }
        finally
        {
            Remove(copy);
        }
    }

    /// <summary>Copies the file and its journals into a new private folder; returns the copy's path.</summary>
    public static string Copy(string path)
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyway-stunts-read-" + Guid.NewGuid().ToString("N"));
        string copy = Path.Combine(folder, "progress.db");
        try
        {
            Directory.CreateDirectory(folder);
            File.Copy(path, copy);
            foreach (var suffix in Journals)
                if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Remove(copy);
            throw new StoreUnavailableException(path, $"it cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Deletes a copy made by <see cref="Copy"/> with its folder.</summary>
    public static void Remove(string copy)
    {
        try { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
