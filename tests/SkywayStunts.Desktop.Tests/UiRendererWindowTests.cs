/*
 * Draws a small UI scene in a hidden raylib window and reads the screen back, to check that
 * shapes, a partial fill and text appear where the layout puts them. The world builds the scene, a
 * few frames are stepped and drawn, and colours are then sampled at the computed rectangles.
 * Cleanup runs from the inside out: the captured image, the renderer's resources, and the window
 * last.
 */
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using Xunit;
using EColor = SkywayStunts.Engine.Rendering.Color;

namespace SkywayStunts.Desktop.Tests;

public class UiRendererWindowTests
{
    [WindowFact]
    public void Widgets_draw_in_their_colours_where_the_layout_puts_them()
    {
        const int w = 1280, h = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Has to come before InitWindow, which reads the flags when it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(w, h, "ui test");
        try
        {
            using var world = new World(new WorldOptions { Headless = false, ScreenWidth = w, ScreenHeight = h });
            world.AddScene(new SceneDefinition("S", _ =>
            {
                var c = UiKit.Canvas("C");
                UiKit.Image(c, "Green", UiPlace.TopLeft(60, 60, 400, 200), UiSprite.Rounded(30), new EColor(0, 1, 0));
                UiKit.Image(c, "Disk", UiPlace.TopLeft(600, 60, 300, 300), UiSprite.Circle, new EColor(1, 0, 0));
                var bar = UiKit.Image(c, "Bar", UiPlace.TopLeft(60, 500, 1000, 100), UiSprite.Rect, new EColor(0, 0, 1));
                bar.FillMethod = FillMethod.Horizontal;
                // Half filled: the sample at a quarter of the width must be blue and the one at
                // three quarters must show the background.
                bar.FillAmount = 0.5f;
                UiKit.Label(c, "Label", "HELLO", UiPlace.TopLeft(1100, 60, 700, 200), 120, new EColor(1, 1, 1), bold: true);
            }));
            world.LoadFirstScene();
            for (int i = 0; i < 3; i++)
            {
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                UiRenderer.Draw(world);
                Raylib.EndDrawing();
            }
            var ui = UiSystem.For(world);
            // Positions come from the laid-out rectangles, so the test does not repeat the
            // layout's arithmetic.
            Vector2 Centre(string name) => ui.Graphics.First(g => g.Name == name).Rect.Center;
            var shot = Raylib.LoadImageFromScreen();
            try
            {
                // The captured image can be larger than the requested window on a high-DPI
                // display; at twice the size, x = 100 reads column 200.
                float sx = shot.Width / (float)w, sy = shot.Height / (float)h;
                Raylib_cs.Color At(Vector2 p) => Raylib.GetImageColor(shot, (int)(p.X * sx), (int)(p.Y * sy));
                AssertColour(0, 255, 0, At(Centre("Green")));
                AssertColour(255, 0, 0, At(Centre("Disk")));
                var disk = ui.Graphics.First(g => g.Name == "Disk").Rect;
                AssertColour(0, 0, 0, At(new Vector2(disk.X + 4, disk.Y + 4))); // outside the circle
                var bar = ui.Graphics.First(g => g.Name == "Bar").Rect;
                AssertColour(0, 0, 255, At(new Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y)));
                AssertColour(0, 0, 0, At(new Vector2(bar.X + bar.Width * 0.75f, bar.Center.Y))); // beyond the fill
                var label = ui.Graphics.First(g => g.Name == "Label").Rect;
                int lit = 0;
                // Reads every second pixel both ways. Red alone is enough to tell the white text
                // from the black background.
                for (int y = (int)label.Y; y < (int)label.Bottom; y += 2)
                    for (int x = (int)label.X; x < (int)label.Right; x += 2)
                        if (At(new Vector2(x, y)).R > 200) lit++;
                Assert.InRange(lit, 200, 100_000); // the word is there, not a filled block
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            // Goes before CloseWindow, because the graphics context that owns the renderer's
            // resources ends with the window.
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    private static void AssertColour(int r, int g, int b, Raylib_cs.Color c)
    {
        // Each channel may be off by up to 8, so 247 passes for 255; alpha is not compared.
        Assert.True(Math.Abs(c.R - r) <= 8 && Math.Abs(c.G - g) <= 8 && Math.Abs(c.B - b) <= 8, $"expected ({r},{g},{b}), got ({c.R},{c.G},{c.B})");
    }
}
