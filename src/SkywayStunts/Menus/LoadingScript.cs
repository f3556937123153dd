using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;

namespace SkywayStunts.Menus;

/// <summary>
/// The loading overlay: one panel per situation — 0 plain loading, 1 level complete, 2 pause,
/// 3 level failed — each with a progress bar and a percentage. Screens set
/// <see cref="Loading_Index"/> before they show the overlay's object.
/// </summary>
public sealed class LoadingScript : Component
{
    public const int Plain = 0, LevelComplete = 1, Pause = 2, LevelFailed = 3;

    /// <summary>Which panel the overlay shows; kept in memory for the whole run of the program.</summary>
    public static int Loading_Index;

    public GameObject?[] LoadingPanels = [];
    public Image?[] slider = [];
    public Text?[] ProgressText = [];

    protected override void OnEnable()
    {
        var store = GameObject.World.Store;
        if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads)
        {
            ads.ShowAdmobBannerRectangle();
            ads.HideBanner02();
            if (ads.ShowAdsForTimeCheck()) ads.ShowBanner();
        }
        foreach (var p in LoadingPanels) p?.SetActive(false);
        if (At(LoadingPanels, Loading_Index) is { } panel) panel.SetActive(true);
    }

    protected override void Update()
    {
        var bar = At(slider, Loading_Index);
        if (bar == null) return;
        bar.FillAmount += Time.DeltaTime * 0.1f;
        if (At(ProgressText, Loading_Index) is { } text) ShowPercent(text, bar.FillAmount);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < LoadingPanels.Length; i++)
        {
            LoadingPanels[i]?.SetActive(false);
            if (At(ProgressText, i) is { } t) t.Value = "";
            if (At(slider, i) is { } s) s.FillAmount = 0f;
        }
        var store = GameObject.World.Store;
        if (Keys.Add.Get(store) == 1 && Loading_Index == Plain && AdManager.Instance is { } ads)
        {
            if (ads.ShowAdsForTimeCheck()) ads.HideBanner();
            ads.HideAdmobBannerRectangle();
        }
    }

    /// <summary>Shows a fill 0–1 as a whole percentage ("60%"), halves to the even neighbour, without allocating.</summary>
    public static void ShowPercent(Text text, float fill)
    {
        int percent = (int)MathF.Round(fill * 100f, MidpointRounding.ToEven);
        Span<char> buf = stackalloc char[8];
        percent.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        buf[n++] = '%';
        text.SetSpan(buf[..n]);
    }

    private static T? At<T>(T?[] items, int i) where T : class => (uint)i < (uint)items.Length ? items[i] : null;
}
