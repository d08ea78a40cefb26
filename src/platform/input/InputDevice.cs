namespace Ridgehaul.Platform;

/// <summary>What the player touched last: on-screen prompts name its keys or buttons.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
