/*
 * Puts strings from Mutator.Typed through the colour code at two levels. The first test calls the
 * ColorText parsers directly and checks what they accept; the second opens the upgrades screen and
 * sends text to the live HexColorField, checking the stored colour of car 0 after each round.
 */
using System.Text.RegularExpressions;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Tests.Storage;
using Xunit;
using static SkywayStunts.Tests.Garage.GarageFixture;

namespace SkywayStunts.Tests.Hardening;

/// <summary>The paint hex field under random typing: a colour, or the wrong-format debug line; the stored colour always well-formed.</summary>
public class PaintHexFuzzTests
{
    private static readonly Regex StoredColour = new("^#[0-9A-F]{6}$", RegexOptions.CultureInvariant);

    [Theory]
    [InlineData(15)]
    [InlineData(715)]
    public void Any_text_is_read_as_a_colour_or_refused(int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 5000; i++)
        {
            string text = Mutator.Typed(rng);
            // A refusal needs no check of its own here, since reaching the next round shows that
            // nothing was thrown. An accepted text must also match ColorText.Pattern, so the
            // parser and the pattern have to agree.
            if (ColorText.TryParseField(text, out var c))
            {
                Assert.Matches(ColorText.Pattern, text);
                Assert.Matches(StoredColour, ColorText.Format(c, false));
            }
            // This second parser is not held to the field's pattern; only the colour it yields
            // must format properly.
            if (ColorText.TryParseHtml(text, out var h)) Assert.Matches(StoredColour, ColorText.Format(h, false));
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(303)]
    public void Typing_at_random_into_the_paint_field_stores_only_well_formed_colours(int seed)
    {
        using var f = OpenUpgrades(Store(earn: 0));
        using var log = new LogCapture();
        var hex = f.World.FindByName(MainMenuNames.PaintHex)!.GetComponent<HexColorField>()!;
        var rng = new Random(seed);
        for (int i = 0; i < 150; i++)
        {
            string text = Mutator.Typed(rng);
            if (i % 2 == 0) TypeHex(f, text);   // through the field, as a player types or pastes
            else
            {
                // Remembering the line count limits the search below to lines logged by this call,
                // not by earlier rounds.
                int before = log.Lines.Count;
                hex.UpdateColor(text);          // straight to the handler, past the field's filter
                f.Frames(1);
                // The expected outcome comes from the parser itself, and equality tests both
                // directions: refused text must log the wrong-format line, and accepted text must
                // not.
                bool refused = !ColorText.TryParseField(text, out _);
                Assert.Equal(refused, log.Lines.Skip(before).Any(l => l.Text == ColorText.WrongFormat));
            }
            // Checked after refusals too, so rejected text must leave a well-formed colour in the
            // store.
            Assert.Matches(StoredColour, Keys.CarColor(0).Get(f.Store));
        }
        Assert.Equal(0, f.World.ExceptionCount);
        Assert.Empty(log.AtLeast(LogLevel.Error));
    }
}
