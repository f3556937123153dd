using SkywayStunts.Ads;
using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>
/// With the game's own ad manager showing its bottom banner strip, the main menu and the car view
/// keep every button and every label off the strip, and every button inside the window, at the
/// window sizes players use.
/// </summary>
public class BannerLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 }, { 1366, 768 }, { 1280, 800 }, { 1024, 768 }, { 800, 600 } };

    private static void Step(World world, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++) world.Step(1f / 60f);
    }

    /// <summary>Every active button and non-empty label under <paramref name="view"/> stands off the strips and every button inside the window.</summary>
    private static void AssertClear(GameObject view, ScreenRect[] strips, int count, string where)
    {
        var window = new ScreenRect(0, 0, Screen.Width, Screen.Height);
        var all = new List<RectTransform>();
        view.GetComponentsInChildren(all);
        foreach (var rt in all)
        {
            var go = rt.GameObject;
            bool button = go.GetComponent<Button>() != null;
            bool label = go.GetComponent<Text>() is { Value.Length: > 0 };
            if (!go.ActiveInHierarchy || !(button || label)) continue;
            var r = rt.GetScreenRect();
            for (int s = 0; s < count; s++)
            {
                var overlap = r.Intersect(strips[s]);
                Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f, $"{where}: '{go.Name}' {r} lies under the banner {strips[s]}");
            }
            if (button)
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f,
                    $"{where}: '{go.Name}' {r} runs past the window {window}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_main_menu_and_the_car_view_leave_room_for_the_bottom_banner(int width, int height)
    {
        var store = KeyValueStore.InMemory();
        Keys.Add.Set(store, 1);
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store, ScreenWidth = width, ScreenHeight = height });
        new GameComposition { Services = true }.Assemble(world);
        world.MakeCurrent();
        try
        {
            Assert.True(world.LoadFirstScene(SceneCatalog.Main));
            Step(world, 3f);
            var banners = GameObject.FindObjectOfType<BannerViews>();
            Assert.NotNull(banners);
            var strips = new ScreenRect[BannerViews.MaxStrips];
            int count = banners!.VisibleStrips(strips);
            Assert.True(count > 0, "no banner strip showed on the main menu");
            var mm = MainMenuController.instance!;
            AssertClear(mm.MainBg!, strips, count, $"main menu at {width}x{height}");

            mm.ButtonClick(GameObject.Find(MainMenuNames.Play)!.GetComponent<Button>()!);
            Step(world, 1f);
            Assert.True(mm.CarBg!.ActiveSelf, "the car view did not open");
            count = banners.VisibleStrips(strips);
            Assert.True(count > 0, "no banner strip showed over the car view");
            AssertClear(mm.CarBg, strips, count, $"car view at {width}x{height}");
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 0f, 60f, 100f, 40f, 10f, 0f)]     // side by side in one row: nothing to do
    [InlineData(0f, 0f, 100f, 50f, 200f, 0f, 100f, 50f, 10f, 0f)]    // apart: nothing to do
    [InlineData(0f, 100f, 100f, 50f, 50f, 130f, 100f, 50f, 10f, 30f)] // rises to 10 above the other's top (130 - 10 = 120, bottom 150)
    [InlineData(0f, 100f, 100f, 50f, 100f, 100f, 50f, 50f, 10f, 0f)]  // touching edge to edge shares no column
    public void A_control_rises_just_clear_of_what_it_would_cover(float x, float y, float w, float h, float ox, float oy, float ow, float oh, float gap, float expected)
    {
        Assert.Equal(expected, BannerClearance.Clearance(new ScreenRect(x, y, w, h), new ScreenRect(ox, oy, ow, oh), gap, up: true), 3);
    }
}
