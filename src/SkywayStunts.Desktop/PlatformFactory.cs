using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;
using SkywayStunts.Engine.Settings;

namespace SkywayStunts.Desktop;

/// <summary>Makes the window backend for a windowed run: the 3D scene, then the interface on top.</summary>
public static class PlatformFactory
{
    public static RaylibPlatform Create(LaunchOptions options, DisplaySettings? display = null)
    {
        var platform = new RaylibPlatform(For(options, display ?? new DisplaySettings()));
        platform.AddOverlay(new InterfaceOverlay());
        return platform;
    }

    /// <summary>The player's display settings, with what the command line says for this run on top.</summary>
    public static PlatformOptions For(LaunchOptions options, DisplaySettings display) => new()
    {
        Width = options.Width ?? display.Width,
        Height = options.Height ?? display.Height,
        Fullscreen = options.Fullscreen == true,
        Mode = options.Fullscreen == false ? DisplayMode.Windowed : display.Mode,
        Vsync = options.Vsync && display.Vsync,
        FpsCap = display.FpsCap,
    };
}

/// <summary>Draws every canvas of the world over the 3D view.</summary>
public sealed class InterfaceOverlay : IScreenOverlay
{
    public void Draw(World world, int width, int height)
    {
        // The 3D passes leave their own viewport and projection behind (and raylib's notion of
        // the framebuffer size after an off-screen pass); the interface is drawn in window
        // pixels over the whole window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        UiRenderer.Draw(world);
    }
}
