using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgehaul.Platform;

/// <summary>
/// Collision geometry on a scene object. It moves with the nearest <see cref="RigidBody"/> on its
/// own object or a parent; with none it is static scenery. A trigger reports who is inside it but
/// never pushes anything. Sizes, the object's scale and a child's offset from its body are read
/// when the collider joins the world; changing a size or <see cref="Center"/> rebuilds it, and
/// <see cref="Refresh"/> re-reads the rest (also after re-parenting it under another body).
/// Triggers notice dynamic bodies and, when on a dynamic body, static scenery too; a trigger on a
/// kinematic body does not see static scenery.
/// </summary>
public abstract class Collider : Component
{
    [Copied] private bool _enabled = true;
    [Copied] private bool _isTrigger;
    [Copied] private float _friction = 0.6f;
    [Copied] private float _restitution;
    [Copied] private Vector3 _center;

    // Live state inside one physics world; a copy starts without any of it.
    internal PhysicsWorld? World;
    internal bool Live;
    internal bool Pending;
    internal RigidBody? Body;
    internal JBody? JitterBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int Id;
    internal bool TriggerInWorld;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;
    internal long StaticStamp;
    internal bool RefusalLogged;

    /// <summary>Off takes the shape out of the world: no contacts, no ray hits, no callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (World == null || !Live) return;
            if (value) World.AddCollider(this);
            else World.RemoveCollider(this);
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Coefficient of friction, 0 or more. A pair of colliders uses the geometric mean of theirs.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                PhysicsLog.Error(this, $"Friction must be a finite number of 0 or more, got {value}; keeping {_friction}.");
                return;
            }
            _friction = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>Bounciness from 0 (none) to 1. A pair of colliders uses the larger of theirs.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f)
            {
                PhysicsLog.Error(this, $"Restitution must be between 0 and 1, got {value}; keeping {_restitution}.");
                return;
            }
            _restitution = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own axes (scaled with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                PhysicsLog.Error(this, $"Center must be finite, got {value}; keeping {_center}.");
                return;
            }
            if (_center == value) return;
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with: its own object's or the nearest parent's; null when static.</summary>
    public RigidBody? AttachedBody => JitterBody != null ? Body : FindNearestBody();

    /// <summary>True while the collider takes part in contacts and ray casts.</summary>
    public bool IsInWorld => JitterBody != null || Pending;

    /// <summary>Re-reads scale and the offset from the body, e.g. after moving a child collider.</summary>
    public void Refresh() => Rebuild();

    /// <summary>Colliders that only make sense as fixed scenery (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>
    /// Adds the Jitter shapes for this collider. <paramref name="position"/> and <paramref name="rotation"/>
    /// place the collider's object inside the body's frame; <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Where the shape's own centre sits in the body's frame.</summary>
    internal Vector3 ShapeOffset(Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + Vector3.Transform(_center * scale, rotation);

    /// <summary>Wraps a shape built at the origin so it sits at an offset and turn within its body.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        var matrix = turned ? JitterConvert.ToMatrix(rotation) : JMatrix.Identity;
        var translation = JitterConvert.ToJitter(offset);
        return new TransformedShape(shape, in translation, in matrix);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal RigidBody? FindNearestBody()
    {
        for (var o = Owner; o != null; o = o.Parent)
        {
            var body = o.GetComponent<RigidBody>();
            if (body != null) return body;
        }
        return null;
    }

    /// <summary>Builds the shapes again next step if the collider is in the world.</summary>
    protected void Rebuild() => World?.ColliderChanged(this);

    internal override void Activated()
    {
        Live = true;
        if (World == null || World.IsDisposed) World = Owner.Scene?.Physics;
        if (_enabled) World?.AddCollider(this);
    }

    internal override void Deactivated()
    {
        Live = false;
        World?.RemoveCollider(this);
    }

    internal override void Destroyed()
    {
        Live = false;
        World?.RemoveCollider(this);
    }
}
