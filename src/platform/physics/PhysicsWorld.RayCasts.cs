using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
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
        // A body moved by code since the last step is hit where it now is. The wheels cast a dozen
        // rays a step: while no transform has moved and no body come or gone, there is none to follow.
        long latest = Transform.LatestStamp;
        if (latest != _followedAtStamp || _bodyListVersion != _followedBodyList)
        {
            for (int i = 0; i < _bodies.Count; i++) FollowMovedTransform(_bodies[i]);
            _followedAtStamp = latest;
            _followedBodyList = _bodyListVersion;
        }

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
            found = Walk(o, d, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, out proxy, out normal, out lambda);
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

        if (!found || proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape, out var collider)) return false;
        var n = JitterConvert.ToNumerics(normal);
        float nl = n.Length();
        n = nl > 1e-6f ? n / nl : -dir;
        hit = new RaycastHit(collider, origin + dir * lambda, n, lambda);
        return true;
    }

    // ---- Ray casts ----

    /// <summary>
    /// Jitter's own walk of its tree for a ray, step for step (the same boxes in the same order, so
    /// the same hit when two triangles meet the ray at once), which also leaves out every box that
    /// starts beyond the nearest triangle found so far: nothing in it could be nearer.
    /// </summary>
    // Every wheel casts rays from the first step: compiled optimised at once, not after a slow start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Walk(in JVector origin, in JVector direction, float maxLambda, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        lambda = 0f;
        var tree = _world.DynamicTree;
        if (tree.Root == DynamicTree.NullNode) return false;
        bool found = false;
        lambda = maxLambda;
        var slab = new RaySlab(origin, direction);
        // A filter may cast a ray of its own: that walk stacks above this one's.
        int bottom = _walkCount;
        Push(tree.Root, 0f);
        var nodes = tree.Nodes;
        try
        {
            while (_walkCount > bottom)
            {
                _walkCount--;
                int index = _walkNodes[_walkCount];
                if (_walkEnters[_walkCount] > TriangleReach()) continue;
                ref readonly var node = ref nodes[index];
                if (node.IsLeaf)
                {
                    var leaf = node.Proxy;
                    if (leaf is IRayCastable castable && RayPreFilter(leaf))
                    {
                        if (castable.RayCast(in origin, in direction, out var n, out float l) && l < lambda)
                        {
                            proxy = leaf;
                            normal = n;
                            lambda = l;
                            found = true;
                        }
                    }
                    // The filter may have run code that changed the tree.
                    nodes = tree.Nodes;
                    continue;
                }
                ref readonly var left = ref nodes[node.Left];
                ref readonly var right = ref nodes[node.Right];
                bool inLeft = slab.Hits(in left.ExpandedBox, out float enterLeft);
                bool inRight = slab.Hits(in right.ExpandedBox, out float enterRight);
                float reach = MathF.Min(lambda, TriangleReach());
                if (enterLeft > reach) inLeft = false;
                if (enterRight > reach) inRight = false;
                if (inLeft && inRight)
                {
                    // The nearer one goes on top, to be looked into first.
                    if (enterLeft < enterRight)
                    {
                        Push(node.Right, enterRight);
                        Push(node.Left, enterLeft);
                    }
                    else
                    {
                        Push(node.Left, enterLeft);
                        Push(node.Right, enterRight);
                    }
                    continue;
                }
                if (inLeft) Push(node.Left, enterLeft);
                if (inRight) Push(node.Right, enterRight);
            }
        }
        finally
        {
            _walkCount = bottom;
        }
        return found;
    }

    /// <summary>How far along the ray a box may start and still hold something nearer than the triangle found.</summary>
    private float TriangleReach() =>
        _triangleHit == null ? float.PositiveInfinity : _triangleDistance + TriangleReachSlackM + _triangleDistance * 1e-4f;

    // Well past any rounding between a box's edge and a hit on a triangle inside it.
    private const float TriangleReachSlackM = 1e-3f;

    private void Push(int index, float enter)
    {
        if (_walkCount == _walkNodes.Length)
        {
            Array.Resize(ref _walkNodes, _walkNodes.Length * 2);
            Array.Resize(ref _walkEnters, _walkEnters.Length * 2);
        }
        _walkNodes[_walkCount] = index;
        _walkEnters[_walkCount] = enter;
        _walkCount++;
    }

    private int[] _walkNodes = new int[64];
    private float[] _walkEnters = new float[64];
    private int _walkCount;
    private long _followedAtStamp = -1;
    private int _bodyListVersion, _followedBodyList;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape, out var c)) return false;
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
