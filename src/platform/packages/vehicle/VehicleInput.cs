namespace Ridgehaul.Platform.Vehicles;

/// <summary>What the driver asks for this frame, whoever the driver is (keys, pad, touch, autopilot, a test).</summary>
public readonly record struct VehicleInput(float Steer, float Gas, float Brake, bool Handbrake)
{
    public static VehicleInput None => default;

    /// <summary>Steer clamped to -1..1, pedals to 0..1; anything not finite reads as zero.</summary>
    public VehicleInput Sanitised() => new(Clamp(Steer, -1f), Clamp(Gas, 0f), Clamp(Brake, 0f), Handbrake);

    /// <summary>
    /// Two sources at once (keyboard and touch): each axis takes whichever asks for more, so
    /// neither source has to be idle for the other to work.
    /// </summary>
    public static VehicleInput Merge(VehicleInput a, VehicleInput b)
    {
        a = a.Sanitised();
        b = b.Sanitised();
        return new VehicleInput(
            MathF.Abs(b.Steer) > MathF.Abs(a.Steer) ? b.Steer : a.Steer,
            MathF.Max(a.Gas, b.Gas),
            MathF.Max(a.Brake, b.Brake),
            a.Handbrake || b.Handbrake);
    }

    private static float Clamp(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, 1f) : 0f;
}
