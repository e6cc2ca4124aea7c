using System.Runtime.InteropServices;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// Checks for a usable display before the window opens: raylib does not fail cleanly without one, it crashes
/// inside its GL set-up. On Linux that means an X server we can connect to that offers GLX (Wayland alone is
/// not probed); other systems are assumed to have a display.
/// </summary>
public static class DisplayProbe
{
    delegate nint XOpenDisplayFn(nint name);
    delegate int XCloseDisplayFn(nint display);
    delegate int GlxQueryExtensionFn(nint display, out int errorBase, out int eventBase);

    /// <summary>Why no window can be opened, or null when a display is there.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11 is not installed";
        var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
        var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
        nint display = open(0);
        if (display == 0) return $"cannot connect to the X server at {Environment.GetEnvironmentVariable("DISPLAY")}";
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "libGL is not installed";
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return "libGL has no GLX";
            var hasGlx = Marshal.GetDelegateForFunctionPointer<GlxQueryExtensionFn>(query)(display, out _, out _) != 0;
            return hasGlx ? null : "the X server has no GLX extension";
        }
        finally
        {
            close(display);
        }
    }
}
