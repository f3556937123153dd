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
        Assert.Equal(expected, InputMapper.Tilt(stick, new Vector2(mouseX, 100), inWindow, 1280), 3);
    }
}
