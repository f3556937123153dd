using SkywayStunts.Ads;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Menus;

/// <summary>
/// The start-up screen: the splash with its progress bar, the music player that lives for the
/// whole run, the never-sleeping screen, and the background load of "Main" after 6 s of real time.
/// </summary>
public sealed class SplashScript : Component
{
    /// <summary>Seconds of real time before "Main" is loaded.</summary>
    public const float MainMenuDelay = 6f;

    /// <summary>The start-up screen of this run; set when it starts and never cleared (the main menu reaches the music player through it).</summary>
    public static SplashScript? instance;

    public Image? slider;
    public Text? ProgressText;
    /// <summary>The object with the music audio source.</summary>
    public GameObject? music;

    protected override void Start()
    {
        instance = this;
        var store = GameObject.World.Store;
        if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads)
        {
            ads.ShowAdmobBannerRectangle();
            ads.HideBanner02();
            if (ads.ShowAdsForTimeCheck()) ads.ShowBanner();
        }
        if (music != null)
        {
            GameObject.DontDestroyOnLoad(music);
            // The player's music volume holds from the first note, not only once the menu opens.
            if (music.GetComponent<AudioSource>() is { } source) source.Volume = Volumes.Music(store);
        }
        StartCoroutine(LoadMainMenu());
        Screen.SleepTimeout = Screen.NeverSleep;
    }

    private System.Collections.IEnumerator LoadMainMenu()
    {
        yield return new WaitForSecondsRealtime(MainMenuDelay);
        SceneManager.LoadSceneAsync(SceneCatalog.Main);
    }

    protected override void Update()
    {
        if (slider == null) return;
        slider.FillAmount += Time.DeltaTime * 0.1f;
        if (ProgressText != null) LoadingScript.ShowPercent(ProgressText, slider.FillAmount);
    }
}

/// <summary>The quick start-up: keeps its music player and switches to "Main" at once, asking for ad sequence 0.</summary>
public sealed class Splaash : Component
{
    public static Splaash? instance;

    public GameObject? music;

    protected override void Start()
    {
        instance = this;
        if (music != null) GameObject.DontDestroyOnLoad(music);
        SceneManager.LoadScene(SceneCatalog.Main);
        AdManager.Instance?.ShowSequence(0);
    }
}

/// <summary>A single-panel loading indicator without ad calls: starts at 0.22 each time it is shown.</summary>
public sealed class Loading_Garage : Component
{
    public const float StartFill = 0.22f;

    public Image? slider;
    public Text? ProgressText;

    protected override void OnEnable()
    {
        if (slider != null) slider.FillAmount = StartFill;
    }

    protected override void Update()
    {
        if (slider == null) return;
        slider.FillAmount += Time.DeltaTime * 0.1f;
        if (ProgressText != null) LoadingScript.ShowPercent(ProgressText, slider.FillAmount);
    }

    protected override void OnDisable()
    {
        if (ProgressText != null) ProgressText.Value = "";
        if (slider != null) slider.FillAmount = StartFill;
    }
}

/// <summary>The ad test panel: one ad-manager call per button.</summary>
public sealed class TestScript : Component
{
    public void ShowFBBanner() => AdManager.Instance?.ShowAdmobBannerRectangle();
    public void HideFBBanner() => AdManager.Instance?.HideAdmobBannerRectangle();
    public void ShowBanner() => AdManager.Instance?.ShowBanner02();
    public void HideBanner() => AdManager.Instance?.HideBanner02();
    public void Showint() => AdManager.Instance?.ShowSequence(0);
}
