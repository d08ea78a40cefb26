using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ridgehaul.Platform;

// Ray casts: Jitter finds the candidates, mesh triangles are tested here.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along a ray, within <paramref name="maxDistance"/> metres (may be infinite).
    /// Triggers are skipped unless asked for; <paramref name="filter"/> may skip others (e.g. the caster's
    /// own body). Allocates nothing, so it is fine to call per wheel per step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? filter = null, bool includeTriggers = false)
    {
        hit = default;
        if (IsDisposed || _stepping) return false;
        float length = direction.Length();
        if (!JitterConvert.IsFinite(origin) || !float.IsFinite(length) || length < 1e-9f || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            if (!_badRayLogged)
                Log.Error($"Physics: a ray from {origin} along {direction} for {maxDistance} m was refused; origin and direction must be finite, the direction non-zero and the length positive.");
            _badRayLogged = true;
            return false;
        }
        Flush();
        // A body moved by code since the last step is hit where it now is.
        for (int i = 0; i < _bodies.Count; i++) FollowMovedTransform(_bodies[i]);

        var dir = direction / length;
        // A filter may cast rays of its own: keep the outer ray's state and put it back after.
        var previousFilter = _rayFilter;
        bool previousTriggers = _rayTriggers;
        var previousOrigin = _rayOrigin;
        var previousDirection = _rayDirection;
        var previousNormal = _triangleNormal;
        float previousLength = _rayLength, previousDistance = _triangleDistance;
        var previousHit = _triangleHit;
        _rayFilter = filter;
        _rayTriggers = includeTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            var o = JitterConvert.ToJitter(origin);
            var d = JitterConvert.ToJitter(dir);
            _rayOrigin = o;
            _rayDirection = d;
            _rayLength = maxDistance;
            _triangleHit = null;
            _triangleDistance = float.PositiveInfinity;
            found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(o, d, _rayPre, null, out proxy, out normal, out lambda)
                : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
            if (_triangleHit != null && (!found || _triangleDistance < lambda))
            {
                found = true;
                proxy = _triangleHit;
                normal = _triangleNormal;
                lambda = _triangleDistance;
            }
        }
        finally
        {
            _rayFilter = previousFilter;
            _rayTriggers = previousTriggers;
            _rayOrigin = previousOrigin;
            _rayDirection = previousDirection;
            _rayLength = previousLength;
            _triangleHit = previousHit;
            _triangleDistance = previousDistance;
            _triangleNormal = previousNormal;
        }

        if (!found || proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape.ShapeId, out var collider)) return false;
        var n = JitterConvert.ToNumerics(normal);
        float nl = n.Length();
        n = nl > 1e-6f ? n / nl : -dir;
        hit = new RaycastHit(collider, origin + dir * lambda, n, lambda);
        return true;
    }

    // ---- Ray casts ----

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (c.TriggerInWorld && !_rayTriggers) return false;
        if (_rayFilter != null && !_rayFilter(c)) return false;
        if (shape is not TriangleShape triangle) return true;

        // Jitter's own triangle test lets a ray down a seam between two triangles miss both.
        triangle.GetWorldVertices(out var a, out var b, out var cc);
        if (TriangleRay.Cast(a, b, cc, _rayOrigin, _rayDirection, MathF.Min(_rayLength, _triangleDistance), out float distance, out var normal))
        {
            _triangleHit = triangle;
            _triangleDistance = distance;
            _triangleNormal = normal;
        }
        return false;
    }
}
