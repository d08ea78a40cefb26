using System.Runtime.InteropServices;

namespace Ridgehaul.Platform;

/// <summary>
/// Asks X11 and GLX, before the window library is called, whether a window with an OpenGL
/// context can be opened here. The window library crashes the process when it cannot, so every
/// reason it would fail for is turned into a sentence the player can act on first.
/// </summary>
public static unsafe class DisplayProbe
{
    public const string NoDisplayMessage = "no display found: set DISPLAY, or run with --headless";

    // The names the window library itself loads.
    private static readonly string[] X11Names = { "libX11.so.6", "libX11.so" };
    private static readonly string[] GlxNames = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    /// <summary>Null when a window can be tried, else why not, in one line.</summary>
    public static string? WhyNoWindow() => WhyNoWindow(Environment.GetEnvironmentVariable);

    /// <param name="environment">Looks up an environment variable; null when unset.</param>
    public static string? WhyNoWindow(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return NoDisplayMessage;

        if (!TryLoad(X11Names, out IntPtr x11))
            return "no display found: the X11 library (libX11.so.6) is not installed; install it, or run with --headless";
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            IntPtr dpy = open(null);
            if (dpy == IntPtr.Zero)
                return $"cannot open display \"{display}\": check DISPLAY and that the X server is running, or run with --headless";
            try
            {
                return WhyNoGl(x11, dpy, display);
            }
            finally
            {
                close(dpy);
            }
        }
        catch (EntryPointNotFoundException)
        {
            // An X library without the basic calls is odd; let the window library try.
            return null;
        }
    }

    // Asked of the X server itself: going through the GL library would start the whole driver
    // once more just for the question, which costs more than the answer is worth at start-up.
    private static string? WhyNoGl(IntPtr x11, IntPtr dpy, string display)
    {
        if (!TryLoad(GlxNames, out _))
            return "no OpenGL library found (libGL.so.1): install the graphics driver (for example Mesa's libgl1 and libglx-mesa0), or run with --headless";
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        int opcode, eventBase, errorBase;
        fixed (byte* name = "GLX\0"u8)
            if (query(dpy, name, &opcode, &eventBase, &errorBase) == 0)
                return $"display \"{display}\" has no OpenGL (GLX): install the graphics driver or use a display with GLX, or run with --headless";
        return null;
    }

    private static bool TryLoad(string[] names, out IntPtr handle)
    {
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }
}
