using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The level's key reminder on the pause panel, in the words of the device used last and of the
/// player's own bindings: key names for the keyboard, button names for a gamepad, nothing for a
/// mouse or finger (the buttons are there). Unbound actions are left out. The UNSTICK button's
/// label names its key the same way.
/// </summary>
public sealed class KeyPrompts : Behaviour
{
    private static readonly (InputAction Action, string Words)[][] Lines =
    {
        new[] { (InputAction.Restart, "restart"), (InputAction.Camera, "camera"), (InputAction.Minimap, "map"), (InputAction.Ghost, "ghost") },
        new[] { (InputAction.FrameRate, "frame rate"), (InputAction.Screenshot, "screenshot"), (InputAction.Pause, "resume") },
    };

    public Text? prompt;
    /// <summary>The UNSTICK button's label.</summary>
    public Text? unstickLabel;

    private InputDevice? _shown;
    private bool _stale = true;
    private Action? _onChanged;

    // Held only while enabled: the bindings outlive the level, and a handler left on them would
    // keep the whole level (its physics world included) alive after every restart.
    protected override void OnEnable()
    {
        _onChanged ??= () => _stale = true;
        Runtime.Services.Settings.Controls.Bindings.Changed += _onChanged;
        _stale = true;
    }

    protected override void OnDisable()
    {
        if (_onChanged != null) Runtime.Services.Settings.Controls.Bindings.Changed -= _onChanged;
    }

    protected override void OnFrame()
    {
        var device = Runtime.Input.LastDevice;
        if (device == _shown && !_stale) return;
        _shown = device;
        _stale = false;
        var bindings = Runtime.Services.Settings.Controls.Bindings;
        if (prompt != null) prompt.Value = For(device, bindings);
        if (unstickLabel != null) unstickLabel.Value = UnstickLabel(device, bindings);
    }

    /// <summary>"UNSTICK" with the key or pad button that does the same, when there is one.</summary>
    public static string UnstickLabel(InputDevice device, ActionBindings bindings)
    {
        string? name = BoundName(device, bindings[InputAction.Unstick]);
        return name == null ? "UNSTICK" : $"UNSTICK ({name})";
    }

    private static string? BoundName(InputDevice device, ActionBinding b) => device switch
    {
        InputDevice.Pointer or InputDevice.Touch => null,
        InputDevice.Gamepad => b.Pad == PadControl.None ? null : OptionsScreen.PadTitle(b.Pad),
        _ => b.Primary != InputKey.None ? OptionsScreen.KeyTitle(b.Primary) : b.Secondary != InputKey.None ? OptionsScreen.KeyTitle(b.Secondary) : null,
    };

    public static string For(InputDevice device, ActionBindings bindings)
    {
        if (device is InputDevice.Pointer or InputDevice.Touch) return "";
        var lines = new List<string>();
        foreach (var line in Lines)
        {
            var parts = new List<string>();
            foreach (var (action, words) in line)
            {
                string? name = BoundName(device, bindings[action]);
                if (name != null) parts.Add(name + " " + words);
            }
            if (parts.Count > 0) lines.Add(string.Join(" · ", parts));
        }
        return string.Join("\n", lines);
    }
}
