using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>m/s² whatever the mass, over the next physics step.</summary>
    Acceleration,
    /// <summary>N·s, at once.</summary>
    Impulse,
    /// <summary>m/s, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under physics: the colliders on the object and its children become one moving
/// body. The physics step writes the body's pose back to the transform; moving the transform by
/// hand (or <see cref="Teleport"/>) places the body there. Kinematic bodies do not move by
/// themselves and ignore forces; they keep whatever pose the transform is given.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private Vector3 _centerOfMass;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.6f;
    private Vector3 _pendingVelocity, _pendingAngular;
    private float _inertiaScale = 1f;

    internal PhysicsBody? Body;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal bool Registered;
    internal bool ShowingInterpolated;
    private Vector3 _shownPosition;
    private Quaternion _shownRotation;

    /// <summary>
    /// Draw the body between its last two physics poses, by how far the frame is into the next
    /// step, so motion is smooth on displays faster than the physics rate. Only what is drawn
    /// changes: during Update and the physics steps the transform holds the simulated pose.
    /// Headless worlds draw nothing and skip it.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>The pose to draw this frame (the simulated pose unless <see cref="Interpolate"/>).</summary>
    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        if (!Interpolate || Body == null || _kinematic || GameObject.World.IsHeadless)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        var clock = GameObject.World.Clock;
        float alpha = clock.FixedDeltaTime > 0f ? Math.Clamp((float)(clock.FixedAccumulator / clock.FixedDeltaTime), 0f, 1f) : 1f;
        position = Vector3.Lerp(PreviousPosition, WrittenPosition, alpha);
        rotation = Quaternion.Slerp(PreviousRotation, WrittenRotation, alpha);
    }

    protected internal override void LateUpdate()
    {
        // Nothing is drawn headless: the simulated pose is all there is.
        if (!Interpolate || Body == null || _kinematic || GameObject.World.IsHeadless) return;
        var t = Transform;
        if (t.Position != WrittenPosition || t.Rotation != WrittenRotation) return;  // moved by hand this frame
        GetInterpolatedPose(out _shownPosition, out _shownRotation);
        t.Rotation = _shownRotation;
        t.Position = _shownPosition;
        _shownPosition = t.Position;
        _shownRotation = t.Rotation;
        ShowingInterpolated = true;
        PhysicsWorld.For(GameObject.World).NoteInterpolated(this);
    }

    /// <summary>Puts the simulated pose back after drawing (unless something moved the object meanwhile).</summary>
    internal void RestoreSimulatedPose()
    {
        ShowingInterpolated = false;
        if (!IsAlive) return;
        var t = Transform;
        if (t.Position != _shownPosition || t.Rotation != _shownRotation) return;
        t.Rotation = WrittenRotation;
        t.Position = WrittenPosition;
        WrittenPosition = t.Position;
        WrittenRotation = t.Rotation;
    }

    /// <summary>Raised after the body was placed somewhere by hand (a teleport or a moved transform).</summary>
    internal event Action? Teleported;

    internal void RaiseTeleported() => Teleported?.Invoke();

    internal RigidBody? JitterBody => Body?.Jitter;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-3f); Body?.ApplyMass(); }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (value) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
            Body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.Jitter.AffectedByGravity = value; }
    }

    /// <summary>When set, the body never turns (forces and contacts only move it).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; Body?.ApplyMotionType(); }
    }

    /// <summary>The centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { _centerOfMass = value; Body?.Rebuild(); }
    }

    /// <summary>Multiplies the inertia the shapes give (above 1 the body turns more lazily).</summary>
    public float InertiaScale
    {
        get => _inertiaScale;
        set { _inertiaScale = MathF.Max(value, 0.01f); Body?.ApplyMass(); }
    }

    /// <summary>Linear velocity lost per second, as a fraction (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(value, 0f); Body?.ApplyDamping(); }
    }

    /// <summary>Angular velocity lost per second, as a fraction.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(value, 0f); Body?.ApplyDamping(); }
    }

    /// <summary>Friction of the body's surfaces against others.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(value, 0f); if (Body != null) Body.Jitter.Friction = _friction; }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Jitter.Velocity.ToV() : _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            if (Body != null) Body.Jitter.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.Jitter.AngularVelocity.ToV() : _pendingAngular;
        set
        {
            _pendingAngular = value;
            if (Body != null) Body.Jitter.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Jitter.Position.ToV() : Transform.TransformPoint(_centerOfMass);

    /// <summary>Velocity of the body at a world point (includes spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the object and its body to a pose at once; velocities are kept unless kinematic.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (Body != null) PhysicsWorld.PlaceBodyFromTransform(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var body = EnsureBody();
        if (body == null || _kinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(force.ToJ());
                break;
            case ForceMode.Acceleration:
                body.AddForce((force * _mass).ToJ());
                break;
            case ForceMode.Impulse:
                body.Velocity = (body.Velocity.ToV() + force / _mass).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.Velocity = (body.Velocity.ToV() + force).ToJ();
                break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition)
    {
        var body = EnsureBody();
        if (body == null || _kinematic) return;
        JVector f = force.ToJ(), p = worldPosition.ToJ();
        body.AddForce(f, p);
    }

    /// <summary>Adds a torque (N·m, world axes) for the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        var body = EnsureBody();
        if (body == null || _kinematic) return;
        body.Torque = (body.Torque.ToV() + torque).ToJ();
    }

    private RigidBody? EnsureBody()
    {
        if (Body == null && Registered) PhysicsWorld.For(GameObject.World).Flush();
        return Body?.Jitter;
    }

    internal void CarryPendingVelocity()
    {
        if (Body == null) return;
        Body.Jitter.Velocity = _pendingVelocity.ToJ();
        Body.Jitter.AngularVelocity = _pendingAngular.ToJ();
    }

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.World).Register(this);

    protected internal override void OnDisable()
    {
        if (Body != null)
        {
            _pendingVelocity = Body.Jitter.Velocity.ToV();
            _pendingAngular = Body.Jitter.AngularVelocity.ToV();
        }
        GameObject.World.GetService<PhysicsWorld>()?.Unregister(this);
    }
}
