using System.Numerics;
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using N = SkywayStunts.Menus.LevelSelectionNames;

namespace SkywayStunts.Menus;

/// <summary>
/// Both level selection screens: "LevelSelctionImpossibe" for the stunt mode, any other scene
/// name for the racing mode. Fifteen level buttons on a scrolling strip, those above the mode's
/// highest unlocked level locked; the strip reopens where the last level start left it. A level
/// button stores the mode's selected level and opens the level scene 3 s (game time) later.
/// </summary>
public sealed class levelselection : Component
{
    /// <summary>The level a run moved on to ("Next", "CivicYes"); 0 when the program starts, kept in memory only.</summary>
    public static int selectedLevel;

    /// <summary>Game seconds between a level button and the switch to the level scene.</summary>
    public const float SwitchDelay = 3f;

    // ---- scene data ----
    /// <summary>The level buttons, index = level number.</summary>
    public GameObject?[] levels = [];
    /// <summary>The lock picture over each level button.</summary>
    public GameObject?[] locked = [];
    /// <summary>Header: [0] coins, [1] score, [2] stars.</summary>
    public Text?[] upperlayerText = [];
    public GameObject? loading;
    public Image? loadingfill;
    public RectTransform? container;
    public GameObject? Tutstates;

    /// <summary>This screen's own scene, taken when it starts.</summary>
    public Scene? LevelActive;

    private KeyValueStore Store => GameObject.World.Store;

    /// <summary>True on the stunt mode's screen (its own scene, also before the start has taken it).</summary>
    public bool IsStunts => (LevelActive ?? GameObject.Scene).Name == SceneNames.LevelSelectionStunts;

    protected override void Start()
    {
        var store = Store;
        LevelActive = SceneManager.GetActiveScene();
        WriteFirstVisitKeys(store);
        SetNumber(0, Keys.Earn.Get(store));
        SetNumber(1, Keys.Score.Get(store));
        SetNumber(2, Keys.TotalStars.Get(store));
        if (IsStunts) StuntRacing();
        else RAVezera();
        if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads)
        {
            ads.HideBanner();
            ads.HideAdmobBannerRectangle();
            if (ads.ShowAdsForTimeCheck()) ads.HideBanner02();
        }
        Invoke(nameof(Tutstats), 0.7f);
    }

    /// <summary>
    /// The first visit's keys: "SelectedLevel" missing brings both modes' level keys at 0,
    /// "ContainerPos" missing both strip positions at 0. A key of the group that is already there
    /// (stunt progress made before the racing keys existed) keeps its value.
    /// </summary>
    private static void WriteFirstVisitKeys(KeyValueStore store)
    {
        foreach (var group in FirstRun.For(FirstRunOwner.LevelSelection))
        {
            if (store.HasKey(group.TriggerKey)) continue;
            var missing = new List<StoreEntry>(group.Writes.Count);
            foreach (var w in group.Writes)
                if (!store.HasKey(w.Key)) missing.Add(w);
            store.SetAll(missing);
        }
    }

    protected override void Update()
    {
        // The bar grows from the scene's start, shown or not: full after 5 s of game time.
        if (loadingfill != null) loadingfill.FillAmount += Time.DeltaTime * 0.2f;
    }

    /// <summary>The racing mode's start: the level moved on to, the strip position, the locks.</summary>
    public void RAVezera()
    {
        var store = Store;
        Keys.SelectedLevel.Set(store, selectedLevel);
        PlaceStrip(Keys.ContainerPos);
        unloackLevel();
    }

    /// <summary>The stunt mode's start, with the stunt keys.</summary>
    public void StuntRacing()
    {
        var store = Store;
        Keys.SelectedLevel1.Set(store, selectedLevel);
        PlaceStrip(Keys.ContainerPos1);
        unloackLevel1();
    }

    public void unloackLevel() => ApplyLocks(Keys.Unlock.Get(Store), Keys.SelectedLevel.Get(Store));

    public void unloackLevel1() => ApplyLocks(Keys.Unlock1.Get(Store), Keys.SelectedLevel1.Get(Store));

    /// <summary>Levels up to <paramref name="unlocked"/> can be played; the others show their lock and ignore presses.</summary>
    private void ApplyLocks(int unlocked, int selected)
    {
        Button? first = null, chosen = null;
        for (int i = 0; i < LevelRules.LevelCount; i++)
        {
            bool open = i <= unlocked;
            if ((uint)i < (uint)locked.Length) locked[i]?.SetActive(!open);
            var button = (uint)i < (uint)levels.Length ? levels[i]?.GetComponent<Button>() : null;
            if (button == null) continue;
            button.Interactable = open;
            button.IsFirstChoice = false;
            if (!open) continue;
            first ??= button;
            if (i == selected || (chosen == null && i == unlocked)) chosen = button;
        }
        // The keyboard and gamepad focus starts on the level the strip reopens at.
        var focus = chosen ?? first;
        if (focus != null) focus.IsFirstChoice = true;
    }

    /// <summary>Puts the strip where the last level start left it (a position that is not a number is taken as 0).</summary>
    private void PlaceStrip(FloatKey key)
    {
        if (container == null) return;
        float x = key.Get(Store);
        if (!float.IsFinite(x))
        {
            Log.Warn($"The stored strip position \"{key.Name}\" = {x} is not a number; showing the strip from its start.");
            x = 0f;
        }
        container.AnchoredPosition = new Vector2(x, 0f);
    }

    /// <summary>The tutorial's level hint, in step 5 (moves the step on to 6).</summary>
    public void Tutstats()
    {
        var store = Store;
        if (Keys.TutStates.Get(store) != 5) return;
        Tutstates?.SetActive(true);
        Keys.TutStates.Set(store, 6);
    }

    /// <summary>A level button: stores <paramref name="number"/> as the mode's selected level and opens the level scene 3 s later.</summary>
    public void levelClick(int number)
    {
        var store = Store;
        if (Keys.TutStates.Get(store) == 6) Tutstates?.SetActive(false);
        loading?.SetActive(true);
        if (IsStunts)
        {
            Keys.SelectedLevel1.Set(store, number);
            Invoke(nameof(ImpossobleScene), SwitchDelay);
        }
        else
        {
            Keys.SelectedLevel.Set(store, number);
            Invoke(nameof(SceneLaod), SwitchDelay);
        }
    }

    /// <summary>The screen's buttons, by object name (<see cref="N.Buttons"/>); false for a name it does not take.</summary>
    public bool ButtonClick(string name)
    {
        if (name == N.LevelBack)
        {
            backBtn();
            return true;
        }
        int level = Array.IndexOf(N.Levels, name);
        if (level < 0) return false;
        levelClick(level);
        return true;
    }

    public void ButtonClick(Button button) => ButtonClick(button.GameObject.Name);

    public void SceneLaod() => SceneManager.LoadScene(SceneNames.LevelsScene);

    public void ImpossobleScene() => SceneManager.LoadScene(SceneNames.ImpossibleStunts);

    /// <summary>Back to the main menu.</summary>
    public void backBtn() => SceneManager.LoadScene(SceneNames.Main);

    private void SetNumber(int i, int value)
    {
        if ((uint)i < (uint)upperlayerText.Length) upperlayerText[i]?.SetNumber(value);
    }
}
