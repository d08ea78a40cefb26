using System.Numerics;

namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// One wheel: where its centre sits at rest (suspension sagged under the vehicle's weight), in
/// metres from the body's origin in the body's own axes, and what the wheel does.
/// </summary>
public sealed record WheelTuning(Vector3 Position, bool Steers, bool Driven, bool Handbrake);
