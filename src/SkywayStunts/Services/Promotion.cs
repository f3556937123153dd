using System.Collections;
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Services;

/// <summary>Four operations, each opening one promoted title's store page; buttons are bound to them by the screens.</summary>
public sealed class OpenLink : Component
{
    public void Wistrane() => StorePages.OpenPromoted(nameof(Wistrane));
    public void Ferrowin() => StorePages.OpenPromoted(nameof(Ferrowin));
    public void Calvest() => StorePages.OpenPromoted(nameof(Calvest));
    public void Mordell() => StorePages.OpenPromoted(nameof(Mordell));
}

/// <summary>
/// The promotion icon strip: its icons appear when its screen starts on or after the advertisement
/// manager's release date (they stay as the scene has them, hidden, before it or without a
/// manager); a press opens the page of the title the icon is named after.
/// </summary>
public sealed class MarketingIconScript : Component
{
    public static readonly string[] Titles = ["Zantrip", "Oxbelle", "Throvik"];

    public GameObject?[] marketingICONS = [];

    protected override void Start()
    {
        if (AdManager.Instance is not { } ads || !ads.ShowAdsForTimeCheck()) return;
        foreach (var icon in marketingICONS) icon?.SetActive(true);
    }

    public void MarketBtn_Click(Button button) => MarketBtn_Click(button.GameObject.Name);

    /// <summary>Opens the page of the title <paramref name="name"/>; false (and nothing opened) for any other name.</summary>
    public bool MarketBtn_Click(string name)
    {
        if (Array.IndexOf(Titles, name) < 0) return false;
        StorePages.OpenPromoted(name);
        return true;
    }
}

/// <summary>An icon strip with a release date of its own: its icons appear when its screen starts on or after that date.</summary>
public sealed class MarketingScript : Component
{
    public GameObject?[] marketingICONS = [];
    public int Day = 1, Month = 1, Year = 2000;
    public DateTime releaseDate;

    protected override void Start()
    {
        releaseDate = AdManager.ReleaseDate(Year, Month, Day);
        if (releaseDate > AdManager.Now()) return;
        foreach (var icon in marketingICONS) icon?.SetActive(true);
    }
}

/// <summary>
/// Animates an icon by its name: "Kelvaro" shows a random one of its first seven pictures every
/// 2.0 seconds, "Jumeral" every 2.2 seconds (the same picture may come twice); any other name
/// does not animate. The first picture is set at once.
/// </summary>
public sealed class SpriteChanger : Component
{
    public const int Pictures = 7;

    public UiSprite[] sprites = [];

    /// <summary>The picture that changes; the icon's own image when not set.</summary>
    public Image? target;

    /// <summary>Draws an integer in [min, max).</summary>
    public static Func<int, int, int> Draw = static (min, max) => Random.Shared.Next(min, max);

    /// <summary>The picture index shown last, or -1.</summary>
    public int Shown { get; private set; } = -1;

    protected override void Start()
    {
        float wait = Name switch { "Kelvaro" => 2.0f, "Jumeral" => 2.2f, _ => 0f };
        if (wait > 0 && sprites.Length >= Pictures) StartCoroutine(Cycle(wait));
    }

    private IEnumerator Cycle(float seconds)
    {
        var image = target ?? GetComponent<Image>();
        var pause = new WaitForSeconds(seconds);
        while (true)
        {
            Shown = Draw(0, Pictures);
            if (image != null) image.Sprite = sprites[Shown];
            yield return pause;
        }
    }
}

/// <summary>Builds the promotion icons a menu hosts: the three-title strip and the two animated icons.</summary>
public static class PromotionUi
{
    public static readonly IconKind[] AnimatedPictures = [IconKind.Star, IconKind.Car, IconKind.Trophy, IconKind.Nitro, IconKind.Flag, IconKind.Gift, IconKind.Speed];

    /// <summary>A row of the strip's icons, hidden until the release date, with "Kelvaro" and "Jumeral" animating at its ends.</summary>
    public static MarketingIconScript IconStrip(Component parent, UiPlace place)
    {
        var row = UiKit.Group(parent, "MarketingIcons", place);
        var script = row.GameObject.AddComponent<MarketingIconScript>();
        var sprites = AnimatedPictures.Select(UiSprite.IconOf).ToArray();
        string[] names = ["Kelvaro", .. MarketingIconScript.Titles, "Jumeral"];
        var icons = new GameObject?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var title = HouseAds.Titles.FirstOrDefault(t => t.Name == names[i]);
            var at = UiPlace.Fraction(i / (float)(names.Length - 1), 0.5f, 110, 110);
            GameObject icon;
            if (title.Name != null)
            {
                var b = UiKit.IconButton(row, names[i], title.Icon, at, ButtonStyle.Dark);
                b.TargetGraphic!.Color = title.Top;
                b.OnClick += script.MarketBtn_Click;
                icon = b.GameObject;
            }
            else
            {
                // The animated icons only catch the eye: they are pictures, not buttons.
                var back = UiKit.Image(row, names[i], at, UiSprite.Circle, UiTheme.Secondary, raycast: false);
                var picture = UiKit.Icon(back, "Icon", AnimatedPictures[0], UiPlace.Center(60, 60), UiTheme.TextLight);
                var changer = back.GameObject.AddComponent<SpriteChanger>();
                changer.sprites = sprites;
                changer.target = picture;
                icon = back.GameObject;
            }
            icon.SetActive(false);
            icons[i] = icon;
        }
        script.marketingICONS = icons;
        return script;
    }
}
