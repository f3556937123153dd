using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Tracks;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>
/// Drives the car it sits on along the active track's centre line with nothing but a player's
/// inputs: the pedals and steering of <see cref="DrivingInput"/>, and pointer down/up on the nitro
/// button. It picks its speed from the curvature ahead (braking in time, never across a gap) and
/// from the gaps to jump, and uses nitro on long straights. <see cref="Enable"/> switches it on for
/// every car; a car adds its autopilot when the switch is on.
/// </summary>
public sealed partial class Autopilot : Component
{
    private const float LateralGrip = 6.5f;    // m/s² the planner allows in curves
    private const float PlanBraking = 5.5f;    // m/s² it plans to brake with
    private const float Gravity = 9.81f;

    private VehicleController? _car;
    private DrivingInput _input = null!;
    private Track? _track;
    private int _hint = -1;
    private bool _driving;
    private bool _nitroHeld;
    private float _stuckTimer;
    private float _reverseTimer;
    private float _lastS;

    /// <summary>True while the global switch is on.</summary>
    public static bool IsOn { get; private set; }

    /// <summary>Switches the autopilot on or off for the player's car (command line and scripts).</summary>
    public static void Enable(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        Log.Info(on ? "Autopilot on." : "Autopilot off.");
        if (!on && World.HasCurrent)
        {
            var input = DrivingInput.Current;
            input.AutopilotDriving = false;
            input.Release();
        }
    }

    /// <summary>Raised once when a car the autopilot drives reaches the end of the track.</summary>
    public static event Action<Autopilot>? Finished;

    /// <summary>Distance along the centre line where the car is.</summary>
    public float Distance { get; private set; }

    /// <summary>Offset of the car to the right of the centre line.</summary>
    public float Lateral { get; private set; }

    public float TargetSpeedKmh { get; private set; }

    public bool HasFinished { get; private set; }

    /// <summary>Drive even when the global switch is off (tests, benches).</summary>
    public bool Always { get; set; }

    public VehicleController? Car => _car;

    protected internal override void Awake()
    {
        _car = GetComponent<VehicleController>();
        _input = DrivingInput.Of(GameObject.World);
    }

    protected internal override void OnDisable() => StopDriving();

    protected internal override void OnDestroy() => StopDriving();

    private void StopDriving()
    {
        if (_nitroHeld)
        {
            _nitroHeld = false;
            NitroButton.Release();
        }
        if (_driving)
        {
            _driving = false;
            _input.AutopilotDriving = false;
            _input.Release();
        }
    }

    protected internal override void FixedUpdate()
    {
        if (!(IsOn || Always) || _car == null || !_car.IsActiveAndEnabled || DrivingControls.HiddenInCurrentWorld)
        {
            StopDriving();
            return;
        }
        if (_track == null || !_track.IsAlive) { _track = Track.Active; _hint = -1; NotePickups(_track); }
        if (_track == null)
        {
            // Without a track, an open world may lay a route (see AutopilotRoute).
            if (GameObject.World.GetService<AutopilotRoute>() is { } route) DriveRoute(route);
            else StopDriving();
            return;
        }
        _driving = true;
        _input.AutopilotDriving = true;

        var line = _track.CentreLine;
        var pos = _track.ToTrack(_car.Transform.Position);
        float s = line.Project(pos, ref _hint, out float lateral);
        Distance = s;
        Lateral = lateral;
        float speed = _car.Rigidbody.Velocity.Length();
        float forward = _car.ForwardSpeed;
        float dt = Time.FixedDeltaTime;

        if (!HasFinished && s >= line.Length - 3f)
        {
            HasFinished = true;
            Finished?.Invoke(this);
        }
        if (HasFinished)
        {
            Release(ref _nitroHeld);
            Write(0f, 1f, 0f);
            return;
        }

        // Unstick: a car that does not move with the gas held backs off for a moment.
        if (_reverseTimer > 0f)
        {
            _reverseTimer -= dt;
            Write(0f, 1f, lateral > 0f ? 1f : -1f);
            return;
        }
        if (speed < 0.5f && _car.IsGrounded && MathF.Abs(s - _lastS) < 0.05f) _stuckTimer += dt;
        else _stuckTimer = 0f;
        _lastS = s;
        if (_stuckTimer > 2.5f)
        {
            _stuckTimer = 0f;
            _reverseTimer = 1.2f;
        }

        float steer = SteerTowards(line, s, speed);
        float target = PlanSpeed(line, s, speed, out bool jumpAhead, out bool straightAhead);
        TargetSpeedKmh = target * 3.6f;

        float gas = 0f, brake = 0f;
        if (!_car.IsGrounded)
        {
            // In the air: hands off, wheels straight.
            steer = 0f;
        }
        else if (forward < -0.5f && !_car.IsReversing)
        {
            brake = 1f;
        }
        else
        {
            float err = target - MathF.Max(forward, 0f);
            if (err > 1.5f) gas = 1f;
            else if (err < -1.5f) brake = Math.Clamp(-err / 6f, 0.25f, 1f);
            else gas = Math.Clamp(0.45f + err * 0.3f, 0f, 1f);
            if (_car.IsReversing) { gas = 1f; brake = 0f; }
        }

        // Nitro on long straights, away from jumps; let go otherwise.
        bool wantNitro = straightAhead && !jumpAhead && _car.IsGrounded && speed > 12f && forward > 0f;
        if (wantNitro && !_nitroHeld)
        {
            if (NitroButton.Find() != null && NitroButton.Press()) _nitroHeld = true;
        }
        else if (!wantNitro && _nitroHeld) Release(ref _nitroHeld);

        Write(gas, brake, steer);
    }

    private static void Release(ref bool held)
    {
        if (!held) return;
        held = false;
        NitroButton.Release();
    }

    private void Write(float gas, float brake, float steer)
    {
        _input.Gas = gas;
        _input.Brake = brake;
        _input.Steer = steer;
        _input.Handbrake = false;
    }

    /// <summary>Pure pursuit of a point on the centre line ahead, turned into a steering input.</summary>
    private float SteerTowards(TrackCentreLine line, float s, float speed)
    {
        var car = _car!;
        float look = Math.Clamp(5f + speed * 0.45f, 7f, 26f);
        var aim = line.Sample(s + look);
        var local = car.Transform.InverseTransformPoint(_track!.ToWorld(aim.Position + aim.Right * PickupLateral(s, aim.Width)));
        float d2 = local.X * local.X + local.Z * local.Z;
        if (d2 < 1f) return 0f;
        // Local +x is the car's left: curvature to the left is positive.
        float curvature = 2f * local.X / d2;
        float angle = MathF.Atan(curvature * car.WheelBase);
        float lockRad = MathF.Max(car.CurrentSteerLock, 1f) * MathF.PI / 180f;
        // Damp the yaw rate a little so the car does not weave at speed.
        float yawRate = Vector3.Dot(car.Rigidbody.AngularVelocity, car.Transform.Up);
        float wanted = -angle / lockRad + yawRate * 0.04f;
        return Math.Clamp(wanted, -1f, 1f);
    }

    /// <summary>The speed to drive at now (m/s), from the curves and gaps ahead.</summary>
    private float PlanSpeed(TrackCentreLine line, float s, float speed, out bool jumpAhead, out bool straightAhead)
    {
        var car = _car!;
        float top = MathF.Max(car.TopSpeed, 10f) / 3.6f;
        float horizon = speed * speed / (2f * PlanBraking) + 60f;
        float allowed = top;
        float brakingRoom = 0f;
        float maxCurv = 0f;
        jumpAhead = false;
        int i = line.SegmentAt(s);
        float prevS = s;
        float jumpNeed = 0f;
        float jumpCap = float.MaxValue;
        for (; i < line.Count - 1; i++)
        {
            float si = line.Distance(i + 1);
            if (si <= s) continue;
            float ahead = si - s;
            if (ahead > horizon && ahead > 220f) break;
            bool gap = line.IsGapAfter(i);
            if (!gap) brakingRoom += si - prevS;  // no braking in the air
            prevS = si;

            float k = MathF.Abs(line.Curvature(i + 1));
            if (ahead < 150f) maxCurv = MathF.Max(maxCurv, k);
            float vCurve = k > 1e-4f ? MathF.Sqrt(LateralGrip / k) : top;
            if (line.Width(i + 1) < 5f) vCurve = MathF.Min(vCurve, 24f);  // narrow beams: steady does it
            float v = MathF.Sqrt(vCurve * vCurve + 2f * PlanBraking * brakingRoom);
            allowed = MathF.Min(allowed, v);

            if (gap && ahead < 260f && jumpNeed == 0f)
            {
                var gaps = line.Gaps;
                for (int gi = 0; gi < gaps.Count; gi++)
                {
                    var g = gaps[gi];
                    if (g.End < s || g.Start - s > 260f) continue;
                    jumpNeed = JumpSpeed(g);
                    jumpCap = jumpNeed * 1.3f + 3f;
                    jumpAhead = true;
                    break;
                }
            }
        }
        straightAhead = maxCurv < 0.004f;
        float target = allowed;
        if (jumpAhead)
        {
            target = MathF.Min(MathF.Max(jumpNeed * 1.12f + 1.5f, MathF.Min(target, jumpCap)), top);
        }
        return MathF.Max(target, 4f);
    }

    /// <summary>The take-off speed that carries the car over a gap with some road to spare.</summary>
    private static float JumpSpeed(TrackGap g)
    {
        float theta = g.TakeoffSlopeDegrees * MathF.PI / 180f;
        float range = g.Length + 6f;
        float cos = MathF.Cos(theta);
        float lift = range * MathF.Tan(theta) - g.Rise + 0.6f;
        if (lift <= 0.05f) return 60f;  // cannot be jumped from here: go as fast as allowed
        return MathF.Sqrt(Gravity * range * range / (2f * cos * cos * lift));
    }
}
