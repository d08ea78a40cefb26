using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ridgehaul.Platform;

// Bodies: mass and materials, and the per-step work that keeps them and their transforms in step.
public sealed partial class PhysicsWorld
{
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
        // Every ray cast asks this of every body: one not moved since it was last seen where its
        // body is needs no look at its placement.
        long stamp = t.PlacementStamp;
        if (stamp == rb.FollowedStamp) return;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position == rb.WrittenPosition && rotation == rb.WrittenRotation)
        {
            rb.FollowedStamp = stamp;
            return;
        }
        // A broken placement is reported by the next step, which leaves the body where it was.
        if (!SanePose(position, rotation)) return;
        PlaceAt(rb, jb, position, rotation);
        rb.FollowedStamp = stamp;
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
        rb.FollowedStamp = 0;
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

    private static bool SanePose(Vector3 position, Quaternion rotation) =>
        JitterConvert.IsFinite(position) && JitterConvert.IsFinite(rotation) && rotation.LengthSquared() > 1e-6f;

    private static int Depth(SceneObject obj)
    {
        int depth = 0;
        for (var p = obj.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}
