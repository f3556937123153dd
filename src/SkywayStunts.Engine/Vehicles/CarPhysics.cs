using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkywayStunts.Engine.Physics;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>The driver's controls for one physics step, already clamped.</summary>
internal struct DriveControls
{
    public float Gas;       // 0..1
    public float Brake;     // 0..1
    public float Steer;     // -1 (left) .. 1 (right)
    public bool Handbrake;
    public bool Boost;
}

/// <summary>One wheel: where it hangs, what it does, and its state after the last step.</summary>
internal struct WheelState
{
    public Vector3 Mount;     // top of the suspension, in the car's local space (transform space)
    public float Radius;
    public bool Steers;
    public bool Rear;
    public bool Grounded;
    public float Compression;
    public float LastCompression;
    public float SteerRadians;
    public float SpinRadians;
    public float Load;
    public float SideSlip;
    public Vector3 ContactPoint;
    public Vector3 ContactNormal;
}

/// <summary>
/// The ray-cast car: four spring-damper wheels, a tyre model with a friction circle, an engine with
/// a top-speed limiter, brakes and handbrake, an automatic gearbox with reverse, nitro thrust, and
/// the air and landing assists that keep stunts playable. Runs once per physics step, before the
/// world steps, and only adds forces (which Jitter clears after the step).
/// </summary>
/// <remarks>
/// Engine torque mapping: the game's "engine torque" numbers are used as they stand. The force the
/// engine puts on the road is <c>EngineTorque × ForcePerTorque</c> newtons (0.3 N per unit, so
/// 20000 gives 6000 N, 25000 gives 7500 N and a speed zone's 2500 gives 750 N), spread over all four
/// wheels (40 % front, 60 % rear) and faded out by the limiter as the speed nears the top speed.
/// On a 1,200 kg car that is 5 m/s² at a standstill for 20000.
/// </remarks>
internal sealed partial class CarPhysics
{
    public const float ForcePerTorque = 0.3f;
    private const float Gravity = 9.81f;

    // Settings the game writes (its numbers as they stand).
    public float TopSpeedKmh = 100f;
    public float SteeringAngleDeg = 32f;
    public float EngineTorque = 20000f;

    // Handling constants (tuned on the 1,200 kg proving-ground car).
    public float SuspensionTravel = 0.3f;
    public float RestCompression = 0.1f;
    public float DampingRatio = 0.55f;
    public float ReboundFactor = 1.6f;
    public float Grip = 1.25f;
    public float HandbrakeRearGrip = 0.45f;
    public float LateralStiffness = 0.5f;
    public float BrakeForcePerKg = 10.5f;     // m/s² of braking at full pedal
    public float RollInfluence = 0.12f;
    public float HighSpeedSteerFactor = 0.35f;
    public float DragCoefficient = 0.42f;     // N per (m/s)²
    public float DownforceCoefficient = 1.2f; // N per (m/s)²
    public float RollingResistance = 0.015f;  // fraction of the load
    public float BoostForcePerKg = 3.5f;      // m/s² of extra thrust while the boost input is pressed
    public float ReverseTopSpeedKmh = 30f;
    public float OverSpeedBrakePerKg = 1.8f;  // engine braking when above the top speed
    public float AirUprightStrength = 3.5f;
    public float AirAngularDamping = 2.5f;
    public float AirYawDamping = 1.0f;

    public readonly WheelState[] Wheels = new WheelState[4];
    public Vector3 CenterOfMass;  // in the car's local space

    // Engine and gearbox state.
    public bool EngineRunning = true;
    public int Gear = 1;              // -1 reverse, 1..GearCount
    public const int GearCount = 5;
    public int TargetGear = 1;
    public float ShiftTimer;
    public float ReverseHoldTimer;
    public float EngineRpm01;
    public bool GearChangeStartedThisStep;
    public bool ShiftedIntoReverseThisStep;
    public int GroundedWheels;
    public float ForwardSpeed;  // m/s, signed along the car's forward
    public float SpeedKmh;

    public bool IsReversing => Gear < 0;

    public void SetDefaultWheels(float wheelBase, float track, float mountHeight, float radius)
    {
        float hz = wheelBase * 0.5f, hx = track * 0.5f;
        // Local +X is the car's left.
        Wheels[0] = new WheelState { Mount = new Vector3(hx, mountHeight, hz), Radius = radius, Steers = true };
        Wheels[1] = new WheelState { Mount = new Vector3(-hx, mountHeight, hz), Radius = radius, Steers = true };
        Wheels[2] = new WheelState { Mount = new Vector3(hx, mountHeight, -hz), Radius = radius, Rear = true };
        Wheels[3] = new WheelState { Mount = new Vector3(-hx, mountHeight, -hz), Radius = radius, Rear = true };
    }

    /// <summary>Forgets suspension history (after a teleport), so the dampers do not kick.</summary>
    public void ResetSuspension()
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            Wheels[i].LastCompression = Wheels[i].Compression = RestCompression;
            Wheels[i].Grounded = false;
        }
    }

    public void Step(RigidBody body, IWheelRayCaster rays, in DriveControls input, float dt)
    {
        GearChangeStartedThisStep = false;
        ShiftedIntoReverseThisStep = false;
        if (dt <= 0f) return;

        float mass = body.Mass;
        Quaternion q = body.Orientation.ToQ();
        Vector3 com = body.Position.ToV();
        Vector3 vel = body.Velocity.ToV();
        Vector3 angVel = body.AngularVelocity.ToV();
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, q);

        ForwardSpeed = Vector3.Dot(vel, fwd);
        float speed = vel.Length();
        SpeedKmh = MathF.Abs(ForwardSpeed) * 3.6f;

        UpdateGearbox(input, dt);

        // Pedals as the drivetrain sees them.
        float throttle, brake;
        if (Gear > 0) { throttle = input.Gas; brake = input.Brake; }
        else { throttle = input.Brake; brake = input.Gas; }
        // Any drive input starts a switched-off engine: gas, or the brake held into reverse.
        if (throttle >= 0.1f && !EngineRunning) EngineRunning = true;
        if (!EngineRunning) throttle = 0f;

        float direction = Gear > 0 ? 1f : -1f;
        float topSpeed = Gear > 0 ? MathF.Max(TopSpeedKmh, 0f) / 3.6f : MathF.Min(ReverseTopSpeedKmh, MathF.Max(TopSpeedKmh, 1f)) / 3.6f;
        float along = ForwardSpeed * direction;  // speed in the gear's direction
        float limiter = Limiter(along, topSpeed);
        float engineForce = throttle * MathF.Max(EngineTorque, 0f) * ForcePerTorque * limiter;
        if (ShiftTimer > 0f) engineForce *= 0.6f;
        float overSpeedBrake = 0f;
        if (along > topSpeed * 1.03f && along > 1f) overSpeedBrake = OverSpeedBrakePerKg * mass;

        float steerMax = SteerLockRadians(speed);
        float steerRad = Math.Clamp(input.Steer, -1f, 1f) * steerMax;

        float springRate = mass * Gravity * 0.25f / RestCompression;
        float damper = DampingRatio * 2f * MathF.Sqrt(springRate * mass * 0.25f);
        float rayLength = SuspensionTravel + Wheels[0].Radius;

        if (GroundedWheels == 0) GuardLanding(body, rays, q, com, ref vel, dt);
        bool standing = MathF.Abs(ForwardSpeed) < 0.5f;
        bool parkingBrake = input.Handbrake && standing;

        GroundedWheels = 0;
        for (int i = 0; i < Wheels.Length; i++)
        {
            ref WheelState w = ref Wheels[i];
            w.SteerRadians = w.Steers ? steerRad : 0f;
            Vector3 mount = com + Vector3.Transform(w.Mount - CenterOfMass, q);
            float len = SuspensionTravel + w.Radius;
            w.LastCompression = w.Compression;
            if (!rays.CastWheelRay(body, mount, -up, len, out Vector3 hitPoint, out Vector3 normal, out float dist))
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.Load = 0f;
                w.SideSlip = 0f;
                // A free wheel spins down slowly.
                continue;
            }

            GroundedWheels++;
            w.Grounded = true;
            w.ContactPoint = hitPoint;
            w.ContactNormal = normal;
            float compression = Math.Clamp(len - dist, 0f, SuspensionTravel);
            w.Compression = compression;
            // The damper works on the mount's velocity along the suspension (smooth, unlike the change
            // of the ray length); it is stiffer on rebound so a landing is absorbed, not bounced back.
            Vector3 mountVel = vel + Vector3.Cross(angVel, mount - com);
            float compressionSpeed = -Vector3.Dot(mountVel, up);
            float damping = compressionSpeed > 0f ? damper : damper * ReboundFactor;
            float suspension = springRate * compression + damping * compressionSpeed;
            // Bump stop near the end of travel, so big landings do not bottom out the chassis.
            float bump = compression - SuspensionTravel * 0.8f;
            if (bump > 0f) suspension += springRate * 4f * bump;
            suspension *= MathF.Max(Vector3.Dot(normal, up), 0f);
            suspension = Math.Clamp(suspension, 0f, mass * Gravity * 2.5f);
            w.Load = suspension;

            // Tyre frame on the ground plane.
            Vector3 wheelFwd = w.SteerRadians != 0f
                ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -w.SteerRadians))
                : fwd;
            Vector3 f = wheelFwd - normal * Vector3.Dot(wheelFwd, normal);
            float fl = f.Length();
            if (fl < 1e-4f) { body.AddForce((up * suspension).ToJ(), mount.ToJ()); continue; }
            f /= fl;
            Vector3 side = Vector3.Cross(normal, f);  // towards the car's left

            Vector3 r = hitPoint - com;
            Vector3 pointVel = vel + Vector3.Cross(angVel, r);
            float vLong = Vector3.Dot(pointVel, f);
            float vSide = Vector3.Dot(pointVel, side);
            w.SideSlip = vSide;

            // Tyres see at most twice the static load, so landings do not kick the car sideways.
            float tyreLoad = MathF.Min(suspension, mass * Gravity * 0.5f);
            float loadMass = tyreLoad / Gravity;  // the share of the car this wheel carries now
            float grip = Grip * tyreLoad;
            bool locked = input.Handbrake && w.Rear;
            if (locked && !parkingBrake) grip *= HandbrakeRearGrip;

            float sideForce = -vSide * loadMass / dt * LateralStiffness;

            float longForce = engineForce * (w.Rear ? 0.3f : 0.2f) * direction;
            float brakeForce = brake * BrakeForcePerKg * mass * (w.Rear ? 0.2f : 0.3f) + overSpeedBrake * 0.25f
                               + RollingResistance * suspension;
            if (locked || parkingBrake) brakeForce = MathF.Max(brakeForce, grip);
            if (throttle < 0.05f && brake < 0.05f && !locked && standing)
                brakeForce = MathF.Max(brakeForce, 0.55f * suspension);  // parked: holds on slopes up to about 28°
            // Brakes grip like static friction: up to their force they cancel both this wheel's
            // rolling and the slope's pull along it, so a braked car stands still on a hill.
            float hold = -(loadMass * vLong / dt + mass * 0.25f * Vector3.Dot(GravityVector, f));
            longForce += Math.Clamp(hold, -brakeForce, brakeForce);

            // Friction circle.
            float total = MathF.Sqrt(sideForce * sideForce + longForce * longForce);
            if (total > grip && total > 0f)
            {
                float s = grip / total;
                sideForce *= s;
                longForce *= s;
            }

            // Tyre forces act near the centre of mass height, which keeps the car from rolling over.
            Vector3 apply = hitPoint + up * (Vector3.Dot(com - hitPoint, up) * (1f - RollInfluence));
            body.AddForce((up * suspension).ToJ(), mount.ToJ());
            body.AddForce((side * sideForce + f * longForce).ToJ(), apply.ToJ());

            w.SpinRadians += vLong / w.Radius * dt;
        }

        // Free wheels keep spinning at the speed the car moves.
        for (int i = 0; i < Wheels.Length; i++)
        {
            ref WheelState w = ref Wheels[i];
            if (!w.Grounded) w.SpinRadians += (throttle > 0.1f ? direction * 20f : ForwardSpeed / w.Radius) * dt;
            w.SpinRadians %= MathF.Tau;
        }

        // Air drag, downforce and nitro.
        if (speed > 0.1f)
        {
            Vector3 drag = -vel * (DragCoefficient * speed);
            body.AddForce(drag.ToJ());
        }
        if (GroundedWheels > 0)
        {
            Vector3 down = -up * (DownforceCoefficient * speed * speed);
            body.AddForce(down.ToJ());
        }
        if (input.Boost && EngineRunning)
        {
            float boost = BoostForcePerKg * mass * Limiter(ForwardSpeed, MathF.Max(TopSpeedKmh, 0f) / 3.6f);
            body.AddForce((fwd * boost).ToJ());
        }

        if (GroundedWheels == 0) AirAssist(body, up, angVel, dt);

        UpdateRpm(topSpeed);
    }

    private static readonly Vector3 GravityVector = new(0f, -Gravity, 0f);

    /// <summary>
    /// A continuous check for a falling car: when a wheel's mount would reach the surface below
    /// within this step (a drop too fast for the springs to see coming), the speed into that
    /// surface is cut so the car arrives on its fully compressed wheels instead of sinking its
    /// body through the deck.
    /// </summary>
    private void GuardLanding(RigidBody body, IWheelRayCaster rays, Quaternion q, Vector3 com, ref Vector3 vel, float dt)
    {
        float speed = vel.Length();
        float travel = speed * dt;
        if (vel.Y >= 0f || travel < 0.05f) return;
        Vector3 dir = vel / speed;
        float keep = 1f;
        Vector3 normal = Vector3.UnitY;
        for (int i = 0; i < Wheels.Length; i++)
        {
            ref WheelState w = ref Wheels[i];
            Vector3 mount = com + Vector3.Transform(w.Mount - CenterOfMass, q);
            if (!rays.CastWheelRay(body, mount, dir, travel + w.Radius + SuspensionTravel, out _, out Vector3 n, out float dist)) continue;
            float into = -Vector3.Dot(dir, n);  // how directly the car moves into the surface
            if (into <= 0.05f) continue;
            // The mount may come as close as the wheel's radius, measured along the surface normal.
            float allowed = MathF.Max(dist * into - w.Radius - 0.02f, 0f) / (travel * into);
            if (allowed < keep) { keep = allowed; normal = n; }
        }
        if (keep >= 1f) return;
        float vn = Vector3.Dot(vel, normal);
        vel -= normal * (vn * (1f - keep));
        body.Velocity = vel.ToJ();
    }

    /// <summary>The wheel lock at a speed (m/s): full at low speed, less as the car goes faster.</summary>
    public float SteerLockRadians(float speed)
        => SteeringAngleDeg * MathF.PI / 180f * Lerp(1f, HighSpeedSteerFactor, Math.Clamp(speed / 45f, 0f, 1f));

    private static float Limiter(float speed, float topSpeed)
    {
        if (topSpeed <= 0.01f) return 0f;
        float x = Math.Clamp(speed / topSpeed, 0f, 1.2f);
        float x2 = x * x, x4 = x2 * x2;
        float f = 1f - x4 * x4;
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>
    /// In the air the car levels itself and its spin dies down, so it lands on its wheels; the yaw is
    /// left alone so the jump keeps its heading.
    /// </summary>
    private void AirAssist(RigidBody body, Vector3 up, Vector3 angVel, float dt)
    {
        Vector3 yawAxis = Vector3.UnitY;
        float yawRate = Vector3.Dot(angVel, yawAxis) * MathF.Max(0f, 1f - AirYawDamping * dt);
        Vector3 tilt = angVel - yawAxis * Vector3.Dot(angVel, yawAxis);
        tilt *= MathF.Max(0f, 1f - AirAngularDamping * dt);
        // Rotate towards upright: the axis is up × worldUp, the angle between them.
        Vector3 axis = Vector3.Cross(up, Vector3.UnitY);
        tilt += axis * (AirUprightStrength * dt * 3f);
        body.AngularVelocity = (tilt + yawAxis * yawRate).ToJ();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
