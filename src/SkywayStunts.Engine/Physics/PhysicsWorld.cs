using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkywayStunts.Engine.Core;
using EngineWorld = SkywayStunts.Engine.Core.World;

namespace SkywayStunts.Engine.Physics;

/// <summary>Something that acts once per physics step, just before the world steps (vehicles).</summary>
internal interface IPhysicsStepListener
{
    void BeforePhysicsStep(float dt);
}

/// <summary>
/// The physics of one engine world: a Jitter2 world stepped in the engine's fixed loop (fixed steps
/// of scaled game time, so time scale 0 freezes it), single-threaded and in Jitter's deterministic
/// solve mode. It keeps bodies and transforms in step, and turns trigger overlaps into
/// <see cref="Component.OnTriggerEnter"/> / <see cref="Component.OnTriggerExit"/> calls.
/// Made on first use by any collider or rigidbody, and registered as the world's physics hook;
/// the engine world disposes it (and with it Jitter's unmanaged buffers) when it is disposed.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStep, IWheelRayCaster, IDisposable
{
    private readonly EngineWorld _world;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<PhysicsBody> _movableStatics = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<IPhysicsStepListener> _listeners = new();
    private readonly List<Rigidbody> _interpolated = new();
    private readonly TriggerTracker _triggers;
    private readonly JitterTuning _tuning;
    private int _kinematicScenery;
    private readonly DynamicTree.RayCastFilterPre _rayPre;

    // Ray cast filter state (kept in fields so no delegate is made per cast).
    private RigidBody? _rayIgnore;
    private int _rayMask = -1;
    private bool _rayTriggers;

    internal readonly Jitter2.World Jitter;
    internal float LastDt = 1f / 60f;

    /// <summary>Stopwatch ticks spent in: sync in, vehicles, Jitter, sync out and triggers (for the bench).</summary>
    internal readonly long[] Profile = new long[4];

    private PhysicsWorld(EngineWorld world)
    {
        _world = world;
        Jitter = new Jitter2.World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (6, 2),
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        // The tree is mostly sleeping scenery; re-optimising a slice of it every step costs more than it saves.
        Jitter.DynamicTree.EnableAutomaticOptimization = false;
        _tuning = new JitterTuning(Jitter.DynamicTree);
        _triggers = new TriggerTracker(this);
        Jitter.BroadPhaseFilter = _triggers;
        _rayPre = RayPre;
        LastDt = world.Clock.FixedDeltaTime;
        world.FrameEnded += OnFrameEnded;
    }

    /// <summary>The physics world of <paramref name="world"/>, made and hooked into its fixed loop when missing.</summary>
    public static PhysicsWorld For(EngineWorld world)
    {
        var pw = world.GetService<PhysicsWorld>();
        if (pw != null) return pw;
        pw = new PhysicsWorld(world);
        world.SetService(pw);
        world.Physics ??= pw;
        return pw;
    }

    /// <summary>The physics world of the current engine world.</summary>
    public static PhysicsWorld Current => For(EngineWorld.Current);

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToV();
        set => Jitter.Gravity = value.ToJ();
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the Jitter world (static pieces included).</summary>
    public int BodyCount => Jitter.RigidBodies.Count;

    /// <summary>Raised after each step, once triggers have been reported.</summary>
    public event Action<float>? Stepped;

    /// <summary>Advances the simulation by one fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        if (dt != LastDt)
        {
            LastDt = dt;
            foreach (var rb in _rigidbodies) rb.Body?.ApplyDamping();
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Flush();
        SyncFromTransforms();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < _listeners.Count; i++) _listeners[i].BeforePhysicsStep(dt);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        _triggers.BeginStep();
        // Scenery alone never moves or meets anything: a scene without bodies skips the solver.
        if (_rigidbodies.Count > 0 || _kinematicScenery > 0) Jitter.Step(dt, false);
        if ((StepCount & 127) == 1) _tuning.Trim();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncToTransforms();
        StepCount++;
        _triggers.EndStep();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile[0] += t1 - t0;
        Profile[1] += t2 - t1;
        Profile[2] += t3 - t2;
        Profile[3] += t4 - t3;
        Stepped?.Invoke(dt);
    }

    /// <summary>
    /// Frees the Jitter world's unmanaged buffers. The engine world calls it as a service once its
    /// objects are destroyed, so every body has left the simulation by then.
    /// </summary>
    public void Dispose()
    {
        _world.FrameEnded -= OnFrameEnded;
        Jitter.Dispose();
    }

    internal void NoteInterpolated(Rigidbody rb) => _interpolated.Add(rb);

    private void OnFrameEnded(EngineWorld _)
    {
        for (int i = 0; i < _interpolated.Count; i++) _interpolated[i].RestoreSimulatedPose();
        _interpolated.Clear();
    }

    // ---- registration ----

    internal void AddListener(IPhysicsStepListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(IPhysicsStepListener l) => _listeners.Remove(l);

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        _pendingBodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _pendingBodies.Remove(rb);
        _rigidbodies.Remove(rb);
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        foreach (var c in body.Colliders)
        {
            foreach (var s in c.Shapes) ForgetShape(s);
            c.Shapes.Clear();
            c.Owner = null;
            if (c.Registered && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
        }
        body.Colliders.Clear();
        _dirtyBodies.Remove(body);
        Jitter.Remove(body.Jitter);
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _pendingColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _pendingColliders.Remove(c);
        Detach(c);
        _triggers.Forget(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Owner == null) return;
        if (!_dirtyBodies.Contains(c.Owner)) _dirtyBodies.Add(c.Owner);
    }

    internal void MarkDirty(PhysicsBody body)
    {
        if (!_dirtyBodies.Contains(body)) _dirtyBodies.Add(body);
    }

    internal void RememberShape(RigidBodyShape s, Collider c) => _shapeOwners[s] = c;

    internal void ForgetShape(RigidBodyShape s) => _shapeOwners.Remove(s);

    internal Collider? OwnerOf(RigidBodyShape s) => _shapeOwners.TryGetValue(s, out var c) ? c : null;

    private void Detach(Collider c)
    {
        var body = c.Owner;
        if (body == null) return;
        c.Owner = null;
        foreach (var s in c.Shapes) ForgetShape(s);
        c.Shapes.Clear();
        body.Colliders.Remove(c);
        if (body.IsStatic)
        {
            if (body.KinematicScenery) _kinematicScenery--;
            _movableStatics.Remove(body);
            _dirtyBodies.Remove(body);
            Jitter.Remove(body.Jitter);
        }
        else MarkDirty(body);
    }

    /// <summary>Creates the bodies and shapes of everything registered since the last step.</summary>
    internal void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                if (rb.Body != null) continue;
                var body = new PhysicsBody(this, rb);
                rb.Body = body;
                _rigidbodies.Add(rb);
                // Colliders of the hierarchy that belong to this rigidbody move onto it.
                _scratchColliders.Clear();
                rb.GameObject.GetComponentsInChildren(_scratchColliders);
                foreach (var c in _scratchColliders)
                {
                    if (!c.Registered || c.GameObject.GetComponentInParent<Rigidbody>() != rb) continue;
                    if (c.Owner != null) Detach(c);
                    _pendingColliders.Remove(c);
                    c.Owner = body;
                    body.Colliders.Add(c);
                }
                body.Rebuild();
                rb.CarryPendingVelocity();
            }
            _pendingBodies.Clear();
        }

        if (_pendingColliders.Count > 0)
        {
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (c.Owner != null || !c.Registered) continue;
                var rb = c.GameObject.GetComponentInParent<Rigidbody>();
                if (c is MeshCollider) rb = null;  // triangle meshes are always static scenery
                if (rb != null && rb.Body != null && rb.Registered)
                {
                    c.Owner = rb.Body;
                    rb.Body.Colliders.Add(c);
                    MarkDirty(rb.Body);
                }
                else
                {
                    var body = new PhysicsBody(this, null);
                    c.Owner = body;
                    body.Colliders.Add(c);
                    body.Rebuild();
                    if (c.CanMove) _movableStatics.Add(body);
                }
            }
            _pendingColliders.Clear();
        }

        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var b = _dirtyBodies[i];
                if (b.Colliders.Count == 0 && b.IsStatic) continue;
                b.Rebuild();
            }
            _dirtyBodies.Clear();
        }
    }

    // ---- ray casts ----

    /// <summary>
    /// Casts a ray; the nearest hit within <paramref name="maxDistance"/> is returned. Triggers are
    /// skipped unless <paramref name="hitTriggers"/>; <paramref name="layerMask"/> selects object layers.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        Flush();
        var dir = direction / len;
        _rayIgnore = ignore?.JitterBody;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, null, out var proxy, out var normal, out float lambda)
            : Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape) return false;
        var owner = OwnerOf(shape);
        if (owner == null) return false;
        var n = normal.ToV();
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit(origin + dir * lambda, n, lambda, owner);
        return true;
    }

    bool IWheelRayCaster.CastWheelRay(RigidBody self, Vector3 origin, Vector3 direction, float maxDistance,
        out Vector3 point, out Vector3 normal, out float distance)
    {
        _rayIgnore = self;
        _rayMask = Physics.AllLayers;
        _rayTriggers = false;
        bool found = Jitter.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, null,
            out _, out var n, out float lambda);
        _rayIgnore = null;
        distance = lambda;
        point = origin + direction * lambda;
        normal = n.ToV();
        if (found)
        {
            float l = normal.Length();
            normal = l > 1e-9f ? normal / l : Vector3.UnitY;
        }
        return found;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_rayIgnore != null && ReferenceEquals(s.RigidBody, _rayIgnore)) return false;
        if (!_shapeOwners.TryGetValue(s, out var c)) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        if (_rayMask != Physics.AllLayers && ((1 << (c.GameObject.Layer & 31)) & _rayMask) == 0) return false;
        return true;
    }
}
