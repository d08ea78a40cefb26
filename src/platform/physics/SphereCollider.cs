/*
 * Builds a physics sphere from a radius and the object's scale, and rebuilds it when a different,
 * valid radius is assigned.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ridgehaul.Platform;

/// <summary>A ball; an unevenly scaled object uses its largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [Copied] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                PhysicsLog.Error(this, $"Radius must be positive and finite, got {value}; keeping {_radius}.");
                return;
            }
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the 1e-4 floor keeps a zero scale from making a
        // sphere of no size.
        float radius = MathF.Max(_radius * MaxAbs(scale), 1e-4f);
        into.Add(Place(new SphereShape(radius), ShapeOffset(position, rotation, scale), rotation));
    }
}
