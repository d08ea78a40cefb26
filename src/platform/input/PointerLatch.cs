namespace Ridgehaul.Platform;

/// <summary>
/// Keeps the mouse button's presses and releases as they happen, between frames, so a click
/// shorter than a frame (both inside one poll, where the polled state never changes) still
/// reaches the frame once as a press and a release.
/// </summary>
public sealed class PointerLatch
{
    private int _presses, _releases;

    /// <summary>From the window system's button event, as it arrives.</summary>
    public void Record(bool down)
    {
        if (down) _presses++;
        else _releases++;
    }

    /// <summary>Adds what was latched since the last frame to what the poll saw, and starts over.</summary>
    public void Apply(InputState input, bool polledDown, bool polledPressed, bool polledReleased)
    {
        input.PointerPressed |= polledPressed || _presses > 0;
        input.PointerReleased |= polledReleased || _releases > 0;
        input.PointerDown = polledDown;
        _presses = 0;
        _releases = 0;
    }
}
