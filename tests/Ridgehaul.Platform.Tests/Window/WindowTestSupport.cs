using Xunit.Abstractions;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>What every test that opens the real window starts with.</summary>
internal static class WindowTestSupport
{
    /// <summary>True (and says so) where no window can open: CI runs these under xvfb-run.</summary>
    public static bool NoDisplay(ITestOutputHelper output)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("Skipped: no DISPLAY, so no window can open here (CI runs this under xvfb-run).");
        return true;
    }

    /// <summary>A fresh folder name under the temp folder for this test's files.</summary>
    public static string ScratchFolder(string name) => Path.Combine(Path.GetTempPath(), $"ridgehaul-{name}-{Guid.NewGuid():N}");
}
