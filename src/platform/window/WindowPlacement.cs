namespace Ridgehaul.Platform;

/// <summary>
/// Turns the stored window size and position into ones the monitors can show. A size larger than
/// every monitor, or a window that would sit (almost) wholly off every monitor, falls back to the
/// default size centred on the first monitor.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Of the window, this much must be on a monitor for it to count as visible.</summary>
    public const int MinVisiblePixels = 96;

    /// <summary>Window sizes offered in the options, kept where they fit a monitor.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> CommonSizes = new[]
    {
        (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160),
    };

    public readonly record struct Placement(int Width, int Height, int? X, int? Y, string? Problem);

    public static Placement Safe(int width, int height, int? x, int? y, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return new Placement(width, height, x, y, null);
        string? problem = null;
        var fits = monitors.FirstOrDefault(m => width <= m.Width && height <= m.Height);
        if (width < DisplaySettings.MinWidth || height < DisplaySettings.MinHeight || fits == default)
        {
            problem = $"window size {width}x{height} does not fit any monitor";
            var first = monitors[0];
            width = Math.Min(DisplaySettings.DefaultWidth, first.Width);
            height = Math.Min(DisplaySettings.DefaultHeight, first.Height);
            x = y = null;
        }
        if (x is int px && y is int py)
        {
            int needW = Math.Min(MinVisiblePixels, width), needH = Math.Min(MinVisiblePixels, height);
            if (!monitors.Any(m => m.Overlap(px, py, width, height) >= (long)needW * needH))
            {
                problem ??= $"window position {px},{py} is off every monitor";
                x = y = null;
            }
        }
        if (x == null || y == null)
        {
            var m = monitors[0];
            x = m.X + Math.Max(0, (m.Width - width) / 2);
            y = m.Y + Math.Max(0, (m.Height - height) / 2);
        }
        return new Placement(width, height, x, y, problem);
    }

    /// <summary>
    /// Where a window of this size goes so that it stays whole on the monitor it is mostly on:
    /// moved in from the edges it would spill over, or left where it is when it fits or is on none.
    /// </summary>
    public static (int X, int Y) KeptOn(int x, int y, int width, int height, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return (x, y);
        var m = monitors.MaxBy(a => a.Overlap(x, y, width, height));
        if (m.Overlap(x, y, width, height) == 0) return (x, y);
        int nx = width >= m.Width ? m.X : Math.Clamp(x, m.X, m.X + m.Width - width);
        int ny = height >= m.Height ? m.Y : Math.Clamp(y, m.Y, m.Y + m.Height - height);
        return (nx, ny);
    }

    /// <summary>The sizes that fit on the largest monitor, the current one included even when not common.</summary>
    public static List<(int Width, int Height)> SizesFor(IReadOnlyList<MonitorArea> monitors, (int Width, int Height) current)
    {
        int maxW = monitors.Count == 0 ? int.MaxValue : monitors.Max(m => m.Width);
        int maxH = monitors.Count == 0 ? int.MaxValue : monitors.Max(m => m.Height);
        var list = CommonSizes.Where(s => s.Width <= maxW && s.Height <= maxH).ToList();
        if (!list.Contains(current)) list.Add(current);
        list.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        return list;
    }
}
