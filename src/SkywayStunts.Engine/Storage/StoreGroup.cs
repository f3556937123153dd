namespace SkywayStunts.Engine.Storage;

/// <summary>
/// Several writes that describe one event (a run's booking, a purchase, an upgrade step, a prize),
/// made with <see cref="KeyValueStore.Group"/>. Every set between the start of the group and
/// <see cref="Commit"/> reaches the disk in one transaction, in the order it was made: after a crash
/// either all of them are there or none. Reads inside the group see its earlier writes.
/// <code>
/// using (var booking = store.Group("booking"))
/// {
///     store.AddSaturating("earn", coins);
///     store.AddSaturating("Score", score);
///     booking.Commit();
/// }
/// </code>
/// Disposing a group that was not committed (an exception left the block) rolls it back: the
/// values read as they were before the group began, on disk and in memory. A group started inside
/// another joins it; the outer one decides, and an inner one left uncommitted rolls back the whole.
/// </summary>
public sealed class StoreGroup : IDisposable
{
    private readonly KeyValueStore _store;
    private readonly int _depth;
    private bool _ended;

    internal StoreGroup(KeyValueStore store, int depth, string name)
    {
        _store = store;
        _depth = depth;
        Name = name;
    }

    /// <summary>What the group is, for the log ("booking", "upgrade step" …).</summary>
    public string Name { get; }

    /// <summary>Ends the group and writes it (for an inner group: hands its writes to the outer one).</summary>
    public void Commit()
    {
        if (_ended) throw new InvalidOperationException($"the store group \"{Name}\" has already ended");
        _ended = true;
        _store.EndGroup(_depth, commit: true);
    }

    /// <summary>Rolls the group back unless it was committed.</summary>
    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        _store.EndGroup(_depth, commit: false);
    }
}
