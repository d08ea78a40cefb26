namespace Ridgehaul.Platform;

/// <summary>
/// A gamepad button, or one direction of a stick or a trigger, on an Xbox-style layout
/// (A bottom, B right, X left, Y top).
/// </summary>
public enum PadControl
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper, Back, Start, LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    LeftTrigger, RightTrigger,
}
