/*
 * Checks that DisplayApplier carries settings to the window and carries changes made by hand back
 * to the settings. Place sets the opening size and position, and Apply is then called repeatedly,
 * as a frame loop would, returning true when it has written something back. The tests share a fake
 * window, a settings object and a log, and play the user by changing the fake directly between
 * calls. The rest covers fallback placement, several monitors and the list of offered sizes.
 */
namespace Ridgehaul.Platform.Tests.Settings;

public sealed class DisplayApplierTests
{
    /// <summary>
    /// Its setters update the state as well as recording the call, so the applier can read back
    /// what it set. Assigning Size or Position directly leaves no record, which is how tests
    /// imitate dragging.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public bool VSync;
        /// <summary>
        /// Starting at -1 tells a cap of 0 that was really applied from one that was never set.
        /// </summary>
        public int Fps = -1;
        public int Toggles;
        public List<string> Calls = new();
        public bool Borderless { get; set; }
        public (int Width, int Height) Size { get; set; } = (1280, 720);
        public (int X, int Y) Position { get; set; } = (100, 100);
        public IReadOnlyList<MonitorArea> Monitors { get; set; } = new[] { new MonitorArea(0, 0, 1920, 1080) };

        public void SetVSync(bool on) { VSync = on; Calls.Add($"vsync {on}"); }
        public void SetTargetFps(int fps) { Fps = fps; Calls.Add($"fps {fps}"); }
        /// <summary>
        /// Toggles are counted here and not added to Calls, so tests check them separately.
        /// </summary>
        public void ToggleBorderless() { Borderless = !Borderless; Toggles++; }
        public void SetSize(int width, int height) { Size = (width, height); Calls.Add($"size {width}x{height}"); }
        public void SetPosition(int x, int y) { Position = (x, y); Calls.Add($"at {x},{y}"); }
    }

    private readonly FakeWindow _window = new();
    private readonly DisplaySettings _s = new();
    private readonly MemoryLog _log = new();

    /// <summary>
    /// Places the window and applies the settings once, so tests start from a settled first frame.
    /// </summary>
    private DisplayApplier Opened(bool bench = false)
    {
        var d = new DisplayApplier(_window, bench);
        d.Place(_s, _log);
        d.Apply(_s);
        return d;
    }

    [Fact]
    public void Vsync_frame_cap_window_mode_and_size_apply_on_the_next_frame_without_a_restart()
    {
        var d = Opened();
        Assert.Equal((true, 0, false), (_window.VSync, _window.Fps, _window.Borderless));
        _window.Calls.Clear();

        _s.VSync = false;
        _s.FrameCap = 144;
        d.Apply(_s);
        Assert.Equal((false, 144), (_window.VSync, _window.Fps));

        _s.Mode = WindowMode.Borderless;
        d.Apply(_s);
        Assert.True(_window.Borderless);

        _s.Mode = WindowMode.Windowed;
        _s.Width = 1600;
        _s.Height = 900;
        d.Apply(_s);
        Assert.False(_window.Borderless);
        Assert.Equal((1600, 900), _window.Size);

        // Nothing changed: nothing is called again.
        _window.Calls.Clear();
        d.Apply(_s);
        Assert.Empty(_window.Calls);
        // One toggle into borderless and one back out; the idle Apply added none.
        Assert.Equal(2, _window.Toggles);
    }

    [Theory]
    [InlineData(1366, 768, 320, 180)]    // fits where it is: stays
    [InlineData(1920, 1080, 0, 0)]       // the whole monitor: moved to its corner
    [InlineData(1600, 900, 320, 180)]
    public void A_larger_window_size_chosen_in_the_options_stays_on_its_monitor(int width, int height, int x, int y)
    {
        _window.Position = (320, 180);
        // With no stored position, a 1280x720 window is centred on the 1920x1080 monitor at (320,
        // 180).
        var d = Opened();
        _s.Width = width;
        _s.Height = height;
        d.Apply(_s);
        Assert.Equal((width, height), _window.Size);
        // 1600x900 at (320, 180) ends exactly at 1920 and 1080, so it need not move, while
        // 1920x1080 fits only at (0, 0).
        Assert.Equal((x, y), _window.Position);
        Assert.True(_window.Monitors[0].Overlap(x, y, width, height) == (long)width * height);
        // The move is the game's own, not a drag to write back as one.
        Assert.False(d.Apply(_s));
    }

    [Fact]
    public void A_window_grown_on_a_second_monitor_is_kept_on_that_one()
    {
        _window.Monitors = new[] { new MonitorArea(0, 0, 1920, 1080), new MonitorArea(1920, 0, 2560, 1440) };
        (_s.X, _s.Y) = (3000, 700);
        var d = Opened();
        Assert.Equal((3000, 700), _window.Position);
        _s.Width = 1920;
        _s.Height = 1080;
        d.Apply(_s);
        // The second monitor ends at x 4480 and y 1440, so the grown window is pulled back to 4480
        // - 1920 = 2560 and 1440 - 1080 = 360.
        Assert.Equal((2560, 360), _window.Position);
    }

    [Fact]
    public void A_bench_run_keeps_vsync_and_the_cap_off_whatever_is_set()
    {
        _s.VSync = true;
        _s.FrameCap = 60;
        Opened(bench: true);
        Assert.Equal((false, 0), (_window.VSync, _window.Fps));
    }

    [Fact]
    public void A_mode_size_or_position_changed_by_hand_is_written_back_to_the_settings()
    {
        var d = Opened();

        _window.ToggleBorderless();    // F11
        Assert.True(d.Apply(_s));
        Assert.Equal(WindowMode.Borderless, _s.Mode);
        // The single toggle is the one made by hand, so Apply adopted the new mode instead of
        // undoing it.
        Assert.Equal(1, _window.Toggles);

        _window.ToggleBorderless();
        // This call takes in the return to windowed mode, so the next one sees only the new size
        // and position.
        d.Apply(_s);
        _window.Size = (1500, 800);    // dragged edge
        _window.Position = (300, 200);
        Assert.True(d.Apply(_s));
        Assert.Equal((WindowMode.Windowed, 1500, 800, (int?)300, (int?)200), (_s.Mode, _s.Width, _s.Height, _s.X, _s.Y));
        Assert.False(d.Apply(_s));
    }

    /// <summary>
    /// The fallback is 1280x720 centred at (320, 180). At (-1250, -700) only 30 x 20 pixels show,
    /// which is too little, while (-1180, -620) leaves 100 x 100. A missing position is centred
    /// too, but does not count as a fallback.
    /// </summary>
    public static TheoryData<int, int, int?, int?, int, int, int, int, bool> Placements => new()
    {
        // stored size and position -> opened size and position, and whether it was a fallback
        { 1600, 900, 50, 60, 1600, 900, 50, 60, false },
        { 1280, 720, null, null, 1280, 720, 320, 180, false },
        { 5120, 2880, 0, 0, 1280, 720, 320, 180, true },          // larger than the monitor
        { 200, 100, 0, 0, 1280, 720, 320, 180, true },            // too small to use
        { 1280, 720, 5000, 3000, 1280, 720, 320, 180, true },     // on a monitor that is gone
        { 1280, 720, -1250, -700, 1280, 720, 320, 180, true },    // only a sliver showing
        { 1280, 720, -1180, -620, 1280, 720, -1180, -620, false }, // 100 x 100 showing is enough to grab
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void An_impossible_size_or_an_off_screen_window_falls_back_to_a_safe_default(int w, int h, int? x, int? y, int ew, int eh, int ex, int ey, bool fallback)
    {
        _s.Width = w;
        _s.Height = h;
        _s.X = x;
        _s.Y = y;

        bool changed = new DisplayApplier(_window, bench: false).Place(_s, _log);

        Assert.Equal((ew, eh, ex, ey), (_window.Size.Width, _window.Size.Height, _window.Position.X, _window.Position.Y));
        Assert.Equal(fallback, changed);
        // Only a fallback may write a log line with this prefix.
        Assert.Equal(fallback, _log.Contains("display: "));
    }

    [Fact]
    public void A_window_on_the_second_monitor_stays_there()
    {
        _window.Monitors = new[] { new MonitorArea(0, 0, 1920, 1080), new MonitorArea(1920, 0, 2560, 1440) };
        _s.Width = 2400;
        _s.Height = 1300;
        _s.X = 2000;
        _s.Y = 50;

        // The window ends at x 4400 and y 1350, inside the second monitor, though it is too large
        // for the first.
        Assert.False(new DisplayApplier(_window, bench: false).Place(_s, _log));
        Assert.Equal(((2400, 1300), (2000, 50)), (_window.Size, _window.Position));
    }

    [Fact]
    public void The_offered_sizes_fit_the_largest_monitor_and_include_the_current_one()
    {
        var sizes = WindowPlacement.SizesFor(new[] { new MonitorArea(0, 0, 1920, 1080) }, (1500, 800));
        Assert.Contains((1920, 1080), sizes);
        // The current size is offered although it is not a common one, so the list can show it as
        // selected.
        Assert.Contains((1500, 800), sizes);
        Assert.DoesNotContain((2560, 1440), sizes);
    }
}
