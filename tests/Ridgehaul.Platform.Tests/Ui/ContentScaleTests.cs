using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ui;

public class ContentScaleTests
{
    private static readonly UiBox Screen = Canvas.ScreenBox(1280, 720);

    /// <summary>A HUD canvas with a button pinned near the bottom-right corner and a menu canvas with a centred one.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHarness Harness;
        public int Clicks;

        public Fixture()
        {
            Harness = new HeadlessHarness(r => r.Register("Ui", 0, s =>
            {
                var hud = s.CreateObject("hud");
                hud.AddComponent<Canvas>();
                // Box at 1: x 1130..1230, y 620..680.
                Widget(s, hud, "gas", new Vector2(1f, 1f), new Vector2(-100f, -70f), new Vector2(100f, 60f)).AddComponent<Button>().AddHandler(() => Clicks++);
                var menu = s.CreateObject("menu");
                menu.AddComponent<Canvas>();
                Widget(s, menu, "play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f)).AddComponent<Button>();
            }));
            Harness.Load("Ui");
        }

        public Runtime Runtime => Harness.Runtime;
        public Canvas Hud => Runtime.Find("hud")!.GetComponent<Canvas>()!;
        public UiBox Box(string name) => UiLayout.BoxOf(Runtime, Runtime.Find(name)!, Screen)!.Value;

        public void Dispose() => Harness.Dispose();
    }

    private static SceneObject Widget(Scene s, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = s.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        (r.Anchor, r.Offset, r.Size) = (anchor, offset, size);
        return o;
    }

    [Fact]
    public void At_150_percent_a_piece_grows_about_its_anchor_and_a_click_on_its_grown_part_presses_it()
    {
        using var f = new Fixture();
        var menuBefore = f.Box("play");
        f.Hud.ContentScale = 1.5f;

        // Anchored at the bottom-right corner: offset and size both half as big again.
        Assert.Equal(new UiBox(1280f - 150f - 75f, 720f - 105f - 45f, 150f, 90f), f.Box("gas"));
        Assert.Equal(menuBefore, f.Box("play"));

        // A point inside the grown box but left of where the button was at 1.
        var router = new UiPointerRouter();
        var at = new Vector2(1070f, 590f);
        Assert.Equal("gas", UiLayout.TopmostAt(f.Runtime, at, Screen)?.Name);
        router.Update(f.Runtime, new InputState { Pointer = at, PointerDown = true, PointerPressed = true }, Screen);
        router.Update(f.Runtime, new InputState { Pointer = at, PointerDown = false, PointerReleased = true }, Screen);
        Assert.Equal(1, f.Clicks);

        f.Hud.ContentScale = 1f;
        Assert.Null(UiLayout.TopmostAt(f.Runtime, at, Screen));
    }

    /// <summary>A top row like the HUD's: a pill at each top corner and a clock in the middle.</summary>
    private static List<Canvas> TopRow(Scene s)
    {
        var hud = s.CreateObject("row");
        var canvas = hud.AddComponent<Canvas>();
        Widget(s, hud, "left", new Vector2(0f, 0f), new Vector2(110f, 50f), new Vector2(180f, 60f));
        Widget(s, hud, "clock", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(220f, 70f));
        Widget(s, hud, "right", new Vector2(1f, 0f), new Vector2(-150f, 50f), new Vector2(260f, 60f));
        // Full-screen layers and pieces that already overlap at 1 (one shown in place of another) do not hold the scale back.
        Widget(s, hud, "clock-other", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(200f, 60f));
        s.CreateObject("layer", hud).AddComponent<UiRect>().Stretch = true;
        return new List<Canvas> { canvas };
    }

    [Theory]
    // Clock right edge 640 + 110 s against the right pill's left edge 1280 - 280 s: s <= 640 / 390.
    [InlineData(1280, 720, 2f, 640f / 390f)]
    [InlineData(1920, 1080, 2f, 640f / 390f)]
    [InlineData(1280, 720, 1.25f, 1.25f)]
    [InlineData(1280, 720, 1f, 1f)]
    // A window as wide as 21:9 leaves room for the whole 200 %.
    [InlineData(2560, 1080, 2f, 2f)]
    public void The_scale_is_capped_where_the_top_row_would_run_together(int width, int height, float wanted, float expected)
    {
        using var h = new HeadlessHarness(r => r.Register("Row", 0, s => TopRow(s)));
        h.Load("Row");
        var screen = Canvas.ScreenBox(width, height);
        var canvases = new List<Canvas> { h.Runtime.Find("row")!.GetComponent<Canvas>()! };
        float fit = UiLayout.FitScale(canvases, screen, wanted);
        Assert.Equal(expected, fit, 2);

        canvases[0].ContentScale = fit;
        var left = UiLayout.BoxOf(h.Runtime, h.Runtime.Find("left")!, screen)!.Value;
        var clock = UiLayout.BoxOf(h.Runtime, h.Runtime.Find("clock")!, screen)!.Value;
        var right = UiLayout.BoxOf(h.Runtime, h.Runtime.Find("right")!, screen)!.Value;
        Assert.True(left.X >= 0f && left.X + left.Width <= clock.X + 0.5f, $"left {left} clock {clock}");
        Assert.True(clock.X + clock.Width <= right.X + 0.5f && right.X + right.Width <= screen.Width + 0.5f, $"clock {clock} right {right}");
    }
}
