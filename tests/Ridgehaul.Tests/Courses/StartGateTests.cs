using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Courses;

/// <summary>
/// The start line starts the clock and the music, so it must be the only way from the start spot
/// onto the course: every course, whatever its road, is checked by walking the ground round the spot.
/// </summary>
public class StartGateTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, CourseLibrary.LevelCount).Select(l => new object[] { l });

    private const float Cell_m = 0.25f;
    private const float Reach_m = 30f;
    // A barrier must stand at least this high over the ground to stop a vehicle.
    private const float LowestTop_m = 1.2f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void From_the_start_spot_the_only_way_onto_the_course_is_through_the_start_line(int level)
    {
        SceneObject? root = null;
        using var h = new HeadlessHarness(r => r.Register("Course", 0, s => root = CourseBuilder.Build(s, level, null, null)));
        h.Load("Course");
        var geo = CourseGeometry.For(CourseLibrary.Get(level, out _)!);
        var spot = WorldMap.Start(level).Position_m;
        var boxes = root!.SelfAndDescendants().Select(o => o.GetComponent<BoxCollider>()).OfType<BoxCollider>().ToList();
        var gate = boxes.Single(b => b.Owner.Tag == "start");
        Assert.True(gate.IsTrigger);
        var solid = boxes.Where(b => !b.IsTrigger).ToList();

        // Walk the ground cell by cell from the spot: barriers and the gate stop the walk.
        int n = (int)(2f * Reach_m / Cell_m);
        var seen = new bool[n, n];
        var queue = new Queue<(int I, int J)>();
        Vector2 At(int i, int j) => new(spot.X - Reach_m + (i + 0.5f) * Cell_m, spot.Z - Reach_m + (j + 0.5f) * Cell_m);
        Vector3 Over(Vector2 q, float up) => new(q.X, geo.Terrain.SurfaceHeight(q.X, q.Y) + up, q.Y);
        bool reachedGate = false;
        Vector2? escaped = null;
        queue.Enqueue((n / 2, n / 2));
        seen[n / 2, n / 2] = true;
        while (queue.Count > 0 && escaped == null)
        {
            var (i, j) = queue.Dequeue();
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int a = i + di, b = j + dj;
                if (a < 0 || b < 0 || a >= n || b >= n || seen[a, b]) continue;
                seen[a, b] = true;
                var q = At(a, b);
                if (Inside(gate, Over(q, 1f))) { reachedGate = true; continue; }
                if (solid.Any(w => Inside(w, Over(q, 0.3f)) && Inside(w, Over(q, LowestTop_m)))) continue;
                if (Vector2.Distance(q, new Vector2(spot.X, spot.Z)) > Reach_m - 1f) { escaped = q; break; }
                queue.Enqueue((a, b));
            }
        }
        string f = CourseLibrary.FileName(level);
        Assert.True(escaped == null, $"{f}: a vehicle can leave the start area at {escaped} without crossing the start line");
        Assert.True(reachedGate, $"{f}: the start line cannot be reached from the start spot");
    }

    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(1, 2, -1f)]
    [InlineData(13, 1, -1f)]
    [InlineData(10, 1, 1f)]
    public void Backing_up_and_steering_out_beside_the_gate_meets_the_fence(int level, int vehicle, float side)
    {
        using var run = new Tests.Gameplay.LevelRun(courses: CourseBuilder.Build).Open(level, vehicle);
        run.H.StepSeconds(7.2f);   // the intro card is gone and the vehicle is the player's
        var path = CourseGeometry.For(CourseLibrary.Get(level, out _)!).Path;
        var driver = run.Driver;

        // Back well out behind the start spot, then head out to one side and on past the gate's end.
        driver.InputOverride = new Platform.Vehicles.VehicleInput(0f, 0f, 1f, false);
        run.H.StepSeconds(4f);
        foreach (var aim in new[] { path.Point(-4f, side * 12f), path.Point(30f, side * 12f) })
            for (float t = 0f; t < 6f && Vector2.Distance(Flat(aim), Flat(run.Position)) > 3f; t += 0.05f)
            {
                var local = run.Vehicle.Transform.InverseTransformPoint(aim);
                float steer = Math.Clamp(MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)) / (MathF.PI / 6f), -1f, 1f);
                driver.InputOverride = new Platform.Vehicles.VehicleInput(steer, driver.SpeedKmh < 15f ? 0.7f : 0f, 0f, false);
                run.H.StepSeconds(0.05f);
            }

        var gate = path.Point(CourseBuilder.StartLine_m, 0f);
        bool beyond = Vector2.Dot(Flat(run.Position) - Flat(gate), path.Dir[path.IndexAt(CourseBuilder.StartLine_m)]) > 0f;
        Assert.True(GamePlay.strt || !beyond, $"level{level}.json: the vehicle is past the start line at {run.Position} and the clock never started");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Inside(BoxCollider box, Vector3 world)
    {
        var local = box.Owner.Transform.InverseTransformPoint(world) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
