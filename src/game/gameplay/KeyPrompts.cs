using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The level's key reminder on the pause panel, in the words of the device used last: key names
/// for the keyboard, button names for a gamepad, nothing for a mouse or finger (the buttons are there).
/// </summary>
public sealed class KeyPrompts : Behaviour
{
    public const string KeyboardPrompt = "R restart · C camera · M map · G ghost\nF3 frame rate · F12 screenshot · Esc resume";
    public const string GamepadPrompt = "hold Back restart · R3 camera · Y map · B resume";

    public Text? prompt;

    private InputDevice? _shown;

    protected override void OnFrame()
    {
        var device = Runtime.Input.LastDevice;
        if (device == _shown || prompt == null) return;
        _shown = device;
        prompt.Value = device switch
        {
            InputDevice.Keyboard => KeyboardPrompt,
            InputDevice.Gamepad => GamepadPrompt,
            _ => "",
        };
    }
}
