using System.Numerics;

namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// Follows a vehicle from behind and above, smoothly, after everything else has moved this frame.
/// The view widens with speed. Two intro moves play when the animator on the same object has
/// its "cutscene" (a swing from in front round to behind) or "cutscene3" (a drop from high above)
/// parameter set; each clears it when done and hands over to the normal follow.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public const string SweepParameter = "cutscene";
    public const string DescentParameter = "cutscene3";

    public Transform? Target;

    public float Distance = 8f;
    public float Height = 3.2f;

    /// <summary>The point looked at, this high above the target's origin.</summary>
    public float LookHeight = 1.2f;

    /// <summary>How quickly the camera closes on where it wants to be, per second.</summary>
    public float PositionSharpness = 5f;
    public float LookSharpness = 10f;

    public float ThirdPersonMinFieldOfView = 55f;
    public float ThirdPersonMaxFieldOfView = 72f;

    /// <summary>At this speed and above the view is at its widest.</summary>
    public float FullFieldOfViewKmh = 110f;

    /// <summary>Kept between the camera and the ground under it.</summary>
    public float GroundClearance = 0.6f;

    public ChaseView View = ChaseView.Chase;

    /// <summary>The far chase rides this much further back and higher than the chase.</summary>
    public float FarScale = 1.7f;

    /// <summary>The bonnet camera's place in the vehicle's own axes; it looks straight ahead from there.</summary>
    public Vector3 BonnetOffset = new(0f, 1.9f, 1.6f);

    /// <summary>The free orbit's turn from straight behind (degrees, + to the right) and its height angle (degrees up).</summary>
    public float OrbitYaw;
    public float OrbitPitch = 15f;

    public float IntroSeconds = 3f;
    public float DescentStartHeight = 45f;

    private Camera? _camera;
    private Animator? _animator;
    private Vector3 _lookPoint;
    private bool _placed;
    private string? _intro;
    private float _introTime;
    private Func<Collider, bool>? _filter;

    /// <summary>The intro move playing now ("cutscene" or "cutscene3"), or null while following.</summary>
    public string? PlayingIntro => _intro;

    protected override void OnStart()
    {
        _camera = Owner.GetComponent<Camera>();
        _animator = Owner.GetComponent<Animator>();
        _filter = IsScenery;
        if (Target == null) return;
        Snap();
    }

    /// <summary>Jumps straight to the follow position, e.g. after the target was moved.</summary>
    public void Snap()
    {
        if (Target == null) return;
        Transform.Position = KeepClear(FollowPosition());
        _lookPoint = LookPoint();
        Transform.LookAt(_lookPoint);
        _placed = true;
    }

    protected override void OnLateFrame()
    {
        var target = Target;
        if (target == null || target.Owner.IsDestroyed) return;
        if (!_placed) Snap();
        float dt = Runtime.Time.FrameDeltaTime;

        if (_intro == null && _animator != null)
        {
            if (_animator.GetBool(SweepParameter)) StartIntro(SweepParameter);
            else if (_animator.GetBool(DescentParameter)) StartIntro(DescentParameter);
        }

        Vector3 wanted;
        float sharpness;
        if (_intro != null)
        {
            _introTime += dt;
            float t = Math.Clamp(_introTime / MathF.Max(0.01f, IntroSeconds), 0f, 1f);
            wanted = IntroPosition(_intro, t);
            sharpness = 25f;
            if (t >= 1f) FinishIntro();
        }
        else if (View == ChaseView.Bonnet)
        {
            // Fixed to the vehicle: no lag, and nothing between it and the road to clear.
            Transform.Position = target.TransformPoint(BonnetOffset);
            _lookPoint = target.TransformPoint(BonnetOffset + new Vector3(0f, -0.6f, 20f));
            Transform.LookAt(_lookPoint);
            FollowFieldOfView(dt);
            return;
        }
        else
        {
            sharpness = View == ChaseView.Orbit ? PositionSharpness * 4f : PositionSharpness;
            // The smoothing trails a moving target by speed / sharpness; leading by as much keeps
            // a fast vehicle framed at the set distance instead of shrinking ahead of the camera.
            wanted = FollowPosition() + (View == ChaseView.Orbit ? Vector3.Zero : FlatVelocity() / MathF.Max(0.5f, sharpness));
        }

        var position = Vector3.Lerp(Transform.Position, wanted, Blend(sharpness, dt));
        Transform.Position = KeepClear(position);
        _lookPoint = Vector3.Lerp(_lookPoint, LookPoint(), Blend(LookSharpness, dt));
        Transform.LookAt(_lookPoint);

        FollowFieldOfView(dt);
    }

    private void FollowFieldOfView(float dt)
    {
        if (_camera == null) return;
        float fov = FieldOfViewFor(TargetSpeedKmh());
        _camera.FieldOfView += (fov - _camera.FieldOfView) * Blend(4f, dt);
    }

    /// <summary>The field of view the camera settles to at a speed.</summary>
    public float FieldOfViewFor(float speedKmh)
    {
        float t = FullFieldOfViewKmh > 0f && float.IsFinite(speedKmh) ? Math.Clamp(speedKmh / FullFieldOfViewKmh, 0f, 1f) : 0f;
        return ThirdPersonMinFieldOfView + t * (ThirdPersonMaxFieldOfView - ThirdPersonMinFieldOfView);
    }

    private void StartIntro(string name)
    {
        _intro = name;
        _introTime = 0f;
        Transform.Position = KeepClear(IntroPosition(name, 0f));
        _lookPoint = LookPoint();
    }

    private void FinishIntro()
    {
        _animator?.SetBool(_intro!, false);
        _intro = null;
    }

    private Vector3 IntroPosition(string name, float t)
    {
        var target = Target!;
        float eased = t * t * (3f - 2f * t);
        var behind = FollowPosition();
        if (name == SweepParameter)
        {
            // From straight ahead of the vehicle round its right side to behind it.
            float angle = MathF.PI * (1f - eased);
            var back = -Flat(target.Forward);
            var rightSide = Vector3.Cross(Vector3.UnitY, back);
            var dir = back * MathF.Cos(angle) + rightSide * MathF.Sin(angle);
            return target.Position + dir * Distance + Vector3.UnitY * Height;
        }
        // Straight down from high above onto the follow position.
        var high = target.Position + Vector3.UnitY * DescentStartHeight - Flat(target.Forward) * 2f;
        return Vector3.Lerp(high, behind, eased);
    }

    private Vector3 FollowPosition()
    {
        var target = Target!;
        var back = -Flat(target.Forward);
        switch (View)
        {
            case ChaseView.FarChase:
                return target.Position + back * Distance * FarScale + Vector3.UnitY * Height * FarScale;
            case ChaseView.Orbit:
            {
                float yaw = OrbitYaw * (MathF.PI / 180f), pitch = Math.Clamp(OrbitPitch, -10f, 80f) * (MathF.PI / 180f);
                var side = Vector3.Cross(Vector3.UnitY, back);
                var around = back * MathF.Cos(yaw) - side * MathF.Sin(yaw);
                float reach = MathF.Sqrt(Distance * Distance + Height * Height);
                return LookPoint() + (around * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch)) * reach;
            }
            default:
                return target.Position + back * Distance + Vector3.UnitY * Height;
        }
    }

    private Vector3 LookPoint() => Target!.Position + Vector3.UnitY * LookHeight;

    /// <summary>Level heading of the target; a vehicle on its roof or nose still gets a sensible one.</summary>
    private static Vector3 Flat(Vector3 forward)
    {
        var f = new Vector3(forward.X, 0f, forward.Z);
        return f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>Pulls the camera in front of any ground between it and the target, then lifts it clear of the ground below.</summary>
    private Vector3 KeepClear(Vector3 position)
    {
        if (Owner.Scene == null || Target == null) return position;
        var physics = Owner.Scene.Physics;
        var from = LookPoint();
        var toCamera = position - from;
        float length = toCamera.Length();
        if (length > 0.01f && physics.Raycast(from, toCamera, length, out var blocked, _filter))
        {
            var dir = toCamera / length;
            position = blocked.Point - dir * 0.3f + Vector3.UnitY * GroundClearance;
        }
        // From just above whichever is higher, so a bridge overhead does not count as the ground.
        var probeFrom = new Vector3(position.X, MathF.Max(position.Y, from.Y) + 2f, position.Z);
        if (physics.Raycast(probeFrom, -Vector3.UnitY, probeFrom.Y - position.Y + 5f, out var below, _filter)
            && position.Y < below.Point.Y + GroundClearance)
            position.Y = below.Point.Y + GroundClearance;
        return Finite(position) ? position : Transform.Position;
    }

    /// <summary>Only fixed scenery blocks the view; loose crates and the vehicle itself do not.</summary>
    private bool IsScenery(Collider c) => !c.IsTrigger && c.AttachedBody == null;

    private Vector3 FlatVelocity()
    {
        var body = Target!.Owner.GetComponentInParent<RigidBody>();
        if (body == null) return Vector3.Zero;
        var v = body.Velocity;
        return float.IsFinite(v.X) && float.IsFinite(v.Z) ? new Vector3(v.X, 0f, v.Z) : Vector3.Zero;
    }

    private float TargetSpeedKmh()
    {
        var target = Target!;
        var vehicle = target.Owner.GetComponent<VehicleController>();
        if (vehicle != null) return vehicle.SpeedKmh;
        var body = target.Owner.GetComponentInParent<RigidBody>();
        return body != null ? body.Velocity.Length() * 3.6f : 0f;
    }

    private static float Blend(float sharpness, float dt) => dt > 0f ? 1f - MathF.Exp(-sharpness * dt) : 0f;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
