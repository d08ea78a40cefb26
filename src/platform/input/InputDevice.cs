namespace Ridgehaul.Platform;

/// <summary>What the player touched last: screens show the controls that fit it.</summary>
public enum InputDevice
{
    /// <summary>The mouse.</summary>
    Pointer,
    Keyboard,
    Gamepad,
    /// <summary>
    /// A finger on a touch screen: the only device the on-screen driving controls are for. The
    /// desktop window never reports it, as its window library hands a tap on as a mouse click.
    /// </summary>
    Touch,
}
