/*
 * Moves one local coordinate from its value at construction to a target value. Each Advance adds
 * time, eases the elapsed fraction and writes the result, until the tween finishes, is killed or
 * loses its target's owner. Only finishing raises Completed.
 */
namespace Ridgehaul.Platform;

/// <summary>A move of one local coordinate of a transform to a target over time.</summary>
public sealed class Tween
{
    internal Tween(Transform target, Axis axis, float to, float seconds, Ease ease, bool realTime)
    {
        Target = target;
        Axis = axis;
        To = to;
        Seconds = MathF.Max(0f, seconds);
        Ease = ease;
        RealTime = realTime;
        From = Read(target, axis);
    }

    public Transform Target { get; }
    public Axis Axis { get; }
    public float From { get; }
    public float To { get; }
    public float Seconds { get; }
    public Ease Ease { get; }
    public bool RealTime { get; }
    public float Elapsed { get; private set; }
    public bool IsDone { get; private set; }

    public event Action? Completed;

    /// <summary>
    /// Leaves the coordinate where it is.
    /// </summary>
    public void Kill() => IsDone = true;

    internal void Advance(float dt)
    {
        if (IsDone) return;
        if (Target.Owner.IsDestroyed) { IsDone = true; return; }
        Elapsed += dt;
        // Zero seconds finishes on the first Advance, without a division by zero.
        float t = Seconds <= 0f ? 1f : Elapsed / Seconds;
        Write(Target, Axis, From + (To - From) * Easing.Apply(Ease, t));
        if (t >= 1f)
        {
            // Set first, so a Completed handler already sees the tween as done.
            IsDone = true;
            Completed?.Invoke();
        }
    }

    private static float Read(Transform t, Axis axis) => axis switch
    {
        Axis.X => t.LocalPosition.X,
        Axis.Y => t.LocalPosition.Y,
        _ => t.LocalPosition.Z,
    };

    private static void Write(Transform t, Axis axis, float v)
    {
        // Read afresh, so tweens on the other axes keep their moves.
        var p = t.LocalPosition;
        t.LocalPosition = axis switch
        {
            Axis.X => p with { X = v },
            Axis.Y => p with { Y = v },
            _ => p with { Z = v },
        };
    }
}
