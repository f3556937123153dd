/*
 * Exercises the UI widgets through simulated input: a UiFixture builds a small canvas and runs one
 * frame, so rectangles are laid out before a test reads them. Its pointer and key helpers set the
 * input state and then step the world, so a widget has reacted by the time the next assertion
 * runs. Rectangles and pointer positions are in window pixels, while UiPlace sizes and scroll
 * positions are in canvas units; in the fixtures of 1280 by 720 one unit is 2/3 of a pixel. The
 * fill and text layout tests mostly call the widget directly, without a world.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using Xunit;

namespace SkywayStunts.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Pressing_and_dragging_set_the_value_and_notify_each_change()
    {
        var seen = new List<float>();
        using var f = new UiFixture(_ =>
        {
            var s = UiKit.Slider(UiKit.Canvas("C"), "_musicSlider", UiPlace.Center(1000, 60), 0.5f);
            s.ValueChanged += seen.Add;
        }, 1280, 720);
        var slider = f.Get<Slider>("_musicSlider");
        var r = f.Get<RectTransform>("_musicSlider").Rect;
        // Turns a share of the slider's width into a window point at mid height; a share above 1
        // lies to the right of the slider.
        Vector2 At(float t) => new(r.X + r.Width * t, r.Center.Y);

        f.Down(At(0.25f));
        Assert.Equal(0.25f, slider.Value, 3);
        f.MoveTo(At(0.8f));
        Assert.Equal(0.8f, slider.Value, 3);
        f.MoveTo(At(1.5f) + new Vector2(0, 300)); // beyond the end and off the slider: still dragging, clamped
        f.Up(At(1.5f));
        Assert.Equal(1f, slider.Value);
        // The slider starts at 0.5, so the press is already a change. The release repeats the
        // clamped value 1 and adds no fourth entry. Rounding removes the float error that comes
        // from going through pixels.
        Assert.Equal(new[] { 0.25f, 0.8f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, f.Get<Image>("Fill").FillAmount);
    }

    [Fact]
    public void Code_can_set_quietly_and_a_disabled_slider_ignores_the_pointer()
    {
        int events = 0;
        using var f = new UiFixture(_ => UiKit.Slider(UiKit.Canvas("C"), "S", UiPlace.Center(1000, 60)).ValueChanged += _ => events++);
        var slider = f.Get<Slider>("S");
        slider.SetValueWithoutNotify(0.3f);
        Assert.Equal(0, events);
        // The quiet setter skips the event but must still redraw the bar, so the fill is read
        // directly.
        Assert.Equal(0.3f, f.Get<Image>("Fill").FillAmount, 3);
        slider.Value = 0.3f; // unchanged: no event
        Assert.Equal(0, events);
        slider.Value = 7f;   // clamped
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1, events);

        slider.Interactable = false;
        var r = f.Get<RectTransform>("S").Rect;
        // Were the pointer accepted, this drag would end at half the width and leave 0.5 instead
        // of 1.
        f.Drag(new Vector2(r.X + 10, r.Center.Y), new Vector2(r.X + r.Width / 2, r.Center.Y));
        Assert.Equal(1f, slider.Value);
    }
}

public class InputFieldTests
{
    /// <summary>
    /// Builds a field and a button that can take a press away from it. The list goes through the
    /// local e because a lambda cannot capture an out parameter. A limit of 0 means no limit, as
    /// the cases that type more characters with it show.
    /// </summary>
    private static UiFixture Field(out List<string> ends, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var e = new List<string>();
        ends = e;
        return new UiFixture(_ =>
        {
            var c = UiKit.Canvas("C");
            UiKit.InputField(c, "Hex", UiPlace.Center(500, 90), "#RRGGBB", type, limit).EndEdit += e.Add;
            UiKit.Button(c, "Other", "OTHER", UiPlace.TopLeft(10, 10, 200, 100));
        });
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_Enter_ends_the_edit_once()
    {
        using var f = Field(out var ends);
        var field = f.Get<InputField>("Hex");
        f.Click(f.CenterOf("Hex"));
        Assert.True(field.IsFocused);
        Assert.True(EventSystem.For(f.World).IsTyping);
        f.Type("abd");
        f.Key(Key.Left);
        f.Type("c");           // ab|d -> abc|d
        Assert.Equal("abcd", field.Text);
        f.Key(Key.Backspace);  // removes c
        f.Key(Key.Delete);     // removes d
        Assert.Equal("ab", field.Text);
        Assert.Equal("ab", f.Get<Text>("Text").Value);
        f.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ab" }, ends);
        f.Type("zz");          // no longer focused: ignored
        // Extra frames give a late or repeated EndEdit the chance to show up before the list is
        // compared.
        f.Frame(3);
        Assert.Equal("ab", field.Text);
        Assert.Equal(new[] { "ab" }, ends);
    }

    /// <summary>
    /// Ways for a field to lose focus. Three of them keep the typed text and Escape reverts it, but
    /// each must raise EndEdit exactly once with the text that the field ends up holding.
    /// </summary>
    public enum Loss { PressElsewhere, PressEmptySpace, FieldHidden, Escape }

    [Theory]
    [InlineData(Loss.PressElsewhere, "0f0")]
    [InlineData(Loss.PressEmptySpace, "0f0")]
    [InlineData(Loss.FieldHidden, "0f0")]
    [InlineData(Loss.Escape, "")] // Escape restores the text the field had when focused
    public void Losing_focus_ends_the_edit(Loss loss, string expected)
    {
        using var f = Field(out var ends);
        var field = f.Get<InputField>("Hex");
        f.Click(f.CenterOf("Hex"));
        f.Type("0f0");
        switch (loss)
        {
            case Loss.PressElsewhere: f.Click(f.CenterOf("Other")); break;
            // This point is clear of both the centred field and the button in the top left corner
            // of the 1920 by 1080 window.
            case Loss.PressEmptySpace: f.Click(new Vector2(1800, 1000)); break;
            // No frame runs between hiding the field and the assertions, so deactivation itself
            // has to end the edit and raise the event.
            case Loss.FieldHidden: f.Find("Hex").SetActive(false); break;
            case Loss.Escape: f.Key(Key.Escape); break;
        }
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { expected }, ends);
        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// Characters are judged one at a time and bad ones are dropped without rejecting the rest. A
    /// Hex field takes # only in first place, so "#zz12g#F" loses z, z, g and the second #, leaving
    /// "#12F". Integer likewise takes a minus only at the start, and Decimal keeps only the first
    /// point. The limit counts the # too: 7 leaves room for six digits.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Hex, 0, "#zz12g#F", "#12F")]
    [InlineData(InputContentType.Hex, 7, "#FF00AA99", "#FF00AA")]
    [InlineData(InputContentType.Integer, 0, "-1a2-3", "-123")]
    [InlineData(InputContentType.Decimal, 0, "1.2.3", "1.23")]
    [InlineData(InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(InputContentType.Standard, 3, "hello", "hel")]
    public void Content_type_and_limit_filter_typing(InputContentType type, int limit, string typed, string expected)
    {
        using var f = Field(out _, type, limit);
        f.Click(f.CenterOf("Hex"));
        f.Type(typed);
        Assert.Equal(expected, f.Get<InputField>("Hex").Text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty_and_unfocused_and_the_caret_only_while_focused()
    {
        using var f = Field(out _);
        var field = f.Get<InputField>("Hex");
        Assert.True(f.Find("Placeholder").ActiveSelf);
        Assert.False(field.CaretVisible);
        f.Click(f.CenterOf("Hex"));
        Assert.False(f.Find("Placeholder").ActiveSelf);
        Assert.True(field.CaretVisible);
        f.Type("12");
        f.Key(Key.Enter);
        Assert.False(f.Find("Placeholder").ActiveSelf);
        Assert.False(field.CaretVisible);
        // Clearing the text from code must bring the placeholder back at once, as no frame runs
        // before the check.
        field.Text = "";
        Assert.True(f.Find("Placeholder").ActiveSelf);
    }
}

public class ColorPickerTests
{
    private static UiFixture Picker(List<Color> changes) => new(_ =>
        UiKit.ColorPicker(UiKit.Canvas("C"), "Picker", UiPlace.Center(600, 440)).ColorChanged += changes.Add);

    /// <summary>
    /// Expected hue is a share of the full circle. For (0, 0, 0.5) the largest channel gives value
    /// 0.5, saturation is (0.5 - 0) / 0.5 = 1, and blue sits at 2/3. White has no saturation and
    /// reads back as hue 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 0.5f, 2f / 3f, 1f, 0.5f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f)]
    public void Setting_a_colour_reads_back_and_notifies_once(float r, float g, float b, float h, float s, float v)
    {
        var changes = new List<Color>();
        using var f = Picker(changes);
        var p = f.Get<ColorPicker>("Picker");
        // Only notices raised by the assignments below may count.
        changes.Clear();
        var c = new Color(r, g, b, 1f);
        p.Color = c;
        p.Color = c; // same colour again: no second notice
        Assert.Equal(c, p.Color);
        Assert.Equal(h, p.Hue, 3);
        Assert.Equal(s, p.Saturation, 3);
        Assert.Equal(v, p.Value, 3);
        int expected = c == Color.White ? 0 : 1; // the picker starts white
        Assert.Equal(expected, changes.Count);
        if (expected == 1) Assert.Equal(c, changes[0]);
    }

    [Fact]
    public void Dragging_the_square_and_the_strip_change_the_colour()
    {
        var changes = new List<Color>();
        using var f = Picker(changes);
        var p = f.Get<ColorPicker>("Picker");
        // Pure red fixes the hue at 0, which the click in the square must leave alone.
        p.Color = new Color(1, 0, 0);
        var sv = f.Get<RectTransform>("SV").Rect;
        var hue = f.Get<RectTransform>("Hue").Rect;

        f.Click(new Vector2(sv.X + sv.Width * 0.5f, sv.Y + sv.Height * 0.5f)); // half saturation, half value
        // With saturation and value at 0.5, the red channel is 0.5 and the others are 0.5 * (1 -
        // 0.5) = 0.25. The tolerance absorbs pixel rounding.
        Assert.True(ColorMath.Approximately(new Color(0.5f, 0.25f, 0.25f), p.Color, 0.02f), p.Color.ToString());

        // Hue grows downwards from 0 at the top of the strip, so a third of the height is 1/3. The
        // press starts 2 pixels inside the edge to land on the strip.
        f.Drag(new Vector2(hue.Center.X, hue.Y + 2), new Vector2(hue.Center.X, hue.Y + hue.Height / 3f)); // hue to green
        Assert.Equal(1f / 3f, p.Hue, 2);
        Assert.True(ColorMath.Approximately(new Color(0.25f, 0.5f, 0.25f), p.Color, 0.03f), p.Color.ToString());

        // Dragging from the square into the corner beyond it: full saturation and value, clamped.
        f.Drag(sv.Center, new Vector2(sv.Right + 50, sv.Y - 50));
        // Saturation grows to the right and value grows upwards, so the point past the top right
        // corner clamps both to 1 while the hue stays green.
        Assert.True(ColorMath.Approximately(new Color(0, 1, 0), p.Color, 0.03f), p.Color.ToString());
        Assert.Equal(p.Color, changes[^1]);
        Assert.Equal(p.Color, f.Get<Image>("Swatch").Color);
    }

    [Fact]
    public void Grey_and_black_keep_the_hue_so_the_handles_do_not_jump()
    {
        var changes = new List<Color>();
        using var f = Picker(changes);
        var p = f.Get<ColorPicker>("Picker");
        p.Color = new Color(0, 0, 1);
        // Black has no hue or saturation of its own, so the picker keeps those of the blue set
        // before. Raising only the value then gives the same blue back instead of red or white.
        p.Color = new Color(0, 0, 0);
        Assert.Equal(2f / 3f, p.Hue, 3);
        Assert.Equal(1f, p.Saturation, 3);
        p.SetHsv(p.Hue, p.Saturation, 1f);
        Assert.Equal(new Color(0, 0, 1), p.Color);
    }
}

public class FillTests
{
    /// <summary>
    /// Each case cuts the rectangle (100, 50, 200, 40), with y growing downwards. Without an
    /// origin, Horizontal fills from the left and Vertical from the bottom. From the right, 0.25
    /// leaves a width of 200 * 0.25 = 50 starting at 300 - 50 = 250. None ignores the amount,
    /// amounts outside 0 to 1 are clamped, and NaN counts as 0.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin?, float, ScreenRect> Linear => new()
    {
        { FillMethod.None, null, 0.3f, new ScreenRect(100, 50, 200, 40) },
        { FillMethod.Horizontal, null, 0.25f, new ScreenRect(100, 50, 50, 40) },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, new ScreenRect(250, 50, 50, 40) },
        { FillMethod.Vertical, null, 0.5f, new ScreenRect(100, 70, 200, 20) },
        { FillMethod.Vertical, FillOrigin.Top, 0.5f, new ScreenRect(100, 50, 200, 20) },
        { FillMethod.Horizontal, null, 1.7f, new ScreenRect(100, 50, 200, 40) },
        { FillMethod.Horizontal, null, -0.2f, new ScreenRect(100, 50, 0, 40) },
        { FillMethod.Horizontal, null, float.NaN, new ScreenRect(100, 50, 0, 40) },
    };

    [Theory]
    [MemberData(nameof(Linear))]
    public void Linear_fills_show_their_share_of_the_rectangle(FillMethod method, FillOrigin? origin, float amount, ScreenRect expected)
    {
        var img = new Image { FillMethod = method, FillOrigin = origin, FillAmount = amount };
        Assert.InRange(img.FillAmount, 0f, 1f);
        CanvasLayoutTests.AssertRect(expected, img.FilledRect(new ScreenRect(100, 50, 200, 40)));
    }

    /// <summary>
    /// Angles are in degrees and grow clockwise from the right: bottom is 90, left 180 and top 270.
    /// The sweep is the amount times 360, negative when the fill runs anticlockwise, so a quarter
    /// clockwise from the top gives 270 and 90.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.Right, true, 0.5f, 0f, 180f)]
    [InlineData(FillOrigin.Bottom, false, 1f, 90f, -360f)]
    [InlineData(FillOrigin.Left, true, 0f, 180f, 0f)]
    public void Radial_fills_sweep_from_their_origin(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var img = new Image { FillMethod = FillMethod.Radial360, FillOrigin = origin, FillClockwise = clockwise, FillAmount = amount };
        img.RadialSweep(out float s, out float w);
        Assert.Equal(start, s, 3);
        Assert.Equal(sweep, w, 3);
    }

    [Fact]
    public void A_bar_made_by_the_kit_draws_its_fill_share_on_screen()
    {
        using var f = new UiFixture(_ => UiKit.Bar(UiKit.Canvas("C"), "SpeedBar", UiPlace.TopLeft(100, 100, 608, 48), 0.65f), 1280, 720);
        var fill = f.Get<Image>("Fill");
        // The laid-out rectangle keeps its full width; only the drawn part shrinks, with its left
        // edge in place.
        var shown = fill.FilledRect(fill.Rect);
        Assert.Equal(fill.Rect.Width * 0.65f, shown.Width, 3);
        Assert.Equal(fill.Rect.X, shown.X, 3);
    }
}

public class ScrollStripTests
{
    /// <summary>
    /// Fifteen buttons at a pitch of 300 units make content 4500 wide behind a view of 1000, so the
    /// position runs from 0 at the left end to -3500 at the right end.
    /// </summary>
    private static UiFixture Strip(List<string> clicks) => new(_ =>
    {
        var c = UiKit.Canvas("C");
        var strip = UiKit.ScrollStrip(c, "container", UiPlace.Center(1000, 300), 15 * 300);
        for (int i = 0; i < 15; i++)
            UiKit.Button(strip.Content!, $"Level{i}", $"{i + 1}", UiPlace.Left(20 + i * 300, 260, 260)).OnClick += b => clicks.Add(b.GameObject.Name);
    }, 1280, 720);

    [Fact]
    public void Dragging_across_buttons_scrolls_without_clicking()
    {
        var clicks = new List<string>();
        using var f = Strip(clicks);
        var strip = f.Get<ScrollStrip>("container");
        // Without this, gliding after the release would add to the distance dragged and the exact
        // position could not be checked.
        strip.Inertia = false;
        var start = f.CenterOf("Level1");
        f.Drag(start, start - new Vector2(200, 0));
        Assert.Empty(clicks);
        Assert.Equal(-300f, strip.Position, 1); // 200 window px at scale 2/3
    }

    [Fact]
    public void A_still_click_inside_the_strip_reaches_the_button()
    {
        var clicks = new List<string>();
        using var f = Strip(clicks);
        f.Click(f.CenterOf("Level2"));
        Assert.Equal(new[] { "Level2" }, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_ends()
    {
        var clicks = new List<string>();
        using var f = Strip(clicks);
        var strip = f.Get<ScrollStrip>("container");
        f.World.Input.MousePosition = f.CenterOf("container");
        f.World.Input.MouseWheel = -2;
        f.Frame();
        Assert.Equal(-2 * strip.WheelStep, strip.Position, 1);
        // From -2 steps, 5 steps back would overshoot to +3, so this also tests the clamp at 0.
        f.World.Input.MouseWheel = 5;
        f.Frame();
        Assert.Equal(0f, strip.Position, 1);                   // left end
        f.World.Input.MouseWheel = -1000;
        f.Frame();
        Assert.Equal(-(15 * 300 - 1000), strip.Position, 1);   // right end: the last item at the viewport edge
    }

    [Fact]
    public void A_stored_position_is_applied_as_given_and_items_beyond_the_viewport_are_clipped()
    {
        var clicks = new List<string>();
        using var f = Strip(clicks);
        var strip = f.Get<ScrollStrip>("container");
        strip.Position = -2204f;
        // Rectangles follow the new position only after a layout, which this frame runs. Level0
        // then ends 2204 - 280 = 1924 units left of the view.
        f.Frame();
        Assert.Equal(-2204f, strip.Position);
        var view = f.Get<RectTransform>("container").Rect;
        var first = f.Get<Image>("Level0");
        Assert.True(first.IsClipped);
        CanvasLayoutTests.AssertRect(view, first.ClipRect);
        Assert.Null(UiSystem.For(f.World).Raycast(first.Rect.Center)); // scrolled out of view: nothing to press there
    }
}

public class TextLayoutTests
{
    /// <summary>
    /// At 11 px a character, 120 px holds ten: "one two three" needs 143 and breaks, while "three
    /// four" needs 110 and fits. Without wrapping the line may exceed the width, and empty text
    /// still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("Level : 9", 1000f, true, new[] { "Level : 9" })]
    [InlineData("Insufficient Coins/Stars", 200f, true, new[] { "Insufficient", "Coins/Stars" })]
    [InlineData("one two three four", 120f, true, new[] { "one two", "three four" })]
    [InlineData("one two three four", 120f, false, new[] { "one two three four" })]
    [InlineData("a\nb c", 1000f, true, new[] { "a", "b c" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Text_breaks_at_newlines_and_between_words(string s, float width, bool wrap, string[] lines)
    {
        var t = new Text { Value = s, FontSize = 20, Wrap = wrap };  // headless: 11 px a character
        t.Layout(HeadlessTextMeasurer.Instance, width);
        // Lines are ranges into the source string; the space or newline at a break belongs to
        // neither neighbour.
        Assert.Equal(lines, t.Lines.Select(l => s.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void Numbers_and_shrink_to_fit()
    {
        var t = new Text { FontSize = 40, ShrinkToFit = true, Wrap = false };
        t.SetNumber(-1275);
        Assert.Equal("-1275", t.Value);
        int v = t.Version;
        t.SetNumber(-1275);
        // An unchanged number must not raise Version, which would mark the text as changed.
        Assert.Equal(v, t.Version);
        float size = t.Layout(HeadlessTextMeasurer.Instance, 55f); // 5 chars x 22 px = 110 px wide at 40
        // Width scales with font size, so fitting 110 px into 55 halves 40 to 20.
        Assert.Equal(20f, size, 3);
    }
}

public class ScrollInertiaTests
{
    [Fact]
    public void A_flick_keeps_gliding_after_release_and_comes_to_rest()
    {
        using var f = new UiFixture(_ => UiKit.ScrollStrip(UiKit.Canvas("C"), "strip", UiPlace.Center(1000, 300), 8000));
        var strip = f.Get<ScrollStrip>("strip");
        var c = f.CenterOf("strip");
        // The release frame repeats the last drag point, so the glide must survive one frame
        // without pointer movement.
        f.Drag(c, c - new Vector2(300, 0), steps: 3);
        float atRelease = strip.Position;
        f.Frame(10);
        Assert.True(strip.Position < atRelease - 1f);
        f.Frame(600);
        float rest = strip.Position;
        f.Frame(5);
        // Exact equality demands that the glide really stops rather than creeping on by ever
        // smaller amounts.
        Assert.Equal(rest, strip.Position);
    }
}
