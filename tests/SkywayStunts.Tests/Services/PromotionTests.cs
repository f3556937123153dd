/*
 * Checks when promotion icons become visible, which pages they open and how often the animated
 * ones change picture. Time is under the test's control: the release-date test replaces the static
 * AdManager.Now, and the animation test steps the world's game clock. Opened pages are not
 * launched but collected by the world's UrlOpener, where the tests count and compare them.
 */
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Services;
using SkywayStunts.Tests.Advertising;
using Xunit;

namespace SkywayStunts.Tests.Services;

/// <summary>Cross-promotion: the icon strips' release dates, the title buttons, the animated icons.</summary>
public class PromotionTests
{
    /// <summary>
    /// Builds an icon that starts inactive, so an active one after a frame was switched on by its
    /// strip.
    /// </summary>
    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Theory]
    [InlineData("2026-05-31T23:59:00", false)]
    [InlineData("2026-06-01T00:00:00", true)]
    public void Both_strips_show_their_icons_from_their_release_date_on(string now, bool shown)
    {
        using var f = new ServicesFixture();
        // The two rows lie one minute apart around midnight, which shows that the release day
        // counts from its first moment.
        AdManager.Now = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        // The strip under the menu takes its date from the advertisement manager, while the other
        // one carries its own. Both get the same day, so one expected value serves for both.
        f.Ads.Year = 2026; f.Ads.Month = 6; f.Ads.Day = 1;
        var strip = UiKit.Canvas("Menu").GameObject;
        var byManager = strip.AddComponent<MarketingIconScript>();
        byManager.marketingICONS = [Hidden("Zantrip"), Hidden("Oxbelle")];
        var own = new GameObject("Own").AddComponent<MarketingScript>();
        own.Year = 2026; own.Month = 6; own.Day = 1;
        own.marketingICONS = [Hidden("Throvik")];
        f.Frames(1);
        Assert.All(byManager.marketingICONS, i => Assert.Equal(shown, i!.ActiveSelf));
        Assert.Equal(shown, own.marketingICONS[0]!.ActiveSelf);
    }

    [Fact]
    public void Without_an_advertisement_manager_the_strip_stays_hidden()
    {
        // A bare world has no advertisement manager to ask for a date. The frame must pass without
        // an exception and leave the icon hidden.
        using var t = new TestWorld();
        var strip = new GameObject("Strip").AddComponent<MarketingIconScript>();
        strip.marketingICONS = [Hidden("Zantrip")];
        t.Frames(1);
        Assert.False(strip.marketingICONS[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData("Zantrip", true)]
    [InlineData("Oxbelle", true)]
    [InlineData("Throvik", true)]
    [InlineData("Kelvaro", false)]
    [InlineData("zantrip", false)]
    public void An_icon_opens_its_title_page_and_other_names_do_nothing(string name, bool opens)
    {
        using var f = new ServicesFixture();
        var strip = new GameObject("Strip").AddComponent<MarketingIconScript>();
        // The name is matched by exact case, so "zantrip" returns false and opens nothing,
        // although the address for "Zantrip" ends in lower case.
        Assert.Equal(opens, strip.MarketBtn_Click(name));
        Assert.Equal(opens ? 1 : 0, f.World.UrlOpener.Opened.Count);
        if (opens) Assert.EndsWith("/" + name.ToLowerInvariant(), f.World.UrlOpener.Opened[0]);
    }

    [Fact]
    public void The_link_operations_open_their_titles_pages()
    {
        using var f = new ServicesFixture();
        var link = new GameObject("Links").AddComponent<OpenLink>();
        link.Wistrane(); link.Ferrowin(); link.Calvest(); link.Mordell();
        // Keeps the part after the last slash of each address. The comparison covers order as
        // well, so each method must open its own page at its turn.
        Assert.Equal(["wistrane", "ferrowin", "calvest", "mordell"], f.World.UrlOpener.Opened.Select(u => u[(u.LastIndexOf('/') + 1)..]));
    }

    [Fact]
    public void Kelvaro_changes_every_2_seconds_and_Jumeral_every_2_2_independently()
    {
        using var t = new TestWorld();
        var draws = new List<string>();
        // Draw is static and shared by all changers, so the old delegate is kept and put back in
        // the finally block even when an assertion fails.
        var before = SpriteChanger.Draw;
        // Records the game time of each draw and returns 3 every time, which makes the picture at
        // index 3 the expected one.
        SpriteChanger.Draw = (min, max) => { draws.Add($"{t.World.Clock.GameTime:0.0}"); return 3; };
        try
        {
            var sprites = PromotionUi.AnimatedPictures.Select(UiSprite.IconOf).ToArray();
            foreach (var name in new[] { "Kelvaro", "Jumeral", "Other" })
            {
                var icon = new GameObject(name);
                icon.AddComponent<Image>();
                icon.AddComponent<SpriteChanger>().sprites = sprites;
            }
            t.Seconds(4.5f);
            // In 4.5 seconds Kelvaro draws at 0, 2 and 4 and Jumeral at 0, 2.2 and 4.4. A timer
            // shared by both could not give these times.
            Assert.Equal(["0.0", "0.0", "2.0", "2.2", "4.0", "4.4"], draws.Select(d => d).ToList());
            var kelvaro = GameObject.Find("Kelvaro")!;
            Assert.Equal(sprites[3], kelvaro.GetComponent<Image>()!.Sprite);
            // The object's name selects the interval. "Other" has none, so it adds no draw and its
            // Shown stays at -1.
            Assert.Equal(-1, GameObject.Find("Other")!.GetComponent<SpriteChanger>()!.Shown);
        }
        finally
        {
            SpriteChanger.Draw = before;
        }
    }
}
