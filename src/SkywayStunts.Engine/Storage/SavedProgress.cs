using SkywayStunts.Engine.Services;

namespace SkywayStunts.Engine.Storage;

/// <summary>
/// The whole of a player's progress as one progress database holds it: the key-value table and the
/// tables beside it (best runs with their ghosts, the games account). What <c>store export</c>
/// writes and <c>store import</c> puts back.
/// </summary>
public sealed record SavedProgress(
    IReadOnlyList<StoreEntry> Entries,
    IReadOnlyList<RunRecord> Runs,
    IReadOnlyList<UnlockedAchievement> Achievements,
    IReadOnlyList<LeaderboardEntry> Scores)
{
    /// <summary>Only keys: what an export file of the first version carries.</summary>
    public static SavedProgress OfEntries(IReadOnlyList<StoreEntry> entries) => new(entries, [], [], []);

    /// <summary>
    /// Reads the progress at <paramref name="path"/> without changing it. Throws as
    /// <see cref="KeyValueStore.OpenExisting"/> for a damaged or unreadable key table; a side table that
    /// cannot be read is left out with a log line, as the game itself would ignore it.
    /// </summary>
    public static SavedProgress Read(string path)
    {
        string full = Path.GetFullPath(path);
        IReadOnlyList<StoreEntry> entries;
        using (var store = KeyValueStore.OpenExisting(full, readOnly: true)) entries = store.Entries();
        if (!File.Exists(full)) return OfEntries(entries);
        using var records = RunRecordTables.ReadOnly(full);
        using var account = GamesAccount.ReadOnly(full);
        return new SavedProgress(entries, records.All(), account.Achievements(), account.Scores());
    }

    /// <summary>
    /// Writes this progress into <paramref name="store"/>'s file in one transaction: every key is set to
    /// the value here (keys not named here are kept); a best run replaces the level's record only when
    /// faster, its ghost going with it; an achievement already unlocked keeps its time; a score replaces
    /// the board's only when higher. Returns null when done, else why nothing was written.
    /// </summary>
    public string? WriteInto(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.WriteWhole(Entries, (db, tx) =>
        {
            RunRecordTables.WriteImported(db, tx, Runs);
            GamesAccount.WriteImported(db, tx, Achievements, Scores);
        });
    }
}
