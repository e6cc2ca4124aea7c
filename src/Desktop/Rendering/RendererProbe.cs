using System.Runtime.InteropServices;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// Asks, before the window opens, whether the display's OpenGL draws in software: there four samples a pixel cost most
/// of the frame, so edges are not smoothed unless the player asks for it. Only an X display whose GL reports its
/// renderer without a context (the query Mesa's GLX offers) can say so; anything else is taken to be a graphics card.
/// Call after <see cref="DisplayProbe.FindProblem"/> found no problem, and <see cref="Release"/> once the window is open.
/// </summary>
public static class RendererProbe
{
    const int AcceleratedAttribute = 0x8186;
    const string QueryExtension = "GLX_MESA_query_renderer";

    delegate nint XOpenDisplayFn(nint name);
    delegate int XCloseDisplayFn(nint display);
    delegate int XDefaultScreenFn(nint display);
    delegate nint GlxQueryExtensionsStringFn(nint display, int screen);
    delegate nint GlxGetProcAddressFn(string name);
    delegate int GlxQueryRendererIntegerFn(nint display, int screen, int renderer, int attribute, out uint value);

    static nint keptDisplay;
    static XCloseDisplayFn? closeKept;

    public static bool IsSoftware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        var open = Function<XOpenDisplayFn>(x11, "XOpenDisplay");
        var close = Function<XCloseDisplayFn>(x11, "XCloseDisplay");
        var defaultScreen = Function<XDefaultScreenFn>(x11, "XDefaultScreen");
        var extensions = Function<GlxQueryExtensionsStringFn>(gl, "glXQueryExtensionsString");
        var procAddress = Function<GlxGetProcAddressFn>(gl, "glXGetProcAddressARB");
        if (open == null || close == null || defaultScreen == null || extensions == null || procAddress == null) return false;
        Release();
        nint display = open(0);
        if (display == 0) return false;
        (keptDisplay, closeKept) = (display, close);
        int screen = defaultScreen(display);
        string supported = Marshal.PtrToStringAnsi(extensions(display, screen)) ?? "";
        if (!supported.Split(' ').Contains(QueryExtension)) return false;
        nint query = procAddress("glXQueryRendererIntegerMESA");
        if (query == 0) return false;
        var ask = Marshal.GetDelegateForFunctionPointer<GlxQueryRendererIntegerFn>(query);
        return ask(display, screen, 0, AcceleratedAttribute, out uint accelerated) != 0 && accelerated == 0;
    }

    /// <summary>
    /// Closes the display connection the probe kept: kept until the window has its own, the GL driver the query loaded
    /// is not unloaded and loaded again (about 30 ms of start-up under software GL).
    /// </summary>
    public static void Release()
    {
        if (keptDisplay != 0) closeKept!(keptDisplay);
        (keptDisplay, closeKept) = (0, null);
    }

    static T? Function<T>(nint library, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(library, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;
}
