using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Play;

/// <summary>
/// Drag-to-turn: while <see cref="canDrag"/> is set, dragging the pointer across the view turns
/// <see cref="target"/> about its vertical axis; the camera itself stays where it is and the car
/// turns under it. Outside the garage the target becomes the player's car 0.3 s after the start.
/// </summary>
public sealed class CameraMove : Component
{
    /// <summary>The drag-to-turn component of the running scene; set 0.3 s after it starts.</summary>
    public static CameraMove? instance;

    public Transform? target;
    public float xSpeed = 175f;
    /// <summary>The turn angle in degrees; the target stands at −<see cref="x"/> about the vertical axis.</summary>
    public float x;
    public bool canDrag;
    public bool isGarage;
    public float newXValue = -15f;

    private Camera? _camera;

    protected override void Start()
    {
        x = MathUtil.ToEulerDegrees(Transform.Rotation).Y;
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
        _camera = GetComponent<Camera>();
        Invoke(nameof(TargetDelay), 0.3f);
    }

    public void TargetDelay()
    {
        if (!isGarage) target = GameObject.FindWithTag("Player")?.Transform;
        x = newXValue;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!canDrag || target == null || _camera == null) return;
        var events = EventSystem.Current;
        if (events.TouchCount == 1)
        {
            var touch = events.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved) x += touch.DeltaPosition.X * xSpeed * 0.02f;
        }
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -x * MathUtil.Deg2Rad);
    }
}

/// <summary>
/// Switches a drag-to-turn component on and off (the scene binds <see cref="EnableDrag"/> to its
/// controls). Without one set in the scene it takes the one on "Camera-4-Orbit" at the end of the
/// first frame, or disables itself.
/// </summary>
public sealed class DragCamera : Component
{
    public const string OrbitCameraName = "Camera-4-Orbit";

    public CameraMove? cm;

    protected override void Start() => StartCoroutine(FindAfterFirstFrame());

    private System.Collections.IEnumerator FindAfterFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        cm ??= GameObject.Find(OrbitCameraName)?.GetComponent<CameraMove>();
        if (cm == null) Enabled = false;
    }

    public void EnableDrag(bool state)
    {
        if (cm != null) cm.canDrag = state;
    }
}
