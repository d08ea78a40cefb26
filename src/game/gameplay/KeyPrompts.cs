using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The level's key reminder on the pause panel, in the words of the device used last and of the
/// player's own bindings: key names for the keyboard, button names for a gamepad, nothing for a
/// mouse or finger (the buttons are there). Unbound actions are left out.
/// </summary>
public sealed class KeyPrompts : Behaviour
{
    private static readonly (InputAction Action, string Words)[][] Lines =
    {
        new[] { (InputAction.Restart, "restart"), (InputAction.Camera, "camera"), (InputAction.Minimap, "map"), (InputAction.Ghost, "ghost") },
        new[] { (InputAction.FrameRate, "frame rate"), (InputAction.Screenshot, "screenshot"), (InputAction.Pause, "resume") },
    };

    public Text? prompt;

    private InputDevice? _shown;
    private bool _stale = true;
    private Action? _onChanged;

    protected override void OnStart()
    {
        _onChanged = () => _stale = true;
        Runtime.Services.Settings.Controls.Bindings.Changed += _onChanged;
    }

    protected override void OnQuit()
    {
        if (_onChanged != null) Runtime.Services.Settings.Controls.Bindings.Changed -= _onChanged;
    }

    protected override void OnFrame()
    {
        var device = Runtime.Input.LastDevice;
        if ((device == _shown && !_stale) || prompt == null) return;
        _shown = device;
        _stale = false;
        prompt.Value = For(device, Runtime.Services.Settings.Controls.Bindings);
    }

    public static string For(InputDevice device, ActionBindings bindings)
    {
        if (device == InputDevice.Pointer) return "";
        var lines = new List<string>();
        foreach (var line in Lines)
        {
            var parts = new List<string>();
            foreach (var (action, words) in line)
            {
                var b = bindings[action];
                string? name = device == InputDevice.Gamepad
                    ? b.Pad == PadControl.None ? null : OptionsScreen.PadTitle(b.Pad)
                    : b.Primary != InputKey.None ? OptionsScreen.KeyTitle(b.Primary) : b.Secondary != InputKey.None ? OptionsScreen.KeyTitle(b.Secondary) : null;
                if (name != null) parts.Add(name + " " + words);
            }
            if (parts.Count > 0) lines.Add(string.Join(" · ", parts));
        }
        return string.Join("\n", lines);
    }
}
