using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Play;

/// <summary>
/// The nitro button ("NOS"). Held, it presses the package's boost input, plays the flame and the
/// nitro sound, gives the car torque 25000 once per press and "Nitro"v as its top speed, pulls the
/// chase camera back by 5 m and drains the gauge (a full one lasts about 5.9 s; never in free
/// drive). Released or empty, the car returns to "speed"v and "accel"v and the camera closes in.
/// A pick-up shows the button and fills the gauge. Left Shift / N and the gamepad's south button or
/// right shoulder press the same button (see <see cref="NitroButton"/>).
/// </summary>
public sealed class Booster : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float NitroTorque = 25000f;
    public const float DrainPerSecond = 0.17f;
    public const float CameraOutStep = 0.11f;
    public const float CameraInStep = 0.07f;
    public const float PullBack = 5f;

    /// <summary>The current nitro button.</summary>
    public static Booster? instance;

    // ---- scene data ----
    /// <summary>Carries the package's on-screen boost input.</summary>
    public GameObject? racer;
    public Image? fillNos, fillBg;
    /// <summary>The chase camera whose follow distance the nitro pulls back.</summary>
    public ChaseCamera? chaseCamera;

    // ---- run state ----
    public GameObject? playerCar;
    public bool IsFillAmount;
    public bool is_Accelarator = true;
    public bool iscameraMove;
    public float cameraPos2;
    public GameObject? nosPartical;

    private AudioSource? _sound;
    private bool _setUp;

    /// <summary>The chase camera's rest follow distance; kept across scenes, and the chase camera's pull-in returns to it.</summary>
    public static float cameraPos1 = float.NaN;

    private IPlayerCar? Car => playerCar != null && !playerCar.IsDestroyed ? playerCar.GetComponent<IPlayerCar>() : null;

    private bool InFreeDrive => (playercontroller.activeScene ?? SceneManager.GetActiveScene()).Name == SceneCatalog.FreeMode;

    protected override void Awake()
    {
        instance = this;
        _sound = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        is_Accelarator = true;
        iscameraMove = false;
        if (chaseCamera != null) chaseCamera.RestDistance = cameraPos1;
        SetUp();
    }

    /// <summary>Finds the car, its flame and its camera distance (again later, if the car was not there yet).</summary>
    private void SetUp()
    {
        playerCar = GameObject.FindWithTag("Player");
        if (playerCar == null) return;
        playercontroller.activeScene ??= SceneManager.GetActiveScene();
        nosPartical = FindFlame(playerCar);
        nosPartical?.SetActive(false);
        if (Car is { } car)
        {
            cameraPos1 = car.CameraDistance;
            cameraPos2 = car.CameraDistance + PullBack;
        }
        if (chaseCamera != null) chaseCamera.RestDistance = cameraPos1;
        _setUp = true;
    }

    private static GameObject? FindFlame(GameObject car)
        => car.Transform.Find(CarTemplates.FlameName)?.GameObject ?? GameObject.Find(CarTemplates.FlameName);

    public void OnPointerDown(PointerEventData e)
    {
        if (!_setUp) SetUp();
        var store = GameObject.World.Store;
        SetBoost(true);
        if (_sound != null) { _sound.Loop = true; _sound.Play(); }
        nosPartical?.SetActive(true);
        if (Keys.TutStates.Get(store) == 7)
        {
            if (GamePlayController.instance is { } gp) GamePlayController.Hide(gp.tutStates, 1);
            Time.TimeScale = 1f;
            Keys.TutStates.Set(store, 8);
        }
        int v = Keys.Vehical.Get(store);
        if (CarStats.HasRecord(v) && Car is { } car)
        {
            if (is_Accelarator)
            {
                car.EngineTorque = NitroTorque;
                is_Accelarator = false;
                iscameraMove = true;
            }
            car.TopSpeed = Keys.Nitro(v).Get(store);
        }
        if (!InFreeDrive) fillBg?.GameObject.SetActive(true);
        IsFillAmount = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        _sound?.Stop();
        SetBoost(false);
        nosPartical?.SetActive(false);
        switchMethodeUp();
        IsFillAmount = false;
    }

    /// <summary>Gives the car back its upgraded top speed and torque.</summary>
    public void switchMethodeUp()
    {
        var store = GameObject.World.Store;
        int v = Keys.Vehical.Get(store);
        if (!CarStats.HasRecord(v)) return;
        if (Car is { } car)
        {
            car.TopSpeed = Keys.Speed(v).Get(store);
            car.EngineTorque = Keys.Accel(v).Get(store);
        }
        is_Accelarator = true;
        iscameraMove = false;
    }

    /// <summary>A pick-up: the gauge is full again (a burn goes on).</summary>
    public void Refill()
    {
        if (fillNos != null) fillNos.FillAmount = 1f;
    }

    private void SetBoost(bool pressed)
    {
        if (racer?.GetComponent<BoostInput>() is { } boost) boost.Pressed = pressed;
    }

    protected override void Update()
    {
        if (!InFreeDrive && IsFillAmount && fillNos != null)
        {
            fillNos.FillAmount -= DrainPerSecond * Time.DeltaTime;
            if (fillNos.FillAmount <= 0f)
            {
                fillBg?.GameObject.SetActive(false);
                nosPartical?.SetActive(false);
                iscameraMove = false;
                switchMethodeUp();
                IsFillAmount = false;
                _sound?.Stop();
                SetBoost(false);
                GameObject.SetActive(false);
                return;
            }
        }
        if (chaseCamera == null) return;
        // Steps of a 60 Hz frame, by real time: slow motion leaves the camera's pace alone.
        float steps = Time.FrameSteps;
        float d = chaseCamera.FollowDistance;
        if (iscameraMove && d <= cameraPos2) chaseCamera.FollowDistance = d + CameraOutStep * steps;
        else if (!iscameraMove && d > cameraPos1) chaseCamera.FollowDistance = d - CameraInStep * steps;
    }
}
