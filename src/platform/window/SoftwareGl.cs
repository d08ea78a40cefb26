using System.Runtime.InteropServices;

namespace Ridgehaul.Platform;

/// <summary>The OpenGL calls Raylib does not pass on: which rasteriser is drawing, a flush, and depth comparison for a texture.</summary>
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

    /// <summary>
    /// Hands what has been drawn so far to the raster threads, unless the slice handed to them last
    /// is not shaded yet: then the drawing goes on into the same slice. The rasteriser keeps every
    /// slice's binned triangles until it next reuses that slice, and it makes a new slice whenever
    /// all the others are busy, so handing over while its threads fall behind (a busy machine)
    /// left each run holding more and more of them: 10-15 MiB by the end of a long level.
    /// </summary>
    public static void HandOverSlice()
    {
        if (_fenceBroken)
        {
            Flush();
            return;
        }
        try
        {
            if (_lastSlice != 0)
            {
                if (glClientWaitSync(_lastSlice, 0, 0) == TimeoutExpired) return;
                glDeleteSync(_lastSlice);
            }
            // Placing a fence hands the slice over, as a flush does.
            _lastSlice = glFenceSync(SyncGpuCommandsComplete, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _fenceBroken = true;
            _lastSlice = 0;
            Flush();
        }
    }

    private const int SyncGpuCommandsComplete = 0x9117, TimeoutExpired = 0x911B;
    private static IntPtr _lastSlice;
    private static bool _fenceBroken;

    /// <summary>
    /// Makes a depth texture answer comparisons (lit or not) when sampled, blended over four texels
    /// or not; false where the OpenGL library cannot be reached by name.
    /// </summary>
    public static bool CompareDepth(uint texture, bool linear)
    {
        const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;
        const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
        try
        {
            glBindTexture(Texture2D, texture);
            glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, CompareFunc, LessOrEqual);
            glTexParameteri(Texture2D, MinFilter, linear ? Linear : Nearest);
            glTexParameteri(Texture2D, MagFilter, linear ? Linear : Nearest);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glFenceSync(int condition, int flags);

    [LibraryImport("libGL.so.1")]
    private static partial int glClientWaitSync(IntPtr sync, int flags, ulong timeout);

    [LibraryImport("libGL.so.1")]
    private static partial void glDeleteSync(IntPtr sync);
}
