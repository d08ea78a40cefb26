namespace Ridgehaul.Platform.Vehicles;

/// <summary>A point on an engine's torque curve: at <see cref="Rpm"/>, this share (0..1) of the peak torque.</summary>
public readonly record struct TorquePoint(float Rpm, float Share);
