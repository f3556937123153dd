using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using Xunit;

namespace SkywayStunts.Tests.UI;

public class NavigationTests
{
    private static UiFixture Menu(List<string> pressed, bool modal = false) => new(_ =>
    {
        var c = UiKit.Canvas("C");
        foreach (var (name, x, y) in new[] { ("Setting", -400f, 0f), ("Play", 0f, 0f), ("Exit", 400f, 0f), ("FreeCoins", 0f, 300f) })
            UiKit.Button(c, name, name, UiPlace.Center(300, 120, x, y)).OnClick += b => pressed.Add(b.GameObject.Name);
        if (modal)
        {
            var card = UiKit.Modal(c, "_exitPanel", 900, 500, "EXIT?");
            UiKit.Button(card, "Yes", "YES", UiPlace.Bottom(40, 300, 110, -170)).OnClick += b => pressed.Add(b.GameObject.Name);
            UiKit.Button(card, "No", "NO", UiPlace.Bottom(40, 300, 110, 170)).OnClick += b => pressed.Add(b.GameObject.Name);
        }
    });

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
        for (int i = 0; i < 5; i++) { f.Key(Key.Tab); seen.Add(Selected(f)); }
        Assert.Equal(new[] { "Setting", "Play", "Exit", "FreeCoins", "Setting" }, seen);
        f.Key(Key.Enter);
        Assert.Equal(new[] { "Setting" }, pressed);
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
        for (int i = 0; i < 3; i++) { f.Key(Key.Tab); seen.Add(Selected(f)); }
        Assert.Equal(new[] { "Yes", "No", "Yes" }, seen);
        f.Find("_exitPanel").SetActive(false);
        f.Frame();
        Assert.Null(Selected(f)); // the chosen button went away with its panel
    }
}
