/*
 * A box shape for the physics world. Setting a new valid Size asks the base class to rebuild,
 * which later calls BuildShapes to make the scaled box in the body's frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ridgehaul.Platform;

/// <summary>A box, <see cref="Size"/> being its full extents along the object's X, Y and Z.</summary>
public sealed class BoxCollider : Collider
{
    [Copied] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!JitterConvert.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                PhysicsLog.Error(this, $"Size must be positive and finite on every axis, got {value}; keeping {_size}.");
                return;
            }
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // A mirrored axis has negative scale, so the sign is dropped: size 2 at scale -1.5 gives
        // 3. The floor keeps an axis scaled to zero from giving a box without thickness.
        var extents = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        into.Add(Place(new BoxShape(JitterConvert.ToJitter(extents)), ShapeOffset(position, rotation, scale), rotation));
    }
}
