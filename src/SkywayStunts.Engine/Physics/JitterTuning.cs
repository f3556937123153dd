using System.Reflection;
using Jitter2.Collision;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Physics;

/// <summary>
/// One tuning of Jitter2 that its public API does not offer. The broad phase keeps its candidate
/// pairs in an open-addressing table of at least 16,384 slots and scans the whole table every step:
/// about 60 µs per step here, far more than the rest of a step with one car. Re-hashing the table
/// down to 1,024 slots while it holds few pairs makes a step many times cheaper; the table still
/// grows by itself (to its usual size) as soon as more than 512 pairs need room. It calls a private
/// method of Jitter 2.13; if that is not found the table is left as it is and only speed is lost.
/// </summary>
internal sealed class JitterTuning
{
    private const int SmallPairTable = 1024;
    private static readonly MethodInfo? Resize = FindResize();
    private static bool _warned;

    private readonly DynamicTree _tree;
    private readonly object? _set;
    private readonly object[] _args = { SmallPairTable };

    public JitterTuning(DynamicTree tree)
    {
        _tree = tree;
        foreach (var f in typeof(DynamicTree).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
            if (f.FieldType.Name == "PairHashSet") { _set = f.GetValue(tree); break; }
        if ((_set == null || Resize == null) && !_warned)
        {
            _warned = true;
            Log.Warn("Physics: Jitter's pair table cannot be resized in this version; steps will be slower.");
        }
    }

    /// <summary>Shrinks the pair table when it is large and nearly empty (after a scene load, say).</summary>
    public void Trim()
    {
        if (_set == null || Resize == null) return;
        var (size, count) = _tree.HashSetInfo;
        if (size <= SmallPairTable || count * 4 > SmallPairTable) return;
        try
        {
            Resize.Invoke(_set, _args);
        }
        catch (TargetInvocationException e)
        {
            Log.Warn($"Physics: resizing Jitter's pair table failed ({e.InnerException?.Message}).");
        }
    }

    private static MethodInfo? FindResize()
    {
        var type = typeof(DynamicTree).Assembly.GetType("Jitter2.Collision.PairHashSet");
        return type?.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, null, new[] { typeof(int) }, null);
    }
}
