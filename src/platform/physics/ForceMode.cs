namespace Ridgehaul.Platform;

/// <summary>How a force or torque given to a <see cref="RigidBody"/> changes its motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres) acting for the next physics step only: velocity changes by F·dt/m.</summary>
    Force,

    /// <summary>Like <see cref="Force"/> but ignores mass: velocity changes by a·dt.</summary>
    Acceleration,

    /// <summary>Newton-seconds applied at once: velocity changes by J/m.</summary>
    Impulse,

    /// <summary>Added to the velocity at once, whatever the mass.</summary>
    VelocityChange,
}
