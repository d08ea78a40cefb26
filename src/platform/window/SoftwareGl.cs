using System.Runtime.InteropServices;

namespace Ridgehaul.Platform;

/// <summary>The two OpenGL calls Raylib does not pass on: which rasteriser is drawing, and a flush.</summary>
internal static partial class SoftwareGl
{
    private const int GlRenderer = 0x1F01;
    private static bool _flushBroken;

    /// <summary>Whether the current context draws on the CPU (Mesa's llvmpipe or softpipe). Needs a current context.</summary>
    public static bool IsSoftwareRasteriser(IDevLog log)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            string renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                            renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
            if (software) log.Info($"OpenGL renderer {renderer}: drawing is handed over in slices.");
            return software;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static void Flush()
    {
        if (_flushBroken) return;
        try { glFlush(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _flushBroken = true; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
