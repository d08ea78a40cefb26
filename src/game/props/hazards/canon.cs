using System.Collections;
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A cannon: every 3 seconds it fires a fresh copy of its ball and destroys that ball 5 seconds
/// later, so at most two of its balls are ever out.
/// </summary>
public sealed class canon : Behaviour
{
    public SceneObject? ball;

    /// <summary>The ball of the latest shot of any cannon.</summary>
    public static SceneObject? frac;

    private static readonly Vector3 Push = new(0f, 0f, 1_000_000f);

    protected override void OnStart() => StartRoutine(balls());

    private IEnumerator balls()
    {
        yield return Wait.Seconds(3f);
        if (ball != null && Owner.Scene is { } scene)
        {
            frac = scene.Copy(ball);
            frac.Transform.Position = Transform.Position;
            frac.Transform.Rotation = Transform.Rotation;
            frac.Transform.SetParent(Transform, keepWorldPlacement: true);
            // The template waits switched off in the level; the shot itself is live.
            frac.SetActive(true);
            // Along world +Z whichever way the cannon faces.
            frac.GetComponent<RigidBody>()?.AddForce(Push, ForceMode.Force);
            StartRoutine(ballsoff(frac));
        }
        StartRoutine(balls());
    }

    private static IEnumerator ballsoff(SceneObject shot)
    {
        yield return Wait.Seconds(5f);
        Scene.Destroy(shot);
    }
}
