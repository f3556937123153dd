using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Physics;

/// <summary>
/// The world's one broad-phase filter. Pairs that involve a trigger are tested for a real overlap,
/// recorded, and kept out of the solver; every other pair goes on to collide. After each step the
/// overlaps are compared with the last step's to raise enter and exit (the two sets are swapped, not
/// reallocated). A pair of two static colliders never counts, nor collides.
/// </summary>
internal sealed class TriggerTracker : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;
    private HashSet<Pair> _inside = new();
    private HashSet<Pair> _seen = new();
    private readonly List<Pair> _entered = new();
    private readonly List<Pair> _exited = new();

    public TriggerTracker(PhysicsWorld world) => _world = world;

    internal readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider A;
        public readonly Collider B;

        public Pair(Collider a, Collider b)
        {
            if (a.Id < b.Id) { A = a; B = b; }
            else { A = b; B = a; }
        }

        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
        public override bool Equals(object? obj) => obj is Pair p && Equals(p);
        public override int GetHashCode() => A.Id * 73856093 ^ B.Id;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        // Two pieces of scenery never interact (a moved static body pairs with everything near it).
        if (sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static) return false;
        var ca = _world.OwnerOf(sa);
        var cb = _world.OwnerOf(sb);
        if (ca == null || cb == null) return true;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;

        RigidBody ba = sa.RigidBody, bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
            _seen.Add(new Pair(ca, cb));
        return false;
    }

    public void BeginStep() => _seen.Clear();

    public void EndStep()
    {
        _entered.Clear();
        _exited.Clear();
        foreach (var p in _seen)
            if (!_inside.Contains(p)) _entered.Add(p);
        foreach (var p in _inside)
            if (!_seen.Contains(p)) _exited.Add(p);
        (_inside, _seen) = (_seen, _inside);
        _seen.Clear();

        // Calls go out after the sets are settled: handlers may hide, move or destroy objects.
        for (int i = 0; i < _entered.Count; i++)
        {
            var p = _entered[i];
            if (!Alive(p.A) || !Alive(p.B)) continue;
            Send(p.A, p.B, enter: true);
            if (!Alive(p.A) || !Alive(p.B)) continue;
            Send(p.B, p.A, enter: true);
        }
        for (int i = 0; i < _exited.Count; i++)
        {
            var p = _exited[i];
            if (!Alive(p.A) || !Alive(p.B)) continue;  // a collider switched off leaves without a call
            Send(p.A, p.B, enter: false);
            Send(p.B, p.A, enter: false);
        }
        _entered.Clear();
        _exited.Clear();
    }

    /// <summary>Forgets the overlaps of a collider that is gone, so its return counts as a new entry.</summary>
    public void Forget(Collider c)
    {
        _inside.RemoveWhere(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
    }

    private static bool Alive(Collider c) => c.Registered && c.IsActiveAndEnabled;

    /// <summary>Tells the components of <paramref name="self"/>'s object (and of its rigidbody's object) about <paramref name="other"/>.</summary>
    private static void Send(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        SendTo(go, other, enter);
        var rb = self.AttachedRigidbody;
        if (rb != null && !ReferenceEquals(rb.GameObject, go)) SendTo(rb.GameObject, other, enter);
    }

    private static void SendTo(GameObject go, Collider other, bool enter)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
            if (list.Count <= i) break;
        }
    }
}
