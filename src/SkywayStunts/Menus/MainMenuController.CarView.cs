using SkywayStunts.Engine.Logging;
using System.Globalization;
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Services;

namespace SkywayStunts.Menus;

/// <summary>The car view: the row of cars, their lock and price, buying a car and going on with one.</summary>
public sealed partial class MainMenuController
{
    public const string InsufficientCoins = "Insufficient Coins";
    public const string InsufficientStars = "Insufficient Stars";
    public const string InsufficientCoinsStars = "Insufficient Coins/Stars";

    /// <summary>Seconds of game time between going on with car 0 and "ModeSelection".</summary>
    public const float CarZeroDelay = 3f;

    // ---- the car row, by car index ----
    public GameObject?[] vehicalList = [], properties = [], CarsNames = [], highlighter = [];
    public string[] price = [];
    /// <summary>Star requirement texts: car 2, car 4, car 7.</summary>
    public string[] CarStars = [];
    public Text? CarStarText;
    public GameObject? CarStar;
    public Text? priceText;
    public GameObject? priceLabel, _lock, UnlockPanel, lockPanel;
    /// <summary>The picture of the go-on button and its two looks.</summary>
    public Image? nextbtn;
    public UiSprite nextSprite, buySprite;
    /// <summary>The go-on button's caption, following its picture ("GO" or "BUY").</summary>
    public Text? nextLabel;
    public string nextCaption = "GO", buyCaption = "BUY";
    /// <summary>Small lock badges on the row's selection buttons, by car (scene dressing).</summary>
    public GameObject?[] rowLocks = [];
    public Transform? CarParent, CarParentMover;
    /// <summary>Glide speed of the car row, units per second.</summary>
    public float speed = 40f;
    public RectTransform? carNameContainer;

    // ---- upgrade texts and bars, by car ----
    public Text?[] speedText = [], speedCoinsText = [], nitroText = [], nitroCoinsText = [];
    public Text?[] accelText = [], accelCoinsText = [], steeringText = [], steeringCoinsText = [];
    public Image?[] speedProperty = [], nitroProperty = [], accelProperty = [], strProperty = [];

    private int count;
    private bool isbool;
    private int earn;
    private float _carParentPosChanger;

    /// <summary>The car shown in the car view now.</summary>
    public int ShownCar => count;

    /// <summary>Shows car <paramref name="Counter"/> in the car view: its lock, price, stats and name, and turns the orbit camera to it.</summary>
    public void right(int Counter)
    {
        btnClickSound();
        if ((uint)Counter >= (uint)CarCount) return; // the row's controls offer no other index
        count = Counter;
        CarStar?.SetActive(false);
        var store = Store;
        if (IsOwned(store, count))
        {
            _lock?.SetActive(false);
            upgradeBtn?.SetActive(true);
            SetPrice(show: false);
            priceLabel?.SetActive(false);
            SetGoOnLook(buy: false);
        }
        else if (StarsNeeded(count) > 0)
        {
            _lock?.SetActive(true);
            upgradeBtn?.SetActive(false);
            if (CarStarText != null && StarTextIndex(count) is var k && (uint)k < (uint)CarStars.Length) CarStarText.Value = CarStars[k];
            CarStar?.SetActive(true);
            SetPrice(show: false);
            priceLabel?.SetActive(false);
            SetGoOnLook(buy: true);
        }
        else
        {
            _lock?.SetActive(true);
            upgradeBtn?.SetActive(false);
            SetPrice(show: true);
            priceLabel?.SetActive(true);
            SetGoOnLook(buy: true);
        }
        HideAll(properties);
        HideAll(CarsNames);
        HideAll(highlighter);
        ShowCarEntries(count);
        if (CameraMove.instance is { } cm && At(vehicalList, count) is { } car) cm.target = car.Transform;
    }

    /// <summary>The go-on / buy button.</summary>
    public void BuyVehical()
    {
        var store = Store;
        if (count == 0)
        {
            if (Keys.TutStates.Get(store) == 4) Hint(3, false);
            GoOn(store);
            loading?.SetActive(true);
            Invoke(nameof(SceneDelay), CarZeroDelay);
            return;
        }
        earn = Keys.Earn.Get(store);
        if (IsOwned(store, count))
        {
            GoOn(store);
            SceneManager.LoadScene(SceneCatalog.ModeSelection);
            return;
        }
        int p = PriceValue(count);
        int stars = Keys.TotalStars.Get(store);
        bool starCar = StarsNeeded(count) > 0;
        if (earn < p)
        {
            ShowLockPanel(starCar ? InsufficientCoinsStars : InsufficientCoins);
            return;
        }
        if (starCar && stars < StarsNeeded(count))
        {
            ShowLockPanel(InsufficientStars);
            return;
        }
        UnlockPanel?.SetActive(true);
        if (!isbool) return;

        Purchase(store, count, p);
        _lock?.SetActive(false);
        priceText?.GameObject.SetActive(false);
        priceLabel?.SetActive(false);
        SetGoOnLook(buy: false);
        isbool = false;
        RefreshRowLocks();
    }

    /// <summary>Confirms the purchase offered by <see cref="UnlockPanel"/>.</summary>
    public void UnlockYes()
    {
        btnClickSound();
        isbool = true;
        BuyVehical();
        totalCoins?.SetNumber(Keys.Earn.Get(Store));
        UnlockPanel?.SetActive(false);
        SetGoOnLook(buy: false);
        upgradeBtn?.SetActive(true);
    }

    public void UnlockNo()
    {
        btnClickSound();
        UnlockPanel?.SetActive(false);
    }

    public void LockOk()
    {
        btnClickSound();
        lockPanel?.SetActive(false);
    }

    /// <summary>Scheduled by name: the switch to mode selection.</summary>
    public void SceneDelay() => SceneManager.LoadScene(SceneCatalog.ModeSelection);

    /// <summary>Leaves the car view: the row jumps back to where it was, and the main view shows the stored car.</summary>
    public void Back()
    {
        var store = Store;
        PlaceRow(Keys.CarParentPosChanger.Get(store));
        HideAll(vehicalList);
        HideAll(highlighter);
        HideAll(properties);
        HideAll(CarsNames);
        property?.SetActive(false);
        btnClickSound();
        MainBg?.SetActive(true);
        CarBg?.SetActive(false);
        int v = StoredCar(store);
        ShowCarEntries(v);
        if (CameraMove.instance is { } cm && At(vehicalList, v) is { } car) cm.target = car.Transform;
    }

    public void MainMenuCar_Setting() => Keys.MainMenuVehical.Set(Store, Keys.Vehical.Get(Store));

    /// <summary>Sets the point the car row glides to.</summary>
    public void CarContainer_Mover(float mover)
    {
        _carParentPosChanger = mover;
        if (CarParentMover != null) CarParentMover.LocalPosition = new Vector3(0, 0, mover);
    }

    public void CointainerPos(float pos) => Keys.CarNameContainer.Set(Store, pos);

    protected override void Update()
    {
        if (CarParent == null || CarParentMover == null) return;
        var from = CarParent.Position;
        var to = CarParentMover.Position;
        float step = speed * Time.DeltaTime, gap = Vector3.Distance(from, to);
        if (gap <= step || gap < 1e-6f) CarParent.Position = to;
        else CarParent.Position = from + (to - from) * (step / gap);
    }

    /// <summary>Fills every car's upgrade texts and stats bars from its stored record.</summary>
    public void UpgradCarPrefrenceSetting()
    {
        var store = Store;
        for (int i = 0; i < speedText.Length && i < Keys.UpgradeCarCount; i++)
        {
            SetText(speedText, i, Keys.SpeedText(i).Get(store));
            SetNumber(speedCoinsText, i, Keys.SpeedCoins(i).Get(store));
            SetText(nitroText, i, Keys.NitroText(i).Get(store));
            SetNumber(nitroCoinsText, i, Keys.NitroCoins(i).Get(store));
            SetText(accelText, i, Keys.AccelText(i).Get(store));
            SetNumber(accelCoinsText, i, Keys.AccelCoins(i).Get(store));
            SetText(steeringText, i, Keys.SteeringText(i).Get(store));
            SetNumber(steeringCoinsText, i, Keys.SteeringCoins(i).Get(store));
            FillBars(store, i);
        }
    }

    /// <summary>Refreshes the speed range text of the shown car.</summary>
    public void UpgradePanel_Text()
    {
        if ((uint)count >= Keys.UpgradeCarCount) return;
        var text = Keys.SpeedText(count).Get(Store);
        SetText(speedText, count, text);
        Log.Debug($"Upgrade panel: car {count} speed {text}.");
    }

    /// <summary>Refreshes the coin, score and star texts and the shown car's stats bars.</summary>
    public void TotalCoinsTextUpdate()
    {
        var store = Store;
        totalCoins?.SetNumber(Keys.Earn.Get(store));
        coinsText?.SetNumber(Keys.Earn.Get(store));
        scoreText?.SetNumber(Keys.Score.Get(store));
        totalCarSoretext?.SetNumber(Keys.Score.Get(store));
        StarText?.SetNumber(Keys.TotalStars.Get(store));
        totalStarText?.SetNumber(Keys.TotalStars.Get(store));
        if ((uint)count < Keys.UpgradeCarCount) FillBars(store, count);
    }

    // ---- the rules of the row ----

    /// <summary>Cars in the row.</summary>
    public const int CarCount = Keys.CarCount;

    /// <summary>The stars a car needs besides its price: 20 for car 2, 50 for car 4, 75 for car 7, else 0.</summary>
    public static int StarsNeeded(int car) => car switch { 2 => 20, 4 => 50, 7 => 75, _ => 0 };

    private static int StarTextIndex(int car) => car switch { 2 => 0, 4 => 1, 7 => 2, _ => -1 };

    /// <summary>Car 0 always; car n when "UnlockVehical"n is 1.</summary>
    public static bool IsOwned(KeyValueStore store, int car) => car == 0 || ((uint)car < CarCount && Keys.UnlockVehical(car).Get(store) == 1);

    /// <summary>
    /// Books the purchase of car <paramref name="car"/> for <paramref name="cost"/> coins: its
    /// achievement, then the ownership flag ("CivicUnlock" too for car 1) and the new balance, all
    /// in one store group so a crash can never leave a car paid for and not owned, or the reverse.
    /// </summary>
    private void Purchase(KeyValueStore store, int car, int cost)
    {
        UnlockAchievementFor(car);
        earn -= cost;
        var group = new List<StoreEntry>(3) { Keys.UnlockVehical(car).With(1) };
        if (car == 1) group.Add(Keys.CivicUnlock.With(1));
        group.Add(Keys.Earn.With(earn));
        store.SetAll(group);
        Log.Info($"Car {car} bought for {cost} coins; {earn} left.");
    }

    private static void UnlockAchievementFor(int car)
    {
        if (GPGManager.Instance is not { } gpg) return;
        switch (car)
        {
            case 1: gpg.UnlockAchievment05(); break;
            case 2: gpg.UnlockAchievment07(); break;
            case 3: gpg.UnlockAchievment11(); break;
            case 4: gpg.UnlockAchievment13(); break;
            case 5: gpg.UnlockAchievment15(); break;
            case 6: gpg.UnlockAchievment17(); break;
            case 7: gpg.UnlockAchievment18(); break;
            case 8: gpg.UnlockAchievment19(); break;
            case 9: gpg.UnlockAchievment20(); break;
        }
    }

    private void GoOn(KeyValueStore store)
    {
        Keys.Vehical.Set(store, count);
        MainMenuCar_Setting();
        Keys.CarParentPosChanger.Set(store, _carParentPosChanger);
    }

    private void ShowLockPanel(string message)
    {
        lockPanel?.SetActive(true);
        if (lockPanel?.Transform.FindDeep(MainMenuNames.Insufficient)?.GameObject.GetComponent<Text>() is { } text) text.Value = message;
    }

    private string PriceOf(int car) => (uint)car < (uint)price.Length ? price[car] : "0";

    /// <summary>The price as a number; a price text that is not a number counts as unaffordable, with a log line.</summary>
    private int PriceValue(int car)
    {
        if (int.TryParse(PriceOf(car), NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p >= 0) return p;
        Log.Warn($"Car {car} has no valid price ('{PriceOf(car)}'); it cannot be bought.");
        return int.MaxValue;
    }

    private void SetPrice(bool show)
    {
        if (priceText == null) return;
        priceText.Value = PriceOf(count);
        priceText.GameObject.SetActive(show);
    }

    private void SetGoOnLook(bool buy)
    {
        if (nextbtn != null) nextbtn.Sprite = buy ? buySprite : nextSprite;
        if (nextLabel != null) nextLabel.Value = buy ? buyCaption : nextCaption;
    }

    /// <summary>The lock badges of the row's buttons follow ownership.</summary>
    private void RefreshRowLocks()
    {
        var store = Store;
        for (int i = 0; i < rowLocks.Length; i++) rowLocks[i]?.SetActive(!IsOwned(store, i));
    }

    private void PlaceRow(float p)
    {
        var at = new Vector3(0, 0, p);
        if (CarParentMover != null) CarParentMover.LocalPosition = at;
        if (CarParent != null) CarParent.LocalPosition = at;
        _carParentPosChanger = p;
    }

    private void ShowCarEntries(int car)
    {
        At(vehicalList, car)?.SetActive(true);
        At(properties, car)?.SetActive(true);
        At(CarsNames, car)?.SetActive(true);
        At(highlighter, car)?.SetActive(true);
    }

    /// <summary>The stored car, or the nearest car of the row when the store holds something else (nothing is written).</summary>
    private static int StoredCar(KeyValueStore store)
    {
        int v = Keys.Vehical.Get(store);
        if ((uint)v < CarCount) return v;
        int car = Math.Clamp(v, 0, CarCount - 1);
        Log.Warn($"The stored car index {v} is out of range; the main menu shows car {car}.");
        return car;
    }

    private static void HideAll(GameObject?[] items)
    {
        foreach (var go in items) go?.SetActive(false);
    }

    private static void SetText(Text?[] texts, int i, string value)
    {
        if (At(texts, i) is { } t) t.Value = value;
    }

    private static void SetNumber(Text?[] texts, int i, int value) => At(texts, i)?.SetNumber(value);

    private static void SetFill(Image?[] bars, int i, float value)
    {
        if (At(bars, i) is { } b) b.FillAmount = value;
    }
}
