/*
 * Checks the interface's layout arithmetic in window pixels: canvas scale, placement from anchors,
 * nesting, draw order and the effect of inactive objects. CanvasLayoutTests builds small canvases
 * through UiFixture at a given window size and reads back the rectangles or the list of drawn
 * graphics. PlaceTests needs no canvas: it applies a placement to a lone RectTransform and
 * computes its rectangle inside a fixed 1000 by 100 parent at scale 1.
 */
using System.Numerics;
using SkywayStunts.Engine.UI;
using Xunit;

namespace SkywayStunts.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The factors are the window measured against 1920x1080. At 16:9 both axes agree (1280/1920 =
    /// 720/1080 = 2/3), so the match value matters only in the 1280x1024 rows.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(2560, 1440, 0.5f, 4f / 3f)]
    [InlineData(1280, 1024, 0f, 2f / 3f)]       // width alone
    [InlineData(1280, 1024, 1f, 1024f / 1080f)] // height alone
    [InlineData(1280, 1024, 0.5f, 0.7950f)]     // geometric mean of 0.667 and 0.948
    public void Canvas_scale_follows_the_window(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(_ =>
        {
            var c = UiKit.Canvas("HUD");
            c.MatchWidthOrHeight = match;
        }, w, h);
        var canvas = f.Get<Canvas>("HUD");
        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// Placements are in design units and expected rectangles in pixels, with Y growing downwards.
    /// At 1280x720 the 600x200 box becomes 400x133.333, so X = (1280 - 400) / 2 = 440 and Y = (720
    /// - 133.333) / 2 = 293.333. BottomLeft(30, 20, 100, 50) at full size gives Y = 1080 - 20 - 50
    /// = 1010.
    /// </summary>
    public static TheoryData<int, int, UiPlace, ScreenRect> Places => new()
    {
        // A centred 600x200 box.
        { 1920, 1080, UiPlace.Center(600, 200), new ScreenRect(660, 440, 600, 200) },
        { 1280, 720, UiPlace.Center(600, 200), new ScreenRect(440, 293.333f, 400, 133.333f) },
        // Top-right corner, 40 in from both edges.
        { 1920, 1080, UiPlace.TopRight(40, 40, 200, 100), new ScreenRect(1680, 40, 200, 100) },
        { 1280, 720, UiPlace.TopRight(40, 40, 200, 100), new ScreenRect(1280 - 26.667f - 133.333f, 26.667f, 133.333f, 66.667f) },
        // Bottom-left, stretched fill with margins, a band along the bottom.
        { 1920, 1080, UiPlace.BottomLeft(30, 20, 100, 50), new ScreenRect(30, 1010, 100, 50) },
        { 1280, 720, UiPlace.Fill(30), new ScreenRect(20, 20, 1240, 680) },
        { 1920, 1080, UiPlace.Fill(10, 20, 30, 40), new ScreenRect(10, 20, 1880, 1020) },
        { 1920, 1080, UiPlace.BottomStrip(120, 0), new ScreenRect(0, 960, 1920, 120) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Rect_transform_places_from_anchors_pivot_and_size(int w, int h, UiPlace place, ScreenRect expected)
    {
        using var f = new UiFixture(_ => UiKit.Group(UiKit.Canvas("C"), "Box", place), w, h);
        var r = f.Get<RectTransform>("Box").Rect;
        AssertRect(expected, r);
        // For an unscaled box both ways of asking must give the same rectangle.
        AssertRect(expected, f.Get<RectTransform>("Box").GetScreenRect());
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_with_it()
    {
        using var f = new UiFixture(_ =>
        {
            var canvas = UiKit.Canvas("C");
            var panel = UiKit.Group(canvas, "Panel", UiPlace.TopLeft(100, 100, 800, 400));
            UiKit.Group(panel, "Child", UiPlace.BottomRight(10, 10, 200, 100));
            var scaled = UiKit.Group(canvas, "Scaled", UiPlace.Center(400, 400));
            // Halves the box about its centre: 400 units x 2/3 x 0.5 = 133.33 pixels wide,
            // starting at 640 - 66.67 = 573.33.
            scaled.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            UiKit.Group(scaled, "Inner", UiPlace.TopLeft(0, 0, 100, 100));
        }, 1280, 720);
        float s = 2f / 3f;
        // The child's right and bottom margins count from the panel's far corner: X = (100 + 800 -
        // 10 - 200) x 2/3 = 460 and Y = (100 + 400 - 10 - 100) x 2/3 = 260.
        AssertRect(new ScreenRect((100 + 800 - 10 - 200) * s, (100 + 400 - 10 - 100) * s, 200 * s, 100 * s), f.Get<RectTransform>("Child").Rect);
        // Scaled about its centre: 400x400 at half scale, its child halves as well.
        AssertRect(new ScreenRect(640 - 200 * s * 0.5f, 360 - 200 * s * 0.5f, 200 * s, 200 * s), f.Get<RectTransform>("Scaled").Rect);
        // The parent's half scale carries down: 100 x 0.5 x 2/3 = 33.33 pixels.
        Assert.Equal(50 * s, f.Get<RectTransform>("Inner").Rect.Width, 3);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_order()
    {
        using var f = new UiFixture(_ =>
        {
            // Made first but given the higher sort order, so its panel must still come last in the
            // list, which runs from back to front.
            var top = UiKit.Canvas("Top", sortOrder: 10, tag: "DrivingControls");
            UiKit.Panel(top, "TopPanel", UiPlace.Center(10, 10));
            var bottom = UiKit.Canvas("Bottom", sortOrder: 0);
            UiKit.Panel(bottom, "First", UiPlace.Center(10, 10));
            UiKit.Panel(bottom, "Second", UiPlace.Center(10, 10));
        });
        var names = UiSystem.For(f.World).Graphics.Select(g => g.Name).ToArray();
        Assert.Equal(new[] { "First", "Second", "TopPanel" }, names);
        Assert.Equal("DrivingControls", f.Find("Top").Tag);

        // Now below the other canvas's 0. A frame runs before the list is read again, so that the
        // change can take effect.
        f.Get<Canvas>("Top").SortOrder = -1;
        f.Frame();
        names = UiSystem.For(f.World).Graphics.Select(g => g.Name).ToArray();
        Assert.Equal(new[] { "TopPanel", "First", "Second" }, names);
    }

    [Fact]
    public void Inactive_objects_and_their_children_are_not_laid_out_or_drawn()
    {
        using var f = new UiFixture(_ =>
        {
            var c = UiKit.Canvas("C");
            var p = UiKit.Panel(c, "Hidden", UiPlace.Center(10, 10));
            UiKit.Panel(p, "Child", UiPlace.Center(5, 5));
            // Only the parent is switched off; the child's own flag is untouched, so the empty
            // list shows that it follows its parent.
            p.GameObject.SetActive(false);
        });
        Assert.Empty(UiSystem.For(f.World).Graphics);
    }

    /// <summary>
    /// Compares to two decimals, because sizes scaled by 2/3 are written above as rounded thirds
    /// such as 293.333.
    /// </summary>
    internal static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}

public class PlaceTests
{
    /// <summary>
    /// The fraction shares out the free space: left = fraction x (1000 - 100), so 0.5 gives 450 and
    /// the item never leaves its parent.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f)]     // Fraction 0: touching the left edge
    [InlineData(1f, 900f, 1000f)]  // Fraction 1: touching the right edge
    [InlineData(0.5f, 450f, 550f)]
    public void Fraction_spreads_items_edge_to_edge(float ax, float left, float right)
    {
        var r = Place(UiPlace.Fraction(ax, 0.5f, 100, 50));
        Assert.Equal(left, r.X, 3);
        Assert.Equal(right, r.Right, 3);
    }

    /// <summary>
    /// Here the fraction marks the item's centre: 0.25 x 1000 - 50 = 200. Vertically, 0.5 x 100 -
    /// 25 = 25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 200f)]
    [InlineData(0.75f, 700f)]
    public void CentredAt_centres_items_on_the_point(float ax, float left)
    {
        var r = Place(UiPlace.CentredAt(ax, 0.5f, 100, 50));
        Assert.Equal(left, r.X, 3);
        Assert.Equal(25f, r.Y, 3);
    }

    private static ScreenRect Place(UiPlace p)
    {
        using var tw = new TestWorld();
        var go = new SkywayStunts.Engine.Core.GameObject("x");
        var rt = go.AddComponent<RectTransform>();
        p.ApplyTo(rt);
        return rt.ComputeRect(new ScreenRect(0, 0, 1000, 100), 1f, out _);
    }
}
