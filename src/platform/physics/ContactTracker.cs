using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgehaul.Platform;

/// <summary>
/// Watches every contact the narrow phase finds. Trigger contacts are noted and thrown away so they
/// never push; solid ones pass through Jitter's triangle-seam smoothing. Changes are queued while
/// Jitter steps and handed to behaviours only after it has finished.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    // A pair that drops out for more steps than this has ended; shorter gaps are one long contact.
    // Triggers get one step because a body waking up, or a moved trigger, is first re-tested a step late.
    private const int SolidGraceSteps = 3;
    private const int TriggerGraceSteps = 1;

    private readonly PhysicsWorld _physics;
    private readonly ShapeOwners _owners;
    private readonly TriangleEdgeCollisionFilter _seams = new();
    private readonly Dictionary<ulong, ContactPair> _pairs = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ulong> _ended = new();
    private int _step;

    public ContactTracker(PhysicsWorld physics, ShapeOwners owners)
    {
        _physics = physics;
        _owners = owners;
    }

    public int PairCount => _pairs.Count;

    public void BeginStep() => _step++;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        bool seam = shapeA is TriangleShape || shapeB is TriangleShape;
        if (!_owners.TryGetValue(shapeA, out var a) || !_owners.TryGetValue(shapeB, out var b))
            return !seam || _seams.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);

        if (a.TriggerInWorld || b.TriggerInWorld)
        {
            // Swept (not yet overlapping) contacts of fast bodies come with a negative depth.
            if (penetration >= 0f) Touch(a, b, true, shapeA, shapeB, pointA, pointB, normal);
            return false;
        }

        if (seam && !_seams.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        Touch(a, b, false, shapeA, shapeB, pointA, pointB, normal);
        return true;
    }

    /// <summary>A trigger pair found overlapping without Jitter's own test (see <see cref="PairGate"/>).</summary>
    public void TriggerTouched(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal) =>
        Touch(a, b, true, shapeA, shapeB, pointA, pointB, normal);

    private void Touch(Collider a, Collider b, bool trigger, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal)
    {
        ulong key = Key(a.Id, b.Id);
        if (_pairs.TryGetValue(key, out var pair))
        {
            pair.LastSeen = _step;
            return;
        }
        pair = new ContactPair(a, b, trigger, _step);
        _pairs.Add(key, pair);

        var point = (JitterConvert.ToNumerics(pointA) + JitterConvert.ToNumerics(pointB)) * 0.5f;
        var relative = PointVelocity(shapeA.RigidBody, point) - PointVelocity(shapeB.RigidBody, point);
        var kind = trigger ? ContactEventKind.TriggerEntered : ContactEventKind.Collision;
        _events.Add(new ContactEvent(pair, kind, point, JitterConvert.ToNumerics(normal), relative));
    }

    /// <summary>Pairs not seen this step have ended, unless both sides sleep: a sleeping body is not re-tested but still there.</summary>
    public void EndStep(bool stepped)
    {
        _ended.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.LastSeen == _step) continue;
            if (!stepped || (Resting(pair.A) && Resting(pair.B)))
            {
                pair.LastSeen = _step;
                continue;
            }
            if (_step - pair.LastSeen <= (pair.Trigger ? TriggerGraceSteps : SolidGraceSteps)) continue;
            _ended.Add(key);
        }
        foreach (ulong key in _ended)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            if (pair.Trigger) _events.Add(new ContactEvent(pair, ContactEventKind.TriggerLeft, default, default, default));
        }
    }

    /// <summary>Drops every pair with this collider, without any callback.</summary>
    public void Forget(Collider collider)
    {
        if (_pairs.Count == 0) return;
        _ended.Clear();
        foreach (var (key, pair) in _pairs)
            if (pair.A == collider || pair.B == collider) _ended.Add(key);
        foreach (ulong key in _ended)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            if (pair.Trigger) ContactDispatch.ForgetTrigger(_physics.Scene.Runtime, pair.A, pair.B);
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _events.Clear();
    }

    public void Deliver()
    {
        if (_events.Count == 0) return;
        var runtime = _physics.Scene.Runtime;
        try
        {
            // Index loop: callbacks may destroy objects or add bodies, but cannot add events.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var pair = e.Pair;
                if (!pair.StillValid) continue;
                var a = pair.A;
                var b = pair.B;
                switch (e.Kind)
                {
                    case ContactEventKind.TriggerEntered:
                    case ContactEventKind.TriggerLeft:
                        bool entered = e.Kind == ContactEventKind.TriggerEntered;
                        ContactDispatch.Trigger(runtime, a, b, entered);
                        break;
                    case ContactEventKind.Collision:
                        ContactDispatch.Collide(runtime, new Collision(b, a, e.Point, -e.Normal, e.RelativeVelocity), new Collision(a, b, e.Point, e.Normal, -e.RelativeVelocity));
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    private static bool Resting(Collider c)
    {
        var body = c.JitterBody;
        return body == null || body.MotionType == MotionType.Static || !body.IsActive;
    }

    private static Vector3 PointVelocity(JBody? body, Vector3 point)
    {
        if (body == null || body.MotionType == MotionType.Static) return Vector3.Zero;
        var v = JitterConvert.ToNumerics(body.Velocity);
        var w = JitterConvert.ToNumerics(body.AngularVelocity);
        return v + Vector3.Cross(w, point - JitterConvert.ToNumerics(body.Position));
    }

    private static ulong Key(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
