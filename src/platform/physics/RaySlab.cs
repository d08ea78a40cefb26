using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ridgehaul.Platform;

/// <summary>
/// A ray's test against the boxes of Jitter's tree, with the very same arithmetic as
/// <see cref="TreeBox.RayIntersect(in JVector, in JVector, out float)"/> (the same subtractions and
/// divisions, so the same entry distance to the last bit), done for the three axes at once.
/// </summary>
internal readonly struct RaySlab
{
    private readonly Vector128<float> _origin;
    private readonly Vector128<float> _direction;
    // Axes the ray runs along, by Jitter's own measure of a direction too small to divide by:
    // only the origin's side of them counts.
    private readonly Vector128<float> _along;

    public RaySlab(in JVector origin, in JVector direction)
    {
        _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var d = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        _along = Vector128.LessThan(d * d, Vector128.Create(1e-24f));
        _direction = Vector128.ConditionalSelect(_along, Vector128<float>.One, d);
    }

    /// <summary>Whether the ray meets the box, and how far along it enters (0 from inside).</summary>
    public bool Hits(in TreeBox box, out float enter)
    {
        var min = box.VectorMin;
        var max = box.VectorMax;
        var a = (min - _origin) / _direction;
        var b = (max - _origin) / _direction;
        var near = Vector128.ConditionalSelect(_along, Vector128.Create(float.NegativeInfinity), Vector128.Min(a, b));
        var far = Vector128.ConditionalSelect(_along, Vector128.Create(float.PositiveInfinity), Vector128.Max(a, b));
        enter = MathF.Max(MathF.Max(0f, near.GetElement(0)), MathF.Max(near.GetElement(1), near.GetElement(2)));
        float exit = MathF.Min(MathF.Min(float.MaxValue, far.GetElement(0)), MathF.Min(far.GetElement(1), far.GetElement(2)));
        if (enter > exit) return false;
        // Along an axis the ray does not cross, the origin must lie between the box's sides.
        var inside = Vector128.GreaterThanOrEqual(_origin, min) & Vector128.LessThanOrEqual(_origin, max);
        var outside = Vector128.AndNot(_along, inside) & Xyz;
        return outside == Vector128<float>.Zero;
    }

    private static readonly Vector128<float> Xyz = Vector128.Create(-1, -1, -1, 0).AsSingle();
}
