/*
 * Checks car paint from its text form to the material on the model. The first theories call
 * ColorText directly: Format writes a colour, TryParseField reads what a player types, and
 * TryParseHtml is the stricter reading used for the bodies. The other tests go through the garage
 * screen or a level scene, and compare the material's colour with the text stored under the car's
 * CarColor key. A fixture must be opened on a store that already holds the colours and unlocks the
 * test depends on.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Menus;
using Xunit;
using static SkywayStunts.Tests.Garage.GarageFixture;

namespace SkywayStunts.Tests.Garage;

/// <summary>Paint: the colour text, the picker, the hex field, the car models and the level car.</summary>
public class PaintTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, false, "#FF0000")]
    [InlineData(1f, 0f, 0f, 1f, true, "#FF0000FF")]
    [InlineData(0.5f, 0.25f, 2f, -1f, true, "#8040FF00")] // 127.5 → 128 (to even), 63.75 → 64, channels clamped
    [InlineData(0f, 1f, 0f, 0.2f, false, "#00FF00")] // alpha only where it is shown
    public void Colour_text_format(float r, float g, float b, float a, bool alpha, string expected) =>
        Assert.Equal(expected, ColorText.Format(new Color(r, g, b, a), alpha));

    /// <summary>
    /// The '#' is optional and case does not matter. Short forms double each digit, so the 8 in
    /// 0f08 becomes 0x88, which is 136. Seven digits use only the first three: 1234567 gives 0x11,
    /// 0x22, 0x33 and full alpha, and the 4 is not taken as alpha. The zeros in the refused rows
    /// are not compared.
    /// </summary>
    [Theory]
    [InlineData("0f0", true, 0, 255, 0, 255)]
    [InlineData("#0F0", true, 0, 255, 0, 255)]
    [InlineData("0f08", true, 0, 255, 0, 136)]
    [InlineData("#FF0000FF", true, 255, 0, 0, 255)]
    [InlineData("ff000080", true, 255, 0, 0, 128)]
    [InlineData("abcdef", true, 171, 205, 239, 255)]
    [InlineData("1234567", true, 17, 34, 51, 255)] // the pattern admits 7 digits: read as the short form
    [InlineData("12345", false, 0, 0, 0, 0)]
    [InlineData("#12", false, 0, 0, 0, 0)]
    [InlineData("00gg00", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    public void The_hex_field_reads_what_its_pattern_admits(string text, bool ok, int r, int g, int b, int a)
    {
        Assert.Equal(ok, ColorText.TryParseField(text, out var c));
        if (ok) Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// Accepts 3, 4, 6 or 8 hex digits after the '#'; five digits or a letter outside the hex range
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData("#0F0", true)]
    [InlineData("#0F08", true)]
    [InlineData("#00FF00", true)]
    [InlineData("#00FF0080", true)]
    [InlineData("00FF00", false)] // the bodies' reading needs the '#'
    [InlineData("#00FF0", false)]
    [InlineData("#GG0000", false)]
    public void The_bodies_read_html_colours_only(string text, bool ok) => Assert.Equal(ok, ColorText.TryParseHtml(text, out _));

    /// <summary>
    /// A null stored value marks text that must be ignored, in which case both the stored colour
    /// and the body keep what they had before the edit.
    /// </summary>
    [Theory]
    [InlineData("0f0", "#00FF00", true)]
    [InlineData("#FF0000FF", "#FF0000", true)] // alpha given, the field shows none
    [InlineData("12345", null, false)]
    [InlineData("#12", null, false)]
    public void Typing_a_hex_colour_repaints_and_stores_or_is_ignored(string typed, string? stored, bool changes)
    {
        using var f = OpenUpgrades(Store(earn: 0));
        // Read after the panel is open, because a model shown for the first time without a stored
        // colour writes its own paint to this key.
        var before = Keys.CarColor(0).Get(f.Store);
        var body = Body(f, 0).Color;
        TypeHex(f, typed);
        Assert.Equal(stored ?? before, Keys.CarColor(0).Get(f.Store));
        if (changes) Assert.Equal(stored, ColorText.Format(Body(f, 0).Color, false));
        else Assert.Equal(body, Body(f, 0).Color);
    }

    [Fact]
    public void Switching_sections_changes_no_colour_and_the_next_change_paints_only_the_chosen_section()
    {
        using var f = OpenUpgrades(Store(earn: 0));
        var body = Body(f, 0).Color;
        var rim = Rim(f, 0).Color;
        // The visits end on section 1, so the later edit is aimed at the rim. Going there and back
        // first would reveal a section change that applies the picker's colour by itself.
        Assert.True(f.Press(MainMenuNames.Section(1)));
        Assert.True(f.Press(MainMenuNames.Section(0)));
        Assert.True(f.Press(MainMenuNames.Section(1)));
        Assert.Equal(body, Body(f, 0).Color);
        Assert.Equal(rim, Rim(f, 0).Color);
        TypeHex(f, "#00F");
        Assert.Equal(body, Body(f, 0).Color);
        Assert.Equal(Color.Blue, Rim(f, 0).Color);
        Assert.Equal("#0000FF", Keys.CarColor(0).Get(f.Store)); // the field stores the picker's colour, whatever it paints
    }

    [Fact]
    public void A_car_model_first_shown_takes_its_stored_colour_or_stores_its_own()
    {
        var store = Store(earn: 0);
        Keys.CarColor(3).Set(store, "#FF0000");
        // Both keys are set before the fixture opens, since the stored colour is applied when the
        // model is first shown.
        Keys.UnlockVehical(3).Set(store, 1);
        using var f = OpenUpgrades(store, car: 3);
        Assert.Equal(Color.Red, Body(f, 3).Color);
        Assert.True(f.Press(MainMenuNames.ExitUpgradePanel));
        Assert.True(f.Press(MainMenuNames.Car(5)));
        f.Frames(2);
        // Showing car 5 is enough to store its colour: the test gives it neither a colour nor an
        // unlock beforehand.
        Assert.Equal(CarDesigns.Get(5).Paint, Keys.CarColor(5).Get(store));
    }

    [Theory]
    [InlineData("#00FF00", "#00FF00")]
    [InlineData("not a colour", null)] // the material keeps its colour
    public void The_level_car_wears_the_stored_colour(string stored, string? expected)
    {
        var store = Store(earn: 0);
        Keys.CarColor(0).Set(store, stored);
        using var f = new MenuFixture(store).Start(SceneCatalog.LevelsScene);
        f.Frames(3);
        var car = f.World.FindByName(CarTemplates.ObjectName)!;
        var body = car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        // With unreadable text the expected colour is the paint of the car's design, which shows
        // that a failed parse leaves the material as built and not black or white.
        Assert.Equal(expected ?? CarDesigns.Get(0).Paint, ColorText.Format(body.Color, false));
    }
}
