/*
 * Builds a headless game with one scene and a simulated ad network bound to its runtime, ready for
 * a test to create ads. Start sets the fill rate and latency before it loads the scene, and the
 * caller disposes the harness it returns.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ads;

/// <summary>A game screen with one button under the top strip and one just below it, and the simulated network.</summary>
internal static class AdWorld
{
    public const string UnderStrip = "UnderStrip";
    public const string BelowStrip = "BelowStrip";
    public static readonly UiBox Screen = Canvas.ScreenBox(1280, 720);

    public static HeadlessHarness Start(out SimulatedAdNetwork ads, float fill = 1f, float latency = 0.5f, int seed = 1)
    {
        var h = new HeadlessHarness(r => r.Register("Game", 0, Build), seed);
        ads = (SimulatedAdNetwork)h.Services.Ads;
        ads.Bind(h.Runtime);
        ads.FillRate = fill;
        ads.LatencySeconds = latency;
        h.Load("Game");
        return h;
    }

    private static void Build(Scene s)
    {
        var canvas = s.CreateObject("GameCanvas");
        canvas.AddComponent<Canvas>();
        // The banner tests need a top strip to cover the button at 30 and miss the one at 100, so
        // these offsets and the strip's height go together.
        foreach (var (name, y) in new[] { (UnderStrip, 30f), (BelowStrip, 100f) })
        {
            var o = s.CreateObject(name, canvas);
            var rect = o.AddComponent<UiRect>();
            rect.Anchor = new Vector2(0.5f, 0f);
            rect.Offset = new Vector2(0f, y);
            rect.Size = new Vector2(200f, 40f);
            o.AddComponent<Button>();
        }
    }
}
