/*
 * Drives the world through one guarded step and decides how touching or overlapping shapes are
 * treated. Step refuses unusable calls, then StepInside hands body and scenery placements to
 * Jitter, steps it, and takes the results back. Two flags share the guarding: _inStep covers the
 * whole step including callbacks, while _stepping covers only the call into Jitter. KeepPair
 * serves as the filter of Jitter's tree, and OnBeginCollide mixes the two colliders' surface
 * values into a contact.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ridgehaul.Platform;

// The fixed step: bodies in, one Jitter step, bodies out, then the contact callbacks.
public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step. The runtime calls this; benchmarks may too.</summary>
    public void Step(float dt)
    {
        // Contact callbacks run while _inStep is still set, so a callback that calls Step returns
        // here instead of nesting.
        if (IsDisposed || _inStep) return;
        // The negated comparison also catches NaN, which would slip past dt <= 0.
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
        // Meshes taken over in the constructor are only held until the first step's Flush has run.
        _carried = null;
        _carriedMaking = null;
        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
        FollowStaticTransforms();

        _contacts.BeginStep();
        bool stepped = true;
        _stepping = true;
        try
        {
            // A listed exception still lets the bodies be read back and removals applied, with
            // EndStep told of the failure; any other type leaves Step after both flags are reset.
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

        // Delivery comes last, so callbacks see written-back bodies and applied removals, and
        // their time stays out of the measurement.
        _contacts.Deliver();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_owners.TryGetValue(data.Key.Key1, out var a) || !_owners.TryGetValue(data.Key.Key2, out var b)) return;
        // Geometric mean: 0.4 against 0.9 gives 0.6, and a zero on either side gives no friction.
        // The bouncier collider decides restitution.
        data.Friction = MathF.Sqrt(a.Friction * b.Friction);
        data.Restitution = MathF.Max(a.Restitution, b.Restitution);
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
            // Stamped before the checks, so a refused pose is not tested again until the
            // transform's stamp changes; the body keeps its last accepted place meanwhile.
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
        // Drops pairs within one body and pairs of two static bodies; a kinematic body against
        // static scenery is kept.
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }
}
