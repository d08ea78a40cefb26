using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ridgehaul.Platform;

/// <summary>
/// A scene's physics, made on first use by <see cref="Scene.Physics"/> and stepped by the runtime at
/// the fixed step. Each step: bodies take their transforms' placements, queued forces act, Jitter
/// steps single-threaded in its repeatable solver order (so the same inputs give the same motion in
/// every process), dynamic bodies write their placements back, out-of-range bodies are put back,
/// and only then do trigger and collision callbacks run.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Inertia of a body without solid colliders, per kilogram: a 1 m ball.</summary>
    internal const float DefaultInertiaFactor = 0.1f;

    private readonly JWorld _world;
    private readonly ContactTracker _contacts;
    private readonly Dictionary<ulong, Collider> _owners = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _pending = new();
    private readonly List<RigidBody> _massDirty = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<IDynamicTreeProxy> _proxyScratch = new();
    private readonly List<Component> _deferredRemovals = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly Action<Arbiter> _onBeginCollide;
    private Func<Collider, bool>? _rayFilter;
    private bool _rayTriggers;
    // The ray being cast, and the nearest mesh triangle it met: triangles are tested here, not by Jitter.
    private JVector _rayOrigin, _rayDirection, _triangleNormal;
    private float _rayLength, _triangleDistance;
    private RigidBodyShape? _triangleHit;
    private bool _stepping, _inStep;
    private int _nextColliderId;
    private bool _badStepLogged, _badRayLogged, _stepFailureLogged;
    private float _maxSpeed = 500f, _maxAngularSpeed = 200f, _fastSpeed = 20f;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        // Jitter's default solver order is only repeatable within one process (a stack of crates
        // settles differently run to run); replays and tests need the same motion every launch.
        _world = new JWorld { SubstepCount = 2, SolveMode = Jitter2.SolveMode.Deterministic };
        _contacts = new ContactTracker(this, _owners);
        _world.NarrowPhaseFilter = _contacts;
        // Scenery never moves against scenery: a road laid over terrain would otherwise give every
        // overlapping triangle pair a place in the broadphase, tested and pruned for seconds after a load.
        _world.DynamicTree.Filter = KeepPair;
        _rayPre = RayPreFilter;
        _onBeginCollide = OnBeginCollide;
    }

    public Scene Scene { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The Jitter world underneath, for tests that check how it is set up.</summary>
    internal JWorld Jitter => _world;

    private IDevLog Log => Scene.Runtime.Log;

    /// <summary>Metres per second squared; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => IsDisposed ? Vector3.Zero : JitterConvert.ToNumerics(_world.Gravity);
        set
        {
            if (IsDisposed) return;
            if (!JitterConvert.IsFinite(value)) { Log.Error($"Physics: gravity must be finite, got {value}; keeping {Gravity}."); return; }
            _world.Gravity = JitterConvert.ToJitter(value);
            foreach (var b in _bodies) b.Jitter?.SetActivationState(true);
        }
    }

    /// <summary>Solver passes per step (1 to 32, default 2). More make stiff stacks and fast wheels steadier and cost more.</summary>
    public int SubstepCount
    {
        get => IsDisposed ? 0 : _world.SubstepCount;
        set
        {
            if (IsDisposed) return;
            if (value < 1 || value > 32) { Log.Error($"Physics: substep count must be 1 to 32, got {value}; keeping {_world.SubstepCount}."); return; }
            _world.SubstepCount = value;
        }
    }

    /// <summary>Contact solver iterations per substep (1 to 64, Jitter's default 6).</summary>
    public int SolverIterations
    {
        get => IsDisposed ? 0 : _world.SolverIterations.Item1;
        set
        {
            if (IsDisposed) return;
            if (value < 1 || value > 64) { Log.Error($"Physics: solver iterations must be 1 to 64, got {value}; keeping {SolverIterations}."); return; }
            _world.SolverIterations = (value, _world.SolverIterations.Item2);
        }
    }

    /// <summary>Whether resting bodies may fall asleep (on by default; sleeping bodies cost almost nothing).</summary>
    public bool AllowSleeping
    {
        get => !IsDisposed && _world.AllowDeactivation;
        set { if (!IsDisposed) _world.AllowDeactivation = value; }
    }

    /// <summary>A body faster than this (m/s) is taken to have blown up and is put back. Default 500.</summary>
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = Positive(value, _maxSpeed, nameof(MaxSpeed)); }

    /// <summary>A body turning faster than this (rad/s) is taken to have blown up and is put back. Default 200.</summary>
    public float MaxAngularSpeed { get => _maxAngularSpeed; set => _maxAngularSpeed = Positive(value, _maxAngularSpeed, nameof(MaxAngularSpeed)); }

    /// <summary>Above this speed (m/s) a body's motion is swept so it cannot skip through thin walls. Default 20.</summary>
    public float ContinuousCollisionSpeed { get => _fastSpeed; set => _fastSpeed = Positive(value, _fastSpeed, nameof(ContinuousCollisionSpeed)); }

    /// <summary>Bodies (dynamic and kinematic) in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders standing as static scenery.</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Wall-clock milliseconds the last <see cref="Step"/> took, callbacks excluded; for benchmarks.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>One fixed step. The runtime calls this; benchmarks may too.</summary>
    public void Step(float dt)
    {
        if (IsDisposed || _inStep) return;
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            if (!_badStepLogged) Log.Error($"Physics: a step of {dt} s was skipped; steps must be positive and finite.");
            _badStepLogged = true;
            return;
        }
        _inStep = true;
        try
        {
            StepInside(dt);
        }
        finally
        {
            _inStep = false;
        }
    }

    private void StepInside(float dt)
    {
        long started = Stopwatch.GetTimestamp();

        Flush();
        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
        FollowStaticTransforms();

        _contacts.BeginStep();
        bool stepped = true;
        _stepping = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            stepped = false;
            if (!_stepFailureLogged) Log.Error($"Physics: the world step failed and was skipped: {ex.GetType().Name}: {ex.Message}");
            _stepFailureLogged = true;
        }
        finally
        {
            _stepping = false;
        }

        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);
        _contacts.EndStep(stepped);
        ApplyDeferredRemovals();
        LastStepMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        _contacts.Deliver();
    }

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

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Components outlive the world (objects kept across loads): cut their handles first.
        foreach (var body in _bodies)
        {
            body.Jitter = null;
            body.Colliders.Clear();
        }
        foreach (var collider in _owners.Values) Cut(collider);
        foreach (var collider in _pending) collider.Pending = false;
        _bodies.Clear();
        _statics.Clear();
        _pending.Clear();
        _massDirty.Clear();
        _owners.Clear();
        _contacts.Clear();
        _world.Dispose();

        static void Cut(Collider c)
        {
            c.JitterBody = null;
            c.Body = null;
            c.Shapes.Clear();
            c.Id = 0;
        }
    }

    // ---- Registration (called by components) ----

    internal void AddCollider(Collider c)
    {
        if (IsDisposed || c.Pending || c.JitterBody != null) return;
        c.Pending = true;
        _pending.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (IsDisposed) return;
        if (c.Pending)
        {
            c.Pending = false;
            _pending.Remove(c);
        }
        if (c.JitterBody == null) return;
        if (_stepping) { _deferredRemovals.Add(c); return; }
        Detach(c);
    }

    /// <summary>Geometry or trigger flag changed: take the old shapes out and build new ones next step.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (IsDisposed || _stepping) return;
        if (c.JitterBody != null) Detach(c);
        if (c.Live && c.Enabled) AddCollider(c);
    }

    internal void MaterialChanged(Collider c)
    {
        if (IsDisposed || c.JitterBody == null) return;
        if (c.Body == null) SetMaterial(c.JitterBody, c.Friction, c.Restitution);
        else ApplyBodyMaterial(c.Body);
    }

    internal void AddBody(RigidBody rb)
    {
        if (IsDisposed || rb.Jitter != null) return;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!SanePose(position, rotation))
        {
            Log.Error($"Physics: '{rb.Owner.Name}' has a non-finite placement; its body starts at the origin.");
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }

        var jb = _world.CreateRigidBody();
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        jb.Position = JitterConvert.ToJitter(position + Vector3.Transform(rb.CenterOfMass, rotation));
        jb.Orientation = JitterConvert.ToJitter(rotation);
        var inertia = DefaultInertia(rb.Mass);
        jb.SetMassInertia(in inertia, rb.Mass, false);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.EnableCcd = rb.ContinuousCollision;
        rb.TakeStartVelocity(out var v, out var w);
        if (!rb.IsKinematic)
        {
            jb.Velocity = JitterConvert.ToJitter(v);
            jb.AngularVelocity = JitterConvert.ToJitter(w);
        }
        jb.BeginCollide += _onBeginCollide;

        rb.Jitter = jb;
        rb.World = this;
        rb.FastAuto = false;
        rb.WasAwake = true;
        rb.DampingStep = 0f;
        rb.WrittenPosition = position;
        rb.WrittenRotation = rotation;
        rb.GoodPosition = jb.Position;
        rb.GoodOrientation = jb.Orientation;

        // Parents before children, so a parent's write-back never drags a child after the child wrote its own.
        rb.Depth = Depth(rb.Owner);
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth) at--;
        _bodies.Insert(at, rb);

        // Colliders below that now belong to this body, including any standing alone as static scenery.
        foreach (var obj in rb.Owner.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.GetComponents<Collider>())
            {
                if (!c.Live || !c.Enabled || c.FindNearestBody() != rb) continue;
                if (c.JitterBody != null && c.Body != rb) Detach(c);
                AddCollider(c);
            }
        }
        MarkMassDirty(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (IsDisposed || rb.Jitter == null) return;
        if (_stepping) { _deferredRemovals.Add(rb); return; }
        foreach (var c in rb.Colliders.ToArray())
        {
            Detach(c);
            // Still active (the body alone went away): stand as scenery or join an outer body.
            if (c.Live && c.Enabled) AddCollider(c);
        }
        var jb = rb.Jitter;
        jb.BeginCollide -= _onBeginCollide;
        _world.Remove(jb);
        _bodies.Remove(rb);
        _massDirty.Remove(rb);
        rb.MassDirty = false;
        rb.Jitter = null;
        rb.ForgetMotion();
    }

    internal void MarkMassDirty(RigidBody rb)
    {
        if (IsDisposed || rb.MassDirty) return;
        rb.MassDirty = true;
        _massDirty.Add(rb);
    }

    internal void MotionTypeChanged(RigidBody rb)
    {
        var jb = rb.Jitter;
        if (IsDisposed || jb == null) return;
        var velocity = jb.Velocity;
        var angular = jb.AngularVelocity;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            // A loose object knocked free keeps the motion its transform gave it, and starts where
            // its transform is: a move made while it was held must not be lost.
            jb.Velocity = velocity;
            jb.AngularVelocity = angular;
            var t = rb.Transform;
            if (SanePose(t.Position, t.Rotation)) PlaceAt(rb, jb, t.Position, t.Rotation);
            else
            {
                rb.WrittenPosition = t.Position;
                rb.WrittenRotation = t.Rotation;
                rb.GoodPosition = jb.Position;
                rb.GoodOrientation = jb.Orientation;
            }
        }
        MarkMassDirty(rb);
        jb.SetActivationState(true);
    }

    internal void CenterOfMassChanged(RigidBody rb)
    {
        var jb = rb.Jitter;
        if (IsDisposed || jb == null) return;
        var t = rb.Transform;
        jb.Position = JitterConvert.ToJitter(t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation));
        rb.GoodPosition = jb.Position;
        // Shapes sit relative to the centre of mass, so they move within the body.
        foreach (var c in rb.Colliders.ToArray())
        {
            Detach(c);
            AddCollider(c);
        }
        MarkMassDirty(rb);
    }

    /// <summary>Builds pending colliders and recomputes masses. Runs before each step and ray cast.</summary>
    internal void Flush()
    {
        if (IsDisposed || _stepping || (_pending.Count == 0 && _massDirty.Count == 0)) return;
        for (int i = 0; i < _pending.Count; i++) Attach(_pending[i]);
        _pending.Clear();
        for (int i = 0; i < _massDirty.Count; i++)
        {
            var rb = _massDirty[i];
            rb.MassDirty = false;
            if (rb.Jitter != null) UpdateMass(rb);
        }
        _massDirty.Clear();
    }

    // ---- Colliders in and out ----

    private void Attach(Collider c)
    {
        c.Pending = false;
        if (c.JitterBody != null || !c.Live || !c.Enabled || c.Owner.IsDestroyed) return;

        var rb = c.FindNearestBody();
        if (rb != null && (rb.Jitter == null || rb.World != this)) rb = null;
        if (c.StaticOnly && rb != null)
        {
            if (!c.RefusalLogged)
                Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' is static only and is left out: it sits under the rigid body on '{rb.Owner.Name}'.");
            c.RefusalLogged = true;
            return;
        }

        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!SanePose(position, rotation) || (rb != null && !SanePose(rb.Transform.Position, rb.Transform.Rotation)))
        {
            Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' has a non-finite placement and is left out until it is refreshed.");
            return;
        }
        Vector3 relPosition = Vector3.Zero;
        Quaternion relRotation = Quaternion.Identity;
        if (rb != null)
        {
            var bt = rb.Transform;
            var bodyRotation = bt.Rotation;
            var inverse = Quaternion.Inverse(bodyRotation);
            var origin = bt.Position + Vector3.Transform(rb.CenterOfMass, bodyRotation);
            relPosition = Vector3.Transform(position - origin, inverse);
            relRotation = Quaternion.Normalize(inverse * rotation);
        }

        _shapeScratch.Clear();
        try
        {
            c.BuildShapes(relPosition, relRotation, t.LossyScale, _shapeScratch);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException)
        {
            Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' could not be built and takes no part in collisions: {ex.Message}");
            _shapeScratch.Clear();
        }
        if (_shapeScratch.Count == 0) return;

        JBody jb;
        if (rb != null)
        {
            jb = rb.Jitter!;
        }
        else
        {
            jb = _world.CreateRigidBody();
            jb.Tag = c;
            jb.MotionType = MotionType.Static;
            jb.Position = JitterConvert.ToJitter(position);
            jb.Orientation = JitterConvert.ToJitter(rotation);
            SetMaterial(jb, c.Friction, c.Restitution);
            c.StaticPosition = position;
            c.StaticRotation = rotation;
            c.StaticStamp = t.PlacementStamp;
            _statics.Add(c);
        }
        jb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _shapeScratch)
        {
            _owners[s.ShapeId] = c;
            c.Shapes.Add(s);
        }
        _shapeScratch.Clear();

        c.JitterBody = jb;
        c.Body = rb;
        c.Id = ++_nextColliderId;
        c.TriggerInWorld = c.IsTrigger;
        if (rb != null)
        {
            rb.Colliders.Add(c);
            MarkMassDirty(rb);
            ApplyBodyMaterial(rb);
            jb.SetActivationState(true);
        }
        else if (c.IsTrigger)
        {
            // A trigger dropped onto a sleeping body must still notice it.
            WakeBodiesTouching(c);
        }
    }

    private void Detach(Collider c)
    {
        var jb = c.JitterBody;
        if (jb == null) return;
        _contacts.Forget(c);
        foreach (var s in c.Shapes) _owners.Remove(s.ShapeId);
        if (c.Body == null)
        {
            // Whatever rested on it should not hang in the air asleep. Terrain leaves only with its scene.
            if (c is not MeshCollider) WakeBodiesTouching(c);
            _world.Remove(jb);
            _statics.Remove(c);
        }
        else
        {
            jb.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Body.Colliders.Remove(c);
            MarkMassDirty(c.Body);
            jb.SetActivationState(true);
        }
        c.Shapes.Clear();
        c.JitterBody = null;
        c.Body = null;
        c.Id = 0;
    }

    private void WakeBodiesTouching(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            var box = s.WorldBoundingBox;
            _proxyScratch.Clear();
            _world.DynamicTree.Query(_proxyScratch, in box);
            foreach (var proxy in _proxyScratch)
                if (proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } sleeper })
                    sleeper.SetActivationState(true);
        }
        _proxyScratch.Clear();
    }

    private void ApplyDeferredRemovals()
    {
        if (_deferredRemovals.Count == 0) return;
        foreach (var component in _deferredRemovals.ToArray())
        {
            if (component is Collider c) RemoveCollider(c);
            else if (component is RigidBody rb) RemoveBody(rb);
        }
        _deferredRemovals.Clear();
    }

    // ---- Mass and materials ----

    private void UpdateMass(RigidBody rb)
    {
        var jb = rb.Jitter!;
        var sum = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.TriggerInWorld) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var inertia, out _, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                sum = sum + inertia;
                unitMass += m;
            }
        }
        // Shapes are placed about the centre of mass, so their summed inertia is already about it.
        var scaled = unitMass > 1e-9f ? sum * (rb.Mass / unitMass) : DefaultInertia(rb.Mass);
        try
        {
            jb.SetMassInertia(in scaled, rb.Mass, false);
        }
        catch (ArgumentException)
        {
            // Flat or degenerate shapes give an inertia that cannot be inverted.
            var fallback = DefaultInertia(rb.Mass);
            jb.SetMassInertia(in fallback, rb.Mass, false);
        }
    }

    private static JSymmetricMatrix DefaultInertia(float mass)
    {
        float i = DefaultInertiaFactor * mass;
        return new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
    }

    private static void ApplyBodyMaterial(RigidBody rb)
    {
        // Per-pair values are set as each contact begins; this is only the body's fallback.
        foreach (var c in rb.Colliders)
        {
            if (c.TriggerInWorld) continue;
            SetMaterial(rb.Jitter!, c.Friction, c.Restitution);
            return;
        }
    }

    private static void SetMaterial(JBody jb, float friction, float restitution)
    {
        jb.Friction = friction;
        jb.Restitution = Math.Clamp(restitution, 0f, 1f);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_owners.TryGetValue(data.Key.Key1, out var a) || !_owners.TryGetValue(data.Key.Key2, out var b)) return;
        data.Friction = MathF.Sqrt(a.Friction * b.Friction);
        data.Restitution = MathF.Max(a.Restitution, b.Restitution);
    }

    // ---- Per-step body work ----

    private void BeforeStep(RigidBody rb, float dt)
    {
        var jb = rb.Jitter!;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;

        if (!SanePose(position, rotation))
        {
            if (!rb.ResetLogged) Log.Error($"Physics: '{rb.Owner.Name}' has a non-finite placement in its transform; its body stays where it was.");
            rb.ResetLogged = true;
            rb.WasAwake = false;
            return;
        }

        if (rb.IsKinematic)
        {
            DriveKinematic(rb, jb, position, rotation, dt);
            return;
        }

        if (position != rb.WrittenPosition || rotation != rb.WrittenRotation) PlaceAt(rb, jb, position, rotation);

        bool pushed = rb.ForceSum != Vector3.Zero || rb.AccelerationSum != Vector3.Zero;
        bool twisted = rb.TorqueSum != Vector3.Zero || rb.AngularAccelerationSum != Vector3.Zero;
        if (pushed)
        {
            var dv = (rb.ForceSum / rb.Mass + rb.AccelerationSum) * dt;
            jb.Velocity = JitterConvert.ToJitter(JitterConvert.ToNumerics(jb.Velocity) + dv);
        }
        if (twisted)
        {
            var dw = (rb.ApplyInverseInertia(rb.TorqueSum) + rb.AngularAccelerationSum) * dt;
            jb.AngularVelocity = JitterConvert.ToJitter(JitterConvert.ToNumerics(jb.AngularVelocity) + dw);
        }
        if (pushed || twisted)
        {
            rb.ForceSum = rb.AccelerationSum = rb.TorqueSum = rb.AngularAccelerationSum = Vector3.Zero;
            jb.SetActivationState(true);
        }

        rb.WasAwake = jb.IsActive || pushed || twisted;
        if (!rb.WasAwake) return;
        if (rb.DampingStep != dt)
        {
            // Jitter damps once per step; touching velocities ourselves would keep bodies from sleeping.
            rb.DampingStep = dt;
            jb.Damping = (1f - 1f / (1f + rb.LinearDamping * dt), 1f - 1f / (1f + rb.AngularDamping * dt));
        }

        // Sweep fast bodies; the lower switch-off speed stops it flickering at the threshold.
        float speed2 = jb.Velocity.LengthSquared();
        bool fast = rb.FastAuto ? speed2 > 0.5625f * _fastSpeed * _fastSpeed : speed2 > _fastSpeed * _fastSpeed;
        if (fast != rb.FastAuto)
        {
            rb.FastAuto = fast;
            jb.EnableCcd = rb.ContinuousCollision || fast;
        }
    }

    /// <summary>
    /// Code moved a dynamic body's object since the last step (a respawn): the body goes there at once,
    /// so a force or point velocity asked for straight after uses the new place, not the old one.
    /// </summary>
    internal void FollowMovedTransform(RigidBody rb)
    {
        var jb = rb.Jitter;
        if (IsDisposed || _stepping || jb == null || rb.IsKinematic) return;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position == rb.WrittenPosition && rotation == rb.WrittenRotation) return;
        // A broken placement is reported by the next step, which leaves the body where it was.
        if (!SanePose(position, rotation)) return;
        PlaceAt(rb, jb, position, rotation);
    }

    private static void PlaceAt(RigidBody rb, JBody jb, Vector3 position, Quaternion rotation)
    {
        // Velocity stays: callers that want a dead stop on a respawn zero it themselves.
        jb.Position = JitterConvert.ToJitter(position + Vector3.Transform(rb.CenterOfMass, rotation));
        jb.Orientation = JitterConvert.ToJitter(rotation);
        rb.WrittenPosition = position;
        rb.WrittenRotation = rotation;
        rb.GoodPosition = jb.Position;
        rb.GoodOrientation = jb.Orientation;
    }

    private void DriveKinematic(RigidBody rb, JBody jb, Vector3 position, Quaternion rotation, float dt)
    {
        // Move by velocity so the body pushes what it meets on the way, and arrives this step.
        var target = position + Vector3.Transform(rb.CenterOfMass, rotation);
        var current = JitterConvert.ToNumerics(jb.Position);
        var v = (target - current) / dt;

        var dq = rotation * Quaternion.Conjugate(JitterConvert.ToNumerics(jb.Orientation));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        var w = s > 1e-7f ? axis / s * (2f * MathF.Atan2(s, dq.W) / dt) : Vector3.Zero;

        if (!JitterConvert.IsFinite(v) || !JitterConvert.IsFinite(w) || v.Length() > _maxSpeed || w.Length() > _maxAngularSpeed)
        {
            // A jump, not a motion: place it there without sweeping everything in between aside.
            jb.Position = JitterConvert.ToJitter(target);
            jb.Orientation = JitterConvert.ToJitter(rotation);
            v = w = Vector3.Zero;
        }
        var jv = JitterConvert.ToJitter(v);
        var jw = JitterConvert.ToJitter(w);
        if (jb.Velocity != jv) jb.Velocity = jv;
        if (jb.AngularVelocity != jw) jb.AngularVelocity = jw;
    }

    private void AfterStep(RigidBody rb)
    {
        var jb = rb.Jitter;
        if (jb == null || rb.IsKinematic) return;
        if (!rb.WasAwake && !jb.IsActive) return;

        var p = jb.Position;
        var q = jb.Orientation;
        var v = jb.Velocity;
        var w = jb.AngularVelocity;
        string? problem = Problem(p, q, v, w);
        if (problem != null)
        {
            jb.Position = rb.GoodPosition;
            jb.Orientation = rb.GoodOrientation;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            if (!rb.ResetLogged)
                Log.Error($"Physics: '{rb.Owner.Name}' {problem}; it was put back where it last was sane and stopped. (Further resets of this body are not logged.)");
            rb.ResetLogged = true;
            p = rb.GoodPosition;
            q = rb.GoodOrientation;
        }
        else
        {
            rb.GoodPosition = p;
            rb.GoodOrientation = q;
        }

        var rotation = Quaternion.Normalize(JitterConvert.ToNumerics(q));
        var t = rb.Transform;
        t.Position = JitterConvert.ToNumerics(p) - Vector3.Transform(rb.CenterOfMass, rotation);
        t.Rotation = rotation;
        // Read back what the transform holds, so next step can tell code moving it from our own write.
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
    }

    private string? Problem(in JVector p, in JQuaternion q, in JVector v, in JVector w)
    {
        var position = JitterConvert.ToNumerics(p);
        var velocity = JitterConvert.ToNumerics(v);
        var angular = JitterConvert.ToNumerics(w);
        if (!JitterConvert.IsFinite(position) || !JitterConvert.IsFinite(JitterConvert.ToNumerics(q)) || !(q.LengthSquared() > 1e-6f))
            return "got a non-finite placement";
        if (!JitterConvert.IsFinite(velocity) || !JitterConvert.IsFinite(angular)) return "got a non-finite velocity";
        if (velocity.Length() > _maxSpeed) return $"moved at {velocity.Length():0} m/s, over the {_maxSpeed:0} m/s limit";
        if (angular.Length() > _maxAngularSpeed) return $"spun at {angular.Length():0} rad/s, over the {_maxAngularSpeed:0} rad/s limit";
        if (position.Length() > 1e6f) return $"went {position.Length():0} m from the origin";
        return null;
    }

    /// <summary>Scenery moved by code (doors, lifts without a body) is placed where its transform now is.</summary>
    private void FollowStaticTransforms()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            // Nearly all scenery never moves: skip it without working out where it is.
            if (t.PlacementStamp == c.StaticStamp) continue;
            c.StaticStamp = t.PlacementStamp;
            var position = t.Position;
            var rotation = t.Rotation;
            if (position == c.StaticPosition && rotation == c.StaticRotation) continue;
            if (!SanePose(position, rotation)) continue;
            var jb = c.JitterBody!;
            jb.Position = JitterConvert.ToJitter(position);
            jb.Orientation = JitterConvert.ToJitter(rotation);
            c.StaticPosition = position;
            c.StaticRotation = rotation;
            if (c.IsTrigger) WakeBodiesTouching(c);
        }
    }

    private static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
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

    private static bool SanePose(Vector3 position, Quaternion rotation) =>
        JitterConvert.IsFinite(position) && JitterConvert.IsFinite(rotation) && rotation.LengthSquared() > 1e-6f;

    private static int Depth(SceneObject obj)
    {
        int depth = 0;
        for (var p = obj.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private float Positive(float value, float current, string name)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Error($"Physics: {name} must be positive and finite, got {value}; keeping {current}.");
        return current;
    }
}
