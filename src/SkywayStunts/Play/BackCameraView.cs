using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Play;

/// <summary>
/// The rear view: a small picture-in-picture camera that looks back from the player's car. The
/// gearbox drives <see cref="isCamera"/>: every gear change clears it and a shift into reverse sets
/// it, so the rear view shows from the moment the car starts reversing until its next gear change.
/// </summary>
public sealed class BackCameraView : Component
{
    public static BackCameraView? instance;

    public bool isCamera;

    /// <summary>Where the camera sits in the car's space, and where it looks.</summary>
    public Vector3 Offset = new(0f, 2.4f, 1.5f);
    public Vector3 LookOffset = new(0f, 0.6f, -12f);

    private Camera? _camera;
    private Transform? _car;

    protected override void Awake()
    {
        VehicleController.AnyGearChangeStarted += OnGearChange;
        VehicleController.AnyShiftedIntoReverse += OnReverse;
    }

    protected override void OnDestroy()
    {
        VehicleController.AnyGearChangeStarted -= OnGearChange;
        VehicleController.AnyShiftedIntoReverse -= OnReverse;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        instance = this;
        isCamera = false;
        _camera = GetComponent<Camera>();
    }

    private void OnGearChange(VehicleController car)
    {
        if (IsPlayer(car)) isCamera = false;
    }

    private void OnReverse(VehicleController car)
    {
        if (IsPlayer(car)) isCamera = true;
    }

    private bool IsPlayer(VehicleController car) => IsAlive && ReferenceEquals(car.GameObject.World, GameObject.World) && car.GameObject.Tag == "Player";

    protected override void LateUpdate()
    {
        if (_camera != null && _camera.Enabled != isCamera) _camera.Enabled = isCamera;
        if (!isCamera) return;
        if (_car == null || _car.GameObject.IsDestroyed) _car = GameObject.FindWithTag("Player")?.Transform;
        if (_car == null) return;
        Transform.Position = _car.TransformPoint(Offset);
        Transform.LookAt(_car.TransformPoint(LookOffset), Vector3.UnitY);
    }
}
