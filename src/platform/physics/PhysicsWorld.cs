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
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Inertia of a body without solid colliders, per kilogram: a 1 m ball.</summary>
    internal const float DefaultInertiaFactor = 0.1f;

    private readonly JWorld _world;
    private readonly ContactTracker _contacts;
    private readonly ShapeOwners _owners = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _pending = new();
    private readonly List<RigidBody> _massDirty = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<IDynamicTreeProxy> _proxyScratch = new();
    private readonly List<Component> _deferredRemovals = new();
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
        Gate = new PairGate(_owners, _contacts);
        _world.BroadPhaseFilter = Gate;
        // Scenery never moves against scenery: a road laid over terrain would otherwise give every
        // overlapping triangle pair a place in the broadphase, tested and pruned for seconds after a load.
        _world.DynamicTree.Filter = KeepPair;
        _carried = scene.Runtime.TakeCarriedMeshes(scene.Name);
        _carriedMaking = scene.Runtime.TakeMeshesInTheMaking(scene.Name);
        _onBeginCollide = OnBeginCollide;
    }

    public Scene Scene { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>What is settled before Jitter's shape tests; tests may take it out to compare.</summary>
    internal PairGate Gate { get; }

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
        foreach (var collider in _owners.Owners()) Cut(collider);
        foreach (var collider in _pending) collider.Pending = false;
        _bodies.Clear();
        _statics.Clear();
        _pending.Clear();
        _massDirty.Clear();
        _owners.Clear();
        _contacts.Clear();
        _carried = null;
        _carriedMaking = null;
        _world.Dispose();

        static void Cut(Collider c)
        {
            c.JitterBody = null;
            c.Body = null;
            c.Shapes.Clear();
            c.Id = 0;
        }
    }

    private float Positive(float value, float current, string name)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Error($"Physics: {name} must be positive and finite, got {value}; keeping {current}.");
        return current;
    }
}
