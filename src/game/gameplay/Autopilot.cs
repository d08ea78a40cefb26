using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// Drives the player's vehicle to the finish for demos and checks: it heads for the marker the
/// course wants next (through the road's own points where the course gives them), gently with
/// a load on the bed, and backs off to turn where it must.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public float CargoKmh = 28f;
    public float FreeKmh = 45f;
    public float LookAheadMetres = 9f;

    private VehicleController? _vehicle;
    private Vector3[] _road = Array.Empty<Vector3>();
    private int _next;
    private SceneObject? _course;

    protected override void OnStart() => _vehicle = Owner.GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        if (_vehicle == null) return;
        var target = Target();
        if (target is not Vector3 aim)
        {
            _vehicle.InputOverride = new VehicleInput(0f, 0f, 1f, false);
            return;
        }
        var local = Transform.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z));
        float steer = Math.Clamp(angle / EulerMath.Rad(30f), -1f, 1f);
        bool cargoRun = GamePlay.cargoamount > 0 && Owner.Name == "truck" && (GamePlay.instance?.IsCargoRun ?? false);
        float wanted = (cargoRun ? CargoKmh : FreeKmh) * (1f - 0.6f * MathF.Min(1f, MathF.Abs(steer)));
        float speed = _vehicle.SpeedKmh;
        float gas = speed < wanted ? Math.Clamp((wanted - speed) / 8f, 0.25f, 1f) : 0f;
        float brake = speed > wanted + 6f ? Math.Clamp((speed - wanted) / 10f, 0f, 1f) : 0f;
        _vehicle.InputOverride = new VehicleInput(steer, gas, brake, false);
    }

    /// <summary>The point to head for now, or null when the course has nothing left to reach.</summary>
    private Vector3? Target()
    {
        var course = ActiveCourse();
        if (course == null) return null;
        if (course != _course)
        {
            _course = course;
            _road = RoadOf(course);
            _next = 0;
        }
        var here = Transform.Position;
        if (_road.Length > 0)
        {
            while (_next < _road.Length - 1 && Flat(_road[_next] - here).Length() < LookAheadMetres) _next++;
            // Skip points that fell behind after a respawn further on. The distance to the point
            // headed for is kept rather than worked out again for every point after it.
            float nextDistance = Flat(_road[_next] - here).Length();
            for (int k = _next + 1; k < _road.Length; k++)
            {
                float distance = Flat(_road[k] - here).Length();
                if (distance < nextDistance - 1f)
                {
                    _next = k;
                    nextDistance = distance;
                }
            }
            return _road[_next];
        }
        foreach (var o in course.SelfAndDescendants())
            if (o.ActiveInHierarchy && (o.GetComponent<checkpointhandler>() != null || o.GetComponent<endcontroller>() != null))
                return o.Transform.Position;
        return null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private SceneObject? ActiveCourse()
    {
        if (GamePlay.instance is not { } run) return null;
        for (int level = 1; level <= 15; level++)
            if (run.CourseRoot(level) is { ActiveInHierarchy: true } root) return root;
        return run.customcourse is { ActiveInHierarchy: true } custom ? custom : null;
    }

    private static Vector3[] RoadOf(SceneObject course) => course.GetComponent<CourseRoute>()?.Road ?? Array.Empty<Vector3>();
}
