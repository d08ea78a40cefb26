using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>Where one limb should reach, and how strongly.</summary>
public struct IkGoalState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float PositionWeight;
    public float RotationWeight;
}
