using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ridgehaul.Platform;

/// <summary>
/// Asked by Jitter for every pair whose boxes overlap, just before its shape test. Two kinds of pair
/// are settled here for less, with the outcome Jitter's own test would give:
/// a trigger only needs to know whether it overlaps, so it skips the refinement of deep contacts
/// (which moves the point and depth but never decides whether they touch); and a body clearly clear
/// of a ground triangle (a ball by its distance, any other shape wholly to one side of the
/// triangle's plane) is let go without a test. Anything else goes on to Jitter as before.
/// </summary>
internal sealed class PairGate : IBroadPhaseFilter
{
    // A ball this far (m) outside a triangle is apart beyond any rounding in Jitter's test.
    private const float ClearanceM = 0.01f;

    private readonly ShapeOwners _owners;
    private readonly ContactTracker _contacts;

    public PairGate(ShapeOwners owners, ContactTracker contacts)
    {
        _owners = owners;
        _contacts = contacts;
    }

    /// <summary>Trigger pairs tested here, and ball-and-triangle pairs let go as clear (triggers too); for tests.</summary>
    public long TriggersTested { get; private set; }
    public long ClearPairs { get; private set; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        // Jitter tests a pair in shape-id order; so do we, for the same answer and the same sides.
        if (shapeB.ShapeId < shapeA.ShapeId) (shapeA, shapeB) = (shapeB, shapeA);
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        ref var dataA = ref bodyA.Data;
        ref var dataB = ref bodyB.Data;
        // Jitter passes these over itself.
        if ((!dataA.IsActive && !dataB.IsActive) || (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic)) return true;
        // A swept body's pairs are asked about again by Jitter's sweep, which must see them as before.
        if (bodyA.EnableCcd || bodyB.EnableCcd) return true;
        // Apart is apart, trigger or not: the cheapest answer first.
        if (Clear(shapeA, shapeB) || Clear(shapeB, shapeA))
        {
            ClearPairs++;
            return false;
        }
        if (!_owners.TryGetValue(shapeA, out var a) || !_owners.TryGetValue(shapeB, out var b)) return true;
        if (!a.TriggerInWorld && !b.TriggerInWorld) return true;

        TriggersTested++;
        if (NarrowPhase.MprEpa(in shapeA, in shapeB, in dataA.Orientation, in dataB.Orientation, in dataA.Position, in dataB.Position,
                out var pointA, out var pointB, out var normal, out float penetration, float.PositiveInfinity) && penetration >= 0f)
            _contacts.TriggerTouched(a, b, shapeA, shapeB, pointA, pointB, normal);
        return false;
    }

    /// <summary>Whether <paramref name="other"/> is a triangle that <paramref name="shape"/> is well clear of.</summary>
    private static bool Clear(RigidBodyShape shape, RigidBodyShape other)
    {
        if (other is not TriangleShape triangle) return false;
        triangle.GetWorldVertices(out var a, out var b, out var c);
        if (Ball(shape, out var centre, out float radius))
        {
            double reach = radius + ClearanceM;
            return TriangleDistance.Squared(centre, a, b, c) > reach * reach;
        }
        return BesidePlane(shape, a, b, c);
    }

    /// <summary>Whether the whole shape lies to one side of the triangle's plane, well off it (a chassis above the ground).</summary>
    private static bool BesidePlane(RigidBodyShape shape, in JVector a, in JVector b, in JVector c)
    {
        var normal = JVector.Cross(b - a, c - a);
        float length = normal.Length();
        if (!(length > 1e-12f)) return false;
        normal *= 1f / length;
        ref var data = ref shape.RigidBody.Data;
        // The shape's own deepest point along each side of the plane, found as Jitter's test would.
        if (Offset(shape, ref data, -normal, a, normal) > ClearanceM) return true;
        return -Offset(shape, ref data, normal, a, normal) > ClearanceM;
    }

    private static float Offset(RigidBodyShape shape, ref RigidBodyData data, in JVector direction, in JVector onPlane, in JVector normal)
    {
        JVector.ConjugatedTransform(in direction, in data.Orientation, out var local);
        shape.SupportMap(in local, out var point);
        JVector.Transform(in point, in data.Orientation, out var turned);
        return JVector.Dot(data.Position + turned - onPlane, normal);
    }

    /// <summary>The world centre of a ball, alone or placed in its body, and a radius it never reaches past.</summary>
    private static bool Ball(RigidBodyShape shape, out JVector centre, out float radius)
    {
        ref var data = ref shape.RigidBody.Data;
        if (shape is SphereShape sphere)
        {
            centre = data.Position;
            radius = sphere.Radius;
            return true;
        }
        if (shape is TransformedShape { OriginalShape: SphereShape inner } placed)
        {
            var offset = placed.Translation;
            JVector.Transform(in offset, in data.Orientation, out var turned);
            centre = data.Position + turned;
            // A placement may stretch as well as turn: take its longest axis.
            var m = placed.Transformation;
            float stretch = MathF.Sqrt(MathF.Max(MathF.Max(
                m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31,
                m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32),
                m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33));
            radius = inner.Radius * stretch;
            return true;
        }
        centre = default;
        radius = 0f;
        return false;
    }
}
