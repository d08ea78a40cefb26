using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// With --bench in a window: prints how long after launch the loading screen's, the main menu's
/// and a level's first frames were drawn, one line each as it happens, so a tool timing the launch
/// from outside can read them too. A scene loaded again in the same process (the restart button)
/// prints how long the player waited: from the end of the last frame of the old scene to the end
/// of the first frame of the new one. Headless, the same lines come out, and the restarts let an
/// autopilot run be checked after restarts as well as fresh.
/// </summary>
public static class StartupMarks
{
    private static readonly string[] Marked = { LoadingScene.Name, MainMenuScene.Name, GamePlayScene.Name };

    /// <summary>How long after a level's first frame, and after each restart, the restart key is pressed.</summary>
    public const float RestartAfterSeconds = 3f;

    public static void Watch(Runtime runtime, TextWriter output, int restarts = 0)
    {
        DateTime launched;
        using (var self = Process.GetCurrentProcess()) launched = self.StartTime;
        var seen = new HashSet<string>();
        Scene? last = null;
        long lastEnd = 0;
        double sceneStart = 0;
        bool pressed = false;
        runtime.FrameEnded += r =>
        {
            long now = Stopwatch.GetTimestamp();
            var scene = r.ActiveScene;
            string name = scene.Name;
            if (!ReferenceEquals(scene, last))
            {
                if (Marked.Contains(name) && seen.Add(name))
                {
                    double ms = (WallClock.Now() - launched).TotalMilliseconds;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: scene={name} first_frame_ms={ms:F0}"));
                    output.Flush();
                }
                else if (last != null && last.Name == name)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reload: scene={name} ms={Stopwatch.GetElapsedTime(lastEnd, now).TotalMilliseconds:F0}"));
                    output.Flush();
                }
                last = scene;
                sceneStart = r.Time.RealTime;
                pressed = false;
            }
            // Pressed at a frame's end, the key is read by the next frame's level keys, as a real press
            // would be. Timed on the runtime's real-time clock: headless, that is the frames' fixed
            // steps, so a run with restarts comes out the same every time.
            if (restarts > 0 && !pressed && name == GamePlayScene.Name && r.Time.RealTime - sceneStart >= RestartAfterSeconds)
            {
                r.Input.RestartPressed = true;
                restarts--;
                pressed = true;
            }
            lastEnd = now;
        };
    }
}
