using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Swings a kinematic pendulum about its local X axis, on the level's scaled clock: a pause stops it, and a restart swings it from the start again.</summary>
public sealed class CoursePendulum : Behaviour
{
    public float AmplitudeDeg = 55f;
    public float PeriodSeconds = 4f;
    public float Phase;

    protected override void OnPhysicsStep()
    {
        float t = (float)Runtime.Time.SceneTime;
        float angle = AmplitudeDeg * MathF.Sin(MathF.Tau * t / PeriodSeconds + Phase);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathF.PI / 180f);
    }
}
