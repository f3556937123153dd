using SkywayStunts.Ads;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Services;

namespace SkywayStunts.Play;

/// <summary>
/// The controller of a level scene ("LevelsScene" for the racing mode, "ImpossibleStunts" for the
/// stunt mode; the scene's name decides which keys it uses). At the start it activates the stored
/// level, spawns the stored car at the level's "SpawnPoint" with its stored stats, applies the
/// control scheme, picks a sky and starts the timer. It owns the level's panels and their buttons,
/// and grades and books a finished run.
/// </summary>
public sealed partial class GamePlayController : Component
{
    /// <summary>The current level controller (set when its scene starts).</summary>
    public static GamePlayController? instance;

    /// <summary>The run's coin reward; kept across scene loads.</summary>
    public static int coins;

    /// <summary>Coins picked up in this run; reset when the car starts.</summary>
    public static int coinCollector;

    /// <summary>Draws the sky: an integer in [min, max).</summary>
    public static Func<int, int, int> Draw = static (min, max) => Random.Shared.Next(min, max);

    // ---- scene data ----
    public Template?[] vehicals = [];
    public GameObject?[] levels = [];
    public Skybox[] skyboxes = [];
    public Material? meterials;

    public GameObject? completePanel, onClaimActiveButtons, hideClaimButton;
    public GameObject? failPanel, pausPanel, RevivePanel, rateusPanel, likePanel;
    public Text? coinsText, scoreText, StarText, levelNumber, levelCoins;
    public Image?[] starsprite = [];
    public Text?[] cliamText = [];
    public GameObject?[] tutStates = [];
    public GameObject? CivicUnlockPanel;
    public GameObject? tildaybtn, steeringbtn, LRbtn;
    public string completesound = "complete", onClaimSound = "star", scoreCountSound = "tick";
    public GameObject? chaseCamera, FinishCamera, soundPlay, bg, upperBar, loading;
    public Text? timetext, totalScorShow, totalCoinsShow;

    // ---- run state ----
    public int score;
    public int star;
    public bool isWin;
    public Template? vehical;
    public bool isScoreRound, isCoinsRound;
    public int scoreCounter, coinsCounter, addder;
    public bool istimerRuning;
    public bool islevelComplete = true;
    public int level;
    public GameObject? car;
    public float timer;
    public int CoinsStar;

    private bool _claimed;
    private bool _doubled;
    private bool _booked;
    private LevelSound? _ownSound;

    /// <summary>The spawned car's drive, or null before the spawn.</summary>
    public IPlayerCar? Drive { get; private set; }

    /// <summary>True once the run was booked (the totals stored).</summary>
    public bool IsBooked => _booked;

    private KeyValueStore Store => GameObject.World.Store;

    private bool IsRacing => SceneManager.GetActiveScene().Name == SceneNames.LevelsScene;

    private bool IsStunts => SceneManager.GetActiveScene().Name == SceneNames.ImpossibleStunts;

    protected override void Awake() => _ownSound = GetComponent<LevelSound>();

    protected override void Start()
    {
        var store = Store;
        // A run starts at full speed whatever the last screen left behind (a slowed hint among them).
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        instance = this;
        Screen.SleepTimeout = Screen.NeverSleep;

        BringStoredIndicesIntoRange(store);
        if (IsRacing) levelsScene();
        else StuntLevel();

        SpawnCar(store);

        FirstRun.ApplyAll(FirstRunOwner.LevelStart, store);
        levelSelectionContainerPos(Keys.SelectedLevel.Get(store));
        carControl();
        ChangeSkyboxes();
        istimerRuning = true;

        if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads)
        {
            ads.HideBanner02();
            ads.HideAdmobBannerRectangle();
            if (ads.ShowAdsForTimeCheck()) ads.ShowBanner();
        }
        // The first-drive hint comes with the intro's hand-over (SceneCameraRotator).
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        // The run clock starts with the level, so the fly-over counts (any key skips it).
        if (istimerRuning) timer += Time.DeltaTime;
        TutorialGasHook();
        CountUps();
    }

    // ---- level start ----

    /// <summary>A stored level index outside 0–14 (a damaged store) is put back in range, with a log line.</summary>
    private static void BringStoredIndicesIntoRange(KeyValueStore store)
    {
        foreach (var key in (ReadOnlySpan<IntKey>)[Keys.SelectedLevel, Keys.SelectedLevel1])
        {
            int stored = key.Get(store);
            if (LevelRules.IsLevel(stored)) continue;
            int fixedIndex = LevelRules.Nearest(stored, LevelRules.LevelCount);
            Log.Warn($"The stored level index \"{key.Name}\" = {stored} is out of range; using {fixedIndex}.");
            key.Set(store, fixedIndex);
        }
    }

    public void levelsScene() => ActivateLevel(Keys.SelectedLevel);

    public void StuntLevel() => ActivateLevel(Keys.SelectedLevel1);

    private void ActivateLevel(IntKey key)
    {
        var store = Store;
        int i = key.Get(store);
        int chosen = NearestBuiltLevel(i);
        // The stored choice stays as it is: the level is played again once its track is in.
        if (chosen != i) Log.Warn($"Level {i + 1} has no track in this build yet; playing level {chosen + 1} instead.");
        if (chosen >= 0 && chosen < levels.Length) levels[chosen]?.SetActive(true);
        level = chosen;
        levelNumber?.SetSpan($"Level : {chosen + 1}");
    }

    /// <summary>The built level nearest to <paramref name="i"/> (the lower one on a tie).</summary>
    private int NearestBuiltLevel(int i)
    {
        if (i >= 0 && i < levels.Length && levels[i] != null) return i;
        for (int d = 1; d < Math.Max(levels.Length, 1) + Math.Abs(i); d++)
        {
            if (i - d >= 0 && i - d < levels.Length && levels[i - d] != null) return i - d;
            if (i + d >= 0 && i + d < levels.Length && levels[i + d] != null) return i + d;
        }
        return Math.Clamp(i, 0, LevelRules.LastLevel);
    }

    private void SpawnCar(KeyValueStore store)
    {
        var spawn = GameObject.Find("SpawnPoint");
        int v = CarStats.SelectedCar(store);
        if (vehicals.Length == 0)
        {
            Log.Error("The level scene has no car templates.");
            return;
        }
        if (v >= vehicals.Length || vehicals[v] == null)
        {
            int fallback = Math.Clamp(v, 0, vehicals.Length - 1);
            Log.Warn($"Car {v} has no model in this scene; using car {fallback}.");
            v = fallback;
        }
        vehical = vehicals[v];
        if (vehical == null) return;
        var pos = spawn?.Transform.Position ?? System.Numerics.Vector3.Zero;
        var rot = spawn?.Transform.Rotation ?? System.Numerics.Quaternion.Identity;
        if (spawn == null) Log.Warn("The level has no \"SpawnPoint\"; the car starts at the origin.");
        car = GameObject.Instantiate(vehical, pos, rot);
        Drive = car.GetComponent<IPlayerCar>();
        if (Drive != null)
        {
            var stats = CarStats.AtStart(store, Keys.Vehical.Get(store));
            Drive.TopSpeed = stats.TopSpeed;
            Drive.SteeringAngle = stats.SteeringAngle;
            Drive.EngineTorque = stats.EngineTorque;
            Drive.IsKinematic = false;
        }
        car.SetActive(true);
        chaseCamera?.SetActive(true);
        if (chaseCamera?.GetComponent<ChaseCamera>() is { } follow) follow.Target = car.Transform;
        if (Drive != null) Drive.ControllerEnabled = true;
    }

    /// <summary>Stores the level list's scroll offset for level <paramref name="number"/> under the played mode's key.</summary>
    public void levelSelectionContainerPos(int number)
    {
        if (LevelRules.ContainerOffset(number) is not { } offset) return;
        (IsRacing ? Keys.ContainerPos : Keys.ContainerPos1).Set(Store, offset);
    }

    /// <summary>Applies the stored control scheme: 0 buttons, 1 and 2 tilt; any other value leaves everything as it is.</summary>
    public void carControl() => ControlScheme.Apply(Store, tildaybtn, steeringbtn, LRbtn);

    private static void SetInputModes(bool accelerometer, bool steeringWheel) => ControlScheme.SetInputModes(accelerometer, steeringWheel);

    /// <summary>Picks the sky: any entry but the last (entry 0 when there is only one).</summary>
    public void ChangeSkyboxes()
    {
        if (skyboxes.Length == 0) return;
        int i = Draw(0, Math.Max(1, skyboxes.Length - 1));
        RenderSettings.Of(GameObject.Scene).Skybox = skyboxes[i];
        ChosenSkybox = i;
    }

    /// <summary>The index of the sky the last draw picked.</summary>
    public int ChosenSkybox { get; private set; } = -1;

    /// <summary>Paints <see cref="meterials"/> the fixed green "#00FF35".</summary>
    public void MaterialColor_Changer()
    {
        if (meterials != null && Color.TryParseHex("#00FF35", out var c)) meterials.Color = c;
    }

    // ---- top bar and sounds ----

    public void upperBarEnabler()
    {
        var store = Store;
        upperBar?.SetActive(true);
        totalScorShow?.SetNumber(Keys.Score.Get(store));
        totalCoinsShow?.SetNumber(Keys.Earn.Get(store));
        StarText?.SetNumber(Keys.TotalStars.Get(store));
    }

    /// <summary>Plays the click whenever the sound volume is above 0 (see <see cref="Volumes"/>).</summary>
    public void btnClickSound()
    {
        if (!Volumes.SoundOn(Store)) return;
        var source = soundPlay?.GetComponent<LevelSound>();
        if (source == null) return;
        source.Mute = false;
        source.Play();
    }

    private void PlayOwn(string clip) => _ownSound?.PlayOneShot(clip);

    // ---- fail, pause, revive ----

    /// <summary>Called by the car's game-over trigger; the fail panel follows 3 s of game time later.</summary>
    public void Fail() => Invoke(nameof(Faildelay), 3f);

    public void Faildelay()
    {
        loading?.SetActive(false);
        if (isWin) return;
        AudioListener.Pause = true;
        failPanel?.SetActive(true);
        upperBarEnabler();
        RevivePanel?.SetActive(false);
        Time.TimeScale = 0f;
        PanelAds();
    }

    public void PauseDelay()
    {
        loading?.SetActive(false);
        btnClickSound();
        AudioListener.Pause = true;
        pausPanel?.SetActive(true);
        upperBarEnabler();
        Time.TimeScale = 0f;
        PanelAds();
    }

    /// <summary>The ad calls of the pause, fail and completion panels.</summary>
    private void PanelAds()
    {
        var store = Store;
        if (Keys.Add.Get(store) != 1 || AdManager.Instance is not { } ads) return;
        ads.HideBanner();
        ads.HideAdmobBannerRectangle();
        if (Keys.TutStates.Get(store) < 16) return;
        ads.ShowSequence(2);
        if (ads.ShowAdsForTimeCheck()) ads.ShowBanner02();
    }

    /// <summary>Puts the car back at its last checkpoint (the fail panel's revive).</summary>
    public void ReviveReward()
    {
        AudioListener.Pause = false;
        RevivePanel?.SetActive(false);
        playercontroller.instance?.Revive();
        chaseCamera?.GetComponent<ChaseCamera>()?.Snap();
    }

    // ---- tutorial ----

    private void TutorialGasHook()
    {
        if (Drive == null || Drive.GasInput < 0.1f) return;
        var store = Store;
        if (Keys.TutStates.Get(store) != 6) return;
        Hide(tutStates, 0);
        Keys.TutStates.Set(store, 7);
        Time.TimeScale = 1f;
    }

    internal bool Show(GameObject?[] items, int i)
    {
        if ((uint)i >= (uint)items.Length || items[i] == null) return false;
        items[i]!.SetActive(true);
        return true;
    }

    internal static void Hide(GameObject?[] items, int i)
    {
        if ((uint)i < (uint)items.Length) items[i]?.SetActive(false);
    }
}
