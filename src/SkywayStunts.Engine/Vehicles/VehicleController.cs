using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.Physics;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>State of one wheel after the last physics step.</summary>
public readonly record struct WheelInfo(bool Grounded, float Compression, float SteerDegrees, float SpinDegrees, float Load, Vector3 ContactPoint);

/// <summary>
/// The player's car: a ray-cast car with four wheels on its <see cref="Rigidbody"/> (added with
/// 1,200 kg when missing). The game writes <see cref="TopSpeed"/> (km/h), <see cref="SteeringAngle"/>
/// (degrees) and <see cref="EngineTorque"/> with its own numbers; see the remarks for the force
/// they make. Keyboard (WASD or arrows, Space handbrake, Left Shift or N for nitro), gamepad and the
/// on-screen controls drive it. Disabled, the car takes no input and rolls to a stop on its wheels.
/// </summary>
/// <remarks>
/// Engine torque → force: the drive force on the road is <c>EngineTorque × 0.3</c> N at full gas,
/// spread over the four wheels and faded out near the top speed (so 20000 pulls a 1,200 kg car at
/// 5 m/s², 25000 at 6.25 m/s², and a speed zone's 2500 only gives 750 N: the car keeps its momentum
/// under a 600 km/h cap). Above the top speed (after the game lowers it) the engine brakes gently.
/// Holding the brake at a standstill engages reverse; gas at a standstill goes back to first.
/// </remarks>
public sealed class VehicleController : Component, IPhysicsStepListener
{
    public const float DefaultMass = 1200f;
    public static readonly Vector3 DefaultCenterOfMass = new(0f, 0.42f, 0f);

    private readonly CarPhysics _car = new();
    private readonly Transform?[] _wheelVisuals = new Transform?[4];
    private readonly Vector3[] _visualRest = new Vector3[4];
    private Rigidbody? _rb;
    private PhysicsWorld? _physics;
    private DrivingInput? _onScreen;
    private VehicleInputs _device;
    private VehicleInputs _inputs;
    private float _steer;
    private float _upsideDownTimer;
    private bool _nitroKeyDown;
    private ControlBindings? _controls;
    private bool _wheelsSet;

    /// <summary>Raised every frame with the gas input of the player's car (the tutorial listens for it).</summary>
    public static event Action<float>? GasInput;

    /// <summary>Raised by any car when a gear change starts (the rear view switches off).</summary>
    public static event Action<VehicleController>? AnyGearChangeStarted;

    /// <summary>Raised by any car when it shifts into reverse (after <see cref="AnyGearChangeStarted"/>).</summary>
    public static event Action<VehicleController>? AnyShiftedIntoReverse;

    public event Action<VehicleController>? GearChangeStarted;
    public event Action<VehicleController>? ShiftedIntoReverse;

    /// <summary>Top speed in km/h (the game's numbers: 100–250, 600 in speed zones, 40 after them).</summary>
    public float TopSpeed
    {
        get => _car.TopSpeedKmh;
        set => _car.TopSpeedKmh = float.IsFinite(value) ? value : _car.TopSpeedKmh;
    }

    /// <summary>Front-wheel lock in degrees at low speed (the game's 32–50); less at speed.</summary>
    public float SteeringAngle
    {
        get => _car.SteeringAngleDeg;
        set => _car.SteeringAngleDeg = float.IsFinite(value) ? Math.Clamp(value, 0f, 70f) : _car.SteeringAngleDeg;
    }

    /// <summary>Engine torque in the game's units (20000–28000, 2500–3000 in speed zones); force = torque × 0.3 N.</summary>
    public float EngineTorque
    {
        get => _car.EngineTorque;
        set => _car.EngineTorque = float.IsFinite(value) ? MathF.Max(value, 0f) : _car.EngineTorque;
    }

    /// <summary>Extra push of the package's own nitro while a boost input is pressed, in m/s².</summary>
    public float BoostAcceleration
    {
        get => _car.BoostForcePerKg;
        set => _car.BoostForcePerKg = MathF.Max(value, 0f);
    }

    public CameraConfig CameraConfig { get; } = new();

    /// <summary>Reads the keyboard (WASD, arrows, Space, Shift/N).</summary>
    public bool UseKeyboard { get; set; } = true;

    public bool UseGamepad { get; set; } = true;

    /// <summary>Speed along the car in km/h (always positive).</summary>
    public float SpeedKmh => _rb != null ? MathF.Abs(Vector3.Dot(_rb.Velocity, Transform.Forward)) * 3.6f : 0f;

    /// <summary>Signed speed along the car's forward, m/s (negative while reversing).</summary>
    public float ForwardSpeed => _rb != null ? Vector3.Dot(_rb.Velocity, Transform.Forward) : 0f;

    /// <summary>-1 reverse, 1..5 forward.</summary>
    public int Gear => _car.Gear;

    public bool IsReversing => _car.IsReversing;

    public bool EngineRunning => _car.EngineRunning;

    /// <summary>Engine speed 0..1 for sound and gauges (0 with the engine off).</summary>
    public float EngineRpm => _car.EngineRpm01;

    public int GroundedWheels => _car.GroundedWheels;

    /// <summary>The front wheels' lock at the current speed, degrees.</summary>
    public float CurrentSteerLock => _rb == null ? SteeringAngle : _car.SteerLockRadians(_rb.Velocity.Length()) * 180f / MathF.PI;

    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float WheelBase => MathF.Abs(_car.Wheels[0].Mount.Z - _car.Wheels[2].Mount.Z);

    public bool IsGrounded => _car.GroundedWheels > 0;

    /// <summary>True while the package's nitro thrust is on.</summary>
    public bool Boosting { get; private set; }

    /// <summary>True while the brake pedal slows a car going forward, or the handbrake is on (the brake lights).</summary>
    public bool Braking { get; private set; }

    /// <summary>Sideways sliding speed of a wheel on the road, m/s (0 in the air): tyre smoke and squeal.</summary>
    public float WheelSideSlip(int index) => (uint)index < 4 ? _car.Wheels[index].SideSlip : 0f;

    /// <summary>This frame's inputs after merging every source.</summary>
    public VehicleInputs Inputs => _inputs;

    public Rigidbody Rigidbody => _rb ?? throw new InvalidOperationException("The car has not woken yet.");

    /// <summary>Suspension travel of every wheel, metres.</summary>
    public float SuspensionTravel
    {
        get => _car.SuspensionTravel;
        set => _car.SuspensionTravel = Math.Clamp(value, 0.05f, 1f);
    }

    /// <summary>Switches the engine off; the next gas input starts it again.</summary>
    public void KillEngine() => _car.EngineRunning = false;

    public void StartEngine() => _car.EngineRunning = true;

    /// <summary>
    /// Places wheel <paramref name="index"/> (0 front left, 1 front right, 2 rear left, 3 rear right):
    /// <paramref name="mount"/> is the top of its suspension in the car's local space; the optional
    /// visual is a child transform that the package moves, steers and spins.
    /// </summary>
    public void SetWheel(int index, Vector3 mount, float radius, Transform? visual = null)
    {
        if ((uint)index >= 4) throw new ArgumentOutOfRangeException(nameof(index));
        ref var w = ref _car.Wheels[index];
        w.Mount = mount;
        w.Radius = MathF.Max(radius, 0.05f);
        w.Steers = index < 2;
        w.Rear = index >= 2;
        _wheelVisuals[index] = visual;
        _wheelsSet = true;
    }

    /// <summary>Sets the four wheels from a wheel base, a track width, the mount height and the radius.</summary>
    public void SetWheels(float wheelBase, float trackWidth, float mountHeight, float radius)
    {
        var keep = (Transform?[])_wheelVisuals.Clone();
        _car.SetDefaultWheels(wheelBase, trackWidth, mountHeight, radius);
        for (int i = 0; i < 4; i++) _wheelVisuals[i] = keep[i];
        _wheelsSet = true;
    }

    public void SetWheelVisual(int index, Transform? visual)
    {
        if ((uint)index >= 4) throw new ArgumentOutOfRangeException(nameof(index));
        _wheelVisuals[index] = visual;
    }

    public WheelInfo GetWheel(int index)
    {
        ref readonly var w = ref _car.Wheels[index];
        return new WheelInfo(w.Grounded, w.Compression, w.SteerRadians * 180f / MathF.PI, w.SpinRadians * 180f / MathF.PI, w.Load, w.ContactPoint);
    }

    /// <summary>The local position a wheel's centre has at rest (for building visuals).</summary>
    public Vector3 WheelRestPosition(int index)
    {
        ref readonly var w = ref _car.Wheels[index];
        return w.Mount - new Vector3(0f, _car.SuspensionTravel - _car.RestCompression, 0f);
    }

    protected internal override void Awake()
    {
        if (!_wheelsSet) _car.SetDefaultWheels(CarRig.DefaultWheelBase, CarRig.DefaultTrack, CarRig.DefaultMountHeight, CarRig.DefaultWheelRadius);
        _rb = GetComponent<Rigidbody>();
        if (_rb == null)
        {
            _rb = GameObject.AddComponent<Rigidbody>();
            _rb.Mass = DefaultMass;
            _rb.CenterOfMass = DefaultCenterOfMass;
        }
        _rb.Drag = 0f;
        _rb.AngularDrag = MathF.Max(_rb.AngularDrag, 0.2f);
        _car.CenterOfMass = _rb.CenterOfMass;
        _car.ResetSuspension();
        _rb.Teleported += OnTeleported;
        _physics = PhysicsWorld.For(GameObject.World);
        _physics.AddListener(this);
        for (int i = 0; i < 4; i++)
            _visualRest[i] = _wheelVisuals[i]?.LocalPosition ?? WheelRestPosition(i);
    }

    protected internal override void OnDisable()
    {
        _device = default;
        _inputs = default;
        if (_nitroKeyDown)
        {
            _nitroKeyDown = false;
            NitroButton.Release();
        }
    }

    protected internal override void OnDestroy()
    {
        _physics?.RemoveListener(this);
        if (_rb != null) _rb.Teleported -= OnTeleported;
    }

    private void OnTeleported()
    {
        _car.ResetSuspension();
        _upsideDownTimer = 0f;
    }

    protected internal override void Update()
    {
        if (Autopilot.IsOn && GetComponent<Autopilot>() == null) GameObject.AddComponent<Autopilot>();
        ReadDevices();
        MergeInputs();
        GasInput?.Invoke(_inputs.Gas);
    }

    private void ReadDevices()
    {
        var d = new VehicleInputs();
        var c = _controls ??= GameSettings.Of(GameObject.World).Controls;
        var input = Input.State;
        bool keys = UseKeyboard, pad = UseGamepad && input.GamepadConnected;
        d.Gas = c.Value(input, GameAction.Gas, keys, pad);
        d.Brake = c.Value(input, GameAction.Brake, keys, pad);
        // The keyboard steers full lock; the stick (when no key steers) by how far it leans.
        float keySteer = keys ? c.Value(input, GameAction.SteerRight, true, false) - c.Value(input, GameAction.SteerLeft, true, false) : 0f;
        float padSteer = pad ? c.Value(input, GameAction.SteerRight, false, true) - c.Value(input, GameAction.SteerLeft, false, true) : 0f;
        d.Steer = keySteer != 0f ? keySteer : padSteer;
        d.Handbrake = c.Held(input, GameAction.Handbrake, keys, pad);
        bool nitroKey = c.Held(input, GameAction.Nitro, keys, pad);
        _device = d;

        // The nitro key presses the game's nitro button, so its gauge and rules apply.
        if (nitroKey && !_nitroKeyDown)
        {
            if (NitroButton.Press()) _nitroKeyDown = true;
        }
        else if (!nitroKey && _nitroKeyDown)
        {
            _nitroKeyDown = false;
            NitroButton.Release();
        }
    }

    private void MergeInputs()
    {
        var i = _device;
        var onScreen = _onScreen ??= DrivingInput.Of(GameObject.World);
        i.Gas = MathF.Max(i.Gas, onScreen.Gas);
        i.Brake = MathF.Max(i.Brake, onScreen.Brake);
        i.Handbrake |= onScreen.Handbrake;
        if (i.Steer == 0f)
        {
            if (VehicleInputSettings.Accelerometer && !onScreen.AutopilotDriving) i.Steer = Input.Tilt;
            else i.Steer = onScreen.Steer;
        }
        i.Clamp();
        _inputs = i;
    }

    void IPhysicsStepListener.BeforePhysicsStep(float dt)
    {
        if (_rb == null || _physics == null || !GameObject.ActiveInHierarchy || _rb.IsKinematic) return;
        var body = _rb.JitterBody;
        if (body == null) return;

        DriveControls c;
        if (Enabled)
        {
            MergeInputs();  // the on-screen controls and the autopilot may have changed since Update
            c.Gas = _inputs.Gas;
            c.Brake = _inputs.Brake;
            c.Handbrake = _inputs.Handbrake;
            c.Steer = _inputs.Steer;
            c.Boost = BoostInput.AnyPressed;
        }
        else
        {
            c.Gas = 0f;
            c.Brake = 0.35f;
            c.Handbrake = false;
            c.Steer = 0f;
            c.Boost = false;
        }
        if (!Enabled && _car.Gear < 0) c.Brake = 0f;

        // Steering follows the input quickly but not in one step, so a key press is smooth.
        float target = c.Steer;
        float rate = MathF.Abs(target) < MathF.Abs(_steer) || MathF.Sign(target) != MathF.Sign(_steer) ? 7f : 4.5f;
        float delta = target - _steer;
        float maxStep = rate * dt;
        _steer += Math.Clamp(delta, -maxStep, maxStep);
        c.Steer = _steer;

        Boosting = c.Boost && _car.EngineRunning;
        Braking = (c.Brake > 0.1f && _car.Gear >= 0 && ForwardSpeed > 0.5f) || c.Handbrake;
        _car.CenterOfMass = _rb.CenterOfMass;
        _car.Step(body, _physics, c, dt);

        if (_car.GearChangeStartedThisStep)
        {
            GearChangeStarted?.Invoke(this);
            AnyGearChangeStarted?.Invoke(this);
        }
        if (_car.ShiftedIntoReverseThisStep)
        {
            ShiftedIntoReverse?.Invoke(this);
            AnyShiftedIntoReverse?.Invoke(this);
        }

        if (Enabled) RecoverIfOverturned(dt);
        UpdateWheelVisuals();
    }

    /// <summary>A car lying on its side or roof for a moment is put back on its wheels where it is.</summary>
    private void RecoverIfOverturned(float dt)
    {
        var rb = _rb!;
        float upY = Transform.Up.Y;
        if (upY < 0.35f && rb.Velocity.Length() < 2.5f && _car.GroundedWheels < 3)
        {
            _upsideDownTimer += dt;
            if (_upsideDownTimer < 1.5f) return;
            var fwd = Transform.Forward;
            fwd.Y = 0f;
            if (fwd.LengthSquared() < 1e-4f) fwd = Vector3.UnitZ;
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Teleport(Transform.Position + new Vector3(0f, 1.2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            _upsideDownTimer = 0f;
        }
        else _upsideDownTimer = 0f;
    }

    private void UpdateWheelVisuals()
    {
        for (int i = 0; i < 4; i++)
        {
            var v = _wheelVisuals[i];
            if (v == null) continue;
            ref readonly var w = ref _car.Wheels[i];
            float drop = _car.SuspensionTravel - (w.Grounded ? w.Compression : 0f);
            var mount = w.Mount;
            v.LocalPosition = new Vector3(_visualRest[i].X, mount.Y - drop, _visualRest[i].Z);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerRadians);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinRadians);
            v.LocalRotation = steer * spin;
        }
    }
}
