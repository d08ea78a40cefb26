using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>What a ray cast struck first.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>Null only on the default value (no hit).</summary>
    public Collider Collider { get; }

    public SceneObject Object => Collider.Owner;

    /// <summary>The body the collider moves with, or null for static geometry.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the point; the reverse of the ray when it started inside the shape.</summary>
    public Vector3 Normal { get; }

    /// <summary>Metres from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
}
