/*
 * Checks how GameSettings loads and stores its file, using a fresh temporary folder for each test.
 * A test either changes loaded settings and loads them again from the same folder, or writes a
 * file by hand and looks at what Load makes of it. Two kinds of bad input are told apart: a file
 * unusable as a whole is moved aside, while a single bad entry only loses its own value and the
 * file stays.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>settings.json: every value comes back; a damaged file or entry falls back to the defaults and nothing crashes.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyway-settings-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not fail a test that has
        // already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, GameSettings.FileName);

    [Fact]
    public void Every_binding_and_display_value_comes_back_from_the_file()
    {
        var s = GameSettings.Load(_dir);
        // TrySet returns null when it accepts a binding, so these two lines also prove that both
        // slots take their values.
        Assert.Null(s.Controls.TrySet(GameAction.Camera, 1, InputBinding.Of(Key.V)));
        Assert.Null(s.Controls.TrySet(GameAction.Nitro, 3, InputBinding.Minus(GamepadAxis.RightY)));
        s.Controls.Clear(GameAction.Gas, 1);
        s.Controls.DeadZone = 0.3f;
        var d = s.Display;
        (d.Mode, d.Width, d.Height, d.Vsync, d.FpsCap, d.RenderScale, d.FrameCounter) = (DisplayMode.Fullscreen, 1600, 900, false, 144, 0.6f, true);
        // The display values are assigned one by one, and this call announces them. The test makes
        // no separate save call, so the second Load shows that the changes reached the file.
        d.NotifyChanged();

        var t = GameSettings.Load(_dir);
        Assert.Equal(s.ToJson(), t.ToJson());
        Assert.Equal(InputBinding.Of(Key.V), t.Controls.Get(GameAction.Camera, 1));
        // A cleared slot must come back empty and not be filled with its default again.
        Assert.True(t.Controls.Get(GameAction.Gas, 1).IsNone);
        Assert.Equal(0.3f, t.Controls.DeadZone, 3);
        Assert.Equal((DisplayMode.Fullscreen, 1600, 900, false, 144, 0.6f, true),
            (t.Display.Mode, t.Display.Width, t.Display.Height, t.Display.Vsync, t.Display.FpsCap, t.Display.RenderScale, t.Display.FrameCounter));
    }

    /// <summary>
    /// The three texts are broken JSON, valid JSON whose root is an array, and an empty file; each
    /// counts as damaged as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);
        var s = GameSettings.Load(_dir);
        Assert.True(s.Controls.IsDefault());
        Assert.Equal(DisplaySettings.DefaultRenderScale, s.Display.RenderScale);
        Assert.False(File.Exists(FilePath));
        // Exactly one copy with the corrupt suffix must exist, and its text must be unchanged, so
        // the player's data can still be recovered.
        var aside = Assert.Single(Directory.GetFiles(_dir, GameSettings.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    /// <summary>
    /// The last two arguments give the slot and its expected binding. Brake cannot take key:W while
    /// Gas holds it and stays at key:S, but it gets key:W in the row where Gas moves to key:Q. An
    /// unknown key name, a number as a key and a plain string in place of the list each leave Gas
    /// at key:W.
    /// </summary>
    [Theory]
    [InlineData("""{"controls":{"bindings":{"Gas":["key:Nope","key:Up","axis:RightTrigger+",""]}}}""", GameAction.Gas, 0, "key:W")]
    [InlineData("""{"controls":{"bindings":{"Gas":["pad:South","key:Up","",""]}}}""", GameAction.Gas, 0, "key:W")]
    [InlineData("""{"controls":{"bindings":{"Brake":["key:W","key:Down","",""]}}}""", GameAction.Brake, 0, "key:S")]
    [InlineData("""{"controls":{"bindings":{"Gas":["key:Q","key:Up","",""],"Brake":["key:W","key:Down","",""]}}}""", GameAction.Brake, 0, "key:W")]
    [InlineData("""{"controls":{"bindings":{"Gas":"key:Q"}}}""", GameAction.Gas, 0, "key:W")]
    [InlineData("""{"controls":{"bindings":{"Gas":["key:7","key:Up","",""]}}}""", GameAction.Gas, 0, "key:W")]
    public void An_entry_that_cannot_be_used_keeps_its_default_and_the_rest_applies(string json, GameAction action, int slot, string expected)
    {
        File.WriteAllText(FilePath, json);
        var s = GameSettings.Load(_dir);
        Assert.Equal(expected, s.Controls.Get(action, slot).Format());
        Assert.True(File.Exists(FilePath));
        // Never two slots with one binding, whatever the file said.
        var seen = new HashSet<InputBinding>();
        // Empty slots are left out, since several may be empty at once; each other binding must be
        // new to the set, across all actions and slots.
        foreach (var a in Enum.GetValues<GameAction>())
            for (int i = 0; i < ControlBindings.SlotsPerAction; i++)
                if (s.Controls.Get(a, i) is { IsNone: false } b) Assert.True(seen.Add(b), $"{b.Format()} twice");
    }

    /// <summary>
    /// Covers numbers out of range, unknown names, wrong JSON types, null and a height too large
    /// for an int.
    /// </summary>
    [Theory]
    [InlineData("""{"display":{"renderScale":7,"fpsCap":-3,"mode":"huge","width":"wide"}}""")]
    [InlineData("""{"display":{"renderScale":"half","vsync":1,"frameCounter":null,"height":99999999999}}""")]
    public void Display_values_out_of_range_keep_their_defaults(string json)
    {
        File.WriteAllText(FilePath, json);
        var d = GameSettings.Load(_dir).Display;
        // Compares with a newly built object and not with fixed numbers, so the test still holds
        // when a default changes.
        var fresh = new DisplaySettings();
        Assert.Equal((fresh.Mode, fresh.Width, fresh.Height, fresh.Vsync, fresh.FpsCap, fresh.RenderScale, fresh.FrameCounter),
            (d.Mode, d.Width, d.Height, d.Vsync, d.FpsCap, d.RenderScale, d.FrameCounter));
    }
}
