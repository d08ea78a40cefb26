namespace Ridgehaul.Platform;

/// <summary>One action's two keyboard keys (or mouse buttons) and its gamepad control; None where unbound.</summary>
public readonly record struct ActionBinding(InputKey Primary, InputKey Secondary, PadControl Pad);
