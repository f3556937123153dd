using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>
/// Follows the player's car from behind and above. <see cref="FollowDistance"/> is read and
/// written by the game (the nitro pulls it back); every frame with a target, a distance above the
/// game's rest distance (<see cref="RestDistance"/>) shrinks by 0.07. Moves its own transform only;
/// put the camera component on the same object.
/// </summary>
public sealed class ChaseCamera : Component
{
    private Transform? _target;
    private VehicleController? _car;
    private Physics.Rigidbody? _rb;
    private float _yaw;
    private float _height;
    private bool _snap = true;
    private int _searchCountdown;

    /// <summary>
    /// The follow distance the pull-in returns to; supplied by the game (the nitro button's rest
    /// distance). NaN (the start value) means no pull-in.
    /// </summary>
    public float RestDistance { get; set; } = float.NaN;

    /// <summary>Pull-in step towards <see cref="RestDistance"/> per 60 Hz frame of real time (the time scale leaves it alone).</summary>
    public const float PullInStep = 0.07f;

    /// <summary>The car being followed; setting it takes that car's camera configuration.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (ReferenceEquals(_target, value)) return;
            _target = value;
            _car = value?.GameObject.GetComponent<VehicleController>();
            _rb = value?.GameObject.GetComponent<Physics.Rigidbody>();
            if (_car != null)
            {
                FollowDistance = _car.CameraConfig.Distance;
                Height = _car.CameraConfig.Height;
                LookHeight = _car.CameraConfig.LookHeight;
            }
            _snap = true;
        }
    }

    public float FollowDistance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.4f;
    public float LookHeight { get; set; } = 1.1f;

    /// <summary>How quickly the camera catches up (per second of real time).</summary>
    public float Sharpness { get; set; } = 8f;
    public float TurnSharpness { get; set; } = 5f;

    /// <summary>Looks for the car (tagged "Player", else any vehicle) while there is no target.</summary>
    public bool FindTarget { get; set; } = true;

    /// <summary>The views the camera action steps through: (distance, height) factors of the car's own framing.</summary>
    private static readonly (float Distance, float Height)[] Views = [(1f, 1f), (1.45f, 1.6f), (0.62f, 0.55f)];

    private int _view;
    private ControlBindings? _controls;

    /// <summary>The view in use: 0 the car's own framing, 1 far and high, 2 close and low.</summary>
    public int View
    {
        get => _view;
        set => _view = ((value % Views.Length) + Views.Length) % Views.Length;
    }

    /// <summary>Jumps straight to the follow position on the next frame (after a respawn).</summary>
    public void Snap() => _snap = true;

    private float _shake, _shakeTime, _fovExtra, _baseFov = float.NaN;
    private Rendering.Camera? _camera;

    /// <summary>Degrees added to the camera's field of view; the view widens and narrows towards it smoothly.</summary>
    public float ExtraFieldOfView { get; set; }

    /// <summary>How strong the shake is now (0 when still).</summary>
    public float ShakeAmount => _shake;

    /// <summary>Shakes the view for a moment, <paramref name="amount"/> metres at first; a bigger shake wins over a smaller one.</summary>
    public void Shake(float amount)
    {
        if (amount > _shake) _shake = MathF.Min(amount, 1f);
    }

    // The shake dies away in about a third of a second; the offset wobbles on two unrelated sines.
    private Vector3 ShakeOffset(float dt)
    {
        if (_shake <= 0f) return Vector3.Zero;
        _shakeTime += dt;
        _shake = MathF.Max(0f, _shake - dt * (1.2f + _shake * 3f));
        return new Vector3(MathF.Sin(_shakeTime * 71f), MathF.Sin(_shakeTime * 53f + 1.3f), 0f) * _shake;
    }

    private void WidenView(float dt)
    {
        _camera ??= GetComponent<Rendering.Camera>();
        if (_camera == null) return;
        if (float.IsNaN(_baseFov)) _baseFov = _camera.FieldOfView;
        _fovExtra += (ExtraFieldOfView - _fovExtra) * (1f - MathF.Exp(-4f * dt));
        _camera.FieldOfView = _baseFov + _fovExtra;
    }

    protected internal override void LateUpdate()
    {
        if (_target != null && (_target.GameObject.IsDestroyed)) Target = null;
        if (_target == null && FindTarget && --_searchCountdown <= 0)
        {
            _searchCountdown = 20;
            var player = GameObject.FindWithTag("Player");
            var car = player?.GetComponent<VehicleController>() ?? GameObject.FindObjectOfType<VehicleController>();
            if (car != null) Target = car.Transform;
        }
        if (_target == null) return;
        var controls = _controls ??= GameSettings.Of(GameObject.World).Controls;
        if (controls.Pressed(Input.State, GameAction.Camera)) View = _view + 1;

        // The game's rest distance: a pulled-back camera closes in again, 0.07 per 60 Hz frame of real time.
        float rest = RestDistance;
        if (!float.IsNaN(rest) && FollowDistance > rest) FollowDistance -= PullInStep * Time.FrameSteps;

        // Follow the pose the car is drawn at (interpolated between physics steps).
        var rb = _rb != null && _rb.IsAlive ? _rb : null;
        Vector3 targetPos;
        Quaternion targetRot;
        if (rb != null) rb.GetInterpolatedPose(out targetPos, out targetRot);
        else { targetPos = _target.Position; targetRot = _target.Rotation; }
        var fwd = Vector3.Transform(Vector3.UnitZ, targetRot);
        fwd.Y = 0f;
        float targetYaw = fwd.LengthSquared() > 1e-4f ? MathF.Atan2(fwd.X, fwd.Z) : _yaw;
        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        if (_snap)
        {
            _yaw = targetYaw;
        }
        else
        {
            float d = targetYaw - _yaw;
            while (d > MathF.PI) d -= MathF.Tau;
            while (d < -MathF.PI) d += MathF.Tau;
            _yaw += d * (1f - MathF.Exp(-TurnSharpness * dt));
        }
        // Across the ground the camera keeps its place behind the car exactly (no stretch at speed);
        // heights are smoothed so bumps and landings do not shake the view.
        _height = _snap ? targetPos.Y : _height + (targetPos.Y - _height) * (1f - MathF.Exp(-Sharpness * dt));
        _snap = false;
        var back = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var anchor = new Vector3(targetPos.X, _height, targetPos.Z);
        var (far, high) = Views[_view];
        Transform.Position = anchor - back * (FollowDistance * far) + Vector3.UnitY * (Height * high);
        Transform.LookAt(anchor + Vector3.UnitY * LookHeight, Vector3.UnitY);
        var shake = ShakeOffset(dt);
        if (shake != Vector3.Zero) Transform.Position += Vector3.Transform(shake, Transform.Rotation);
        WidenView(dt);
    }
}
