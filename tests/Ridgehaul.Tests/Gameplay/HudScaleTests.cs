/*
 * Measures HUD pieces as laid-out boxes before and after the interface scale or the screen size
 * changes. Box gives one named element and Pieces gives the shown top-level ones, both in the
 * units of Runtime.Screen, so results can be compared directly. A changed setting or screen
 * reaches the layout only with a step, so each test steps before it measures again. The scale in
 * use may be lower than the one asked for, which is why the tests read it from HudScale and do not
 * take it from the percentage.
 */
using System.Numerics;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Gameplay;

public class HudScaleTests
{
    /// <summary>
    /// The box is taken as present: a name whose element has no box makes this throw, which ends
    /// the test.
    /// </summary>
    private static UiBox Box(LevelRun run, string name) => UiLayout.BoxOf(run.H.Runtime, run.H.Find(name), run.H.Runtime.Screen)!.Value;

    /// <summary>Every top-level piece of the HUD and the on-screen controls that is shown, by name.</summary>
    private static Dictionary<string, UiBox> Pieces(LevelRun run)
    {
        // Stretched children are left out, since they fill their parent and would seem to cover
        // all the rest. Names are the keys, so of two children with the same name the later one
        // replaces the earlier.
        var pieces = new Dictionary<string, UiBox>();
        foreach (var canvas in run.H.Get<HudScale>("hud").canvases)
            foreach (var child in canvas.Owner.Transform.Children)
                if (child.Owner.ActiveInHierarchy && child.Owner.GetComponent<UiRect>() is { Stretch: false })
                    pieces[child.Owner.Name] = UiLayout.BoxOf(run.H.Runtime, child.Owner, run.H.Runtime.Screen)!.Value;
        return pieces;
    }

    /// <summary>
    /// Boxes that only touch, or cross by up to half a unit, do not count as overlapping. With one
    /// box ending at 100 and the next starting at 99.6, 99.6 &lt; 99.5 is false, so they are held
    /// to be apart.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Fact]
    public void The_options_scale_grows_the_hud_about_its_anchors_at_once_and_leaves_the_pause_panel_and_options_alone()
    {
        using var run = new LevelRun();
        // The on-screen controls are laid out too: a touch-screen player.
        run.H.Runtime.Input.LastDevice = InputDevice.Touch;
        run.Open(1);
        run.H.StepSeconds(8f);
        // These boxes, taken at the starting scale, are the base for the growth sums further down,
        // so they must be read before the option is pressed.
        var timer = Box(run, "timer-pill");
        var pause = Box(run, "PauseButton");
        var gas = Box(run, MobileControls.GasName);
        run.H.Press("PauseButton");
        run.H.Step();
        var resume = Box(run, "resumebtn");
        run.H.Press("optionsbtn");
        run.H.Step();
        run.H.Press("tab-display");
        var back = Box(run, "opt-ui-scale-next");

        run.H.Press("opt-ui-scale-next");
        run.H.Step();
        Assert.Equal(125, run.H.Services.Settings.Display.UiScalePercent);
        Assert.Equal("125 %", run.H.Get<Text>("opt-ui-scale-value").Value);
        float s = run.H.Get<HudScale>("hud").Scale;
        // The setting is 125 %, but the HUD may stop short of that to avoid collisions, so the
        // sums below use the scale reached.
        Assert.InRange(s, 1.05f, 1.25f);
        Assert.Equal(s, run.H.Get<Canvas>("hud").ContentScale);
        Assert.Equal(s, run.H.Get<Canvas>("controls").ContentScale);

        // Pinned to the top centre: stays centred, its offset from the top edge and its size grow.
        var grown = Box(run, "timer-pill");
        Assert.Equal(timer.Center.X, grown.Center.X, 2);
        // The top edge is at 0, so the centre's Y is already its offset from the anchor: at a
        // scale of 1.25, a centre at 40 would move to 50.
        Assert.Equal(timer.Center.Y * s, grown.Center.Y, 2);
        Assert.Equal((timer.Width * s, timer.Height * s), (grown.Width, grown.Height));
        // Pinned to the top-right and bottom-right corners: grown away from the corner.
        var screen = run.H.Runtime.Screen;
        // The offset is measured from the right edge, because that is the side the button is
        // pinned to; its plain X would not grow by the same factor.
        Assert.Equal(((screen.Width - pause.Center.X) * s, pause.Height * s), (screen.Width - Box(run, "PauseButton").Center.X, Box(run, "PauseButton").Height), new Near2());
        Assert.Equal(((screen.Width - gas.Center.X) * s, (screen.Height - gas.Center.Y) * s), (screen.Width - Box(run, MobileControls.GasName).Center.X, screen.Height - Box(run, MobileControls.GasName).Center.Y), new Near2());

        // The options screen and the pause panel keep their size.
        Assert.Equal(back, Box(run, "opt-ui-scale-next"));
        run.H.PressBack();
        run.H.Step(2);
        Assert.Equal(resume, Box(run, "resumebtn"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void At_200_percent_the_scale_stops_where_the_pieces_would_overlap_or_leave_the_screen(int width, int height)
    {
        using var run = new LevelRun();
        // The on-screen controls are laid out too: a touch-screen player.
        run.H.Runtime.Input.LastDevice = InputDevice.Touch;
        run.Open(1);
        run.H.Runtime.Screen = Canvas.ScreenBox(width, height);
        run.H.StepSeconds(8f);
        Assert.True(run.Shown("minimap") && run.Shown(MobileControls.SteeringWheelName));
        var before = Pieces(run);
        // This need not be 1, since a narrow screen already shrinks the HUD at 100 %; growth is
        // therefore judged as a ratio.
        float at100 = run.H.Get<HudScale>("hud").Scale;

        run.H.Services.Settings.Display.UiScalePercent = 200;
        run.H.Step();
        var after = Pieces(run);
        float s = run.H.Get<HudScale>("hud").Scale;
        // It must grow by at least 1 % and at most double, so a limit that kept the HUD at its old
        // size would fail.
        Assert.InRange(s / at100, 1.01f, 2f);

        var screen = run.H.Runtime.Screen;
        foreach (var (name, box) in after)
        {
            Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.X + box.Width <= screen.Width + 0.5f && box.Y + box.Height <= screen.Height + 0.5f, $"{name} {box} leaves the screen at {s}");
            // The name order takes each pair once and leaves out a box paired with itself. Pairs
            // that already overlapped at 100 % are excused. The lookup in before also needs the
            // same pieces to be shown at both scales, or it throws.
            foreach (var (other, otherBox) in after)
                if (string.CompareOrdinal(name, other) < 0 && !Overlap(before[name], before[other]))
                    Assert.False(Overlap(box, otherBox), $"{name} {box} runs into {other} {otherBox} at {s}");
        }
        // The top row keeps its order, level to pause button, inside the screen.
        string[] row = { "level-pill", "timer-pill", "coin-balance", "lives-pill", "PauseButton" };
        // Each piece must end before the next begins, so this also catches two pieces that have
        // changed places without overlapping.
        for (int i = 1; i < row.Length; i++)
            Assert.True(after[row[i - 1]].X + after[row[i - 1]].Width <= after[row[i]].X + 0.5f, $"{row[i - 1]} and {row[i]} at {s}");
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void At_100_percent_no_hud_piece_covers_another_or_leaves_the_screen_at_4_3_16_10_or_16_9(int width, int height)
    {
        using var run = new LevelRun();
        // The on-screen controls are laid out too: a touch-screen player. Level 1 carries cargo, so the load strip shows.
        run.H.Runtime.Input.LastDevice = InputDevice.Touch;
        run.Open(1);
        run.H.Runtime.Screen = Canvas.ScreenBox(width, height);
        run.H.StepSeconds(8f);
        Assert.True(run.Shown("minimap") && run.Shown("cargo-glance") && run.Shown(MobileControls.SteeringWheelName));
        var screen = run.H.Runtime.Screen;
        var pieces = Pieces(run);
        foreach (var (name, box) in pieces)
        {
            Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.X + box.Width <= screen.Width + 0.5f && box.Y + box.Height <= screen.Height + 0.5f, $"{name} {box} leaves the screen {screen}");
            foreach (var (other, otherBox) in pieces)
                if (string.CompareOrdinal(name, other) < 0)
                    Assert.False(Overlap(box, otherBox), $"{name} {box} covers {other} {otherBox} at {width}x{height}");
        }
        // A 16:9 screen or wider keeps the HUD at its own size; a narrower one shrinks it to the width.
        float s = run.H.Get<HudScale>("hud").Scale;
        // A screen box 960 units wide would give 960 / 1280 = 0.75, while anything from 1280 up
        // gives 1.
        Assert.Equal(MathF.Min(1f, screen.Width / 1280f), s, 3);
    }

    [Fact]
    public void A_click_on_the_grown_part_of_a_hud_button_presses_it()
    {
        using var run = new LevelRun();
        // The on-screen controls are laid out too: a touch-screen player.
        run.H.Runtime.Input.LastDevice = InputDevice.Touch;
        run.Open(1);
        run.H.StepSeconds(1f);
        var small = Box(run, "PauseButton");
        run.H.Services.Settings.Display.UiScalePercent = 200;
        run.H.Step();
        var big = Box(run, "PauseButton");
        // Just inside the grown button's left edge, left of where it was.
        var at = new Vector2(big.X + 1f, big.Center.Y);
        // Makes sure the point lies outside the old button; otherwise the click could succeed
        // without the grown area being used.
        Assert.True(at.X < small.X, $"{big} did not grow past {small}");

        var router = new UiPointerRouter();
        // Press and release go in as two updates on the same router, at the same point, so that
        // they make up one click.
        router.Update(run.H.Runtime, new InputState { Pointer = at, PointerDown = true, PointerPressed = true }, run.H.Runtime.Screen);
        router.Update(run.H.Runtime, new InputState { Pointer = at, PointerDown = false, PointerReleased = true }, run.H.Runtime.Screen);
        run.H.Step();
        Assert.True(run.Shown("pausepanel"));
    }

    /// <summary>
    /// Compares pairs of floats to within 0.01, as multiplying by the scale leaves rounding
    /// differences that exact equality would reject.
    /// </summary>
    private sealed class Near2 : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
        /// <summary>
        /// Values that count as equal must share a hash, and closeness can chain from one value to
        /// the next, so one constant serves for them all.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
