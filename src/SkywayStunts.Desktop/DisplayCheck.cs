using System.Runtime.InteropServices;

namespace SkywayStunts.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library speaks X11 on Linux and, without a
/// display, fails its start-up and then crashes the process before it can say why; so the display
/// is tried first, by opening and closing a connection to it through libX11 as the library would.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line a windowed run without a usable display ends with.</summary>
    public const string NoDisplay = "no display: set DISPLAY, or run with --headless";

    /// <summary>The line for a display that opens but cannot draw with OpenGL.</summary>
    public const string NoOpenGl = "no display: the display has no OpenGL (GLX); set DISPLAY to one that has, or run with --headless";

    /// <summary>
    /// Null when a window can be opened (always on systems other than Linux, which bring their own
    /// window system), else the line to end the run with.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return NoDisplay;
        return ProbeX11();
    }

    private static unsafe string? ProbeX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return NoDisplay;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
                || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query))
                return NoDisplay;
            // A null name means the display that DISPLAY names, as the window library asks for it.
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return NoDisplay;
            try
            {
                int opcode, firstEvent, firstError;
                var name = Marshal.StringToHGlobalAnsi("GLX");
                try
                {
                    bool glx = ((delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError) != 0;
                    return glx ? null : NoOpenGl;
                }
                finally
                {
                    Marshal.FreeHGlobal(name);
                }
            }
            finally
            {
                ((delegate* unmanaged<IntPtr, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
