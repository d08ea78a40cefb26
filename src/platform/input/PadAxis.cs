namespace Ridgehaul.Platform;

/// <summary>The raw axes of a gamepad: sticks -1..1 (Y down positive), triggers as the pad reports them.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
