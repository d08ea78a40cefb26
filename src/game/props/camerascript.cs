using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// An orbiting camera: picks one of two styles, looks at its target and circles the spot where
/// the target stood at the start (it does not follow it afterwards).
/// </summary>
public sealed class camerascript : Behaviour
{
    public SceneObject? car;
    public SceneObject? conf1;
    public SceneObject? conf2;

    /// <summary>Centre of the orbit: where the target stood before the first frame.</summary>
    public Vector3 point;

    /// <summary>The style, 1 or 2; the latest draw of any orbiting camera wins.</summary>
    public static int rnd;

    private static readonly Vector3 SweepAxis = new(0.2f, 1f, 0f);
    private static readonly Vector3 RollAxis = new(0f, 0f, 0.05f);

    protected override void OnStart()
    {
        // Only looks: the cosmetic stream keeps a run's gameplay draws the same.
        rnd = Runtime.Services.CosmeticRandom.Range(1, 3);
        if (rnd == 1)
        {
            conf1?.SetActive(true);
        }
        else
        {
            var l = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(l.X, l.Y, -l.Z);
            conf2?.SetActive(true);
        }
        if (car != null) point = car.Transform.Position;
        Transform.LookAt(point);
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (rnd == 1)
        {
            Transform.RotateAround(point, SweepAxis, 60f * dt);
        }
        else if (rnd == 2)
        {
            Transform.RotateAround(point, Vector3.UnitX, 28f * dt);
            Transform.Rotate(RollAxis, 28f * dt);
        }
    }
}
