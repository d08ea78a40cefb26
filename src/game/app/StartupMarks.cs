using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// With --bench in a window: prints how long after launch the loading screen's and the main
/// menu's first frames were drawn, one line each as it happens, so a tool timing the launch from
/// outside can read them too.
/// </summary>
public static class StartupMarks
{
    private static readonly string[] Marked = { LoadingScene.Name, MainMenuScene.Name };

    public static void Watch(Runtime runtime, TextWriter output)
    {
        DateTime launched;
        using (var self = Process.GetCurrentProcess()) launched = self.StartTime;
        var seen = new HashSet<string>();
        runtime.FrameEnded += r =>
        {
            string scene = r.ActiveSceneName;
            if (!Marked.Contains(scene) || !seen.Add(scene)) return;
            double ms = (WallClock.Now() - launched).TotalMilliseconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: scene={scene} first_frame_ms={ms:F0}"));
            output.Flush();
        };
    }
}
