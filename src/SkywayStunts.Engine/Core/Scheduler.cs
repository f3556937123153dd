/*
 * Keeps delayed and repeating calls in an unsorted list and runs them against the world's game
 * clock. Add resolves the method name and stores an absolute due time; RunDue then repeatedly
 * picks the earliest due entry and invokes it by reflection through the world's guard. Invoked
 * methods may add or cancel calls, so RunDue rescans the whole list after each one.
 */
using System.Reflection;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Core;

/// <summary>
/// Calls scheduled by operation name in game time. Each call is its own pending call; calls due in
/// the same frame run in the order of their due time, then in the order they were made.
/// </summary>
public sealed class Scheduler
{
    private struct Pending
    {
        public Component Owner;
        public string Method;
        public double Due;
        /// <summary>
        /// Seconds between repeats; anything not above zero makes the call run once.
        /// </summary>
        public float Rate;
        public long Seq;
    }

    private readonly World _world;
    private readonly List<Pending> _pending = new();
    private long _seq;

    internal Scheduler(World world) => _world = world;

    public int Count => _pending.Count;

    internal void Add(Component owner, string method, float delay, float rate)
    {
        // Rejecting unknown names here lets RunDue use its own lookup without a null check.
        if (owner.TypeInfo.Method(owner.GetType(), method) == null)
        {
            Log.Warn($"Invoke: {owner.GetType().Name} has no parameterless method '{method}'; the call is ignored.");
            return;
        }
        if (float.IsNaN(delay) || delay < 0) delay = 0;
        _pending.Add(new Pending
        {
            Owner = owner,
            Method = method,
            Due = _world.Clock.GameTime + delay,
            Rate = rate,
            Seq = _seq++,
        });
    }

    internal void Cancel(Component owner, string? method)
    {
        // Walks backwards so that RemoveAt never shifts an entry still to be visited.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (ReferenceEquals(p.Owner, owner) && (method == null || p.Method == method)) _pending.RemoveAt(i);
        }
    }

    /// <summary>Drops the calls of destroyed components.</summary>
    internal void DropDead() => _pending.RemoveAll(static p => !p.Owner.IsAlive);

    internal bool IsPending(Component owner, string? method)
    {
        foreach (var p in _pending)
            if (ReferenceEquals(p.Owner, owner) && (method == null || p.Method == method)) return true;
        return false;
    }

    /// <summary>Runs every call that is due by the current game time.</summary>
    internal void RunDue()
    {
        var now = _world.Clock.GameTime;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                // The tolerance keeps a rounding error in the due time from delaying a call by a
                // frame.
                if (p.Due > now + 1e-9) continue;
                if (best < 0 || p.Due < _pending[best].Due || (p.Due == _pending[best].Due && p.Seq < _pending[best].Seq)) best = i;
            }
            if (best < 0) return;

            var call = _pending[best];
            // Rescheduling comes before the invoke, so a method can cancel its own repeat. The
            // next due time builds on the old one, not on now: with rate 0.5, due 1.0 and now 2.1,
            // it runs for 1.0, 1.5 and 2.0, leaving 2.5.
            if (call.Rate > 0)
            {
                call.Due += call.Rate;
                call.Seq = _seq++;
                _pending[best] = call;
            }
            else
            {
                _pending.RemoveAt(best);
            }

            // An earlier call in this same pass may have destroyed the owner.
            if (!call.Owner.IsAlive) continue;
            var method = call.Owner.TypeInfo.Method(call.Owner.GetType(), call.Method)!;
            _world.Guard(call.Owner, method, static (c, m) => ((MethodInfo)m!).Invoke(c, null));
        }
    }
}
