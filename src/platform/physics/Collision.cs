using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Two solid colliders began touching. Each side gets its own copy in which <see cref="Collider"/>
/// is the other side's collider.
/// </summary>
public sealed class Collision
{
    public Collision(Collider other, Collider? self = null, Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
    {
        Collider = other;
        ThisCollider = self;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit (the other side).</summary>
    public Collider Collider { get; }

    /// <summary>This side's collider (a child's collider when the body is a compound).</summary>
    public Collider? ThisCollider { get; }

    public SceneObject Object => Collider.Owner;

    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>A world point on the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other side towards this one: the way this side is pushed.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other's at the contact point, just before the impact was resolved.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Closing speed along the normal at impact, metres per second (zero or more).</summary>
    public float ImpactSpeed => MathF.Max(0f, -Vector3.Dot(RelativeVelocity, Normal));
}
