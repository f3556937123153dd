/*
 * Runs a screen where the player browses cars, buys one with coins and picks an owned one to go on
 * with. Button names reach ButtonClick, which calls the matching handler; the arrow handlers move
 * count and then refresh the lock, the price and the visible car from it. Ownership, balance and
 * the chosen car live in the store, and Start writes the first-run values before the rest is used.
 * Buying takes two passes through BuyVehical: the first opens the confirmation panel, and
 * UnlockYes makes the second with isbool set.
 */
using System.Globalization;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;
using N = SkywayStunts.Garage.VehicalSelectionNames;

namespace SkywayStunts.Garage;

/// <summary>
/// The stand-alone car screen: ten cars (0–9) behind left and right arrows, coins only. Going on
/// with an owned car, or "Next", loads the scene at build position 2 (mode selection); "Back" loads
/// position 0 (the start-up screen).
/// </summary>
public sealed class VehicalSelection : Component
{
    public const int CarCount = 10;
    public const int NextScene = 2;
    public const int BackScene = 0;

    /// <summary>
    /// Both lists are indexed by car number. At tolerates short lists and empty entries, so a
    /// missing object just shows nothing.
    /// </summary>
    public GameObject?[] vehicalList = [], properties = [];
    /// <summary>
    /// Price texts by car number, shown as they are and turned into numbers only when a purchase is
    /// tried.
    /// </summary>
    public string[] price = [];
    public Text? priceText, totalCoins;
    public GameObject? _lock, UnlockPanel, lockPanel, leftArrow, rightArow, SoundPlay, priceLabel;
    /// <summary>The screen's own music.</summary>
    public AudioSource? music;

    /// <summary>
    /// The car on show. The arrow handlers keep it within 0 to CarCount - 1, and the other methods
    /// read it, so it must change before they refresh the screen.
    /// </summary>
    private int count;
    /// <summary>
    /// True only while UnlockYes runs its purchase; without it, BuyVehical stops after opening the
    /// confirmation panel.
    /// </summary>
    private bool isbool;
    /// <summary>
    /// Working copy of the balance, read afresh in each BuyVehical that gets as far as the price;
    /// the store holds the real value.
    /// </summary>
    private int earn;

    public int ShownCar => count;

    private KeyValueStore Store => GameObject.World.Store;

    protected override void Start()
    {
        var store = Store;
        Time.TimeScale = 1f;
        FirstRun.Apply(FirstRun.Vehical, store);
        totalCoins?.SetNumber(Keys.Earn.Get(store));
        // Starts at car 1 because IsOwned counts car 0 as owned without reading a key.
        for (int car = 1; car < CarCount; car++) FirstRun.Apply(FirstRun.UnlockVehical(car), store);
        // Only switches car 0 on. Unlike ShowOnly it hides no other car, so the scene has to start
        // with the others hidden.
        At(vehicalList, 0)?.SetActive(true);
        At(properties, 0)?.SetActive(true);
        leftArrow?.SetActive(false);
        // "Music" is a volume here as on every screen: any volume above 0 plays, at that volume.
        if (music != null && Volumes.MusicOn(store))
        {
            music.Volume = Volumes.Music(store);
            music.Play();
        }
        count = 0;
    }

    /// <summary>The handler of the screen's buttons, by name; false for a name that is none of its own.</summary>
    public bool ButtonClick(string name)
    {
        switch (name)
        {
            case N.LeftArrow: left(); break;
            case N.RightArrow: right(); break;
            case N.BuyVehical: BuyVehical(); break;
            case N.UnlockYes: UnlockYes(); break;
            // Refusing only closes the panel: isbool is still false, so nothing is charged.
            case N.UnlockNo: btnClickSound(); UnlockPanel?.SetActive(false); break;
            case N.LockOk: btnClickSound(); lockPanel?.SetActive(false); break;
            case N.Next: Next(); break;
            case N.Back: Back(); break;
            default: return false;
        }
        return true;
    }

    public void ButtonClick(Button b) => ButtonClick(b.GameObject.Name);

    public void right()
    {
        btnClickSound();
        if (count >= CarCount - 1) return; // the arrow is gone on the last car
        count++;
        leftArrow?.SetActive(true);
        LockDisplay();
        ShowOnly(count);
        // True only for the last car: stepping from 8 to 9 hides the arrow.
        if (count > CarCount - 2) rightArow?.SetActive(false);
    }

    public void left()
    {
        btnClickSound();
        if (count <= 0) return;
        // Any move left leaves the last car behind, so the right arrow is valid again.
        rightArow?.SetActive(true);
        count--;
        // Car 0 is owned from the start, so the lock and price are hidden without asking the
        // store.
        if (count == 0)
        {
            _lock?.SetActive(false);
            SetPrice(0, show: false);
            priceLabel?.SetActive(false);
        }
        else LockDisplay();
        ShowOnly(count);
        if (count == 0) leftArrow?.SetActive(false);
    }

    /// <summary>
    /// With 500 coins and a price of 300, the first press opens the panel and returns; after Yes,
    /// the second pass stores 200 coins and the unlock. Price and balance are checked again in that
    /// pass. Buying does not choose the car: that takes another press, which finds it owned.
    /// </summary>
    public void BuyVehical()
    {
        var store = Store;
        if (IsOwned(store, count))
        {
            // Must come before MainMenuCar_Setting, which copies this key from the store.
            Keys.Vehical.Set(store, count);
            MainMenuCar_Setting();
            SceneManager.LoadScene(NextScene);
            return;
        }
        int p = PriceValue(count);
        earn = Keys.Earn.Get(store);
        if (earn < p)
        {
            lockPanel?.SetActive(true);
            return;
        }
        UnlockPanel?.SetActive(true);
        if (!isbool) return;
        // Cannot go below 0, since the balance was just found to be at least the price; an equal
        // balance is enough.
        earn -= p;
        store.SetAll([Keys.UnlockVehical(count).With(1), Keys.Earn.With(earn)]);
        Log.Info($"Car {count} bought on the car screen for {p} coins; {earn} left.");
        _lock?.SetActive(false);
        priceText?.GameObject.SetActive(false);
        priceLabel?.SetActive(false);
        isbool = false;
    }

    public void UnlockYes()
    {
        btnClickSound();
        isbool = true;
        BuyVehical();
        // Needed even though a purchase clears the flag: BuyVehical returns early when the coins
        // fall short, and a flag left set would let the next press buy without asking.
        isbool = false;
        totalCoins?.SetNumber(Keys.Earn.Get(Store));
        UnlockPanel?.SetActive(false);
    }

    public void MainMenuCar_Setting() => Keys.MainMenuVehical.Set(Store, Keys.Vehical.Get(Store));

    /// <summary>
    /// Goes on without storing the shown car, so the earlier choice stands.
    /// </summary>
    public void Next()
    {
        btnClickSound();
        SceneManager.LoadScene(NextScene);
    }

    public void Back()
    {
        btnClickSound();
        SceneManager.LoadScene(BackScene);
    }

    public void btnClickSound()
    {
        if (!Volumes.SoundOn(Store) || SoundPlay?.GetComponent<AudioSource>() is not { } src) return;
        src.Mute = false;
        src.Play();
    }

    /// <summary>
    /// Only a stored value of exactly 1 counts as unlocked; a car outside 0 to 9 is not owned, and
    /// its key is not read.
    /// </summary>
    public static bool IsOwned(KeyValueStore store, int car) => car == 0 || ((uint)car < CarCount && Keys.UnlockVehical(car).Get(store) == 1);

    private void LockDisplay()
    {
        if (IsOwned(Store, count))
        {
            _lock?.SetActive(false);
            SetPrice(count, show: false);
            priceLabel?.SetActive(false);
        }
        else
        {
            _lock?.SetActive(true);
            SetPrice(count, show: true);
        }
    }

    /// <summary>
    /// Hides everything first, so the result does not depend on which car was visible before.
    /// </summary>
    private void ShowOnly(int car)
    {
        foreach (var go in vehicalList) go?.SetActive(false);
        foreach (var go in properties) go?.SetActive(false);
        At(vehicalList, car)?.SetActive(true);
        At(properties, car)?.SetActive(true);
    }

    private void SetPrice(int car, bool show)
    {
        if (priceText == null) return;
        priceText.Value = (uint)car < (uint)price.Length ? price[car] : "0";
        priceText.GameObject.SetActive(show);
    }

    /// <summary>The price as a number; a price text that is not one counts as unaffordable, with a log line.</summary>
    private int PriceValue(int car)
    {
        var text = (uint)car < (uint)price.Length ? price[car] : "";
        // The invariant culture makes the result independent of the device's language. "1500"
        // passes, "1,500" does not parse, and "-5" parses but is refused by the range check.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p >= 0) return p;
        Log.Warn($"Car {car} has no valid price ('{text}') on the car screen; it cannot be bought.");
        // The largest int exceeds any other balance, so BuyVehical takes its usual too-few-coins
        // path and needs no separate error case.
        return int.MaxValue;
    }

    private static T? At<T>(T?[] items, int i) where T : class => (uint)i < (uint)items.Length ? items[i] : null;
}
