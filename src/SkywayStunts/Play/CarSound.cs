using System.Numerics;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Progress;

namespace SkywayStunts.Play;

/// <summary>What the car has just taken or crossed.</summary>
public enum PickUp { Coin, Nitro, Checkpoint, Finish }

/// <summary>
/// The sound of the player's car, at the sound volume: the engine loop follows the rpm (and dips
/// with a clunk at each gear change, so a shift is heard), the tyres squeal when they slide, the wind
/// grows with speed, the nitro roars while it burns, a landing thumps as hard as the fall, and
/// coins, nitro cans and checkpoints ring. Also tells <see cref="Landed"/> for the effects.
/// </summary>
public sealed class CarSound : Component
{
    private VehicleController? _car;
    private AudioSource? _engine, _tyres, _wind, _nitro, _shots;
    private Action<VehicleController>? _onShift;
    private Action<PickUp, Vector3>? _onPickUp;
    private float _volume = 1f, _air, _shiftDip, _fall;
    private bool _wasGrounded = true;

    /// <summary>Raised when the car comes down after a jump: where, and how hard (0–1).</summary>
    public static event Action<Vector3, float>? Landed;

    /// <summary>How hard the last landing was, 0–1.</summary>
    public float LastLanding { get; private set; }

    protected override void Awake()
    {
        _engine = Loop("EngineSound", AudioClips.EngineLoop);
        _tyres = Loop("TyreSound", AudioClips.TyreSqueal);
        _wind = Loop("WindSound", AudioClips.Wind);
        _nitro = Loop("NitroSound", AudioClips.NitroRoar);
        // The one-shots' source plays at full volume: each shot carries its own level (a source's
        // volume scales its one-shots, and the loops' sources start silent).
        _shots = Loop("CarShots", null);
        _shots.Loop = false;
        _shots.Volume = 1f;
        _onShift = OnShift;
        _onPickUp = OnPickUp;
    }

    protected override void OnEnable()
    {
        _car ??= GetComponent<VehicleController>();
        if (_car != null) _car.GearChangeStarted += _onShift;
        playercontroller.PickedUp += _onPickUp;
    }

    protected override void OnDisable()
    {
        if (_car != null) _car.GearChangeStarted -= _onShift;
        playercontroller.PickedUp -= _onPickUp;
    }

    protected override void Start()
    {
        _volume = Volumes.Sound(GameObject.World.Store);
        _car ??= GetComponent<VehicleController>();
    }

    private AudioSource Loop(string name, AudioClip? clip)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        src.Volume = 0;
        return src;
    }

    protected override void Update()
    {
        if (_car == null || _engine == null || _tyres == null || _wind == null || _nitro == null) return;
        // The loops run all the time (a source that was switched off with its car starts again).
        if (!_engine.IsPlaying) _engine.Play();
        if (!_tyres.IsPlaying) _tyres.Play();
        if (!_wind.IsPlaying) _wind.Play();
        if (!_nitro.IsPlaying) _nitro.Play();
        float dt = Time.UnscaledDeltaTime;
        float speed = MathF.Abs(_car.ForwardSpeed);
        _shiftDip = MathF.Max(0, _shiftDip - dt * 5f);

        // Engine: pitch with the rpm, a dip through the shift, louder on the gas.
        float rpm = _car.EngineRpm;
        _engine.Pitch = 0.75f + rpm * 2.1f - _shiftDip * 0.5f;
        _engine.Volume = _car.EngineRunning ? _volume * (0.32f + 0.25f * _car.Inputs.Gas) : 0f;

        // Tyres: the fastest sideways slide of a wheel on the road, or hard braking at speed.
        float slip = 0;
        for (int i = 0; i < 4; i++) slip = MathF.Max(slip, MathF.Abs(_car.WheelSideSlip(i)));
        float squeal = Math.Clamp((slip - 2.5f) / 5f, 0f, 1f);
        if (_car.Braking && speed > 8f && _car.IsGrounded) squeal = MathF.Max(squeal, 0.6f);
        _tyres.Volume = _volume * 0.45f * squeal;
        _tyres.Pitch = 0.9f + 0.2f * squeal;

        // Wind: with the square of the speed, higher as it grows.
        float w = Math.Clamp(speed / 45f, 0f, 1.2f);
        _wind.Volume = _volume * 0.4f * MathF.Min(1f, w * w);
        _wind.Pitch = 0.8f + 0.4f * w;

        // Nitro: a roar that swells in and fades out.
        float roar = _car.Boosting ? 1f : 0f;
        _nitro.Volume += (roar * _volume * 0.55f - _nitro.Volume) * MathF.Min(1f, dt * 8f);

        // Landings: how long in the air and how fast it came down.
        bool grounded = _car.GroundedWheels >= 2;
        if (!grounded && _car.GroundedWheels == 0)
        {
            _air += dt;
            _fall = MathF.Max(_fall, -_car.Rigidbody.Velocity.Y);
        }
        if (grounded && !_wasGrounded && _air > 0.35f)
        {
            float strength = Math.Clamp(MathF.Max(_air / 1.5f, _fall / 14f), 0.15f, 1f);
            LastLanding = strength;
            _shots?.PlayOneShot(AudioClips.LandingThump, _volume * (0.5f + 0.5f * strength)); // a soft landing is still heard
            Landed?.Invoke(Transform.Position, strength);
        }
        if (grounded) { _air = 0; _fall = 0; }
        _wasGrounded = grounded;
    }

    private void OnShift(VehicleController car)
    {
        if (car.IsReversing) return;
        _shiftDip = 1f;
        _shots?.PlayOneShot(AudioClips.GearShift, _volume * 0.5f);
    }

    private void OnPickUp(PickUp what, Vector3 where)
    {
        if (!GameObject.ActiveInHierarchy) return;
        var clip = what switch
        {
            PickUp.Coin => AudioClips.Coin,
            PickUp.Nitro => AudioClips.NitroBurst,
            PickUp.Checkpoint => AudioClips.Checkpoint,
            _ => null,
        };
        _shots?.PlayOneShot(clip, _volume * 0.8f);
    }
}
