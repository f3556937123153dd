namespace SkywayStunts.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game off a store that one copy is playing on: two copies would each
/// add to totals they read at their own start, and the last to write would wipe out the other's
/// coins and stars. The lock is an operating-system lock on <c>&lt;store&gt;.lock</c> beside the store,
/// held for the whole run; the system drops it when the process ends, however it ends (a crash, a
/// kill), so a stale lock file never keeps the player out. The <c>store</c> tool does not take it:
/// reading beside a running game is safe.
/// </summary>
public sealed class StoreLock : IDisposable
{
    private FileStream? _stream;

    private StoreLock(FileStream? stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>False when the lock file could not be made (a read-only folder): the run goes on without it.</summary>
    public bool Held => _stream != null;

    /// <summary>The lock file of the store at <paramref name="storePath"/>.</summary>
    public static string PathFor(string storePath) => System.IO.Path.GetFullPath(storePath) + ".lock";

    /// <summary>
    /// Takes the lock of the store at <paramref name="storePath"/>. Returns null when another process
    /// holds it. When the lock file cannot be made or opened at all (a read-only folder, where nothing
    /// can be saved either), returns a lock that is not <see cref="Held"/> and <paramref name="problem"/> says why.
    /// </summary>
    public static StoreLock? TryAcquire(string storePath, out string? problem)
    {
        string path = PathFor(storePath);
        problem = null;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return new StoreLock(null, path);
        }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                // FileShare.None takes an exclusive advisory lock on the open file (flock on Unix).
                var mode = access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate;
                return new StoreLock(new FileStream(path, mode, access, FileShare.None), path);
            }
            catch (UnauthorizedAccessException e)
            {
                problem = e.Message;
            }
            catch (FileNotFoundException e)
            {
                problem = e.Message;
            }
            catch (DirectoryNotFoundException e)
            {
                problem = e.Message;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return null;
            }
            catch (IOException e)
            {
                problem = e.Message; // a read-only file system and the like
            }
        }
        return new StoreLock(null, path);
    }

    // The sharing violation: EWOULDBLOCK from flock on Unix, ERROR_SHARING_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or 32 or unchecked((int)0x80070020);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
