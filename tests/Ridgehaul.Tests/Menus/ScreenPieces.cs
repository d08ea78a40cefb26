/*
 * Looks up each named piece's laid-out box and asserts that it lies within the current screen,
 * then compares each pair of boxes once for shared area. A piece with no box fails the test by
 * name.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

/// <summary>Checks that named UI pieces lie wholly on the screen and clear of one another.</summary>
internal static class ScreenPieces
{
    public static void OnScreenAndApart(Runtime runtime, Func<string, SceneObject> find, string[] pieces)
    {
        var screen = runtime.Screen;
        UiBox Box(string name) => UiLayout.BoxOf(runtime, find(name), screen) ?? throw new Xunit.Sdk.XunitException($"{name} is not laid out");
        foreach (var name in pieces)
        {
            var b = Box(name);
            // The right and bottom edges may overshoot by 0.5: on a 1280-wide screen an edge at
            // 1280.4 passes, while a left edge at -0.1 fails.
            Assert.True(b.X >= 0f && b.Y >= 0f && b.X + b.Width <= screen.Width + 0.5f && b.Y + b.Height <= screen.Height + 0.5f, $"{name} {b} leaves the screen {screen}");
        }
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
            {
                UiBox a = Box(pieces[i]), b = Box(pieces[j]);
                // Strict comparisons let boxes touch: one ending at x 100 and one starting there
                // do not overlap.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{pieces[i]} {a} and {pieces[j]} {b} overlap at {screen.Width}x{screen.Height}");
            }
    }
}
