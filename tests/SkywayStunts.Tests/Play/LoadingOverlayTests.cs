/*
 * Exercises LoadingScript in a small world of its own: four panels with bars and texts, plus a
 * recording ad component. A test sets the static LoadingScript.Loading_Index first and then
 * switches Root on, because the script picks its panel and banners at that moment. Stepping the
 * world fills the bar, and switching Root off clears panels, bars and texts again.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using Xunit;

namespace SkywayStunts.Tests.Play;

public class LoadingOverlayTests
{
    /// <summary>
    /// Owns the world and must be disposed. The add argument goes into Keys.Add, which decides
    /// whether banner calls are made: 1 gives calls, 0 none.
    /// </summary>
    private sealed class Overlay : IDisposable
    {
        public readonly World World;
        public LoadingScript Script = null!;
        public GameObject Root = null!;
        public RecordingAds Ads = null!;

        public Overlay(int add)
        {
            var store = KeyValueStore.InMemory();
            Keys.Add.Set(store, add);
            // Exceptions thrown by a script are passed on to the test, which is what lets the test
            // with index 7 show that nothing throws.
            World = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store });
            World.AddScene(new SceneDefinition("Overlay", _ =>
            {
                Ads = new GameObject("Ads").AddComponent<RecordingAds>();
                Root = new GameObject("Loading");
                // Root is off while the script is added and wired, so it cannot become active with
                // its arrays still unset.
                Root.SetActive(false);
                Script = Root.AddComponent<LoadingScript>();
                var panels = new GameObject?[4];
                var bars = new Image?[4];
                var texts = new Text?[4];
                for (int i = 0; i < 4; i++)
                {
                    panels[i] = new GameObject($"Panel{i}");
                    bars[i] = panels[i]!.AddComponent<Image>();
                    texts[i] = new GameObject($"Text{i}").AddComponent<Text>();
                }
                Script.LoadingPanels = panels;
                Script.slider = bars;
                Script.ProgressText = texts;
                foreach (var b in bars) b!.FillAmount = 0f;
            }));
            World.LoadFirstScene();
            World.Step(1f / 60f);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_overlay_shows_the_panel_of_the_index_and_fills_its_bar(int index)
    {
        using var o = new Overlay(add: 1);
        LoadingScript.Loading_Index = index;
        o.Root.SetActive(true);
        for (int i = 0; i < 4; i++) Assert.Equal(i == index, o.Script.LoadingPanels[i]!.ActiveSelf);
        // 360 steps of 1/60 s fill 0.6, a tenth per second. The 600 steps below bring the total to
        // 16 s, enough to pass 100% if the value were not capped.
        for (int i = 0; i < 360; i++) o.World.Step(1f / 60f); // 6 s
        Assert.InRange(o.Script.slider[index]!.FillAmount, 0.59f, 0.61f);
        Assert.Equal("60%", o.Script.ProgressText[index]!.Value);
        for (int i = 0; i < 600; i++) o.World.Step(1f / 60f);
        Assert.Equal("100%", o.Script.ProgressText[index]!.Value); // never past 100

        o.Root.SetActive(false);
        Assert.All(o.Script.LoadingPanels, p => Assert.False(p!.ActiveSelf));
        Assert.All(o.Script.slider, s => Assert.Equal(0f, s!.FillAmount));
        Assert.All(o.Script.ProgressText, t => Assert.Equal("", t!.Value));
    }

    /// <summary>
    /// The calls are compared in exact order. Index 2 makes the same calls as index 0 on showing
    /// but none on hiding.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { "ShowAdmobBannerRectangle", "HideBanner02", "ShowAdsForTimeCheck", "ShowBanner" }, new[] { "ShowAdsForTimeCheck", "HideBanner", "HideAdmobBannerRectangle" })]
    [InlineData(1, 2, new[] { "ShowAdmobBannerRectangle", "HideBanner02", "ShowAdsForTimeCheck", "ShowBanner" }, new string[0])]
    [InlineData(0, 0, new string[0], new string[0])]
    public void Banners_follow_the_overlay_by_ADD_and_index(int add, int index, string[] onShow, string[] onHide)
    {
        using var o = new Overlay(add);
        LoadingScript.Loading_Index = index;
        o.Root.SetActive(true);
        Assert.Equal(onShow, o.Ads.Journal);
        o.Ads.Journal.Clear();
        o.Root.SetActive(false);
        Assert.Equal(onHide, o.Ads.Journal);
    }

    [Fact]
    public void An_index_without_a_panel_shows_none_and_does_not_throw()
    {
        using var o = new Overlay(add: 0);
        LoadingScript.Loading_Index = 7;
        o.Root.SetActive(true);
        o.World.Step(1f / 60f);
        Assert.All(o.Script.LoadingPanels, p => Assert.False(p!.ActiveSelf));
        // The index is static and would carry over into later tests, so it goes back to one that
        // has a panel.
        LoadingScript.Loading_Index = 0;
    }
}
