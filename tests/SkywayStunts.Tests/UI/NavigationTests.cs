/*
 * Drives menus by keyboard, directional pad and left stick, and checks which button holds the
 * focus and which ones were pressed. Menu builds a simple row with one button below and an
 * optional modal over it; Screen builds a cross of buttons with a first choice, cancel buttons and
 * a closed settings panel. Their click handlers append object names to a list owned by the test,
 * while Selected asks the EventSystem for the current focus. With nothing focused, the first move
 * only picks a starting button, and later moves travel from there.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using Xunit;

namespace SkywayStunts.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// Three buttons in a row and FreeCoins 300 units below the middle one, as positive Y points
    /// down. The caller owns the fixture and must dispose it.
    /// </summary>
    private static UiFixture Menu(List<string> pressed, bool modal = false) => new(_ =>
    {
        var c = UiKit.Canvas("C");
        foreach (var (name, x, y) in new[] { ("Setting", -400f, 0f), ("Play", 0f, 0f), ("Exit", 400f, 0f), ("FreeCoins", 0f, 300f) })
            UiKit.Button(c, name, name, UiPlace.Center(300, 120, x, y)).OnClick += b => pressed.Add(b.GameObject.Name);
        if (modal)
        {
            // Made after the menu's buttons, so it lies above them and covers them. Yes sits left
            // of No, which puts it first in reading order.
            var card = UiKit.Modal(c, "_exitPanel", 900, 500, "EXIT?");
            UiKit.Button(card, "Yes", "YES", UiPlace.Bottom(40, 300, 110, -170)).OnClick += b => pressed.Add(b.GameObject.Name);
            UiKit.Button(card, "No", "NO", UiPlace.Bottom(40, 300, 110, 170)).OnClick += b => pressed.Add(b.GameObject.Name);
        }
    });

    /// <summary>
    /// One frame with the button held and one after its release. Without the release a second call
    /// with the same button would not be a new press.
    /// </summary>
    private static void Pad(UiFixture f, GamepadButton b)
    {
        f.World.Input.SetButton(b, true);
        f.Frame();
        f.World.Input.SetButton(b, false);
        f.Frame();
    }

    private static string? Selected(UiFixture f) => EventSystem.For(f.World).NavigationSelected?.GameObject.Name;

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_Enter_presses()
    {
        var pressed = new List<string>();
        using var f = Menu(pressed);
        Assert.Null(Selected(f));
        f.Key(Key.Enter); // nothing chosen yet: Enter does nothing
        Assert.Empty(pressed);
        var seen = new List<string?>();
        // Five presses over four buttons, so the last one shows the wrap back to the start.
        for (int i = 0; i < 5; i++) { f.Key(Key.Tab); seen.Add(Selected(f)); }
        Assert.Equal(new[] { "Setting", "Play", "Exit", "FreeCoins", "Setting" }, seen);
        f.Key(Key.Enter);
        Assert.Equal(new[] { "Setting" }, pressed);
        // The focused button takes the same look as one under the mouse.
        Assert.Equal(SelectionState.Highlighted, f.Get<Button>("Setting").State);
    }

    [Fact]
    public void The_dpad_moves_to_the_nearest_button_in_its_direction_and_south_presses()
    {
        var pressed = new List<string>();
        using var f = Menu(pressed);
        Pad(f, GamepadButton.DpadRight);   // first press picks the first button
        Assert.Equal("Setting", Selected(f));
        Pad(f, GamepadButton.DpadRight);
        Assert.Equal("Play", Selected(f));
        Pad(f, GamepadButton.DpadDown);
        Assert.Equal("FreeCoins", Selected(f));
        Pad(f, GamepadButton.DpadDown);    // nothing below: stays
        Assert.Equal("FreeCoins", Selected(f));
        Pad(f, GamepadButton.South);
        Assert.Equal(new[] { "FreeCoins" }, pressed);
        f.MoveTo(new Vector2(5, 5));       // the mouse takes over
        Assert.Null(Selected(f));
    }

    [Fact]
    public void Only_buttons_that_are_not_covered_can_be_chosen()
    {
        var pressed = new List<string>();
        using var f = Menu(pressed, modal: true);
        var seen = new List<string?>();
        // Three presses over the card's two buttons: the wrap goes from No back to Yes and never
        // to the covered menu.
        for (int i = 0; i < 3; i++) { f.Key(Key.Tab); seen.Add(Selected(f)); }
        Assert.Equal(new[] { "Yes", "No", "Yes" }, seen);
        f.Find("_exitPanel").SetActive(false);
        f.Frame();
        Assert.Null(Selected(f)); // the chosen button went away with its panel
    }

    /// <summary>A plus of buttons around "Play", a back button top-left and a settings panel with its own close button.</summary>
    private static UiFixture Screen(List<string> pressed, bool hudCanvas = false) => new(_ =>
    {
        var c = UiKit.Canvas("C");
        // With hudCanvas set, the canvas takes no part in keyboard navigation.
        c.KeyboardNavigation = !hudCanvas;
        void Add(Component parent, string name, UiPlace place, bool cancel = false, bool first = false)
        {
            var b = UiKit.Button(parent, name, name, place);
            b.Cancel = cancel;
            b.IsFirstChoice = first;
            // The panel is looked up by name at click time, because it does not exist yet when
            // most of these handlers are attached.
            b.OnClick += x =>
            {
                pressed.Add(x.GameObject.Name);
                if (x.GameObject.Name == "Setting") World.Current.FindAnyByName("Panel")!.SetActive(true);
                if (x.GameObject.Name == "SettingExit") World.Current.FindAnyByName("Panel")!.SetActive(false);
            };
        }
        Add(c, "Back", UiPlace.TopLeft(40, 40, 120, 120), cancel: true);
        // The four neighbours sit a little off Play's axes, so a move has to tolerate a sideways
        // offset. FarRight lies beyond Right in the same direction and must lose to it for being
        // further away.
        Add(c, "Play", UiPlace.Center(300, 120), first: true);
        Add(c, "Up", UiPlace.Center(300, 120, 40, -250));
        Add(c, "Down", UiPlace.Center(300, 120, -60, 250));
        Add(c, "Left", UiPlace.Center(300, 120, -450, 30));
        Add(c, "Right", UiPlace.Center(300, 120, 450, -30));
        Add(c, "FarRight", UiPlace.Center(200, 120, 800, 0));
        Add(c, "Setting", UiPlace.TopRight(40, 40, 200, 120));
        var card = UiKit.Modal(c, "Panel", 900, 500, "SETTINGS");
        Add(card, "SettingExit", UiPlace.Bottom(40, 300, 110), cancel: true);
        // Hides the card's parent, and so the whole modal; left showing, it would cover the
        // screen's other buttons.
        card.Transform.Parent!.GameObject.SetActive(false);
    });

    [Theory]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Up, "Up")]
    [InlineData(Key.Down, "Down")]
    public void An_arrow_moves_the_focus_to_the_nearest_button_that_way(Key arrow, string expected)
    {
        var pressed = new List<string>();
        using var f = Screen(pressed);
        f.Key(Key.Down); // the first move goes to the screen's first choice
        Assert.Equal("Play", Selected(f));
        // Play now has the focus, so this press travels, even for Down, the key that had just made
        // the first choice.
        f.Key(arrow);
        Assert.Equal(expected, Selected(f));
        f.Key(Key.Space);
        Assert.Equal(new[] { expected }, pressed);
    }

    [Fact]
    public void The_left_stick_moves_once_per_lean_and_repeats_while_held()
    {
        var pressed = new List<string>();
        using var f = Screen(pressed);
        f.Key(Key.Enter); // nothing chosen: Enter presses nothing
        Assert.Empty(pressed);
        f.World.Input.SetAxis(GamepadAxis.LeftX, -0.9f);
        // Two frames of the same lean: the second must not move on to Left.
        f.Frame(2);
        Assert.Equal("Play", Selected(f)); // the first lean picks the first choice and holds there
        // A slight lean counts as let go, so the stick need not return to exactly zero before the
        // next lean moves again.
        f.World.Input.SetAxis(GamepadAxis.LeftX, 0.1f);
        f.Frame();
        f.World.Input.SetAxis(GamepadAxis.LeftX, 0.8f);
        f.Frame();
        Assert.Equal("Right", Selected(f));
        f.Frame(28); // held past the repeat delay, short of the second repeat
        Assert.Equal("FarRight", Selected(f));
        f.World.Input.SetAxis(GamepadAxis.LeftX, 0f);
        Pad(f, GamepadButton.South);
        Assert.Equal(new[] { "FarRight" }, pressed);
    }

    [Fact]
    public void Escape_closes_the_open_panel_first_then_leaves_the_screen()
    {
        var pressed = new List<string>();
        using var f = Screen(pressed);
        f.Click(f.CenterOf("Setting"));
        Assert.True(f.Find("Panel").ActiveSelf);
        // Two cancel buttons are showing now. The one on the open panel answers, as Back is
        // covered by it.
        f.Key(Key.Escape);
        Assert.False(f.Find("Panel").ActiveSelf);
        Assert.Equal(new[] { "Setting", "SettingExit" }, pressed);
        // East on the pad does what Escape does; with the panel closed, Back is the cancel button
        // left.
        Pad(f, GamepadButton.East);
        Assert.Equal(new[] { "Setting", "SettingExit", "Back" }, pressed);
    }

    [Fact]
    public void Arrows_and_escape_leave_a_canvas_without_keyboard_navigation_alone()
    {
        var pressed = new List<string>();
        using var f = Screen(pressed, hudCanvas: true);
        f.Key(Key.Right);
        f.Key(Key.Tab);
        Assert.Null(Selected(f));
        f.Key(Key.Space);
        Assert.Empty(pressed);
    }

    [Fact]
    public void The_focus_reaches_a_button_scrolled_out_of_a_strip_and_glides_it_into_view()
    {
        using var f = new UiFixture(_ =>
        {
            var c = UiKit.Canvas("C");
            // The content is 15 x 300 + 40 = 4540 units wide in a strip showing 1000.
            var strip = UiKit.ScrollStrip(c, "Strip", UiPlace.Center(1000, 300), 15 * 300 + 40);
            for (int i = 0; i < 15; i++) UiKit.Button(strip.Content!, $"Level{i + 1}", $"{i + 1}", UiPlace.Left(20 + i * 300, 260, 240));
        });
        var strip = f.Get<ScrollStrip>("Strip");
        // The first press picks Level1 and the other four move on to Level5, which spans 1220 to
        // 1480 in the content and so starts out of view.
        for (int i = 0; i < 5; i++) f.Key(Key.Right);
        Assert.Equal("Level5", Selected(f));
        // The strip glides over several frames, so the position is read only after it has had time
        // to settle.
        f.Frame(60);
        var view = f.Find("Strip").GetComponent<RectTransform>()!.Rect;
        var item = f.Find("Level5").GetComponent<RectTransform>()!.Rect;
        Assert.True(item.X >= view.X && item.Right <= view.Right, $"level 5 at {item.X}..{item.Right}, strip {view.X}..{view.Right}");
        // Scrolling towards later items moves the content left, which makes the position negative.
        Assert.True(strip.Position < 0);
        f.Key(Key.Enter);
    }
}
