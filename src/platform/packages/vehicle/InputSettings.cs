namespace Ridgehaul.Platform.Vehicles;

/// <summary>The player's control choices; the on-screen controls follow a change from the next frame.</summary>
public sealed class InputSettings
{
    public MobileControlMode MobileControlMode { get; set; } = MobileControlMode.SteeringWheel;
}
