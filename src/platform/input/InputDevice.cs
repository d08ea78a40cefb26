namespace Ridgehaul.Platform;

/// <summary>What the player touched last: screens show the controls that fit it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
