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

    /// <summary>The confirm key (Enter, Space, gamepad A) went down this frame.</summary>
    public bool ConfirmPressed { get; set; }

    /// <summary>The ghost key (G) went down this frame.</summary>
    public bool GhostPressed { get; set; }
    /// <summary>Focus moves this frame (arrows, d-pad, left stick); held keys repeat here and nowhere else.</summary>
    public bool MoveUp { get; set; }
    public bool MoveDown { get; set; }
    public bool MoveLeft { get; set; }
    public bool MoveRight { get; set; }

    /// <summary>Tab and Shift+Tab: the next and the previous button in reading order.</summary>
    public bool NextPressed { get; set; }
    public bool PreviousPressed { get; set; }

    /// <summary>The pad's bumpers: browse a screen's pages (vehicles in a garage).</summary>
    public bool PageLeftPressed { get; set; }
    public bool PageRightPressed { get; set; }

    /// <summary>The unstick key (U) went down this frame.</summary>
    public bool UnstickPressed { get; set; }

    /// <summary>The device the player used last; stays until another one is used.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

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
                          || d.KeysPressed.Contains(InputKey.Space)
                          || (pad && d.PadPressed.Contains(PadControl.A));
        UnstickPressed |= Actions.Pressed(InputAction.Unstick);

        // Focus movement: the arrows (their repeats too), the d-pad, and the left stick pushed past half way.
        bool Key(InputKey k) => d.KeysPressed.Contains(k) || d.KeysRepeated.Contains(k);
        bool Pad(PadControl c) => pad && d.PadPressed.Contains(c);
        bool Pushed(PadAxis axis, float sign) => pad && d.Axis(axis) * sign > StickMoveAt && d.PreviousAxis(axis) * sign <= StickMoveAt;
        MoveUp |= Key(InputKey.Up) || Pad(PadControl.DpadUp) || Pushed(PadAxis.LeftY, -1f);
        MoveDown |= Key(InputKey.Down) || Pad(PadControl.DpadDown) || Pushed(PadAxis.LeftY, 1f);
        MoveLeft |= Key(InputKey.Left) || Pad(PadControl.DpadLeft) || Pushed(PadAxis.LeftX, -1f);
        MoveRight |= Key(InputKey.Right) || Pad(PadControl.DpadRight) || Pushed(PadAxis.LeftX, 1f);
        bool shift = d.KeysDown.Contains(InputKey.LeftShift) || d.KeysDown.Contains(InputKey.RightShift);
        NextPressed |= Key(InputKey.Tab) && !shift;
        PreviousPressed |= Key(InputKey.Tab) && shift;
        PageLeftPressed |= Pad(PadControl.LeftBumper);
        PageRightPressed |= Pad(PadControl.RightBumper);

        // Mouse buttons come in as keys so they can be bound, but a click is still the mouse.
        if (d.KeysPressed.Any(k => k is not (InputKey.MouseLeft or InputKey.MouseRight or InputKey.MouseMiddle or InputKey.MouseBack or InputKey.MouseForward))) LastDevice = InputDevice.Keyboard;
        else if (pad && (d.PadPressed.Count > 0 || StickOrTriggerMoved(d))) LastDevice = InputDevice.Gamepad;
    }

    private const float StickMoveAt = 0.5f;

    private static bool StickOrTriggerMoved(DeviceState d)
    {
        foreach (var axis in new[] { PadAxis.LeftX, PadAxis.LeftY, PadAxis.RightX, PadAxis.RightY })
            if (MathF.Abs(d.Axis(axis)) > StickMoveAt) return true;
        return (d.RightTriggerSeen && d.Axis(PadAxis.RightTrigger) > 0f) || (d.LeftTriggerSeen && d.Axis(PadAxis.LeftTrigger) > 0f);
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
        MoveUp = MoveDown = MoveLeft = MoveRight = false;
        NextPressed = PreviousPressed = false;
        PageLeftPressed = PageRightPressed = false;
        UnstickPressed = false;
        PointerPressed = false;
        PointerReleased = false;
    }
}
