/*
 * Checks two InputMapper functions by table: how stick and mouse combine into one tilt value, and
 * which part of a clipboard text a paste types.
 */
using System.Numerics;
using Xunit;

namespace SkywayStunts.Desktop.Tests;

public class InputMapperTests
{
    [Theory]
    [InlineData(0f, 0f, true, 0f, -1f)]
    [InlineData(0f, 640f, true, 0f, 0f)]
    [InlineData(0f, 1280f, true, 0f, 1f)]
    [InlineData(0f, 2000f, true, 0f, 1f)]
    [InlineData(0f, 320f, false, 0f, 0f)]
    [InlineData(0.6f, 0f, true, 0.6f, 0.6f)]
    [InlineData(-0.05f, 960f, true, 0f, 0.5f)]
    public void Tilt_follows_the_stick_when_pushed_else_the_mouse(float stick, float mouseX, bool inWindow, float _, float expected)
    {
        // With a width of 1280 the middle is 640, so 960 gives (960 - 640) / 640 = 0.5, and 2000
        // is held at 1.
        Assert.Equal(expected, InputMapper.Tilt(stick, new Vector2(mouseX, 100), inWindow, 1280), 3);
    }

    [Theory]
    [InlineData(null, 256, "")]
    [InlineData("", 256, "")]
    [InlineData("Ace Rider", 256, "Ace Rider")]
    [InlineData("Ace\r\nRider", 256, "Ace")]
    [InlineData("\n  \n\tNova\tK\n", 256, "NovaK")]
    [InlineData("Zoë 🏁 fast", 256, "Zoë 🏁 fast")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("ab🏁", 3, "ab")]
    public void A_paste_types_the_first_non_empty_line_without_control_characters(string? clipboard, int limit, string expected)
    {
        // The flag takes two chars, so a limit of 3 would split it; it is dropped whole.
        Assert.Equal(expected, InputMapper.PastableText(clipboard, limit));
    }
}
