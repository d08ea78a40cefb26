namespace Ridgehaul.Platform;

/// <summary>
/// This frame's actions, read from the devices through the player's bindings. The runtime fills
/// it right after the host has read the devices.
/// </summary>
public sealed class ActionState
{
    private readonly HashSet<InputAction> _pressed = new();
    private readonly Dictionary<InputAction, float> _values = new();

    /// <summary>-1 full left .. 1 full right, sensitivity applied.</summary>
    public float Steer { get; private set; }
    public float Gas { get; private set; }
    public float Brake { get; private set; }
    public bool Handbrake { get; private set; }

    /// <summary>The action's key or button went down this frame.</summary>
    public bool Pressed(InputAction action) => _pressed.Contains(action);

    /// <summary>How far the action is held, 0..1.</summary>
    public float Value(InputAction action) => _values.TryGetValue(action, out var v) ? v : 0f;

    public void Resolve(DeviceState devices, ControlSettings controls)
    {
        _pressed.Clear();
        // By index: a foreach over the list's interface would box its enumerator every frame.
        var all = ActionBindings.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            _values[a] = controls.Value(devices, a);
            if (controls.Pressed(devices, a)) _pressed.Add(a);
        }
        float sensitivity = Math.Clamp(controls.SteeringSensitivity, ControlSettings.MinSensitivity, ControlSettings.MaxSensitivity);
        Steer = Math.Clamp((Value(InputAction.SteerRight) - Value(InputAction.SteerLeft)) * sensitivity, -1f, 1f);
        Gas = Value(InputAction.Gas);
        Brake = Value(InputAction.Brake);
        Handbrake = Value(InputAction.Handbrake) >= 0.5f;
    }
}
