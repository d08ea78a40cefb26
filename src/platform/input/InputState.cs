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

    /// <summary>Restart the level was asked for this frame (R, or the pad's bound button).</summary>
    public bool RestartPressed { get; set; }

    /// <summary>Next camera this frame.</summary>
    public bool CameraPressed { get; set; }

    /// <summary>Next minimap size this frame.</summary>
    public bool MinimapPressed { get; set; }

    /// <summary>Screenshot this frame; one per press, however long it is held.</summary>
    public bool ScreenshotPressed { get; set; }

    /// <summary>Frame-rate display on / off this frame.</summary>
    public bool FrameRatePressed { get; set; }

    /// <summary>How far the free camera is turned this frame: right mouse drag or right stick, in degrees.</summary>
    public Vector2 Look { get; set; }

    /// <summary>The device the player used last; prompts follow it.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    /// <summary>Whether the window has the keyboard focus; headless runs always do.</summary>
    public bool WindowFocused { get; set; } = true;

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
        RestartPressed |= Actions.Pressed(InputAction.Restart);
        CameraPressed |= Actions.Pressed(InputAction.Camera);
        MinimapPressed |= Actions.Pressed(InputAction.Minimap);
        ScreenshotPressed |= Actions.Pressed(InputAction.Screenshot);
        FrameRatePressed |= Actions.Pressed(InputAction.FrameRate);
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
        RestartPressed = false;
        CameraPressed = false;
        MinimapPressed = false;
        ScreenshotPressed = false;
        FrameRatePressed = false;
        Look = Vector2.Zero;
        PointerPressed = false;
        PointerReleased = false;
    }
}
