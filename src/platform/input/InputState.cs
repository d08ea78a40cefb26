using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// This frame's input as values, whatever produced it (keyboard, gamepad, on-screen controls,
/// a test or the autopilot). Hosts fill it in at the start of the frame.
/// </summary>
public sealed class InputState
{
    /// <summary>The back key (Escape, gamepad B) went down this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>The confirm key (Enter, gamepad A) went down this frame.</summary>
    public bool ConfirmPressed { get; set; }

    /// <summary>The ghost key (G) went down this frame.</summary>
    public bool GhostPressed { get; set; }

    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer { get; set; }

    /// <summary>0..1 each.</summary>
    public float Gas { get; set; }
    public float Brake { get; set; }
    public bool Handbrake { get; set; }

    /// <summary>Pointer in reference-resolution UI units, when a mouse or finger is over the window.</summary>
    public Vector2? Pointer { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    /// <summary>Clears the one-frame edges; held values stay until the host changes them.</summary>
    internal void EndFrame()
    {
        BackPressed = false;
        ConfirmPressed = false;
        GhostPressed = false;
        PointerPressed = false;
        PointerReleased = false;
    }
}
