using System.Runtime.InteropServices;

namespace SkywayStunts.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap (multisampling on/off, depth-only clears, draw
/// buffers of a depth-only framebuffer, a depth texture that compares), looked up in the system's
/// GL library. Each call does nothing when the library or the function is missing.
/// </summary>
internal static unsafe class Gl
{
    public const int Multisample = 0x809D;
    public const int DepthBufferBit = 0x00000100;
    public const int None = 0;
    private const int Texture2D = 0x0DE1;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static delegate* unmanaged<int, void> _clear;
    private static delegate* unmanaged<int, void> _drawBuffer;
    private static delegate* unmanaged<int, void> _readBuffer;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static bool _loaded;

    public static bool Available => _enable != null;

    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            _enable = (delegate* unmanaged<int, void>)Get(lib, "glEnable");
            _disable = (delegate* unmanaged<int, void>)Get(lib, "glDisable");
            _clear = (delegate* unmanaged<int, void>)Get(lib, "glClear");
            _drawBuffer = (delegate* unmanaged<int, void>)Get(lib, "glDrawBuffer");
            _readBuffer = (delegate* unmanaged<int, void>)Get(lib, "glReadBuffer");
            _finish = (delegate* unmanaged<void>)Get(lib, "glFinish");
            _texParameteri = (delegate* unmanaged<int, int, int, void>)Get(lib, "glTexParameteri");
            if (_enable != null) return;
        }
    }

    private static nint Get(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;

    public static void Enable(int cap)
    {
        if (_enable != null) _enable(cap);
    }

    public static void Disable(int cap)
    {
        if (_disable != null) _disable(cap);
    }

    public static void ClearDepth()
    {
        if (_clear != null) _clear(DepthBufferBit);
    }

    /// <summary>Waits until the GPU has done everything queued (for profiling only).</summary>
    public static void Finish()
    {
        if (_finish != null) _finish();
    }

    /// <summary>
    /// Makes the bound depth texture answer a shader's shadow lookup with the share of its 2x2 nearest
    /// texels nearer than the given depth, weighted by position: filtered shadow edges in one fetch.
    /// False when the call is missing (the shader would then read raw depths).
    /// </summary>
    public static bool CompareDepthOfBoundTexture()
    {
        if (_texParameteri == null) return false;
        _texParameteri(Texture2D, TextureMinFilter, Linear);
        _texParameteri(Texture2D, TextureMagFilter, Linear);
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        return true;
    }

    public static void DrawAndReadNone()
    {
        if (_drawBuffer != null) _drawBuffer(None);
        if (_readBuffer != null) _readBuffer(None);
    }
}
