using System.Globalization;

namespace SkywayStunts.Engine.Storage;

/// <summary>Moves a damaged store file and its SQLite siblings out of the way, keeping them for inspection.</summary>
internal static class CorruptFiles
{
    private static readonly string[] Siblings = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Renames <paramref name="path"/> to <c>path.corrupt-yyyyMMddTHHmmssZ</c> (with "-2", "-3" … when that
    /// name is taken) and each existing sibling to the same name plus its suffix. The siblings must go
    /// too: SQLite would replay a stale journal or WAL into the fresh file. Returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(target); n++)
            target = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{stamp}-{n}");
        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in Siblings)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static bool Taken(string target)
    {
        if (File.Exists(target)) return true;
        foreach (var suffix in Siblings)
            if (File.Exists(target + suffix)) return true;
        return false;
    }
}
