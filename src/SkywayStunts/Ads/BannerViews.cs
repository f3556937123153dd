using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.UI;
using SkywayStunts.Services;

namespace SkywayStunts.Ads;

/// <summary>
/// The banner strips and the medium rectangle of the house ads: one view per banner unit, placed
/// by the unit's slot position, shown while the unit is loaded and asked to be on screen. A strip
/// advertises one of our titles; pressing it opens that title's store page.
/// </summary>
public sealed class BannerViews : Component
{
    public const float BannerWidth = 840, BannerHeight = 100, RectangleWidth = 540, RectangleHeight = 450;

    private readonly Dictionary<StandInAdUnit, GameObject> _views = new();
    private int _next;

    /// <summary>The most banner strips <see cref="VisibleStrips"/> reports.</summary>
    public const int MaxStrips = 4;

    /// <summary>The banner views on screen now.</summary>
    public IEnumerable<GameObject> Visible => _views.Values.Where(static v => v.ActiveSelf);

    /// <summary>
    /// Writes the screen rectangles of the banner strips on screen now (not the medium rectangle, which
    /// stands over its corner by design) into <paramref name="into"/>; returns how many.
    /// </summary>
    public int VisibleStrips(ScreenRect[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = 0;
        foreach (var (unit, view) in _views)
        {
            if (n == into.Length) break;
            if (unit.Format == AdFormat.Rectangle || !view.ActiveInHierarchy || view.GetComponent<RectTransform>() is not { } rt) continue;
            into[n++] = rt.GetScreenRect();
        }
        return n;
    }

    public void Refresh(StandInAdUnit unit)
    {
        if (!_views.TryGetValue(unit, out var view))
        {
            if (!unit.IsVisible) return;
            view = Build(unit);
            _views[unit] = view;
        }
        if (unit.State == AdUnitState.Destroyed)
        {
            _views.Remove(unit);
            GameObject.Destroy(view);
            return;
        }
        view.SetActive(unit.IsVisible);
    }

    private GameObject Build(StandInAdUnit unit)
    {
        var t = HouseAds.Titles[_next++ % HouseAds.Titles.Length];
        bool rect = unit.Format == AdFormat.Rectangle;
        float w = rect ? RectangleWidth : BannerWidth, h = rect ? RectangleHeight : BannerHeight;
        var card = UiKit.Image(this, rect ? HouseAds.Rectangle : HouseAds.Banner, Place(unit.Placement, w, h), UiSprite.Rounded(14), t.Top);
        card.Gradient = GradientDirection.Vertical;
        card.GradientColor = t.Bottom;
        card.OutlineWidth = 3;
        card.OutlineColor = new Color(1, 1, 1, 0.6f);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        string title = t.Name;
        button.OnClick += _ => StorePages.OpenPromoted(title);
        UiKit.Label(card, "AdMark", "AD", UiPlace.TopRight(8, 6, 50, 28), UiTheme.CaptionSize * 0.8f, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleCenter, bold: true);
        if (rect)
        {
            UiKit.Icon(card, "Icon", t.Icon, UiPlace.Top(40, 170, 170), UiTheme.TextLight);
            UiKit.Title(card, "Title", t.Name.ToUpperInvariant(), UiPlace.Top(220, 480, 80), UiTheme.HeadingSize);
            var line = UiKit.Label(card, "Tagline", t.Tagline, UiPlace.Top(305, 480, 70), UiTheme.CaptionSize, UiTheme.TextLight);
            line.ShrinkToFit = true;
            var play = UiKit.Image(card, "BannerPlay", UiPlace.Bottom(22, 260, 60), UiSprite.Pill, UiTheme.TextLight, raycast: false);
            UiKit.Label(play, "Label", "PLAY FREE", UiPlace.Fill(), UiTheme.CaptionSize, t.Bottom, TextAnchor.MiddleCenter, bold: true);
        }
        else
        {
            UiKit.Icon(card, "Icon", t.Icon, UiPlace.Left(24, 80, 80), UiTheme.TextLight);
            UiKit.Title(card, "Title", t.Name.ToUpperInvariant(), UiPlace.Left(110, 250, 70), UiTheme.HeadingSize * 0.7f);
            var line = UiKit.Label(card, "Tagline", t.Tagline, UiPlace.Left(380, 270, 80), UiTheme.CaptionSize, UiTheme.TextLight, TextAnchor.MiddleLeft);
            line.ShrinkToFit = true;
            var play = UiKit.Image(card, "BannerPlay", UiPlace.Right(24, 150, 60), UiSprite.Pill, UiTheme.TextLight, raycast: false);
            UiKit.Label(play, "Label", "PLAY", UiPlace.Fill(), UiTheme.CaptionSize, t.Bottom, TextAnchor.MiddleCenter, bold: true);
        }
        return card.GameObject;
    }

    /// <summary>Where a slot's position puts a view of the given size.</summary>
    public static UiPlace Place(string position, float w, float h) => position switch
    {
        nameof(BannerPosition.Top) => UiPlace.Top(0, w, h),
        nameof(BannerPosition.TopLeft) => UiPlace.TopLeft(0, 0, w, h),
        nameof(BannerPosition.TopRight) => UiPlace.TopRight(0, 0, w, h),
        nameof(BannerPosition.BottomLeft) => UiPlace.BottomLeft(0, 0, w, h),
        nameof(BannerPosition.BottomRight) => UiPlace.BottomRight(0, 0, w, h),
        nameof(BannerPosition.Center) => UiPlace.Center(w, h),
        _ => UiPlace.Bottom(0, w, h),
    };
}
