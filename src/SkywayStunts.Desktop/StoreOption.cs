namespace SkywayStunts.Desktop;

/// <summary>The <c>--store PATH</c> option as the store, records and services tools read it.</summary>
internal static class StoreOption
{
    /// <summary>
    /// Takes the path after the <c>--store</c> at <paramref name="i"/> into <paramref name="path"/>
    /// (moving <paramref name="i"/> past it); null when taken, else the one-line refusal.
    /// </summary>
    public static string? Take(string[] args, ref int i, ref string? path)
    {
        if (i + 1 >= args.Length || args[i + 1].Length == 0) return "--store needs a file path";
        if (path != null) return "--store is given more than once";
        path = args[++i];
        return null;
    }
}
