using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// Says "wrong way" once the vehicle has been driving away from the marker it should reach for
/// a while. Turning back towards it clears the notice at once; standing still only pauses the count.
/// </summary>
public sealed class WrongWayWatch
{
    public const float AfterSeconds = 2f;

    /// <summary>Slower than this (m/s) does not count as driving the wrong way.</summary>
    public const float MinSpeed = 3f;

    /// <summary>Facing further than this from the marker counts as away (cosine, about 105 degrees).</summary>
    public const float AwayCosine = -0.25f;

    private float _awaySeconds;

    public bool Showing => _awaySeconds > AfterSeconds;

    public void Reset() => _awaySeconds = 0f;

    /// <summary>One frame: where the vehicle points, where the marker is from it, and its speed.</summary>
    public void Update(Vector3 forward, Vector3 toMarker, float speed, float dt)
    {
        var f = Flat(forward);
        var t = Flat(toMarker);
        if (f == Vector3.Zero || t == Vector3.Zero)
        {
            _awaySeconds = 0f;
            return;
        }
        if (Vector3.Dot(f, t) >= AwayCosine)
        {
            _awaySeconds = 0f;
            return;
        }
        if (MathF.Abs(speed) >= MinSpeed) _awaySeconds += dt;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
    }
}
