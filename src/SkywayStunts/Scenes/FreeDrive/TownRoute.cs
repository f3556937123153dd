using System.Numerics;
using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Scenes.FreeDrive;

/// <summary>
/// The autopilot's way through the town: along the streets to a gift once one is placed (to the
/// crossing ahead, along one street and then the other, to the gift), else round the ring road.
/// The streets span the whole town, so two legs always reach any crossing. Allocates nothing per step.
/// </summary>
public sealed class TownRoute : AutopilotRoute
{
    public const float CruiseKmh = 62f, TurnKmh = 26f, ApproachKmh = 34f;
    private const float SlowDown = 32f;

    private readonly Vector3[] _points = new Vector3[12];
    private int _count, _next;
    private bool _toGift, _planned;
    private Vector3 _goal;

    /// <summary>Where the gift stands, or null while there is none; read every step.</summary>
    public Func<Vector3?> Goal { get; init; } = static () => null;

    public override bool Next(Vector3 position, Vector3 forward, out Vector3 target, out float speedKmh)
    {
        var goal = Goal();
        bool toGift = goal.HasValue;
        if (!_planned || toGift != _toGift || (toGift && Vector3.DistanceSquared(goal!.Value, _goal) > 1f))
        {
            _toGift = toGift;
            _goal = goal ?? default;
            Plan(position, forward);
        }
        // On along the legs: the car passes a leg's end once it is level with it.
        while (_next < _count - 1 && Along(position, _next) >= Length(_next) - 2f) _next++;
        if (!_toGift && _next >= _count - 1)
        {
            Plan(position, forward);
            while (_next < _count - 1 && Along(position, _next) >= Length(_next) - 2f) _next++;
        }
        if (_next >= _count - 1)
        {
            target = _points[_count - 1];
            speedKmh = ApproachKmh;
            return true;
        }

        // Aim a little way ahead along the legs (pure pursuit of the path, not of its corners).
        float ahead = Along(position, _next) + LookAhead;
        int leg = _next;
        while (leg < _count - 2 && ahead > Length(leg))
        {
            ahead -= Length(leg);
            leg++;
        }
        var a = _points[leg];
        var dir = Flat(_points[leg + 1] - a);
        float len = dir.Length();
        target = len > 1e-3f ? a + dir / len * MathF.Min(ahead, len) : _points[leg + 1];

        float toCorner = Length(_next) - Along(position, _next);
        bool lastLeg = _next == _count - 2;
        speedKmh = lastLeg ? (_toGift && toCorner < 45f ? ApproachKmh : CruiseKmh) : toCorner < SlowDown ? TurnKmh : CruiseKmh;
        return true;
    }

    private const float LookAhead = 11f;

    /// <summary>How far along leg <paramref name="i"/> the car is (its projection, may be negative).</summary>
    private float Along(Vector3 position, int i)
    {
        var d = Flat(_points[i + 1] - _points[i]);
        float len = d.Length();
        return len < 1e-3f ? 0f : Vector3.Dot(Flat(position - _points[i]), d / len);
    }

    private float Length(int i) => Flat(_points[i + 1] - _points[i]).Length();

    private void Plan(Vector3 position, Vector3 forward)
    {
        _planned = true;
        _count = 0;
        _next = 0;
        var (sx, sz) = StartNode(position, forward);
        Add(new Vector3(position.X, 0f, position.Z));
        Add(TownLayout.Node(sx, sz));
        if (_toGift)
        {
            var (gx, gz) = TownLayout.NearestNode(_goal);
            Legs(sx, sz, gx, gz);
            Add(_goal);
            return;
        }
        // Round the ring: on along the street ahead to the ring, then corner to corner the way the car goes.
        int last = TownLayout.Lines.Length - 1;
        var f = Flat(forward);
        int ex = sx, ez = sz;
        if (sx != 0 && sx != last && sz != 0 && sz != last)
        {
            if (MathF.Abs(f.X) > MathF.Abs(f.Z)) ex = f.X > 0f ? last : 0;
            else ez = f.Z > 0f ? last : 0;
            Add(TownLayout.Node(ex, ez));
        }
        Span<(int X, int Z)> corners = [(last, 0), (last, last), (0, last), (0, 0)];
        // The corner each side leads to going round one way (south → east → north → west) and the other.
        int side = ez == 0 ? 0 : ex == last ? 1 : ez == last ? 2 : 3;
        int one = side, other = (side + 3) % 4;
        var toOne = TownLayout.Node(corners[one].X, corners[one].Z) - TownLayout.Node(ex, ez);
        var toOther = TownLayout.Node(corners[other].X, corners[other].Z) - TownLayout.Node(ex, ez);
        bool forwards = Vector3.Dot(toOne, f) >= Vector3.Dot(toOther, f);
        int k = forwards ? one : other, step = forwards ? 1 : 3;
        for (int n = 0; n < 5; n++, k = (k + step) % 4) Add(TownLayout.Node(corners[k].X, corners[k].Z));
    }

    /// <summary>From crossing (sx, sz) to (gx, gz): along the street the car is on first, then the other.</summary>
    private void Legs(int sx, int sz, int gx, int gz)
    {
        if (sx != gx && sz != gz)
        {
            // Stay on the ring or the street already under the car for the first leg.
            bool alongX = sz == 0 || sz == TownLayout.Lines.Length - 1 || sx != 0 && sx != TownLayout.Lines.Length - 1;
            Add(alongX ? TownLayout.Node(gx, sz) : TownLayout.Node(sx, gz));
        }
        if (sx != gx || sz != gz) Add(TownLayout.Node(gx, gz));
    }

    /// <summary>The crossing to head for first: the nearest one ahead of the car, else the nearest.</summary>
    private static (int X, int Z) StartNode(Vector3 position, Vector3 forward)
    {
        var f = Flat(forward);
        (int, int) best = TownLayout.NearestNode(position), ahead = best;
        float bestAhead = float.MaxValue;
        int n = TownLayout.Lines.Length;
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                var d = Flat(TownLayout.Node(x, z) - position);
                float len = d.Length();
                // Only crossings on the street under the car: one coordinate shared with it.
                bool sameStreet = MathF.Abs(TownLayout.Lines[x] - position.X) < TownLayout.RoadWidth || MathF.Abs(TownLayout.Lines[z] - position.Z) < TownLayout.RoadWidth;
                if (!sameStreet || len < 4f || Vector3.Dot(d, f) < 0.3f * len) continue;
                if (len < bestAhead) { bestAhead = len; ahead = (x, z); }
            }
        return bestAhead < float.MaxValue ? ahead : best;
    }

    private void Add(Vector3 p)
    {
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1], p) < 1f) return;
        if (_count < _points.Length) _points[_count++] = p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
