namespace Ridgehaul.Platform.Vehicles;

/// <summary>How the on-screen controls steer: a wheel to turn, or a pair of left and right buttons.</summary>
public enum MobileControlMode
{
    SteeringWheel,
    TouchScreen,
}
