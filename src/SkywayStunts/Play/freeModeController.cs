#pragma warning disable CS8981 // the game's own lower-case class name
using System.Numerics;
using SkywayStunts.Ads;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using SkywayStunts.Services;
using N = SkywayStunts.Play.FreeModeNames;

namespace SkywayStunts.Play;

/// <summary>
/// The free-drive screen's controller: the stored car in an open town with unlimited nitro, no
/// finish and no fail. A countdown runs; when it ends a gift box appears at one of the gift places,
/// the game slows to 0.2 and a panel announces it. Driving into the gift pays a random prize
/// (coins, stars or score), stored at once and shown on the prize panel; confirming it starts the
/// next countdown.
/// </summary>
public sealed class freeModeController : Component
{
    /// <summary>This screen's controller, while its scene runs.</summary>
    public static freeModeController? instance;

    /// <summary>Draws an integer in [min, max): the countdown, the gift's place and the prize. Tests script it.</summary>
    public static Func<int, int, int> Draw = static (min, max) => Random.Shared.Next(min, max);

    public const string PrizeMessage = "Congratulations!. You achieved a ";
    public const float GiftTimeScale = 0.2f;

    // ---- scene data ----
    public Template?[] vehicals = [];
    public Skybox[] skyboxes = [];
    public Template? giftBox;
    public Transform?[] giftPos = [];
    public float[] giftApearTime = [];
    public GameObject? girlPanel, rewardPanel, pausPanel;
    public Text? TimerText, rewardText;
    public int[] coins = [], stars = [], scors = [];
    public GameObject? tildaybtn, steeringbtn, LRbtn;
    public GameObject? chaseCamera;

    /// <summary>The autopilot's way through this scene (laid while the scene runs).</summary>
    public AutopilotRoute? route;

    // ---- run state ----
    public float timer;
    public bool countTimer;
    public GameObject? gift;
    public GameObject? car;

    /// <summary>The spawned car's drive, or null before the spawn.</summary>
    public IPlayerCar? Drive { get; private set; }

    /// <summary>The last prize paid: its key, amount and word; null before the first.</summary>
    public (string Key, int Amount, string Word)? LastPrize { get; private set; }

    private int _shownMinutes = -1, _shownSeconds = -1;

    private KeyValueStore Store => GameObject.World.Store;

    protected override void Start()
    {
        var store = Store;
        Time.TimeScale = 1f;
        instance = this;
        AudioListener.Pause = false;
        playercontroller.FreeModeGift += GiftReward;
        if (route != null) GameObject.World.SetService(route);
        SpawnCar(store);
        ChangeSkyboxes();
        StartCountdown();
        if (!Keys.CarControl.Exists(store)) Keys.CarControl.Set(store, 0);
        carControl();
        if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads)
        {
            ads.HideBanner02();
            ads.HideAdmobBannerRectangle();
            if (ads.ShowAdsForTimeCheck()) ads.ShowBanner();
        }
    }

    protected override void OnDestroy()
    {
        playercontroller.FreeModeGift -= GiftReward;
        if (route != null && ReferenceEquals(GameObject.World.GetService<AutopilotRoute>(), route)) GameObject.World.SetService<AutopilotRoute>(null);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (countTimer)
        {
            timer -= Time.DeltaTime;
            ShowTimer(timer);
        }
        if (timer < 0f)
        {
            timer = 0f;
            PlaceGift();
            countTimer = false;
            ShowTimer(0f);
            Time.TimeScale = GiftTimeScale;
            girlPanel?.SetActive(true);
        }
    }

    private void SpawnCar(KeyValueStore store)
    {
        int v = CarStats.SelectedCar(store);
        if (vehicals.Length == 0) { Log.Error("The free-drive scene has no car templates."); return; }
        var template = vehicals[Math.Clamp(v, 0, vehicals.Length - 1)];
        if (template == null) return;
        var spawn = GameObject.Find("SpawnPoint")?.Transform;
        car = GameObject.Instantiate(template, spawn?.Position ?? Vector3.Zero, spawn?.Rotation ?? Quaternion.Identity);
        Drive = car.GetComponent<IPlayerCar>();
        if (Drive != null)
        {
            var stats = CarStats.AtStart(store, v);
            Drive.TopSpeed = stats.TopSpeed;
            Drive.SteeringAngle = stats.SteeringAngle;
            Drive.EngineTorque = stats.EngineTorque;
            Drive.ControllerEnabled = true;
        }
        chaseCamera?.SetActive(true);
        if (chaseCamera?.GetComponent<ChaseCamera>() is { } follow)
        {
            follow.Target = car.Transform;
            follow.Snap();
        }
    }

    /// <summary>Applies the stored control scheme, as on the level screens.</summary>
    public void carControl() => ControlScheme.Apply(Store, tildaybtn, steeringbtn, LRbtn);

    /// <summary>Picks the sky: any entry but the last (entry 0 when there is only one).</summary>
    public void ChangeSkyboxes()
    {
        if (skyboxes.Length == 0) return;
        RenderSettings.Of(GameObject.Scene).Skybox = skyboxes[Draw(0, Math.Max(1, skyboxes.Length - 1))];
    }

    private void StartCountdown()
    {
        timer = giftApearTime.Length > 0 ? giftApearTime[Draw(0, Math.Min(3, giftApearTime.Length))] : 0f;
        countTimer = true;
    }

    /// <summary>The gift at the position of one place and the rotation of another (two draws).</summary>
    private void PlaceGift()
    {
        if (giftBox == null || giftPos.Length == 0) return;
        int n = Math.Min(3, giftPos.Length);
        var at = giftPos[Draw(0, n)];
        var turn = giftPos[Draw(0, n)];
        gift = GameObject.Instantiate(giftBox, at?.Position ?? Vector3.Zero, turn?.Rotation ?? Quaternion.Identity);
    }

    /// <summary>"m : ss" of the countdown, written only when what it shows changes.</summary>
    private void ShowTimer(float seconds)
    {
        if (TimerText == null) return;
        float minutes = MathF.Floor(seconds / 60f);
        int m = float.IsFinite(minutes) ? (int)minutes : 0;
        int s = (int)MathF.Round(seconds % 60f, MidpointRounding.AwayFromZero);
        if (m == _shownMinutes && s == _shownSeconds) return;
        _shownMinutes = m;
        _shownSeconds = s;
        Span<char> buf = stackalloc char[24];
        m.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        " : ".AsSpan().CopyTo(buf[n..]);
        n += 3;
        s.TryFormat(buf[n..], out int k, "00", System.Globalization.CultureInfo.InvariantCulture);
        TimerText.SetSpan(buf[..(n + k)]);
    }

    /// <summary>The announcement's confirmation: the panel goes and the game runs at full speed again.</summary>
    public void girlOk()
    {
        girlPanel?.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The prize for the gift the car reached: coins, stars or score, an amount drawn from the
    /// scene's three, stored at once and shown. Only a gift still standing pays, so two touches of
    /// one gift pay once.
    /// </summary>
    public void GiftReward()
    {
        if (gift == null || gift.IsDestroyed) return;
        var store = Store;
        int r = Draw(0, 3);
        var (key, amounts, word) = r switch
        {
            0 => (Keys.Earn, coins, " Coins"),
            1 => (Keys.TotalStars, stars, " Stars"),
            _ => (Keys.Score, scors, " Score"),
        };
        int i = Draw(0, 3);
        int amount = i < amounts.Length ? amounts[i] : 0;
        var message = PrizeMessage + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + word;
        rewardText?.SetSpan(message);
        key.Add(store, amount);
        Log.Info($"Free drive: gift opened, \"{key.Name}\" += {amount} ({message}).");
        LastPrize = (key.Name, amount, word);
        rewardPanel?.SetActive(true);
        GameObject.Destroy(gift);
        gift = null;
    }

    /// <summary>The prize's confirmation: the next countdown starts.</summary>
    public void RewardOK()
    {
        GPGManager.Instance?.UnlockAchievment03();
        if (gift != null) GameObject.Destroy(gift);
        gift = null;
        rewardPanel?.SetActive(false);
        StartCountdown();
        Time.TimeScale = 1f;
        if (Keys.Add.Get(Store) == 1) AdManager.Instance?.ShowSequence(4);
    }

    public void ButtonClick(Button btn) => ButtonClick(btn.GameObject.Name);

    /// <summary>Presses the button named <paramref name="name"/>; false when this screen has no such button.</summary>
    public bool ButtonClick(string name)
    {
        var store = Store;
        var ads = Keys.Add.Get(store) == 1 ? AdManager.Instance : null;
        switch (name)
        {
            case N.Paus:
                Time.TimeScale = 0f;
                AudioListener.Pause = true;
                pausPanel?.SetActive(true);
                if (ads != null)
                {
                    ads.HideBanner();
                    ads.HideAdmobBannerRectangle();
                    ads.ShowSequence(2);
                    if (ads.ShowAdsForTimeCheck()) ads.ShowBanner02();
                }
                break;
            case N.Resume:
                Time.TimeScale = 1f;
                AudioListener.Pause = false;
                pausPanel?.SetActive(false);
                if (ads != null && ads.ShowAdsForTimeCheck())
                {
                    ads.ShowBanner();
                    ads.HideBanner02();
                }
                break;
            case N.Restart:
                SceneManager.LoadScene(SceneNames.FreeMode);
                break;
            case N.Home:
                SceneManager.LoadScene(SceneNames.Main);
                ads?.ShowSequence(3);
                break;
            case N.Tilday:
                ControlScheme.Tilt(store, tildaybtn, steeringbtn, LRbtn);
                break;
            case N.LRbtn:
                ControlScheme.Buttons(store, tildaybtn, LRbtn);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>The announcement's and the prize's confirmations by name; false for other names.</summary>
    public bool ConfirmClick(string name)
    {
        switch (name)
        {
            case N.GirlOk: girlOk(); return true;
            case N.RewardOK: RewardOK(); return true;
            default: return false;
        }
    }
}
