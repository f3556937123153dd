using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkywayStunts.Engine.Physics;

/// <summary>
/// Keeping bodies and transforms in step: before a step, transforms moved by hand place their
/// bodies (moved scenery becomes kinematic and pushes with its real speed); after it, the bodies
/// write their poses back.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void SyncFromTransforms()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var t = rb.Transform;
            if (t.Position != rb.WrittenPosition || t.Rotation != rb.WrittenRotation) PlaceBodyFromTransform(rb);
        }
        for (int i = 0; i < _movableStatics.Count; i++)
        {
            var b = _movableStatics[i];
            var c = b.Colliders[0];
            var pose = c.Transform.LocalToWorld;
            if (pose == c.LastPose)
            {
                if (b.Moving)
                {
                    b.Moving = false;
                    b.Jitter.Velocity = JVector.Zero;
                    b.Jitter.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            c.LastPose = pose;
            MoveScenery(b, LastDt);
        }
    }

    /// <summary>
    /// Scenery moved by its transform (a spinning hurdle, a sliding door) becomes a kinematic body
    /// driven to its new pose over the step, so whatever it hits is pushed with its real speed.
    /// </summary>
    private void MoveScenery(PhysicsBody b, float dt)
    {
        PhysicsBody.Decompose(b.Frame(), out var rot, out var pos);
        var jb = b.Jitter;
        var cur = jb.Position.ToV();
        if (!b.KinematicScenery)
        {
            b.KinematicScenery = true;
            _kinematicScenery++;
            jb.MotionType = MotionType.Kinematic;
        }
        if (Vector3.DistanceSquared(pos, cur) > 25f)
        {
            // A jump, not a motion: put it there.
            jb.Position = pos.ToJ();
            jb.Orientation = rot.ToJ();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            b.Moving = false;
            return;
        }
        var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(jb.Orientation.ToQ()));
        if (dq.W < 0f) dq = -dq;
        float half = MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float sin = MathF.Sin(half);
        var omega = sin > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / sin * (2f * half / dt) : Vector3.Zero;
        jb.Velocity = ((pos - cur) / dt).ToJ();
        jb.AngularVelocity = omega.ToJ();
        b.Moving = true;
    }

    /// <summary>Puts a rigidbody's Jitter body where its transform is (after a teleport or a hand-made move).</summary>
    internal static void PlaceBodyFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        body.Jitter.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
        body.Jitter.Orientation = rot.ToJ();
        body.Jitter.SetActivationState(true);
        if (rb.IsKinematic)
        {
            body.Jitter.Velocity = JVector.Zero;
            body.Jitter.AngularVelocity = JVector.Zero;
        }
        rb.WrittenPosition = pos;
        rb.WrittenRotation = rot;
        rb.PreviousPosition = pos;
        rb.PreviousRotation = rot;
        rb.RaiseTeleported();
    }

    private void SyncToTransforms()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.IsKinematic || rb.Body == null) continue;
            var jb = rb.Body.Jitter;
            var rot = Quaternion.Normalize(jb.Orientation.ToQ());
            var t = rb.Transform;
            rb.PreviousPosition = rb.WrittenPosition;
            rb.PreviousRotation = rb.WrittenRotation;
            t.Rotation = rot;
            t.Position = jb.Position.ToV() - Vector3.Transform(rb.CenterOfMass, rot);
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
    }
}
