using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgehaul.Platform;

/// <summary>
/// Makes an object move under physics. Colliders on the same object and on its children (down to the
/// next body) form its shape. A dynamic body is moved by the world and writes its placement back to
/// the transform each step; a kinematic body follows its transform and pushes dynamic bodies aside.
/// Moving a dynamic body's transform from code places the body there at once (its members, pushes
/// and ray casts see the new place before the next step), keeping its velocity.
/// </summary>
public sealed class RigidBody : Component
{
    [Copied] private float _mass = 1f;
    [Copied] private bool _isKinematic;
    [Copied] private bool _useGravity = true;
    [Copied] private float _linearDamping;
    [Copied] private float _angularDamping = 0.05f;
    [Copied] private bool _freezeRotation;
    [Copied] private bool _continuousCollision;
    [Copied] private Vector3 _centerOfMass;

    // Live state inside one physics world; a copy starts without any of it.
    internal PhysicsWorld? World;
    internal bool Live;
    internal JBody? Jitter;
    internal readonly List<Collider> Colliders = new();
    internal bool MassDirty;
    internal int Depth;
    internal Vector3 ForceSum, TorqueSum, AccelerationSum, AngularAccelerationSum;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    // The transform's placement stamp when it last matched the written placement (0: not known).
    internal long FollowedStamp;
    internal JVector GoodPosition;
    internal JQuaternion GoodOrientation;
    internal bool WasAwake;
    internal bool FastAuto;
    internal float DampingStep;
    internal bool ResetLogged;
    internal bool InputLogged;
    private Vector3 _velocity, _angularVelocity;

    /// <summary>Kilograms, more than 0. Inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                PhysicsLog.Error(this, $"Mass must be a positive finite number of kilograms, got {value}; keeping {_mass}.");
                return;
            }
            _mass = value;
            World?.MarkMassDirty(this);
        }
    }

    /// <summary>Follows its transform and ignores forces. Switching back to dynamic keeps the motion it had.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            // A move of the transform not yet taken by the loose body lands before it is held.
            if (value) FollowTransform();
            _isKinematic = value;
            World?.MotionTypeChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jitter != null)
            {
                Jitter.AffectedByGravity = value;
                Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Share of linear velocity lost per second: v ← v / (1 + damping·dt). 0 or more.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = CheckDamping(value, _linearDamping, nameof(LinearDamping));
            DampingStep = 0f;
        }
    }

    /// <summary>Share of angular velocity lost per second: ω ← ω / (1 + damping·dt). 0 or more.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = CheckDamping(value, _angularDamping, nameof(AngularDamping));
            DampingStep = 0f;
        }
    }

    /// <summary>Keeps the body from turning; it still slides and falls.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Jitter == null) return;
            Jitter.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            if (value) Jitter.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Sweeps the body's motion every step so it cannot pass through thin walls. Fast bodies get this on their own.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Jitter != null) Jitter.EnableCcd = value || FastAuto;
        }
    }

    /// <summary>Point the body turns about, from the object's origin in its own axes (metres, not scaled).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                PhysicsLog.Error(this, $"CenterOfMass must be finite, got {value}; keeping {_centerOfMass}.");
                return;
            }
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            World?.CenterOfMassChanged(this);
        }
    }

    /// <summary>Metres per second in world axes. A kinematic body's velocity comes from how its transform moves.</summary>
    public Vector3 Velocity
    {
        get => Jitter != null ? JitterConvert.ToNumerics(Jitter.Velocity) : _velocity;
        set
        {
            if (!CheckInput(value, nameof(Velocity))) return;
            if (Jitter == null) { _velocity = value; return; }
            if (_isKinematic) return;
            Jitter.Velocity = JitterConvert.ToJitter(value);
            Jitter.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter != null ? JitterConvert.ToNumerics(Jitter.AngularVelocity) : _angularVelocity;
        set
        {
            if (!CheckInput(value, nameof(AngularVelocity))) return;
            if (Jitter == null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            Jitter.AngularVelocity = JitterConvert.ToJitter(value);
            Jitter.SetActivationState(true);
        }
    }

    /// <summary>World position of the object's origin as the physics world has it (a transform moved by code counts at once).</summary>
    public Vector3 Position
    {
        get
        {
            FollowTransform();
            if (Jitter == null) return Transform.Position;
            var rotation = Quaternion.Normalize(JitterConvert.ToNumerics(Jitter.Orientation));
            return JitterConvert.ToNumerics(Jitter.Position) - Vector3.Transform(_centerOfMass, rotation);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            FollowTransform();
            return Jitter != null ? Quaternion.Normalize(JitterConvert.ToNumerics(Jitter.Orientation)) : Transform.Rotation;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            FollowTransform();
            return Jitter != null ? JitterConvert.ToNumerics(Jitter.Position) : Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);
        }
    }

    /// <summary>Resting bodies fall asleep and cost nothing until something touches or pushes them.</summary>
    public bool IsSleeping => Jitter != null && !Jitter.IsActive;

    public void WakeUp() => Jitter?.SetActivationState(true);

    /// <summary>Velocity of a world point moving with the body (e.g. where a wheel touches the ground).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>A force in world axes through the centre of mass. See <see cref="ForceMode"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckInput(force, "force") || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; break;
            case ForceMode.Acceleration: AccelerationSum += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, Vector3.Zero); break;
        }
    }

    /// <summary>A force in the body's own axes (X right, Y up, Z forward) through the centre of mass.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A torque about world axes, newton-metres for <see cref="ForceMode.Force"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckInput(torque, "torque") || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; break;
            case ForceMode.Acceleration: AngularAccelerationSum += torque; break;
            case ForceMode.Impulse:
                World?.Flush();
                ChangeVelocity(Vector3.Zero, ApplyInverseInertia(torque));
                break;
            case ForceMode.VelocityChange: ChangeVelocity(Vector3.Zero, torque); break;
        }
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force in world axes acting at a world point: it pushes and, off-centre, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CheckInput(force, "force") || !CheckInput(worldPoint, "force position") || _isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>World-axes vector through the inverse inertia (torque to angular acceleration).</summary>
    internal Vector3 ApplyInverseInertia(Vector3 world)
    {
        FollowTransform();
        if (Jitter == null) return world / MathF.Max(PhysicsWorld.DefaultInertiaFactor * _mass, 1e-6f);
        var q = Jitter.Orientation;
        var w = JitterConvert.ToJitter(world);
        var local = JVector.ConjugatedTransform(w, q);
        var inverse = Jitter.InverseInertia;
        var turned = JVector.Transform(local, inverse);
        return JitterConvert.ToNumerics(JVector.Transform(turned, q));
    }

    internal void TakeStartVelocity(out Vector3 velocity, out Vector3 angularVelocity)
    {
        velocity = _velocity;
        angularVelocity = _angularVelocity;
    }

    internal void ForgetMotion()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        ForceSum = TorqueSum = AccelerationSum = AngularAccelerationSum = Vector3.Zero;
    }

    /// <summary>A respawn sets the transform; the body must be there before anything reads or pushes it.</summary>
    private void FollowTransform()
    {
        if (Jitter != null && !_isKinematic) World?.FollowMovedTransform(this);
    }

    private void ChangeVelocity(Vector3 dv, Vector3 dw)
    {
        if (Jitter == null)
        {
            _velocity += dv;
            _angularVelocity += dw;
            return;
        }
        if (dv != Vector3.Zero) Jitter.Velocity = JitterConvert.ToJitter(JitterConvert.ToNumerics(Jitter.Velocity) + dv);
        if (dw != Vector3.Zero) Jitter.AngularVelocity = JitterConvert.ToJitter(JitterConvert.ToNumerics(Jitter.AngularVelocity) + dw);
        Jitter.SetActivationState(true);
    }

    private bool CheckInput(Vector3 value, string what)
    {
        if (JitterConvert.IsFinite(value)) return true;
        if (!InputLogged)
        {
            InputLogged = true;
            PhysicsLog.Error(this, $"refused a {what} of {value}; it must be finite. (Further refusals for this body are not logged.)");
        }
        return false;
    }

    private float CheckDamping(float value, float current, string name)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        PhysicsLog.Error(this, $"{name} must be finite and 0 or more, got {value}; keeping {current}.");
        return current;
    }

    internal override void Activated()
    {
        Live = true;
        if (World == null || World.IsDisposed) World = Owner.Scene?.Physics;
        World?.AddBody(this);
    }

    internal override void Deactivated()
    {
        Live = false;
        World?.RemoveBody(this);
    }

    internal override void Destroyed()
    {
        Live = false;
        World?.RemoveBody(this);
    }
}
