namespace Ridgehaul.Platform;

/// <summary>
/// This frame's keys, mouse buttons and first gamepad as raw facts, before any binding: what
/// is held, what went down this frame, where the axes are. The window host fills it; tests fill
/// it by hand. Actions are read from it through the bindings.
/// </summary>
public sealed class DeviceState
{
    public const int AxisCount = 6;

    private readonly float[] _axes = new float[AxisCount];
    private readonly float[] _previousAxes = new float[AxisCount];

    public HashSet<InputKey> KeysDown { get; } = new();
    public HashSet<InputKey> KeysPressed { get; } = new();

    /// <summary>Keys the system repeated this frame while held; only focus movement reads them.</summary>
    public HashSet<InputKey> KeysRepeated { get; } = new();
    public HashSet<PadControl> PadDown { get; } = new();
    public HashSet<PadControl> PadPressed { get; } = new();
    public bool PadConnected { get; set; }

    /// <summary>True once a trigger has read anything but 0: some pads report 0 until first touched.</summary>
    public bool LeftTriggerSeen { get; set; }
    public bool RightTriggerSeen { get; set; }

    public float Axis(PadAxis axis) => _axes[(int)axis];
    public float PreviousAxis(PadAxis axis) => _previousAxes[(int)axis];

    public void SetAxis(PadAxis axis, float value)
    {
        _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (_axes[(int)axis] != 0f)
        {
            if (axis == PadAxis.LeftTrigger) LeftTriggerSeen = true;
            if (axis == PadAxis.RightTrigger) RightTriggerSeen = true;
        }
    }

    /// <summary>Holds a key down from now on, with its press edge this frame.</summary>
    public void Press(InputKey key)
    {
        if (KeysDown.Add(key)) KeysPressed.Add(key);
    }

    public void Release(InputKey key) => KeysDown.Remove(key);

    public void Press(PadControl control)
    {
        if (PadDown.Add(control)) PadPressed.Add(control);
    }

    public void Release(PadControl control) => PadDown.Remove(control);

    /// <summary>Clears the one-frame edges and remembers the axes for next frame's edges.</summary>
    internal void EndFrame()
    {
        KeysPressed.Clear();
        KeysRepeated.Clear();
        PadPressed.Clear();
        Array.Copy(_axes, _previousAxes, AxisCount);
    }
}
