namespace Ridgehaul.Platform;

/// <summary>The player's bindings and how sticks and triggers are read.</summary>
public sealed class ControlSettings
{
    public const float DefaultSensitivity = 1f, MinSensitivity = 0.5f, MaxSensitivity = 2f;
    // A worn stick rests a little off centre; a fifth of the travel hides that.
    public const float DefaultDeadZone = 0.2f, MinDeadZone = 0f, MaxDeadZone = 0.6f;

    public ActionBindings Bindings { get; } = new();

    /// <summary>Multiplies the steering asked for by keys and stick (the result stays within full lock).</summary>
    public float SteeringSensitivity { get; set; } = DefaultSensitivity;

    /// <summary>Share of a stick's travel from centre that reads as nothing.</summary>
    public float StickDeadZone { get; set; } = DefaultDeadZone;

    public TriggerRest TriggerRest { get; set; } = TriggerRest.Auto;

    /// <summary>How far (0..1) a pad control is pushed, after the dead zone and the trigger calibration.</summary>
    public float PadValue(DeviceState d, PadControl control, bool previous = false)
    {
        if (!d.PadConnected) return 0f;
        float Axis(PadAxis a) => previous ? d.PreviousAxis(a) : d.Axis(a);
        return control switch
        {
            PadControl.None => 0f,
            PadControl.LeftStickLeft => Stick(-Axis(PadAxis.LeftX)),
            PadControl.LeftStickRight => Stick(Axis(PadAxis.LeftX)),
            PadControl.LeftStickUp => Stick(-Axis(PadAxis.LeftY)),
            PadControl.LeftStickDown => Stick(Axis(PadAxis.LeftY)),
            PadControl.RightStickLeft => Stick(-Axis(PadAxis.RightX)),
            PadControl.RightStickRight => Stick(Axis(PadAxis.RightX)),
            PadControl.RightStickUp => Stick(-Axis(PadAxis.RightY)),
            PadControl.RightStickDown => Stick(Axis(PadAxis.RightY)),
            PadControl.LeftTrigger => Trigger(Axis(PadAxis.LeftTrigger), d.LeftTriggerSeen),
            PadControl.RightTrigger => Trigger(Axis(PadAxis.RightTrigger), d.RightTriggerSeen),
            _ => d.PadDown.Contains(control) ? 1f : 0f,
        };
    }

    /// <summary>Whether the control went down (or was pushed past half way) this frame.</summary>
    public bool PadPressed(DeviceState d, PadControl control)
    {
        if (!d.PadConnected || control == PadControl.None) return false;
        if (!IsAnalog(control)) return d.PadPressed.Contains(control);
        return PadValue(d, control) >= 0.5f && PadValue(d, control, previous: true) < 0.5f;
    }

    public static bool IsAnalog(PadControl c) => c >= PadControl.LeftStickLeft;

    private float Stick(float v)
    {
        float dz = Math.Clamp(StickDeadZone, MinDeadZone, MaxDeadZone);
        if (v <= dz) return 0f;
        return Math.Clamp((v - dz) / (1f - dz), 0f, 1f);
    }

    private float Trigger(float raw, bool seen) => TriggerRest switch
    {
        TriggerRest.Zero => Math.Clamp(raw, 0f, 1f),
        TriggerRest.MinusOne => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f),
        _ => seen ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f,
    };

    /// <summary>How far the action is asked for: 1 for a held key, the pad's travel otherwise.</summary>
    public float Value(DeviceState d, InputAction action)
    {
        var b = Bindings[action];
        if (Down(d, b.Primary) || Down(d, b.Secondary)) return 1f;
        return PadValue(d, b.Pad);
    }

    public bool Pressed(DeviceState d, InputAction action)
    {
        var b = Bindings[action];
        return Pressed(d, b.Primary) || Pressed(d, b.Secondary) || PadPressed(d, b.Pad);
    }

    private static bool Down(DeviceState d, InputKey k) => k != InputKey.None && d.KeysDown.Contains(k);
    private static bool Pressed(DeviceState d, InputKey k) => k != InputKey.None && d.KeysPressed.Contains(k);

    public void ResetTuning()
    {
        SteeringSensitivity = DefaultSensitivity;
        StickDeadZone = DefaultDeadZone;
        TriggerRest = TriggerRest.Auto;
    }
}
