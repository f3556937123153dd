using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>What an on-screen driving button does.</summary>
public enum DrivingButtonKind { Gas, Brake, Left, Right }

/// <summary>An on-screen pedal or steering button: held between pointer down and pointer up.</summary>
public sealed class DrivingButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public DrivingButtonKind Kind { get; set; }
    public bool Held { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        Held = true;
        GetComponentInParent<DrivingControls>()?.Refresh();
    }

    public void OnPointerUp(PointerEventData e)
    {
        Held = false;
        GetComponentInParent<DrivingControls>()?.Refresh();
    }

    protected internal override void OnDisable() => Held = false;

    protected internal override void Update()
    {
        // A held control lights up.
        var img = GetComponent<Image>();
        if (img != null) img.Color = Held ? new Color(0.2f, 0.6f, 1f, 0.8f) : new Color(0.08f, 0.1f, 0.14f, 0.45f);
    }
}

/// <summary>
/// The on-screen steering wheel: press on it and drag sideways to turn it (up to
/// <see cref="MaxAngle"/> degrees either way); let go and it springs back to the centre.
/// </summary>
public sealed class SteeringWheelControl : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _held;
    private float _pressX;
    private float _pressAngle;

    public float MaxAngle { get; set; } = 135f;
    /// <summary>Degrees of wheel per pixel dragged.</summary>
    public float DegreesPerPixel { get; set; } = 0.6f;
    /// <summary>Degrees per second the released wheel returns with.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>Wheel angle in degrees, positive to the right.</summary>
    public float Angle { get; private set; }

    /// <summary>Steering -1..1.</summary>
    public float Steer => MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        _pressX = e.Position.X;
        _pressAngle = Angle;
    }

    public void OnPointerUp(PointerEventData e) => _held = false;

    /// <summary>Drives the wheel from a pointer position (the mouse while held).</summary>
    public void Drag(float pointerX) => Angle = Math.Clamp(_pressAngle + (pointerX - _pressX) * DegreesPerPixel, -MaxAngle, MaxAngle);

    protected internal override void Update()
    {
        if (_held)
        {
            if (Input.GetMouseButton(0)) Drag(Input.MousePosition.X);
        }
        else if (Angle != 0f)
        {
            float step = ReturnSpeed * Time.UnscaledDeltaTime;
            Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.Sign(Angle) * step;
        }
        // The wheel graphic turns with the wheel (screen-space rotation about the view axis).
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Angle * MathF.PI / 180f);
    }

    protected internal override void OnDisable()
    {
        _held = false;
        Angle = 0f;
    }
}

/// <summary>
/// The on-screen driving controls on the canvas tagged "DrivingControls": gas and brake pedals,
/// left/right buttons, and the steering wheel, shown according to <see cref="VehicleInputSettings"/>
/// (buttons when neither tilt nor wheel is on). Writes <see cref="DrivingInput"/> every frame.
/// </summary>
public sealed class DrivingControls : Component
{
    public const string CanvasTag = "DrivingControls";
    public const string GasName = "GasPedal";
    public const string BrakeName = "BrakePedal";
    public const string LeftName = "SteerLeft";
    public const string RightName = "SteerRight";
    public const string WheelName = "SteeringWheel";

    private static readonly List<DrivingControls> All = new();

    public DrivingButton? Gas;
    public DrivingButton? Brake;
    public DrivingButton? Left;
    public DrivingButton? Right;
    public SteeringWheelControl? Wheel;

    private DrivingInput? _input;

    private DrivingInput Channel => _input ??= DrivingInput.Of(GameObject.World);

    /// <summary>
    /// Makes the canvas (tagged "DrivingControls") with its five controls: pedals at the bottom
    /// right, left/right buttons or the wheel at the bottom left.
    /// </summary>
    public static DrivingControls Create(Transform? parent = null, int sortOrder = 5)
    {
        var canvas = UiKit.Canvas("DrivingControls", sortOrder, CanvasTag);
        if (parent != null) canvas.Transform.SetParent(parent, false);
        var dc = canvas.GameObject.AddComponent<DrivingControls>();
        dc.Gas = Button(canvas, GasName, DrivingButtonKind.Gas, UiPlace.BottomRight(50f, 50f, 170f, 240f), IconKind.Pedal);
        dc.Brake = Button(canvas, BrakeName, DrivingButtonKind.Brake, UiPlace.BottomRight(250f, 50f, 160f, 180f), IconKind.Brake);
        dc.Left = Button(canvas, LeftName, DrivingButtonKind.Left, UiPlace.BottomLeft(50f, 60f, 180f, 180f), IconKind.ArrowLeft);
        dc.Right = Button(canvas, RightName, DrivingButtonKind.Right, UiPlace.BottomLeft(260f, 60f, 180f, 180f), IconKind.ArrowRight);
        var wheel = UiKit.Image(canvas, WheelName, UiPlace.BottomLeft(70f, 40f, 300f, 300f), UiSprite.IconOf(IconKind.SteeringWheel), new Color(1f, 1f, 1f, 0.75f));
        dc.Wheel = wheel.GameObject.AddComponent<SteeringWheelControl>();
        return dc;
    }

    private static DrivingButton Button(Canvas canvas, string name, DrivingButtonKind kind, UiPlace place, IconKind icon)
    {
        var face = UiKit.Image(canvas, name, place, UiSprite.Rounded(36f), new Color(0.08f, 0.1f, 0.14f, 0.45f));
        UiKit.Icon(face, name + " icon", icon, UiPlace.Fill(30f), new Color(1f, 1f, 1f, 0.9f));
        var b = face.GameObject.AddComponent<DrivingButton>();
        b.Kind = kind;
        return b;
    }

    /// <summary>
    /// True while the current world's driving controls are hidden (the level intro): the autopilot
    /// drives like a player and waits for them.
    /// </summary>
    public static bool HiddenInCurrentWorld
    {
        get
        {
            if (!World.HasCurrent) return false;
            var world = World.Current;
            for (int i = 0; i < All.Count; i++)
            {
                var dc = All[i];
                if (dc.IsAlive && ReferenceEquals(dc.GameObject.World, world) && !dc.GameObject.ActiveInHierarchy) return true;
            }
            return false;
        }
    }

    protected internal override void OnDestroy() => All.Remove(this);

    protected internal override void Awake()
    {
        if (!All.Contains(this)) All.Add(this);
        Gas ??= Find(GasName);
        Brake ??= Find(BrakeName);
        Left ??= Find(LeftName);
        Right ??= Find(RightName);
        Wheel ??= Transform.Find(WheelName)?.GameObject.GetComponent<SteeringWheelControl>();
    }

    private DrivingButton? Find(string name) => Transform.Find(name)?.GameObject.GetComponent<DrivingButton>();

    protected internal override void OnEnable()
    {
        VehicleInputSettings.Changed += ApplySettings;
        ApplySettings();
    }

    protected internal override void OnDisable()
    {
        VehicleInputSettings.Changed -= ApplySettings;
        if (!Channel.AutopilotDriving) Channel.Release();
    }

    /// <summary>Shows the steering controls that fit the current input settings.</summary>
    public void ApplySettings()
    {
        bool tilt = VehicleInputSettings.Accelerometer;
        bool wheel = VehicleInputSettings.SteeringWheel && !tilt;
        bool buttons = !tilt && !wheel;
        Left?.GameObject.SetActive(buttons);
        Right?.GameObject.SetActive(buttons);
        Wheel?.GameObject.SetActive(wheel);
    }

    protected internal override void Update() => Refresh();

    /// <summary>Writes the controls' state to <see cref="DrivingInput"/> (at once on a press, and every frame).</summary>
    public void Refresh()
    {
        var input = Channel;
        if (input.AutopilotDriving || !IsActiveAndEnabled) return;
        input.Gas = Held(Gas) ? 1f : 0f;
        input.Brake = Held(Brake) ? 1f : 0f;
        float steer = 0f;
        if (Wheel != null && Wheel.GameObject.ActiveInHierarchy) steer = Wheel.Steer;
        else steer = (Held(Right) ? 1f : 0f) - (Held(Left) ? 1f : 0f);
        input.Steer = steer;
    }

    private static bool Held(DrivingButton? b) => b != null && b.Held && b.GameObject.ActiveInHierarchy;
}
