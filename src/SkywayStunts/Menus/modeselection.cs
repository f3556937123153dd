using System.Collections;
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;
using N = SkywayStunts.Menus.ModeSelectionNames;

namespace SkywayStunts.Menus;

/// <summary>
/// The mode selection screen: racing, stunts or free drive. A header shows the stored totals; a
/// racing or stunt choice covers the screen with the loading panel and switches 4 s of real time
/// later (the time scale does not hold it back); free drive switches at once. The tutorial's
/// mode hint appears 1 s (game time) after the screen opens in tutorial step 4.
/// </summary>
public sealed class modeselection : Component
{
    /// <summary>Seconds of real time between a mode choice and the switch.</summary>
    public const float SwitchDelay = 4f;

    // ---- scene data ----
    /// <summary>Header: [0] coins, [1] score, [2] stars.</summary>
    public Text?[] upperlayerText = [];
    public GameObject? loading;
    public Image? loadingfill;
    public GameObject? Tutstates;

    private int _pendingSwitches;

    private KeyValueStore Store => GameObject.World.Store;

    protected override void Start()
    {
        var store = Store;
        SetNumber(0, Keys.Earn.Get(store));
        SetNumber(1, Keys.Score.Get(store));
        SetNumber(2, Keys.TotalStars.Get(store));
        Invoke(nameof(Tutstats), 1f);
        if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads)
        {
            ads.HideBanner();
            ads.HideAdmobBannerRectangle();
            if (ads.ShowAdsForTimeCheck()) ads.HideBanner02();
        }
    }

    protected override void Update()
    {
        // The bar grows from the scene's start, shown or not: full after 5 s of game time.
        if (loadingfill != null) loadingfill.FillAmount += Time.DeltaTime * 0.2f;
    }

    /// <summary>The screen's buttons, by object name (<see cref="N.Buttons"/>); false for a name it does not take.</summary>
    public bool ButtonClick(string name)
    {
        switch (name)
        {
            case N.RacingMode: SceneLoad(SceneNames.LevelSelection); return true;
            case N.StuntMode: SceneLoad(SceneNames.LevelSelectionStunts); return true;
            case N.FreeDrive: FreeMode(); return true;
            case N.ModeBack: back(); return true;
            default: return false;
        }
    }

    public void ButtonClick(Button button) => ButtonClick(button.GameObject.Name);

    /// <summary>The tutorial's mode hint, in step 4 (moves the step on to 5).</summary>
    public void Tutstats()
    {
        var store = Store;
        if (Keys.TutStates.Get(store) != 4) return;
        Tutstates?.SetActive(true);
        Keys.TutStates.Set(store, 5);
    }

    /// <summary>A level mode: <paramref name="sceneStatus"/> is the level selection scene to open 4 s of real time later.</summary>
    public void SceneLoad(string sceneStatus)
    {
        var store = Store;
        int tut = Keys.TutStates.Get(store);
        if (tut == 5) Tutstates?.SetActive(false);
        if (Keys.Add.Get(store) == 1 && tut >= 16) AdManager.Instance?.ShowSequence(1);
        loading?.SetActive(true);
        _pendingSwitches++;
        StartCoroutine(SwitchLater(sceneStatus));
    }

    private IEnumerator SwitchLater(string sceneStatus)
    {
        yield return new WaitForSecondsRealtime(SwitchDelay);
        _pendingSwitches--;
        if (!SceneManager.LoadScene(sceneStatus)) Refused();
    }

    /// <summary>Free drive: the scene at its fixed list position, at once.</summary>
    public void FreeMode()
    {
        var store = Store;
        loading?.SetActive(true);
        if (Keys.Add.Get(store) == 1 && Keys.TutStates.Get(store) >= 16) AdManager.Instance?.ShowSequence(1);
        if (!SceneManager.LoadScene(SceneNames.FreeModeIndex)) Refused();
    }

    /// <summary>Back to the main menu.</summary>
    public void back() => SceneManager.LoadScene(SceneNames.Main);

    /// <summary>
    /// A switch the engine refused (a scene this build does not have): the screen stays, and the
    /// loading panel goes again unless another switch is still on its way, so the player is not
    /// left in front of a loading bar that leads nowhere.
    /// </summary>
    private void Refused()
    {
        if (_pendingSwitches == 0) loading?.SetActive(false);
    }

    private void SetNumber(int i, int value)
    {
        if ((uint)i < (uint)upperlayerText.Length) upperlayerText[i]?.SetNumber(value);
    }
}
