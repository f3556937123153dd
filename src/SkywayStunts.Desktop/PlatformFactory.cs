using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Hosting;

namespace SkywayStunts.Desktop;

/// <summary>Makes the window backend for a windowed run: the 3D scene, then the interface on top.</summary>
public static class PlatformFactory
{
    public static RaylibPlatform Create(LaunchOptions options)
    {
        var platform = new RaylibPlatform(new PlatformOptions
        {
            Width = options.Width ?? 1280,
            Height = options.Height ?? 720,
            Fullscreen = options.Fullscreen ?? false,
            Vsync = options.Vsync,
        });
        platform.AddOverlay(new InterfaceOverlay());
        return platform;
    }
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
