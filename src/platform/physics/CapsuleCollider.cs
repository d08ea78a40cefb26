/*
 * A capsule shape for the physics world. Changing Radius or Height requests a rebuild, and
 * BuildShapes then turns both, with the object's scale, into the radius and straight length that
 * Jitter takes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ridgehaul.Platform;

/// <summary>
/// A capsule standing along the object's Y axis. <see cref="Height"/> is end to end, caps included;
/// a height below two radii makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Copied] private float _radius = 0.5f;
    [Copied] private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set
        {
            // Zero is allowed, unlike for the radius, because BuildShapes then makes a ball.
            if (!float.IsFinite(value) || value < 0f)
            {
                PhysicsLog.Error(this, $"Height must be finite and 0 or more, got {value}; keeping {_height}.");
                return;
            }
            if (_height == value) return;
            _height = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // The cross-section must stay round, so the larger of the X and Z scales sets the radius.
        float radius = MathF.Max(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-4f);
        // Jitter wants the straight part without caps: height 2 and radius 0.5 give 1. Doubling
        // only X makes the radius 1 and the length 0.
        float length = MathF.Max(0f, _height * MathF.Abs(scale.Y) - 2f * radius);
        into.Add(Place(new CapsuleShape(radius, length), ShapeOffset(position, rotation, scale), rotation));
    }
}
