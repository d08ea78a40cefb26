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

    /// <summary>Raw keys, mouse buttons and gamepad, before any binding.</summary>
    public DeviceState Devices { get; } = new();

    /// <summary>The bound actions, read from <see cref="Devices"/> after the host has polled.</summary>
    public ActionState Actions { get; } = new();

    /// <summary>
    /// Reads the actions through the bindings. Escape and pad B always go back and Enter and pad A
    /// always confirm, whatever is bound, so a menu can never be left without a way out.
    /// </summary>
    internal void ResolveActions(ControlSettings controls)
    {
        Actions.Resolve(Devices, controls);
        var d = Devices;
        bool pad = d.PadConnected;
        BackPressed |= Actions.Pressed(InputAction.Pause) || d.KeysPressed.Contains(InputKey.Escape) || (pad && d.PadPressed.Contains(PadControl.B));
        bool alt = d.KeysDown.Contains(InputKey.LeftAlt) || d.KeysDown.Contains(InputKey.RightAlt);
        GhostPressed |= Actions.Pressed(InputAction.Ghost);
        ConfirmPressed |= (!alt && (d.KeysPressed.Contains(InputKey.Enter) || d.KeysPressed.Contains(InputKey.KeypadEnter)))
                          || (pad && d.PadPressed.Contains(PadControl.A));
    }

    /// <summary>Clears the one-frame edges; held values stay until the host changes them.</summary>
    internal void EndFrame()
    {
        Devices.EndFrame();
        BackPressed = false;
        ConfirmPressed = false;
        GhostPressed = false;
        PointerPressed = false;
        PointerReleased = false;
    }
}
