using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;

namespace SkywayStunts.Play;

/// <summary>
/// What the player's car leaves behind and sets off: tyre smoke and skid marks while it slides or
/// brakes hard, dust and sparks where it lands (and a short shake of the chase camera on a hard
/// one), speed lines and a wider view while the nitro burns, a sparkle on each coin and can, a
/// flash at a checkpoint and confetti at the finish. Every particle pool and the skid-mark buffer
/// are made with the car; nothing is allocated while it drives.
/// </summary>
public sealed class CarEffects : Component
{
    /// <summary>Degrees the chase view widens while the nitro burns.</summary>
    public const float NitroFieldOfView = 12f;

    private VehicleController? _car;
    private ChaseCamera? _chase;
    private readonly ParticleSystem?[] _smoke = new ParticleSystem?[2];
    private ParticleSystem? _dust, _sparks, _sparkle, _confetti, _speedLines;
    private SkidMarks? _skids;
    private Image? _flash;
    private float _flashAlpha;
    private Action<Vector3, float>? _onLanded;
    private Action<PickUp, Vector3>? _onPickUp;

    /// <summary>How much the car slides now, 0–1 (smoke and marks follow it).</summary>
    public float Slide { get; private set; }

    /// <summary>Adds the effects to a level car, sized to its design.</summary>
    public static CarEffects AddTo(GameObject car, CarDesign d)
    {
        var fx = car.AddComponent<CarEffects>();
        for (int i = 0; i < 2; i++)
        {
            var smoke = Pool(car, "TyreSmoke", ParticleKind.Smoke, 90);
            smoke.Loop = true;
            smoke.Speed = 0.8f;
            smoke.StartSize = 0.6f;
            smoke.EndSize = 2.6f;
            fx._smoke[i] = smoke;
        }
        fx._dust = Pool(car, "LandingDust", ParticleKind.Smoke, 70);
        fx._dust.StartColor = new Color(0.72f, 0.66f, 0.56f, 0.55f);
        fx._dust.EndColor = new Color(0.75f, 0.7f, 0.62f, 0f);
        fx._dust.Speed = 3.5f;
        fx._dust.Spread = 80f;
        fx._dust.EmitterRadius = d.Width * 0.5f;
        fx._dust.Lifetime = 1.1f;
        fx._sparks = Pool(car, "LandingSparks", ParticleKind.Sparks, 80);
        fx._sparks.Spread = 70f;
        fx._sparks.Speed = 7f;
        fx._sparkle = Pool(car, "PickUpSparkle", ParticleKind.Sparks, 90);
        fx._sparkle.StartColor = new Color(1f, 0.92f, 0.45f, 1f);
        fx._sparkle.EndColor = new Color(1f, 0.7f, 0.2f, 0f);
        fx._sparkle.Spread = 180f;
        fx._sparkle.Speed = 4.5f;
        fx._sparkle.Gravity = new Vector3(0, -2.5f, 0);
        fx._sparkle.StartSize = 0.22f;
        fx._sparkle.EndSize = 0.05f;
        fx._sparkle.Lifetime = 0.6f;
        fx._confetti = Pool(car, "FinishConfetti", ParticleKind.Confetti, 320);
        fx._confetti.Speed = 11f;
        fx._confetti.EmitterRadius = 1.5f;
        fx._speedLines = Pool(car, "SpeedLines", ParticleKind.Streak, 140);
        fx._speedLines.EmitterRadius = 3.2f;

        var skids = new GameObject("SkidMarks");
        skids.Transform.SetParent(car.Transform, false);
        fx._skids = skids.AddComponent<SkidMarks>().Configure(600);
        return fx;
    }

    private static ParticleSystem Pool(GameObject car, string name, ParticleKind kind, int size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(car.Transform, false);
        var ps = go.AddComponent<ParticleSystem>().Configure(kind, size);
        ps.PlayOnEnable = false;
        ps.Loop = kind is ParticleKind.Smoke or ParticleKind.Streak;
        return ps;
    }

    protected override void Awake()
    {
        _onLanded = OnLanded;
        _onPickUp = OnPickUp;
        // The checkpoint flash: a full-screen tint that fades, under the level's own screens.
        var canvas = UiKit.Canvas("EffectsCanvas", sortOrder: 1);
        _flash = UiKit.Image(canvas, "CheckpointFlash", UiPlace.Fill(), UiSprite.Rect, new Color(0.55f, 0.95f, 1f, 0f), raycast: false);
        _flash.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        CarSound.Landed += _onLanded;
        playercontroller.PickedUp += _onPickUp;
    }

    protected override void OnDisable()
    {
        CarSound.Landed -= _onLanded;
        playercontroller.PickedUp -= _onPickUp;
        if (_chase != null) _chase.ExtraFieldOfView = 0f;
    }

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        _chase = GameObject.FindObjectOfType<ChaseCamera>();
        if (_skids != null && GameObject.FindObjectOfType<Track>() is { } track) _skids.Color = SkidMarks.TintFor(track.RoadColor);
    }

    protected override void LateUpdate()
    {
        if (_car == null) return;
        float dt = Time.UnscaledDeltaTime;
        var right = _car.Transform.Right;
        float speed = MathF.Abs(_car.ForwardSpeed);
        float brake = _car.Braking && speed > 8f ? 0.7f : 0f;
        float slide = 0f;
        for (int i = 0; i < 4; i++)
        {
            var w = _car.GetWheel(i);
            float s = w.Grounded && speed > 3f ? MathF.Max(SlideOf(_car.WheelSideSlip(i)), brake) : 0f;
            slide = MathF.Max(slide, s);
            _skids?.Mark(i, w.ContactPoint, right, s);
            if (i >= 2) Smoke(_smoke[i - 2], w.ContactPoint, s);
        }
        Slide = slide;

        bool nitro = _car.Boosting && speed > 5f;
        if (_chase != null)
        {
            _chase.ExtraFieldOfView = nitro ? NitroFieldOfView : 0f;
            if (_speedLines != null)
            {
                // The lines start ahead of the camera and rush past it.
                var cam = _chase.Transform;
                _speedLines.Transform.Position = cam.Position + cam.Forward * 14f;
                _speedLines.Transform.Rotation = Quaternion.CreateFromAxisAngle(cam.Up, MathF.PI) * cam.Rotation;
                if (nitro && !_speedLines.IsPlaying) _speedLines.Play();
                else if (!nitro && _speedLines.IsPlaying) _speedLines.Stop();
            }
        }

        if (_flash != null && _flashAlpha > 0f)
        {
            _flashAlpha = MathF.Max(0f, _flashAlpha - dt * 2.2f);
            _flash.Color = _flash.Color.WithAlpha(_flashAlpha);
            if (_flashAlpha <= 0f) _flash.GameObject.SetActive(false);
        }
    }

    /// <summary>How much a tyre's sideways slip (m/s) shows as smoke and marks, 0–1.</summary>
    public static float SlideOf(float sideSlip) => Math.Clamp((MathF.Abs(sideSlip) - 3f) / 5f, 0f, 1f);

    private static void Smoke(ParticleSystem? ps, Vector3 at, float strength)
    {
        if (ps == null) return;
        if (strength > 0.15f)
        {
            ps.Transform.Position = at + Vector3.UnitY * 0.2f;
            ps.EmissionRate = 12f + 40f * strength;
            if (!ps.IsPlaying) ps.Play();
        }
        else if (ps.IsPlaying)
        {
            ps.Stop();
        }
    }

    private void OnLanded(Vector3 where, float strength)
    {
        if (_car == null || !GameObject.ActiveInHierarchy) return;
        var ground = where - Vector3.UnitY * 0.4f;
        Burst(_dust, ground, (int)(12 + 40 * strength));
        if (strength > 0.45f) Burst(_sparks, ground, (int)(20 + 50 * strength));
        if (strength > 0.35f) _chase?.Shake(0.06f + 0.22f * strength);
    }

    private void OnPickUp(PickUp what, Vector3 where)
    {
        if (!GameObject.ActiveInHierarchy) return;
        switch (what)
        {
            case PickUp.Coin:
                Burst(_sparkle, where, 24);
                break;
            case PickUp.Nitro:
                Burst(_sparkle, where, 30);
                break;
            case PickUp.Checkpoint:
                Burst(_sparkle, where + Vector3.UnitY, 60);
                _flashAlpha = 0.45f;
                if (_flash != null)
                {
                    _flash.Color = _flash.Color.WithAlpha(_flashAlpha);
                    _flash.GameObject.SetActive(true);
                }
                break;
            case PickUp.Finish:
                Burst(_confetti, where + Vector3.UnitY * 0.5f, 320);
                break;
        }
    }

    private static void Burst(ParticleSystem? ps, Vector3 at, int count)
    {
        if (ps == null) return;
        // Aim the pool's cone up (its forward) in world space, whatever the car's attitude.
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        ps.EmitAt(at, count);
    }
}
