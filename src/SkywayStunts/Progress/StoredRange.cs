using System.Runtime.CompilerServices;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Progress;

/// <summary>
/// Stored values that no play can produce (a negative coin balance, a car whose top speed is −300)
/// are read as the nearest sane value, with one log line per key and store. The stored value itself
/// is left as it is: nothing is rewritten on the player's behalf, and the next real change writes
/// over it.
/// </summary>
public static class StoredRange
{
    private static readonly ConditionalWeakTable<KeyValueStore, HashSet<string>> Told = new();

    /// <summary>Logs, once for this store and key, that <paramref name="stored"/> is read as <paramref name="used"/>.</summary>
    public static void Report<T>(KeyValueStore store, string key, T stored, T used, string why)
    {
        var told = Told.GetOrCreateValue(store);
        lock (told)
        {
            if (!told.Add(key)) return;
        }
        string what = store.HasKey(key) ? $"the stored \"{key}\" is {stored}" : $"\"{key}\" is missing";
        Log.Warn($"Progress: {what}, {why}; it is read as {used} (the store is left as it is).");
    }

    /// <summary>A total that never goes below <paramref name="min"/>.</summary>
    internal static int AtLeast(KeyValueStore store, string key, int stored, int min)
    {
        if (stored >= min) return stored;
        Report(store, key, stored, min, $"below its least value {min}");
        return min;
    }
}
