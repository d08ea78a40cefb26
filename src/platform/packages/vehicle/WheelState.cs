using System.Numerics;

namespace Ridgehaul.Platform.Vehicles;

/// <summary>What one wheel is doing after the last physics step; read it for dust, skid sounds and tests.</summary>
public sealed class WheelState
{
    internal WheelState(WheelTuning tuning, int index)
    {
        Tuning = tuning;
        Index = index;
    }

    public WheelTuning Tuning { get; }
    public int Index { get; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Metres the spring is compressed from full droop (0 in the air, the sag at rest).</summary>
    public float Compression { get; internal set; }

    /// <summary>Newtons the suspension pushes with.</summary>
    public float Load { get; internal set; }

    /// <summary>Radians per second, positive rolling forwards.</summary>
    public float AngularVelocity { get; internal set; }

    /// <summary>(wheel surface speed − ground speed) / ground speed, 0 when rolling freely.</summary>
    public float SlipRatio { get; internal set; }

    /// <summary>Radians between where the wheel points and where it travels.</summary>
    public float SlipAngle { get; internal set; }

    public float SteerAngleDeg { get; internal set; }

    /// <summary>The tag of what the wheel stands on, or null in the air.</summary>
    public string? SurfaceTag { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Held by static friction (parked or braked at a standstill).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Held still by the brakes or the handbrake while the vehicle moves or stands.</summary>
    public bool IsLocked { get; internal set; }

    // Worked out from the tuning.
    internal float StaticLoad, SpringRate, DamperRate, AntiRollRate, Inertia;
    internal Vector3 DroopLocal;
    internal int Partner = -1;

    // Carried from step to step.
    internal bool WasGrounded;
    internal float LastCompression;
    internal float SpinDeg;
    internal Vector3 Anchor;
    internal SceneObject? AnchorGround;

    internal void Reset()
    {
        IsGrounded = WasGrounded = IsHeld = IsLocked = false;
        Compression = LastCompression = Load = AngularVelocity = SlipRatio = SlipAngle = 0f;
        SurfaceTag = null;
        AnchorGround = null;
    }
}
