// Careful: every course, the autopilot and the handling figures rest on this step. Changing an
// order of operations or a constant changes how every vehicle drives. Run these before and after:
// tests/Ridgehaul.Platform.Tests/Vehicle/VehicleControllerTests.cs,
// tests/Ridgehaul.Tests/Vehicles/ (VehicleHandlingTests, ProvingGroundTests, ProvingGroundSoakTests)
// and tests/Ridgehaul.Tests/Gameplay/DeterminismTests.cs.
using System.Numerics;

namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// Drives a wheeled vehicle on the <see cref="RigidBody"/> of its own object. The wheels are not
/// bodies: every physics step, before the solver, each wheel feels for the ground with short
/// rays down the chassis's own down axis, its spring and damper push (never pull) at the contact,
/// and its tyre pushes along the ground from how much it slips. Whatever stands under a wheel
/// gets the opposite push. Engine, automatic gearbox, brakes and steering sit on top.
/// </summary>
public sealed class VehicleController : Behaviour
{
    // Below this, slips are measured against this speed instead, so they stay finite at a standstill.
    private const float SlipSpeedFloor = 2.5f;
    // A wheel whose contact moves slower than this is held by static friction...
    private const float HoldEnterSpeed = 0.25f;
    // ...until it moves faster than this.
    private const float HoldExitSpeed = 0.8f;
    // Natural frequency (rad/s) and damping ratio of the static-friction spring.
    private const float HoldFrequency = 10f;
    private const float HoldDampingRatio = 0.7f;
    // Rubber on the ground grips harder standing than sliding.
    private const float StaticGripFactor = 1.25f;
    // Share of the speed a damping-like tyre force may take out in one step. Forces at the
    // wheels also turn the body, so the motion they stop is lighter than the mass they carry;
    // taking all of it would overshoot and grow.
    private const float StopShare = 0.5f;
    // Tyre forces reach the body through the suspension links, about this far up the wheel.
    private const float LinkHeightShare = 0.5f;
    private const float MaxCompressionRate = 3f;
    // Steepest ground a tyre can stand on, as the cosine of its angle to the suspension.
    private const float MinContactCos = 0.35f;
    private const float EngineBrakeShare = 0.12f;
    private const float ConverterStallRatio = 1.8f;
    private const float CrankSeconds = 0.8f;
    private const float AirDensity = 1.2f;
    private const float MinDragSpeed = 0.01f;
    private const float DefaultGravity = 9.81f;
    // Moved further than this in one step (5 m, squared) means placed by code, not driven.
    private const float TeleportDistanceSquared = 25f;
    // The ground rays start this share of the wheel radius above full droop plus the travel.
    private const float CastAboveRadiusShare = 0.5f;
    private const float RaySlackM = 0.01f;
    // Past the bump stop the spring is this many times stiffer.
    private const float BumpStopStiffness = 8f;
    // A wheel's load never exceeds this many times its share of the weight at rest.
    private const float MaxLoadPerStaticLoad = 12f;
    // Rolling resistance fades in over this speed (m/s), so a standing vehicle is not pushed.
    private const float RollFadeSpeed = 0.5f;

    // Contact rays per wheel: under the hub and either side of it along the wheel's heading,
    // so a wheel climbs onto a log as its rim reaches it rather than when the hub is over it.
    private static readonly float[] RayOffsets = { 0f, 0.55f, -0.55f };

    [Copied] private VehicleTuning _tuning = VehicleTuning.Default;

    /// <summary>Grip, drag and roughness by the tag of whatever a wheel stands on.</summary>
    public VehicleSurfaces Surfaces = VehicleSurfaces.Standard;

    /// <summary>Objects drawn as the wheels, in tuning order; spun and moved with the suspension. Entries may be null.</summary>
    public Transform?[] WheelVisuals = Array.Empty<Transform?>();

    /// <summary>Plays while the engine runs; its pitch follows the RPM between these two.</summary>
    public AudioSource? EngineSound;
    public float EngineMinPitch = 0.6f;
    public float EngineMaxPitch = 2f;

    /// <summary>The on-screen controls to merge with keys and pad; found in the scene when left empty.</summary>
    public MobileControls? OnScreenControls;

    /// <summary>False: the driver is ignored and the brakes are held on.</summary>
    public bool CanControl = true;

    // This frame: no driver, brakes on (CanControl off, or the on-screen controls hidden when they are needed).
    private bool _held;

    /// <summary>While set the engine gives no drive, whatever the pedal says.</summary>
    public bool CutGas;

    /// <summary>Starts with the engine already running, e.g. on a test track.</summary>
    public bool StartEngineOnStart;

    /// <summary>When set, the vehicle drives on this instead of the player's controls (autopilot, tests).</summary>
    public VehicleInput? InputOverride;

    /// <summary>
    /// When set, no input reaches the vehicle while its on-screen controls are hidden (object off or
    /// canvas disabled) and the brakes are held on: the game hides them to take the wheel away from
    /// every driver, and a vehicle nobody may drive stands still.
    /// </summary>
    public bool InputNeedsOnScreenControls;

    /// <summary>Steering wheel speed in full locks per second.</summary>
    public float SteerSpeed = 3.5f;

    /// <summary>Runs first in every frame step, before the vehicle reads its input or touches its sound.</summary>
    public event Action? BeforeFrame;

    private WheelState[] _wheels = Array.Empty<WheelState>();
    private RigidBody? _body;
    private Func<Collider, bool>? _rayFilter;
    private bool _changingGear;
    private float _shiftTimer, _sinceShift;
    private float _crankTimer;
    private float _steer;
    private float _throttle, _brakePedal;
    private RaycastHit[] _grounds = Array.Empty<RaycastHit>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private float[] _springs = Array.Empty<float>();
    private VehicleSurface[] _surfaces = Array.Empty<VehicleSurface>();
    private float _controlsSearchTimer;
    private Vector3 _lastPosition, _velocity;
    private bool _hasLastPosition;
    private bool _badForceLogged;
    private float _gravity = DefaultGravity;

    public VehicleTuning Tuning
    {
        get => _tuning;
        set
        {
            if (value == null) return;
            if (value.Validate() is var (name, problem))
                throw new ArgumentException($"Vehicle tuning refused: field '{name}' {problem}.", nameof(value));
            _tuning = value;
            if (_wheels.Length > 0) Prepare();
        }
    }

    public IReadOnlyList<WheelState> Wheels => _wheels;
    public RigidBody? Body => _body;

    public bool EngineRunning { get; private set; }
    public bool EngineStarting => _crankTimer > 0f;

    /// <summary>
    /// True while a gear change is under way (no drive meanwhile). Shifts set it and clear it
    /// themselves after <see cref="VehicleTuning.ShiftSeconds"/>; the game may clear it early
    /// (or set it, which holds the drive off for one shift time).
    /// </summary>
    public bool ChangingGear
    {
        get => _changingGear;
        set
        {
            _changingGear = value;
            _shiftTimer = value ? _tuning.ShiftSeconds : 0f;
        }
    }

    /// <summary>-1 reverse, 1 to the top gear forwards.</summary>
    public int CurrentGear { get; private set; } = 1;

    public float Rpm { get; private set; }

    /// <summary>
    /// How fast the vehicle actually moved over the last physics step, metres per second. Read
    /// from its displacement rather than the body's velocity, which at the end of a step still
    /// carries part of that step's gravity and would show a parked vehicle creeping.
    /// </summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Speed over the ground in any direction.</summary>
    public float SpeedKmh => _velocity.Length() * 3.6f;

    /// <summary>Metres per second along the chassis's heading, negative when reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(_velocity, Transform.Forward);

    /// <summary>This frame's controls after <see cref="CanControl"/> was applied.</summary>
    public VehicleInput DriverInput { get; private set; }

    /// <summary>Throttle actually sent to the engine last step (0..1).</summary>
    public float Throttle => _throttle;

    /// <summary>Current steering, -1..1 of the available lock.</summary>
    public float Steering => _steer;

    public int GroundedWheelCount
    {
        get
        {
            int n = 0;
            foreach (var w in _wheels) if (w.IsGrounded) n++;
            return n;
        }
    }

    /// <summary>Cranks the engine; it runs after a moment.</summary>
    public void StartEngine()
    {
        if (EngineRunning || _crankTimer > 0f) return;
        _crankTimer = CrankSeconds;
    }

    public void StartEngineInstantly()
    {
        _crankTimer = 0f;
        EngineRunning = true;
        if (Rpm < _tuning.IdleRpm) Rpm = _tuning.IdleRpm;
    }

    public void KillEngine()
    {
        _crankTimer = 0f;
        EngineRunning = false;
        EngineSound?.Stop();
    }

    /// <summary>Forgets wheel spin, held contacts, steering and gear, e.g. after placing the vehicle somewhere new.</summary>
    public void ResetState()
    {
        foreach (var w in _wheels) w.Reset();
        _steer = 0f;
        _throttle = 0f;
        CurrentGear = 1;
        ChangingGear = false;
        _hasLastPosition = false;
    }

    protected override void OnStart()
    {
        _body = Owner.GetComponent<RigidBody>();
        if (_body == null) Runtime.Log.Error($"Vehicle '{Owner.Name}' has no RigidBody on its object; it will not drive.");
        _rayFilter = IsGround;
        Prepare();
        if (StartEngineOnStart) StartEngineInstantly();
    }

    protected override void OnFrame()
    {
        BeforeFrame?.Invoke();

        // Controls hidden to take the wheel away hold the vehicle just as CanControl off does.
        _held = !CanControl || (InputNeedsOnScreenControls && !ControlsShown(FindControls()));
        DriverInput = _held ? new VehicleInput(0f, 0f, 1f, false) : ReadInput();

        float dt = Runtime.Time.FrameDeltaTime;
        if (_crankTimer > 0f)
        {
            _crankTimer -= dt;
            if (_crankTimer <= 0f) StartEngineInstantly();
        }
        UpdateSound();
        UpdateVisuals(dt);
    }

    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body == null || body.IsKinematic || _wheels.Length == 0 || Owner.Scene == null) return;
        float dt = Runtime.Time.FixedDeltaTime;
        if (!(dt > 0f)) return;

        var physics = Owner.Scene.Physics;
        float g = physics.Gravity.Length();
        _gravity = g > 0.01f ? g : DefaultGravity;

        var chassis = MeasureChassis(body, dt);
        UpdateGearAndSteering(DriverInput, chassis.ForwardSpeed, chassis.Speed, dt);

        // 1. Where each wheel meets the ground, and its spring and damper.
        SenseGround(physics, body, chassis, dt);
        // 2. Anti-roll bars share load across each axle.
        ApplyAntiRoll();
        // 3. Engine and gearbox give each driven wheel its torque.
        DriveTorques(out float wheelTorque, out float engineBrake);
        // 4. Tyres.
        ApplyTyres(body, chassis, wheelTorque, engineBrake, dt);
        // 5. Air drag at the centre of mass.
        ApplyAirDrag(body, chassis.Speed);

        UpdateRpm(dt);
    }

    // The chassis this step: where it is, its axes, and how fast it moves.
    private readonly record struct Chassis(Vector3 Position, Quaternion Rotation, Vector3 Up, Vector3 Forward, Vector3 Right, float ForwardSpeed, float Speed);

    private Chassis MeasureChassis(RigidBody body, float dt)
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        // Placed somewhere new by code: last step's spring lengths mean nothing here.
        if (_hasLastPosition && Vector3.DistanceSquared(position, _lastPosition) > TeleportDistanceSquared)
        {
            foreach (var w in _wheels) w.Reset();
            _hasLastPosition = false;
        }
        _velocity = _hasLastPosition ? (position - _lastPosition) / dt : body.Velocity;
        _lastPosition = position;
        _hasLastPosition = true;

        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float forwardSpeed = Vector3.Dot(_velocity, forward);
        float speed = _velocity.Length();
        return new Chassis(position, rotation, up, forward, right, forwardSpeed, speed);
    }

    private void SenseGround(PhysicsWorld physics, RigidBody body, in Chassis chassis, float dt)
    {
        var contactNormals = _normals;
        var springForces = _springs;
        var surfaces = _surfaces;
        var grounds = _grounds;
        var up = chassis.Up;

        float r = _tuning.WheelRadiusM;
        float travel = _tuning.TravelM;
        float castAbove = travel + CastAboveRadiusShare * r;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            w.SteerAngleDeg = w.Tuning.Steers ? _steer * SteeringLock(chassis.Speed) : 0f;
            var heading = Heading(chassis.Forward, chassis.Right, w.SteerAngleDeg);
            var top = chassis.Position + Vector3.Transform(w.DroopLocal + new Vector3(0f, castAbove, 0f), chassis.Rotation);
            bool found = false;
            float bestDepth = float.MaxValue;
            RaycastHit best = default;
            Vector3 bestNormal = up;
            foreach (float k in RayOffsets)
            {
                float dx = k * r;
                float rise = MathF.Sqrt(MathF.Max(0f, r * r - dx * dx));
                if (!physics.Raycast(top + heading * dx, -up, castAbove + rise + RaySlackM, out var hit, _rayFilter)) continue;
                if (!float.IsFinite(hit.Distance) || !Finite(hit.Point) || !Finite(hit.Normal)) continue;
                // A wall, or the ground seen by a vehicle on its side: no tyre stands on that.
                if (Vector3.Dot(hit.Normal, up) < MinContactCos) continue;
                // How far below the top the hub would sit for the rim to touch here.
                float depth = hit.Distance - rise;
                if (depth < bestDepth)
                {
                    bestDepth = depth;
                    best = hit;
                    found = true;
                    // The rim meets a point there along the line to the hub. Near a log's flank
                    // the surface leans far more than that, and a vertical ray cannot tell; take
                    // whichever of the two leans less.
                    var rim = up * rise - heading * dx;
                    rim /= r;
                    bestNormal = dx != 0f && Vector3.Dot(rim, up) > Vector3.Dot(hit.Normal, up) ? rim : hit.Normal;
                }
            }

            float compression = found ? castAbove - bestDepth : -1f;
            if (found)
            {
                var surface = Surfaces.For(best.Object.Tag);
                surfaces[i] = surface;
                if (surface.BumpM > 0f) compression += surface.BumpM * Bumps(best.Point);
            }
            if (!found || compression <= 0f)
            {
                w.IsGrounded = false;
                w.Compression = 0f;
                w.Load = 0f;
                w.SurfaceTag = null;
                w.IsHeld = false;
                w.AnchorGround = null;
                w.WasGrounded = false;
                continue;
            }

            var contact = best.Point;
            var relative = PointVelocity(body, contact) - GroundVelocity(best, contact);
            float rate = w.WasGrounded ? (compression - w.LastCompression) / dt : -Vector3.Dot(relative, up);
            rate = Math.Clamp(rate, -MaxCompressionRate, MaxCompressionRate);

            float spring = w.SpringRate * compression + w.DamperRate * rate;
            // Past the bump stop the rubber takes over, much stiffer.
            if (compression > travel) spring += BumpStopStiffness * w.SpringRate * (compression - travel);

            w.IsGrounded = true;
            w.Compression = MathF.Min(compression, travel);
            w.LastCompression = compression;
            w.WasGrounded = true;
            w.ContactPoint = contact;
            w.SurfaceTag = best.Object.Tag;
            springForces[i] = spring;
            grounds[i] = best;
            contactNormals[i] = bestNormal;
        }
    }

    private void ApplyAntiRoll()
    {
        var springForces = _springs;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            int j = w.Partner;
            if (j <= i || !w.IsGrounded || !_wheels[j].IsGrounded) continue;
            float bar = w.AntiRollRate * (w.Compression - _wheels[j].Compression);
            springForces[i] += bar;
            springForces[j] -= bar;
        }
    }

    private void ApplyTyres(RigidBody body, in Chassis chassis, float wheelTorque, float engineBrake, float dt)
    {
        var contactNormals = _normals;
        var springForces = _springs;
        var surfaces = _surfaces;
        var grounds = _grounds;
        var forward = chassis.Forward;
        var right = chassis.Right;
        float r = _tuning.WheelRadiusM;
        float brakeTorque = _brakePedal * _tuning.BrakeTorqueNm;
        bool handbrake = DriverInput.Handbrake;

        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            float drive = w.Tuning.Driven ? wheelTorque : 0f;
            float brake = brakeTorque + (w.Tuning.Driven ? engineBrake : 0f);
            bool locked = handbrake && w.Tuning.Handbrake;

            if (!w.IsGrounded)
            {
                SpinInAir(w, drive, brake, locked, dt);
                continue;
            }

            float load = Math.Clamp(springForces[i], 0f, MaxLoadPerStaticLoad * w.StaticLoad + 1f);
            w.Load = load;
            var hit = grounds[i];
            var contact = w.ContactPoint;
            var n = contactNormals[i];
            var heading = Heading(forward, right, w.SteerAngleDeg);
            var along = heading - n * Vector3.Dot(heading, n);
            if (along.LengthSquared() < 1e-6f) along = forward - n * Vector3.Dot(forward, n);
            along = Vector3.Normalize(along);
            var side = Vector3.Cross(n, along);

            var relative = PointVelocity(body, contact) - GroundVelocity(hit, contact);
            float vLong = Vector3.Dot(relative, along);
            float vLat = Vector3.Dot(relative, side);
            var surface = surfaces[i];
            float mu = _tuning.Grip * surface.Grip;
            float limit = mu * load;
            float share = w.StaticLoad / _gravity;

            // Side force from slip angle; never more than it takes to stop the sideways motion this step.
            float slipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), SlipSpeedFloor));
            float fy = -_tuning.CorneringStiffness * load * slipAngle;
            fy = ClampMagnitude(fy, StopShare * share * MathF.Abs(vLat) / dt);

            float omega = w.AngularVelocity;
            float fx = SolveWheel(ref omega, vLong, load, limit, drive, brake, locked, w.Inertia, dt, share, out bool stopped);
            w.IsLocked = stopped;

            // Static friction: a wheel barely moving over the ground is pinned to where it stands,
            // sideways always, and along its heading too when it is braked still.
            float holdLong = 0f, holdLat = 0f;
            float slideSpeed = MathF.Sqrt(vLong * vLong + vLat * vLat);
            var groundObj = hit.Object;
            if (w.IsHeld && (slideSpeed > HoldExitSpeed || w.AnchorGround != groundObj)) w.IsHeld = false;
            if (!w.IsHeld && slideSpeed < HoldEnterSpeed)
            {
                w.IsHeld = true;
                w.AnchorGround = groundObj;
                w.Anchor = ToAnchor(groundObj, contact);
            }
            if (w.IsHeld)
            {
                var anchor = FromAnchor(groundObj, w.Anchor);
                var offset = contact - anchor;
                offset -= n * Vector3.Dot(offset, n);
                float eLong = Vector3.Dot(offset, along);
                float eLat = Vector3.Dot(offset, side);
                if (!stopped)
                {
                    // A rolling wheel is free along its heading: the pin slides with it.
                    anchor += along * eLong;
                    eLong = 0f;
                    w.Anchor = ToAnchor(groundObj, anchor);
                }
                float k = share * HoldFrequency * HoldFrequency;
                float c = 2f * HoldDampingRatio * share * HoldFrequency;
                holdLat = -k * eLat - c * vLat;
                if (stopped) holdLong = -k * eLong - c * vLong;
            }

            float totalX = fx + holdLong;
            float totalY = fy + holdLat;
            float magnitude = MathF.Sqrt(totalX * totalX + totalY * totalY);
            float grip = w.IsHeld ? StaticGripFactor * limit : limit;
            if (magnitude > grip && magnitude > 1e-6f)
            {
                float s = grip / magnitude;
                totalX *= s;
                totalY *= s;
                // Static friction gave way: the pin lets go.
                if (w.IsHeld) w.IsHeld = false;
                if (!stopped) omega = SaturatedSpin(w.AngularVelocity, omega, vLong, totalX, drive, brake, w.Inertia, dt);
            }

            // Rolling resistance and the surface's drag (mud), fading out at a standstill.
            float roll = (_tuning.RollingResistance + surface.Drag) * load * Math.Clamp(vLong / RollFadeSpeed, -1f, 1f);
            totalX -= roll;

            w.AngularVelocity = omega;
            w.SlipAngle = slipAngle;
            w.SlipRatio = (omega * r - vLong) / MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);

            // The ground pushes back along its own normal: the spring's lean with the chassis
            // is internal to the vehicle and must not shove it across flat ground.
            var force = n * load + along * totalX + side * totalY;
            if (!Finite(force))
            {
                if (!_badForceLogged) Runtime.Log.Error($"Vehicle '{Owner.Name}': wheel {i} worked out a force of {force}; it was dropped.");
                _badForceLogged = true;
                w.Reset();
                continue;
            }
            var support = n * load;
            var tyre = along * totalX + side * totalY;
            Push(body, support, contact);
            Push(body, tyre, contact + n * (LinkHeightShare * r));
            if (hit.Body is { IsKinematic: false } under && under != body) Push(under, -force, contact);
        }
    }

    private void ApplyAirDrag(RigidBody body, float speed)
    {
        if (_tuning.DragAreaM2 > 0f && speed > MinDragSpeed)
            body.AddForce(-0.5f * AirDensity * _tuning.DragAreaM2 * speed * body.Velocity);
    }

    // ---- Set-up ----

    private void Prepare()
    {
        var t = _tuning;
        var wheels = new WheelState[t.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
        {
            var old = i < _wheels.Length ? _wheels[i] : null;
            wheels[i] = new WheelState(t.Wheels[i], i);
            if (old != null) wheels[i].SpinDeg = old.SpinDeg;
        }
        _wheels = wheels;
        _grounds = new RaycastHit[wheels.Length];
        _normals = new Vector3[wheels.Length];
        _springs = new float[wheels.Length];
        _surfaces = new VehicleSurface[wheels.Length];

        if (_body != null)
        {
            _body.Mass = t.MassKg;
            _body.CenterOfMass = t.CentreOfMass;
        }

        float weight = t.MassKg * _gravity;
        var loads = StaticLoads(t, weight);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            w.StaticLoad = loads[i];
            w.SpringRate = loads[i] / t.SagAtRestM;
            float sprung = loads[i] / _gravity;
            w.DamperRate = 2f * t.DampingRatio * MathF.Sqrt(w.SpringRate * sprung);
            w.AntiRollRate = t.AntiRoll * w.SpringRate;
            w.Inertia = 0.6f * t.WheelMassKg * t.WheelRadiusM * t.WheelRadiusM;
            w.DroopLocal = w.Tuning.Position - new Vector3(0f, t.SagAtRestM, 0f);
        }

        // Axle partners for the anti-roll bars: the mirror wheel across the centre line.
        for (int i = 0; i < wheels.Length; i++)
        {
            var p = wheels[i].Tuning.Position;
            float bestScore = float.MaxValue;
            for (int j = 0; j < wheels.Length; j++)
            {
                if (j == i) continue;
                var q = wheels[j].Tuning.Position;
                if (p.X * q.X >= 0f || MathF.Abs(p.Z - q.Z) > 0.25f) continue;
                float score = MathF.Abs(p.Z - q.Z) + MathF.Abs(p.X + q.X);
                if (score < bestScore)
                {
                    bestScore = score;
                    wheels[i].Partner = j;
                }
            }
        }
    }

    /// <summary>
    /// How the weight spreads over the wheels at rest: the least-uneven loads that carry it
    /// and balance about the centre of mass (the lever rule for two axles).
    /// </summary>
    internal static float[] StaticLoads(VehicleTuning t, float weight)
    {
        int n = t.Wheels.Count;
        var loads = new float[n];
        var c = t.CentreOfMass;
        double s1 = n, sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        foreach (var w in t.Wheels)
        {
            double x = w.Position.X - c.X, z = w.Position.Z - c.Z;
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z;
        }
        // loads = A^T (A A^T)^-1 [W, 0, 0] with A's rows: ones, x offsets, z offsets.
        var m = new double[3, 3] { { s1, sx, sz }, { sx, sxx, sxz }, { sz, sxz, szz } };
        if (Solve3(m, new double[] { weight, 0, 0 }, out var y))
        {
            for (int i = 0; i < n; i++)
            {
                var p = t.Wheels[i].Position;
                loads[i] = (float)(y[0] + y[1] * (p.X - c.X) + y[2] * (p.Z - c.Z));
            }
        }
        else
        {
            // Wheels in a line (a bike): fall back to the lever rule along the length only.
            for (int i = 0; i < n; i++) loads[i] = weight / n;
        }
        float floor = 0.05f * weight / n;
        for (int i = 0; i < n; i++) loads[i] = MathF.Max(floor, loads[i]);
        return loads;
    }

    private static bool Solve3(double[,] m, double[] b, out double[] x)
    {
        x = new double[3];
        var a = (double[,])m.Clone();
        var v = (double[])b.Clone();
        for (int col = 0; col < 3; col++)
        {
            int pivot = col;
            for (int row = col + 1; row < 3; row++)
                if (Math.Abs(a[row, col]) > Math.Abs(a[pivot, col])) pivot = row;
            if (Math.Abs(a[pivot, col]) < 1e-9) return false;
            if (pivot != col)
            {
                for (int k = 0; k < 3; k++) (a[col, k], a[pivot, k]) = (a[pivot, k], a[col, k]);
                (v[col], v[pivot]) = (v[pivot], v[col]);
            }
            for (int row = 0; row < 3; row++)
            {
                if (row == col) continue;
                double f = a[row, col] / a[col, col];
                for (int k = 0; k < 3; k++) a[row, k] -= f * a[col, k];
                v[row] -= f * v[col];
            }
        }
        for (int i = 0; i < 3; i++) x[i] = v[i] / a[i, i];
        return true;
    }

    // ---- Driver ----

    private VehicleInput ReadInput()
    {
        var touch = FindControls();
        if (InputOverride is VehicleInput forced) return forced.Sanitised();
        var keys = Runtime.Input;
        var bound = keys.Actions;
        // Values a host or test set directly, and the player's bound keys and pad, whichever asks for more.
        var fromKeys = VehicleInput.Merge(new VehicleInput(keys.Steer, keys.Gas, keys.Brake, keys.Handbrake),
            new VehicleInput(bound.Steer, bound.Gas, bound.Brake, bound.Handbrake));
        return touch != null && touch.IsActiveAndEnabled ? VehicleInput.Merge(fromKeys, touch.Value) : fromKeys.Sanitised();
    }

    private static bool ControlsShown(MobileControls? touch) =>
        touch != null && touch.IsActiveAndEnabled && touch.Owner.GetComponent<Canvas>() is not { Enabled: false };

    private MobileControls? FindControls()
    {
        if (OnScreenControls != null && !OnScreenControls.Owner.IsDestroyed) return OnScreenControls;
        OnScreenControls = null;
        _controlsSearchTimer -= Runtime.Time.RealDeltaTime;
        if (_controlsSearchTimer > 0f) return null;
        // Canvases may be made after the vehicle; look again now and then rather than every frame.
        _controlsSearchTimer = 1f;
        foreach (var scene in new[] { Runtime.ActiveScene, Runtime.Kept })
            foreach (var o in scene.AllObjects())
                if (o.GetComponent<MobileControls>() is { } found) return OnScreenControls = found;
        return null;
    }

    private void UpdateGearAndSteering(VehicleInput input, float forwardSpeed, float speed, float dt)
    {
        float step = SteerSpeed * dt;
        _steer += Math.Clamp(input.Steer - _steer, -step, step);

        if (_changingGear)
        {
            _shiftTimer -= dt;
            if (_shiftTimer <= 0f) { _changingGear = false; _shiftTimer = 0f; }
        }
        _sinceShift += dt;

        if (_held)
        {
            _throttle = 0f;
            _brakePedal = 1f;
            return;
        }

        // Holding the brake at a standstill selects reverse; the gas brings back first.
        bool still = MathF.Abs(forwardSpeed) < 0.5f;
        if (still && CurrentGear > 0 && input.Brake > 0.1f && input.Gas < 0.1f) CurrentGear = -1;
        else if (still && CurrentGear < 0 && input.Gas > 0.1f && input.Brake < 0.1f) CurrentGear = 1;

        // In reverse the pedals swap: the brake pedal drives backwards and the gas stops.
        float pedal = CurrentGear < 0 ? input.Brake : input.Gas;
        _brakePedal = CurrentGear < 0 ? input.Gas : input.Brake;
        _throttle = CutGas || !EngineRunning ? 0f : pedal;

        if (CurrentGear < 1 || _changingGear || _sinceShift < 0.8f) return;
        var ratios = _tuning.GearRatios;
        // Shift on the speed over the ground: spinning the wheels on a log or in mud is no
        // reason to change up, which would only take away the pull needed to get out.
        float wheelRpm = MathF.Abs(forwardSpeed) / _tuning.WheelRadiusM * _tuning.FinalDrive * ratios[CurrentGear - 1] * (60f / (2f * MathF.PI));
        float up = 0.93f * _tuning.RedlineRpm;
        if (CurrentGear < ratios.Count && wheelRpm > up && _throttle > 0.05f)
            Shift(CurrentGear + 1);
        else if (CurrentGear > 1)
        {
            float lowerRpm = wheelRpm * ratios[CurrentGear - 2] / ratios[CurrentGear - 1];
            float down = _throttle > 0.5f ? 0.7f * up : 0.5f * up;
            if (lowerRpm < down) Shift(CurrentGear - 1);
        }
    }

    private void Shift(int gear)
    {
        CurrentGear = gear;
        _sinceShift = 0f;
        if (_tuning.ShiftSeconds > 0f) ChangingGear = true;
    }

    private float SteeringLock(float speed)
    {
        float t = Math.Clamp(speed * 3.6f / _tuning.SteeringFadeKmh, 0f, 1f);
        return _tuning.SteeringLockDeg + t * (_tuning.SteeringLockAtSpeedDeg - _tuning.SteeringLockDeg);
    }

    // ---- Engine ----

    private float GearRatio => CurrentGear < 0 ? -_tuning.ReverseRatio : _tuning.GearRatios[Math.Clamp(CurrentGear, 1, _tuning.GearRatios.Count) - 1];

    private float DrivenWheelRpm(float totalRatio)
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in _wheels)
        {
            if (!w.Tuning.Driven) continue;
            sum += w.AngularVelocity;
            n++;
        }
        return n == 0 ? 0f : MathF.Abs(sum / n * totalRatio) * (60f / (2f * MathF.PI));
    }

    private float LaunchRpm()
    {
        var c = _tuning.TorqueCurve;
        float best = c[0].Rpm, share = c[0].Share;
        // By index: a foreach over the list's interface would box its enumerator on every call.
        for (int i = 0; i < c.Count; i++)
            if (c[i].Share > share) { share = c[i].Share; best = c[i].Rpm; }
        return Math.Clamp(best, _tuning.IdleRpm, 0.8f * _tuning.RedlineRpm);
    }

    /// <summary>The engine's speed: tied to the wheels, but never below idle and slipping the clutch when pulling away.</summary>
    private float EngineTargetRpm()
    {
        if (!EngineRunning) return 0f;
        float totalRatio = GearRatio * _tuning.FinalDrive;
        float wheelRpm = DrivenWheelRpm(totalRatio);
        float launch = _tuning.IdleRpm + _throttle * (LaunchRpm() - _tuning.IdleRpm);
        return MathF.Max(MathF.Max(_tuning.IdleRpm, launch), wheelRpm);
    }

    private void DriveTorques(out float perWheel, out float engineBrake)
    {
        perWheel = 0f;
        engineBrake = 0f;
        int driven = 0;
        foreach (var w in _wheels) if (w.Tuning.Driven) driven++;
        if (driven == 0 || !EngineRunning || _changingGear) return;

        float totalRatio = GearRatio * _tuning.FinalDrive;
        float wheelRpm = DrivenWheelRpm(totalRatio);
        float rpm = EngineTargetRpm();
        float redline = _tuning.RedlineRpm;
        // The limiter fades the torque out over the last few percent rather than banging off it.
        float limiter = Math.Clamp((redline - wheelRpm) / (0.03f * redline), 0f, 1f);
        float engineTorque = _throttle * _tuning.MaxTorqueNm * _tuning.TorqueShareAt(rpm) * limiter;
        // Pulling away, the torque converter slips and multiplies the torque, most at a standstill.
        float launch = LaunchRpm();
        float converter = wheelRpm < launch ? 1f + (ConverterStallRatio - 1f) * (1f - wheelRpm / launch) : 1f;
        perWheel = engineTorque * converter * totalRatio * _tuning.DrivetrainEfficiency / driven;

        if (_throttle < 0.05f)
        {
            float spin = Math.Clamp((wheelRpm - _tuning.IdleRpm) / (redline - _tuning.IdleRpm), 0f, 1f);
            engineBrake = EngineBrakeShare * _tuning.MaxTorqueNm * spin * MathF.Abs(totalRatio) / driven;
        }
    }

    private void UpdateRpm(float dt)
    {
        float target = EngineTargetRpm();
        if (!EngineRunning) target = 0f;
        target = MathF.Min(target, _tuning.RedlineRpm);
        float blend = 1f - MathF.Exp(-12f * dt);
        Rpm += (target - Rpm) * blend;
        if (!float.IsFinite(Rpm)) Rpm = 0f;
    }

    // ---- Wheels ----

    /// <summary>
    /// Spins the wheel for one step against its tyre, implicitly, so a light wheel on a heavy
    /// truck stays steady at any step length. Returns the tyre's longitudinal force (not yet
    /// limited by grip); <paramref name="stopped"/> is true when the brakes hold the wheel still.
    /// </summary>
    private float SolveWheel(ref float omega, float vLong, float load, float limit, float drive, float brake, bool locked,
        float inertia, float dt, float share, out bool stopped)
    {
        float r = _tuning.WheelRadiusM;
        float vd = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        float c = _tuning.LongitudinalStiffness * load / vd;   // newtons per m/s of slip
        // A wheel held still skids (at most the grip) and, slowly, pushes like a damper on the
        // ground speed; keep that from overshooting.
        float stillForce = ClampMagnitude(-c * vLong, MathF.Min(limit, StopShare * share * MathF.Abs(vLong) / dt));
        stopped = false;
        if (locked)
        {
            omega = 0f;
            stopped = true;
            return stillForce;
        }

        // Torque on a wheel held at zero spin: if the brakes can take it, the wheel stays still.
        float heldTorque = drive - r * stillForce;
        if (brake > 0f && MathF.Abs(omega) * inertia <= brake * dt && MathF.Abs(heldTorque) <= brake)
        {
            omega = 0f;
            stopped = true;
            return stillForce;
        }

        float sign = omega != 0f ? MathF.Sign(omega) : MathF.Sign(heldTorque);
        float next = (omega + dt / inertia * (drive - brake * sign + r * c * vLong)) / (1f + dt * r * r * c / inertia);
        if (brake > 0f && sign != 0f && MathF.Sign(next) != sign)
        {
            // The brakes would have stopped it this step.
            omega = 0f;
            stopped = MathF.Abs(heldTorque) <= brake;
            if (stopped) return stillForce;
            sign = MathF.Sign(heldTorque);
            next = (dt / inertia * (drive - brake * sign + r * c * vLong)) / (1f + dt * r * r * c / inertia);
        }
        omega = next;
        return c * (omega * r - vLong);
    }

    /// <summary>Spin once the tyre has let go: the grip-limited force no longer depends on the spin.</summary>
    private float SaturatedSpin(float before, float linear, float vLong, float force, float drive, float brake, float inertia, float dt)
    {
        float r = _tuning.WheelRadiusM;
        float next = before + dt / inertia * (drive - force * r);
        next = ApplyBrake(next, brake, inertia, dt);
        // Never shoot past the no-slip speed further than the unlimited answer did.
        float rolling = vLong / r;
        if (MathF.Sign(next - rolling) != MathF.Sign(linear - rolling)) next = linear;
        return next;
    }

    private void SpinInAir(WheelState w, float drive, float brake, bool locked, float dt)
    {
        if (locked) { w.AngularVelocity = 0f; return; }
        float omega = w.AngularVelocity + dt / w.Inertia * drive;
        omega = ApplyBrake(omega, brake + 0.02f * w.StaticLoad * _tuning.WheelRadiusM, w.Inertia, dt);
        // A driven wheel in the air can spin no faster than the engine at its limit allows.
        float totalRatio = MathF.Abs(GearRatio * _tuning.FinalDrive);
        float max = totalRatio > 0f ? 1.1f * _tuning.RedlineRpm * (2f * MathF.PI / 60f) / totalRatio : 200f;
        w.AngularVelocity = Math.Clamp(omega, -max, max);
        w.SlipRatio = 0f;
        w.SlipAngle = 0f;
    }

    private static float ApplyBrake(float omega, float brake, float inertia, float dt)
    {
        float drop = brake * dt / inertia;
        return MathF.Abs(omega) <= drop ? 0f : omega - MathF.Sign(omega) * drop;
    }

    private bool IsGround(Collider c)
    {
        if (c.IsTrigger) return false;
        var body = c.AttachedBody;
        return body == null || body != _body;
    }

    private static Vector3 GroundVelocity(in RaycastHit hit, Vector3 point) =>
        hit.Body is { } b ? PointVelocity(b, point) : Vector3.Zero;

    // The centre of mass from the transform, not the physics body: after code has moved the
    // object (a respawn) the body only catches up at the next step, and a lever worked out from
    // where it was would spin the vehicle.
    private static Vector3 CentreOfMass(RigidBody b) =>
        b.Transform.Position + Vector3.Transform(b.CenterOfMass, b.Transform.Rotation);

    private static Vector3 PointVelocity(RigidBody b, Vector3 point) =>
        b.Velocity + Vector3.Cross(b.AngularVelocity, point - CentreOfMass(b));

    private static void Push(RigidBody b, Vector3 force, Vector3 point)
    {
        b.AddForce(force);
        b.AddTorque(Vector3.Cross(point - CentreOfMass(b), force));
    }

    private static Vector3 ToAnchor(SceneObject ground, Vector3 world) =>
        ground.GetComponentInParent<RigidBody>() is { IsKinematic: false } ? ground.Transform.InverseTransformPoint(world) : world;

    private static Vector3 FromAnchor(SceneObject ground, Vector3 anchor) =>
        ground.GetComponentInParent<RigidBody>() is { IsKinematic: false } ? ground.Transform.TransformPoint(anchor) : anchor;

    private static Vector3 Heading(Vector3 forward, Vector3 right, float steerDeg)
    {
        if (steerDeg == 0f) return forward;
        float a = EulerMath.Rad(steerDeg);
        return forward * MathF.Cos(a) + right * MathF.Sin(a);
    }

    /// <summary>0..1 value noise over the ground, the same at the same place every time.</summary>
    private static float Bumps(Vector3 p)
    {
        const float cell = 0.35f;
        float x = p.X / cell, z = p.Z / cell;
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private static float Hash(int x, int z)
    {
        uint h = unchecked((uint)x * 374761393u + (uint)z * 668265263u);
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static float ClampMagnitude(float v, float max) => Math.Clamp(v, -max, max);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- Looks and sound ----

    private void UpdateSound()
    {
        var sound = EngineSound;
        if (sound == null) return;
        if (!EngineRunning)
        {
            if (sound.IsPlaying) sound.Stop();
            return;
        }
        float span = _tuning.RedlineRpm - _tuning.IdleRpm;
        float t = span > 0f ? Math.Clamp((Rpm - _tuning.IdleRpm) / span, 0f, 1f) : 0f;
        sound.Pitch = EngineMinPitch + t * (EngineMaxPitch - EngineMinPitch);
        if (!sound.IsPlaying)
        {
            sound.Loop = true;
            sound.Play();
        }
    }

    private void UpdateVisuals(float dt)
    {
        int count = Math.Min(WheelVisuals.Length, _wheels.Length);
        float sag = _tuning.SagAtRestM;
        for (int i = 0; i < count; i++)
        {
            var visual = WheelVisuals[i];
            if (visual == null || visual.Owner.IsDestroyed) continue;
            var w = _wheels[i];
            w.SpinDeg = EulerMath.Wrap(w.SpinDeg + EulerMath.Deg(w.AngularVelocity * dt));
            float travel = w.IsGrounded ? Math.Clamp(w.Compression, 0f, _tuning.TravelM) : 0f;
            visual.LocalPosition = w.Tuning.Position + new Vector3(0f, travel - sag, 0f);
            visual.LocalRotation = EulerMath.FromEuler(w.SpinDeg, w.SteerAngleDeg, 0f);
        }
    }
}
