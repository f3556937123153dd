/*
 * Ties one Jitter body to the colliders whose shapes it carries, and makes it static when there is
 * no rigidbody. PhysicsWorld fills Colliders and then calls Rebuild, which drops the old shapes,
 * has each collider build new ones in body space and records their owners for ray casts. For a
 * rigidbody, Rebuild then reapplies mass, motion type and damping; those methods do nothing on
 * static bodies.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkywayStunts.Engine.Physics;

/// <summary>One Jitter body and the colliders whose shapes it carries: a rigidbody's, or one static collider's.</summary>
internal sealed class PhysicsBody
{
    /// <summary>
    /// Shared by all bodies and meaningful only within one Rebuild call, so rebuilds must not
    /// overlap or nest.
    /// </summary>
    private static readonly List<RigidBodyShape> Scratch = new();

    public readonly PhysicsWorld World;
    public readonly RigidBody Jitter;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(2);

    public PhysicsBody(PhysicsWorld world, Rigidbody? rigidbody)
    {
        World = world;
        Rigidbody = rigidbody;
        Jitter = world.Jitter.CreateRigidBody();
        Jitter.Tag = this;
        Jitter.Damping = (0f, 0f);
        if (rigidbody == null)
        {
            Jitter.MotionType = MotionType.Static;
            Jitter.Friction = 0.8f;
        }
    }

    public bool IsStatic => Rigidbody == null;

    /// <summary>The body's frame in world space: a rigid pose at the centre of mass (no scale).</summary>
    public Matrix4x4 Frame()
    {
        // The centre of mass turns with the object but is not scaled: at position (0, 2, 0),
        // unrotated, an offset of (0, -0.5, 0) puts the frame at (0, 1.5, 0). SyncToTransforms
        // subtracts the same offset.
        if (Rigidbody != null)
        {
            var t = Rigidbody.Transform;
            var rot = t.Rotation;
            return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position + Vector3.Transform(Rigidbody.CenterOfMass, rot));
        }
        // A static body needs its collider in the list before this runs; an empty list would
        // throw.
        var c = Colliders[0].Transform;
        return Matrix4x4.CreateFromQuaternion(c.Rotation) * Matrix4x4.CreateTranslation(c.Position);
    }

    /// <summary>Rebuilds every shape from the colliders' current sizes and placement.</summary>
    public void Rebuild()
    {
        var frame = Frame();
        Matrix4x4.Invert(frame, out var toBody);
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes) World.ForgetShape(s);
            c.Shapes.Clear();
        }
        if (Jitter.Shapes.Count > 0) Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);

        Decompose(frame, out var rotation, out var position);
        if (IsStatic)
        {
            // Static bodies are placed before their shapes go in, so the broad phase sees them where they are.
            Jitter.Position = position.ToJ();
            Jitter.Orientation = rotation.ToJ();
        }

        foreach (var c in Colliders)
        {
            Scratch.Clear();
            // The frame has no scale, so the object's scale stays in this matrix and reaches the
            // shape sizes.
            var toCollider = c.Transform.LocalToWorld * toBody;
            c.BuildShapes(Scratch, toCollider);
            foreach (var s in Scratch)
            {
                c.Shapes.Add(s);
                World.RememberShape(s, c);
            }
            // Without this, SyncFromTransforms would take the rebuilt pose of movable scenery for
            // a movement.
            c.LastPose = c.Transform.LocalToWorld;
        }
        Scratch.Clear();

        foreach (var c in Colliders)
        {
            if (c.Shapes.Count == 0) continue;
            Jitter.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }

        if (IsStatic)
        {
            bool fixedInPlace = true;
            foreach (var c in Colliders) fixedInPlace &= !c.CanMove;
            if (fixedInPlace)
                foreach (var c in Colliders)
                    foreach (var sh in c.Shapes) World.Jitter.DynamicTree.DeactivateProxy(sh);
        }
        if (!IsStatic)
        {
            Jitter.Position = position.ToJ();
            Jitter.Orientation = rotation.ToJ();
            ApplyMass();
            ApplyMotionType();
            ApplyDamping();
            Jitter.AffectedByGravity = Rigidbody!.UseGravity;
            Jitter.Friction = Rigidbody.Friction;
            // Matches the written pose to the transform, so the next sync does not see a move by
            // hand and raise a teleport.
            Rigidbody.WrittenPosition = Rigidbody.Transform.Position;
            Rigidbody.WrittenRotation = Rigidbody.Transform.Rotation;
        }
    }

    /// <summary>
    /// Shapes other than triangles let Jitter derive the inertia; with none, it is set directly and
    /// equally on each axis: mass 10 and inertia scale 1 give 4.
    /// </summary>
    public void ApplyMass()
    {
        if (Rigidbody == null) return;
        bool solid = false;
        foreach (var s in Jitter.Shapes)
            if (s is not TriangleShape) { solid = true; break; }
        if (solid)
        {
            Jitter.SetMassInertia(Rigidbody.Mass);
            if (Rigidbody.InertiaScale != 1f)
            {
                // Jitter keeps the inverse inertia; scaling the inverse by 1/k scales the inertia by k.
                var inv = Jitter.InverseInertia;
                var scaled = JSymmetricMatrix.Multiply(inv, 1f / Rigidbody.InertiaScale);
                // The true flag marks both arguments as inverses, so mass 10 is passed as 0.1.
                Jitter.SetMassInertia(scaled, 1f / Rigidbody.Mass, true);
            }
        }
        else
        {
            float m = Rigidbody.Mass;
            var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, m * 0.4f * Rigidbody.InertiaScale);
            Jitter.SetMassInertia(inertia, m, false);
        }
    }

    public void ApplyMotionType()
    {
        if (Rigidbody == null) return;
        var wanted = Rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType != wanted)
        {
            Jitter.MotionType = wanted;
            if (wanted == MotionType.Kinematic)
            {
                // Clears leftover speed, since a kinematic body would go on moving at it.
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
        }
        Jitter.AllowedMotion = Rigidbody.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
    }

    /// <summary>
    /// The result depends on the step length, so Step calls this again when dt changes: drag 0.6 at
    /// 1/60 s gives 0.01, and a product above 1 is held at 1.
    /// </summary>
    public void ApplyDamping()
    {
        if (Rigidbody == null) return;
        float dt = World.LastDt;
        float lin = Math.Clamp(Rigidbody.Drag * dt, 0f, 1f);
        float ang = Math.Clamp(Rigidbody.AngularDrag * dt, 0f, 1f);
        Jitter.Damping = (lin, ang);
    }

    public static void Decompose(in Matrix4x4 frame, out Quaternion rotation, out Vector3 position)
    {
        position = frame.Translation;
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(frame));
    }
}
