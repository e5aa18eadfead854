using System.Collections;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Whether a window can be opened here, asked before the windowing library is touched: that library
/// opens X11 windows with a GLX (OpenGL) context and crashes the process when it cannot.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What to do instead of a window run.</summary>
    public const string Instead = "run with --headless, or under a virtual display: xvfb-run -a dotnet Desktop.dll ...";

    /// <summary>Why no window can open here, in one line; null when the display answers with OpenGL.</summary>
    public static string? Problem(IDictionary environment)
    {
        if (environment["DISPLAY"] is not string display || display.Length == 0)
        {
            var wayland = environment["WAYLAND_DISPLAY"] is string w && w.Length > 0 ? " (a Wayland session needs XWayland for it)" : "";
            return $"no display: DISPLAY is not set{wayland}; {Instead}";
        }
        return Probe(display) is { } problem ? $"{problem}; {Instead}" : null;
    }

    static string? Probe(string display)
    {
        if (!NativeLibrary.TryLoad(X11, out _)) return $"the X11 client library {X11} is not installed (Debian: libx11-6)";
        if (!NativeLibrary.TryLoad(Gl, out _)) return $"the OpenGL library {Gl} is not installed (Debian: libgl1 libglx-mesa0)";
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) return $"the display '{display}' cannot be opened";
        try
        {
            return glXQueryExtension(connection, out _, out _) != 0 ? null : $"the display '{display}' offers no OpenGL (GLX)";
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    const string X11 = "libX11.so.6";
    const string Gl = "libGL.so.1";

    [DllImport(X11)]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport(Gl)]
    static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
