namespace SkywayStunts.Engine.Storage;

/// <summary>The store file exists but is not a readable progress database.</summary>
public sealed class StoreCorruptException : Exception
{
    public StoreCorruptException(string path, string reason, Exception? inner = null)
        : base($"{path} is not a readable progress store: {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }

    /// <summary>Full path of the damaged file.</summary>
    public string Path { get; }

    /// <summary>What is wrong with it, in a few words.</summary>
    public string Reason { get; }
}

/// <summary>The store file could not be opened or created for a reason other than damage (permissions, a lock, a missing folder).</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string path, string reason, Exception? inner = null)
        : base($"cannot open progress store {path}: {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }

    public string Path { get; }
    public string Reason { get; }
}
