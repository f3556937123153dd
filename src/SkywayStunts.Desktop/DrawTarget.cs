using Raylib_cs;

namespace SkywayStunts.Desktop;

/// <summary>
/// Where the 3D view is being drawn: the window, or (at a render scale below 100 %) a smaller
/// texture that is scaled up afterwards. The passes that draw off-screen (shadow map, sky) come
/// back to it through <see cref="Restore"/>.
/// </summary>
internal static class DrawTarget
{
    private static RenderTexture2D _texture;

    /// <summary>True while the view is drawn into the scaled texture.</summary>
    public static bool Scaled { get; private set; }

    public static void BeginScaled(RenderTexture2D texture)
    {
        _texture = texture;
        Scaled = true;
        Raylib.BeginTextureMode(texture);
    }

    public static void EndScaled()
    {
        if (!Scaled) return;
        Raylib.EndTextureMode();
        Scaled = false;
    }

    /// <summary>Binds the target again with its whole area as the viewport.</summary>
    public static void Restore()
    {
        if (Scaled) Raylib.BeginTextureMode(_texture);
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }
}
