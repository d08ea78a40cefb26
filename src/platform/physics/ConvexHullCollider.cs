using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgehaul.Platform;

/// <summary>The convex hull of a set of points in the object's own space (points inside it are fine).</summary>
public sealed class ConvexHullCollider : Collider
{
    [Copied] private Vector3[] _points = Array.Empty<Vector3>();

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>At least four finite points that span a volume; anything else is refused.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length < 4)
        {
            PhysicsLog.Error(this, $"A convex hull needs at least 4 points, got {points.Length}; keeping the previous {_points.Length}.");
            return;
        }
        foreach (var p in points)
        {
            if (!JitterConvert.IsFinite(p))
            {
                PhysicsLog.Error(this, $"Convex hull points must be finite, got {p}; keeping the previous points.");
                return;
            }
        }
        _points = points.ToArray();
        Rebuild();
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_points.Length < 4)
        {
            PhysicsLog.Error(this, "has no points; it takes no part in collisions until SetPoints is called.");
            return;
        }
        var scaled = new JVector[_points.Length];
        for (int i = 0; i < _points.Length; i++) scaled[i] = JitterConvert.ToJitter(_points[i] * scale);
        // Throws for points that lie in a plane; the world reports that and leaves the collider out.
        var hull = new PointCloudShape(scaled);
        into.Add(Place(hull, ShapeOffset(position, rotation, scale), rotation));
    }
}
