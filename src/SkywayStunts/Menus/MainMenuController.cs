/*
 * Runs the main menu from the saved store: it fills the labels and panels at start, then turns
 * button presses into changes of panel, car and tutorial step. Start writes the first-run values
 * and then reads keys back, so those Apply calls have to stay ahead of the reads that depend on
 * them. After that, presses arrive by name in ButtonClick, which acts itself or offers the name to
 * the garage, services and settings-page handlers. The field count, the index of the current car,
 * selects the per-car panels, while the number under Keys.TutStates carries the tutorial from one
 * handler to the next.
 */
using SkywayStunts.Engine.Logging;
using SkywayStunts.Ads;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;
using SkywayStunts.Services;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>
/// The controller of "Main": the main view with its buttons and panels, the car view where the
/// player picks and buys a car (MainMenuController.CarView.cs), the settings
/// (MainMenuController.Settings.cs) and the main-menu tutorial hints (MainMenuController.Tutorial.cs).
/// It writes the first-run values of the menu when it starts.
/// </summary>
public sealed partial class MainMenuController : Component
{
    /// <summary>The running main menu; set at start, keeps its last value after the scene is left.</summary>
    public static MainMenuController? instance;

    // ---- views and panels ----
    public GameObject? MainBg, CarBg;
    public GameObject? _settingPanel, _exitPanel, freeCoinsPanel;
    /// <summary>
    /// The car view's builder sets property to the stats cards, disableonUpgrade to the group with
    /// the go, upgrade and car buttons, and upgradeHide to the lock and price area. They are
    /// separate because opening and closing the upgrade panel switches them at different moments.
    /// </summary>
    public GameObject? property, disableonUpgrade, upgradeParent, upgradeParentPanel, upgradeBtn, upgradeHide, loading;
    /// <summary>
    /// Indexed by car, like colorPickerList; both are read through At with count, so a car without
    /// an entry is skipped.
    /// </summary>
    public GameObject?[] upgradePanel = [];
    public GameObject?[] colorPickerList = [];
    /// <summary>
    /// simpleExit is the car view's back button. It gives way to the other two while the upgrade
    /// panel is open, and CloseUpgradePanel swaps them back.
    /// </summary>
    public Button? simpleExit, ExitUpgradePanel, ExitUpgradeMain;

    // ---- totals ----
    public Text? coinsText, totalCoins, scoreText, totalCarSoretext, StarText, totalStarText;

    private KeyValueStore Store => GameObject.World.Store;

    protected override void Start()
    {
        var store = Store;
        MainBg?.SetActive(true);
        instance = this;
        // Pause and TimeScale are static, so a value left by another scene would still hold here;
        // both are put back to normal running.
        AudioListener.Pause = false;
        Time.TimeScale = 1f;

        CarPreferenceSet();
        PreferenceSetting();

        // The same three numbers go to two sets of labels: totalCoins, totalStarText and
        // totalCarSoretext are the counters of the car view, which is still hidden at this point.
        coinsText?.SetNumber(Keys.Earn.Get(store));
        totalCoins?.SetNumber(Keys.Earn.Get(store));
        scoreText?.SetNumber(Keys.Score.Get(store));
        StarText?.SetNumber(Keys.TotalStars.Get(store));
        totalCarSoretext?.SetNumber(Keys.Score.Get(store));
        totalStarText?.SetNumber(Keys.TotalStars.Get(store));

        // One read of the stored car feeds both the visible entries and count, so the two agree
        // from the start.
        int v = StoredCar(store);
        ShowCarEntries(v);
        count = v;

        // TutState and UpgradeState both run half a second later, but they react to different
        // stored states (none or 1, against 10), so at most one of them shows a hint.
        Invoke(nameof(TutState), 0.5f);
        FirstRun.Apply(FirstRun.CarNameContainer, store);
        FirstRun.Apply(FirstRun.Quality, store);
        Invoke(nameof(UpgradeState), 0.5f);
        // Only x comes from the store; y repeats the height the strip was built with, so the strip
        // moves sideways only. The first-run value has to be in the store before this read.
        if (carNameContainer != null) carNameContainer.AnchoredPosition = new System.Numerics.Vector2(Keys.CarNameContainer.Get(store), -3.700012f);
        FirstRun.Apply(FirstRun.Add, store);

        QualitySetting();
        Sounds();
        UpgradCarPrefrenceSetting();

        FirstRun.Apply(FirstRun.CarParentPosChanger, store);
        PlaceRow(Keys.CarParentPosChanger.Get(store));
        RefreshRowLocks();

        // Ads are touched only when the stored value is 1 and a manager exists. The other banners
        // are hidden first, and the menu's own banner appears only if the time check allows it.
        if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads)
        {
            ads.HideBanner();
            ads.HideAdmobBannerRectangle();
            if (ads.ShowAdsForTimeCheck()) ads.ShowBanner02();
        }
    }

    protected override void OnDestroy()
    {
        // The static keeps its last value, as the upgrade screen expects; only this scene's objects go.
    }

    /// <summary>First-run values "UnlockVehical1" … "UnlockVehical10", one check per key.</summary>
    public void CarPreferenceSet()
    {
        // Starts at 1 because car 0 is always owned and needs no unlock key.
        for (int car = 1; car < Keys.CarCount; car++) FirstRun.Apply(FirstRun.UnlockVehical(car), Store);
    }

    /// <summary>First-run values "Music", "Sound", "MainMenu_Vehical", the "Score" group and "vehical".</summary>
    public void PreferenceSetting()
    {
        var store = Store;
        FirstRun.Apply(FirstRun.Music, store);
        FirstRun.Apply(FirstRun.Sound, store);
        FirstRun.Apply(FirstRun.MainMenuVehical, store);
        FirstRun.Apply(FirstRun.Score, store);
        FirstRun.Apply(FirstRun.Vehical, store);
    }

    /// <summary>The handler of the main menu's buttons, by the pressed button's name.</summary>
    public void ButtonClick(Button bt) => ButtonClick(bt.GameObject.Name);

    /// <summary>Acts on a button name; false for a name that is none of this screen's.</summary>
    public bool ButtonClick(string name)
    {
        // Car buttons are matched before the switch because their names come from a numbered list.
        // CarIndex gives null, not 0, for other names, so "Car0" is still taken as car 0.
        if (N.CarIndex(name) is { } car)
        {
            CarContainer_Mover(MainMenuScene.RowPositionOf(car));
            right(car);
            return true;
        }
        var store = Store;
        switch (name)
        {
            case N.Play:
                OpenCarView(store);
                break;
            case N.Setting:
                btnClickSound();
                _settingPanel?.SetActive(true);
                break;
            case N.SettingExit:
                _settingPanel?.SetActive(false);
                btnClickSound();
                break;
            case N.Exit:
                btnClickSound();
                _exitPanel?.SetActive(true);
                break;
            case N.No:
                btnClickSound();
                _exitPanel?.SetActive(false);
                break;
            case N.Yes:
                Log.Info("Main menu: the player quits.");
                Application.Quit();
                break;
            case N.FreeCoins:
                freeCoinsPanel?.SetActive(true);
                break;
            case N.Back:
                freeCoinsPanel?.SetActive(false);
                break;
            case N.Upgrade:
                OpenUpgradePanel(store);
                break;
            case N.ExitUpgradePanel:
                CloseUpgradePanel();
                upgradeHide?.SetActive(true);
                break;
            case N.UpgradeExit:
                CloseUpgradePanel();
                upgradeHide?.SetActive(true);
                property?.SetActive(false);
                // UpgradeExit, unlike ExitUpgradePanel, also hides the stats and finishes the
                // tutorial. State 15 is the one in which StateOK shows hint 8; moving to 16 ends
                // the hints, unlocks the achievement and lets OpenCarView show ads.
                if (Keys.TutStates.Get(store) == 15)
                {
                    Hint(8, false);
                    Keys.TutStates.Set(store, 16);
                    GPGManager.Instance?.UnlockAchievment01();
                }
                break;
            case N.BuyVehical: BuyVehical(); break;
            case N.UnlockYes: UnlockYes(); break;
            case N.UnlockNo: UnlockNo(); break;
            case N.LockOk: LockOk(); break;
            case N.CarViewBack: Back(); break;
            case N.QualityUp: quality(); break;
            case N.QualityDown: quality1(); break;
            case N.Achievements: Achievement(); break;
            case N.Leaderboard: LeaderBoard(); break;
            case N.StateOK: StateOK(); break;
            default:
                // Each handler returns true if it took the name, and the first to do so ends the
                // search. A name that none of them takes and that is no promoted title returns
                // false.
                if (GarageClick(name)) break;
                if (ServicesButtonClick(name)) break;
                if (settingsPages != null && settingsPages.ButtonClick(name)) break;
                if (Array.IndexOf(N.Promotions, name) < 0) return false;
                StorePages.OpenPromoted(name);
                break;
        }
        return true;
    }

    /// <summary>
    /// Switches from the main view to the car view, showing the stored car as one that is ready to
    /// drive.
    /// </summary>
    private void OpenCarView(KeyValueStore store)
    {
        // The state is read again for the second check, so one press of Play on state 2 runs both
        // blocks: 2 becomes 3, hint 1 goes, hint 3 appears and 4 is stored. A store already at 3
        // enters at the second block.
        if (Keys.TutStates.Get(store) == 2)
        {
            Hint(1, false);
            Keys.TutStates.Set(store, 3);
        }
        if (Keys.TutStates.Get(store) == 3)
        {
            Hint(3, true);
            Keys.TutStates.Set(store, 4);
        }
        property?.SetActive(true);
        Keys.CarParentPosChanger.Set(store, _carParentPosChanger);
        // Drops any car that was only being looked at and returns to the stored one. PriceOf below
        // reads count, so this has to come first.
        count = StoredCar(store);
        disableonUpgrade?.SetActive(true);
        btnClickSound();
        CarBg?.SetActive(true);
        MainBg?.SetActive(false);
        _lock?.SetActive(false);
        if (priceText != null)
        {
            priceText.Value = PriceOf(count);
            priceText.GameObject.SetActive(false);
        }
        priceLabel?.SetActive(false);
        SetGoOnLook(buy: false);
        upgradeBtn?.SetActive(true);
        // State 16 is the end of the tutorial, so no ad is shown here while the hints are still
        // running.
        if (Keys.Add.Get(store) == 1 && Keys.TutStates.Get(store) >= 16 && AdManager.Instance is { } ads)
        {
            ads.ShowSequence(0);
            if (ads.ShowAdsForTimeCheck()) ads.HideBanner02();
        }
    }

    /// <summary>
    /// Opens the panel and paint picker of the current car and hides the controls, the price area
    /// and the back button. On state 10 it stores 11 before the delayed upgradeTutorial runs, since
    /// that method shows hint 4 only on 11.
    /// </summary>
    private void OpenUpgradePanel(KeyValueStore store)
    {
        upgradeParent?.SetActive(true);
        upgradeParentPanel?.SetActive(true);
        At(upgradePanel, count)?.SetActive(true);
        disableonUpgrade?.SetActive(false);
        simpleExit?.GameObject.SetActive(false);
        ExitUpgradePanel?.GameObject.SetActive(true);
        ExitUpgradeMain?.GameObject.SetActive(true);
        At(colorPickerList, count)?.SetActive(true);
        UpgradePanel_Text();
        upgradeBtn?.SetActive(false);
        upgradeHide?.SetActive(false);
        property?.SetActive(true);
        if (Keys.TutStates.Get(store) == 10)
        {
            Hint(2, false);
            Keys.TutStates.Set(store, 11);
        }
        Invoke(nameof(upgradeTutorial), 0.5f);
    }

    /// <summary>
    /// Undoes OpenUpgradePanel for the car in count, so count must be the same as at opening, or
    /// another car's panel is closed and the open one stays. The row of car buttons is hidden in
    /// between. upgradeHide is not restored here: the two cases in ButtonClick do that.
    /// </summary>
    private void CloseUpgradePanel()
    {
        simpleExit?.GameObject.SetActive(true);
        ExitUpgradePanel?.GameObject.SetActive(false);
        ExitUpgradeMain?.GameObject.SetActive(false);
        At(upgradePanel, count)?.SetActive(false);
        upgradeParentPanel?.SetActive(false);
        upgradeParent?.SetActive(false);
        disableonUpgrade?.SetActive(true);
        At(colorPickerList, count)?.SetActive(false);
        upgradeBtn?.SetActive(true);
    }

    /// <summary>Shows the games services' achievements screen (skipped without a games-services manager).</summary>
    public void Achievement() => GPGManager.Instance?.ShowAchievement();

    /// <summary>Shows the games services' leaderboard (skipped without a games-services manager).</summary>
    public void LeaderBoard() => GPGManager.Instance?.ShowLeaderboard();

    /// <summary>
    /// The cast to uint covers both ends in one comparison: -1 becomes 4294967295, which is never
    /// below the length, so the result is null instead of an exception. An empty array gives null
    /// for every index.
    /// </summary>
    private static T? At<T>(T?[] items, int i) where T : class => (uint)i < (uint)items.Length ? items[i] : null;
}
