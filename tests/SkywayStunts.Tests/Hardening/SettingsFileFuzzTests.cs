/*
 * Saves a settings file with chosen values, then damages that same good text anew in each round
 * and loads it through GameSettings.Load. The loaded values are checked against the limits of the
 * display and control settings, after which they are written out and loaded once more to show that
 * they are stable.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>settings.json damaged at random: every value read back is one the game can use, and a second start reads the same.</summary>
public class SettingsFileFuzzTests
{
    /// <summary>
    /// Returns the text of a valid file with a changed binding, dead zone and display values, so
    /// the damage has more than defaults to hit.
    /// </summary>
    private static string Saved(string folder)
    {
        var s = GameSettings.Load(folder);
        // Null is the result for a binding that was accepted.
        Assert.Null(s.Controls.TrySet(GameAction.Camera, 1, InputBinding.Of(Key.V)));
        s.Controls.DeadZone = 0.3f;
        (s.Display.Mode, s.Display.Width, s.Display.Height, s.Display.FpsCap, s.Display.RenderScale, s.Display.FrameCounter) =
            (DisplayMode.Fullscreen, 1600, 900, 144, 0.6f, true);
        // Called once, after all the display values are set. The file is read on the next line, so
        // the changes must be on disk by the time this returns.
        s.Display.NotifyChanged();
        return File.ReadAllText(Path.Combine(folder, GameSettings.FileName));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(55, false)]
    [InlineData(56, true)]
    public void Damaged_settings_load_as_usable_values(int seed, bool tree)
    {
        using var dir = new TempDir();
        string good = Saved(dir.Path);
        string file = Path.Combine(dir.Path, GameSettings.FileName);
        var rng = new Random(seed);
        for (int i = 0; i < 200; i++)
        {
            Mutator.Write(file, tree ? Mutator.Tree(good, rng) : Mutator.Text(good, rng), rng);
            var s = GameSettings.Load(dir.Path);
            var d = s.Display;
            // A number can be cast to an enum without naming any member, so the mode is checked
            // for being a defined one.
            Assert.True(Enum.IsDefined(d.Mode), $"mode {d.Mode}");
            Assert.InRange(d.Width, 320, 16384);
            Assert.InRange(d.Height, 240, 16384);
            Assert.Contains(d.FpsCap, DisplaySettings.FrameCaps);
            Assert.InRange(d.RenderScale, DisplaySettings.MinRenderScale, 1f);
            Assert.InRange(s.Controls.DeadZone, 0f, ControlBindings.MaxDeadZone);
            string json = s.ToJson();
            // Replaces the damaged file with the cleaned-up values; loading these must give the
            // same text again, so nothing may shift on a second start.
            File.WriteAllText(file, json);
            Assert.Equal(json, GameSettings.Load(dir.Path).ToJson());
            // Removes the set-aside copies after each round so they do not gather over 200 rounds;
            // the settings file itself does not match the pattern.
            foreach (var aside in Directory.GetFiles(dir.Path, GameSettings.FileName + ".corrupt-*")) File.Delete(aside);
        }
    }
}
