using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>A rectangle in fractions of the window, origin top-left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0, 0, 1, 1);
}

/// <summary>What a camera fills its viewport with before drawing.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky.</summary>
    Skybox,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Nothing: draws over what earlier cameras drew (depth is cleared).</summary>
    DepthOnly,
}

/// <summary>
/// A view into the scene from its object, looking along the object's forward (+Z). Cameras draw
/// in order of <see cref="Depth"/>, each into its <see cref="Viewport"/> (a rear view is a small
/// viewport above the main one).
/// </summary>
public sealed class Camera : Component, IRegistered
{
    private World? _world;
    private float _depth;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1500f;

    /// <summary>Draw order: lower first; the highest draws on top.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (_world != null) RenderRegistry.For(_world).CameraDepthChanged();
        }
    }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    public CameraClear Clear { get; set; } = CameraClear.Skybox;

    /// <summary>Shortcut for <see cref="Clear"/> == Skybox.</summary>
    public bool ClearSky
    {
        get => Clear == CameraClear.Skybox;
        set => Clear = value ? CameraClear.Skybox : CameraClear.SolidColor;
    }

    public Color BackgroundColor { get; set; } = new(0.2f, 0.25f, 0.3f);

    /// <summary>A thin frame drawn round a picture-in-picture viewport (alpha 0 for none).</summary>
    public Color FrameColor { get; set; } = Color.Clear;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera drawn first; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            var cams = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].Tag == "MainCamera") return cams[i];
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>View matrix (world to camera), right-handed, looking down the object's forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>Projection for a viewport of <paramref name="aspect"/> (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, Math.Max(aspect, 1e-3f), NearClip, FarClip);

    /// <summary>Pixel rectangle of the viewport in a window of the given size.</summary>
    public (int X, int Y, int Width, int Height) PixelRect(int screenWidth, int screenHeight)
    {
        var v = Viewport;
        int x = (int)MathF.Round(Math.Clamp(v.X, 0, 1) * screenWidth), y = (int)MathF.Round(Math.Clamp(v.Y, 0, 1) * screenHeight);
        int w = (int)MathF.Round(Math.Clamp(v.Width, 0, 1) * screenWidth), h = (int)MathF.Round(Math.Clamp(v.Height, 0, 1) * screenHeight);
        return (x, y, Math.Max(1, Math.Min(w, screenWidth - x)), Math.Max(1, Math.Min(h, screenHeight - y)));
    }

    /// <summary>Window pixel (origin top-left) of a world point, and its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (x, y, w, h) = PixelRect(Screen.Width, Screen.Height);
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix((float)w / h));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(x, y, 0);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(x + (nx * 0.5f + 0.5f) * w, y + (0.5f - ny * 0.5f) * h, clip.W);
    }

    /// <summary>The ray from the camera through a window pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var (x, y, w, h) = PixelRect(Screen.Width, Screen.Height);
        float nx = (pixel.X - x) / w * 2 - 1, ny = 1 - (pixel.Y - y) / h * 2;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix((float)w / h), out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.World;
        RenderRegistry.For(_world).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_world != null) RenderRegistry.For(_world).Remove(this);
    }
}
