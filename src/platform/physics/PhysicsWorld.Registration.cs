using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ridgehaul.Platform;

// Colliders and bodies coming and going: queued by the components, built before the next step.
public sealed partial class PhysicsWorld
{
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
        rb.FollowedStamp = 0;
        rb.GoodPosition = jb.Position;
        rb.GoodOrientation = jb.Orientation;

        // Parents before children, so a parent's write-back never drags a child after the child wrote its own.
        rb.Depth = Depth(rb.Owner);
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth) at--;
        _bodies.Insert(at, rb);
        _bodyListVersion++;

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
        _bodyListVersion++;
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
                rb.FollowedStamp = 0;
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
        PrepareMeshes();
        for (int i = 0; i < _pending.Count; i++) Attach(_pending[i]);
        foreach (var (mesh, _) in _preparing) mesh.DropPrepared();
        foreach (var mesh in _carriedIn) mesh.DropPrepared();
        _carriedIn.Clear();
        _preparing.Clear();
        _pending.Clear();
        for (int i = 0; i < _massDirty.Count; i++)
        {
            var rb = _massDirty[i];
            rb.MassDirty = false;
            if (rb.Jitter != null) UpdateMass(rb);
        }
        _massDirty.Clear();
    }

    /// <summary>
    /// A course's ground arrives as hundreds of mesh colliders at once: their triangle meshes are
    /// worked out side by side on workers. The shapes are still made and added here one after
    /// another, in the same order, so the world comes out exactly as if built on this thread.
    /// </summary>
    private void PrepareMeshes()
    {
        _preparing.Clear();
        long triangles = 0;
        foreach (var c in _pending)
        {
            if (c is not MeshCollider mesh || mesh.JitterBody != null || !mesh.Live || !mesh.Enabled || mesh.Owner.IsDestroyed) continue;
            var scale = mesh.Transform.LossyScale;
            if (_carriedMaking != null)
            {
                // Worked out ahead on a worker: used if done by now, never waited for.
                if (_carriedMaking.IsCompletedSuccessfully) _carried ??= _carriedMaking.Result;
                _carriedMaking = null;
            }
            if (_carried?.Take(mesh, scale) is { } carried)
            {
                mesh.UsePrepared(carried, scale);
                _carriedIn.Add(mesh);
                continue;
            }
            _preparing.Add((mesh, scale));
            triangles += mesh.Triangles.Count / 3;
        }
        if (triangles < PrepareAcrossThreadsTriangles)
        {
            _preparing.Clear();
            return;
        }
        Parallel.For(0, _preparing.Count, i => _preparing[i].Mesh.Prepare(_preparing[i].Scale));
    }

    // Below this many triangles in one go, handing the work out costs more than it saves.
    private const int PrepareAcrossThreadsTriangles = 20_000;
    private readonly List<(MeshCollider Mesh, Vector3 Scale)> _preparing = new();
    // The last load's meshes (a restart), until the first step; and the colliders given one this flush.
    private CarriedMeshes? _carried;
    private Task<CarriedMeshes?>? _carriedMaking;
    private readonly List<MeshCollider> _carriedIn = new();

    /// <summary>The triangle meshes this world's scenery stands on, for the next load of the same scene.</summary>
    internal CarriedMeshes? SceneryMeshes()
    {
        if (IsDisposed) return null;
        var carried = new CarriedMeshes();
        foreach (var c in _statics)
            if (c is MeshCollider { SceneryMesh: { } built } mesh) carried.Add(mesh.VertexArray, mesh.TriangleArray, mesh.Center, built.Scale, built.Mesh);
        return carried.Count == 0 ? null : carried;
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
        // Scenery never moves by itself: asleep from the start, the broadphase leaves its boxes alone.
        // Awake, a course's 120,000 ground triangles cost every step of the first second after a load
        // (until the body would have fallen asleep anyway) tens of milliseconds.
        if (rb == null) jb.SetActivationState(false);
        _owners.Add(c, _shapeScratch);
        c.Shapes.AddRange(_shapeScratch);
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
        _owners.Remove(c.Shapes);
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
}
