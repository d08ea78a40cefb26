using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>Where a level's vehicle is put down: the bottom of its wheels, and its local Euler angles in degrees.</summary>
public readonly record struct StartSpot(int Level, Vector3 Position_m, Vector3 Angles_deg, float TimeLimit_s)
{
    public Quaternion Rotation => EulerMath.FromEuler(Angles_deg);

    /// <summary>Level direction the vehicle faces, on the ground plane.</summary>
    public Vector2 Heading
    {
        get
        {
            float yaw = EulerMath.Rad(Angles_deg.Y);
            return new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        }
    }
}
