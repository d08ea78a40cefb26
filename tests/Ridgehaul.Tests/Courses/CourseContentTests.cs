using System.Numerics;
using Ridgehaul.Content;

namespace Ridgehaul.Tests.Courses;

/// <summary>The rules every shipped course file must keep; each problem names the file and the field.</summary>
public class CourseContentTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, CourseLibrary.LevelCount).Select(l => new object[] { l });

    private static readonly string[] Avoid = { "water", "barrel", "cannon", "launcher", "aircannon" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_course_file_keeps_the_rules(int level)
    {
        var course = CourseLibrary.Get(level, out string? error);
        Assert.True(course != null, error);
        var geo = CourseGeometry.For(course!);
        var path = geo.Path;
        var terrain = geo.Terrain;
        var spot = WorldMap.Start(level);
        string f = course!.FileName;
        var problems = new List<string>();
        void Check(bool ok, string field, string what) { if (!ok) problems.Add($"{f}: {field}: {what}"); }

        // The vehicle is put down on the catalogue's spot: the road must be there, on all four wheels.
        float under = terrain.SurfaceHeight(spot.Position_m.X, spot.Position_m.Z);
        Check(MathF.Abs(under - spot.Position_m.Y) < 0.03f, "road", $"surface at the start spot is {under:0.000}, the spot is at {spot.Position_m.Y:0.000}");
        var rot = spot.Rotation;
        foreach (var wheel in new[] { new Vector3(-1f, 0, 1.75f), new Vector3(1f, 0, 1.75f), new Vector3(-1f, 0, -1.55f), new Vector3(1f, 0, -1.55f) })
        {
            var w = spot.Position_m + Vector3.Transform(wheel, rot);
            float h = terrain.SurfaceHeight(w.X, w.Z);
            Check(MathF.Abs(h - w.Y) < 0.06f, "road", $"a wheel at the start stands {h - w.Y:0.000} m off the ground");
        }

        float maxGrade = MathF.Min(12f, course.MaxGrade_deg + 0.5f);
        for (int k = 0; k < path.Count; k++)
        {
            string at = $"road at {path.S[k]:0} m";
            float grade = MathF.Atan(MathF.Abs(path.Grade[k])) * 180f / MathF.PI;
            Check(grade <= maxGrade, at, $"grade {grade:0.0}° is over {maxGrade}°");
            float cross = MathF.Atan(MathF.Abs(path.Cross[k])) * 180f / MathF.PI;
            Check(cross <= 5f, at, $"cross slope {cross:0.0}°");
            // The ground stays under the road (nothing pokes through it), including its edges.
            foreach (float lat in new[] { -path.HalfWidth_m, 0f, path.HalfWidth_m })
            {
                var p = path.Point(path.S[k], lat);
                float g = terrain.Height(p.X, p.Z);
                Check(g <= p.Y - 0.02f, at, $"ground only {p.Y - g:0.00} m under the road at offset {lat}");
            }
            if (k % 5 == 0)
                for (int j = k + 50; j < path.Count; j += 5)
                    Check(Vector2.Distance(path.Centre[k], path.Centre[j]) > 40f, at, $"comes within 40 m of the road at {path.S[j]:0} m");
        }

        // The net that catches whatever leaves the solid ground lies under all of it.
        float netTop = path.Height.Min() - 50f;
        float lowest = geo.TerrainChunks.Where(c => c.Collides).SelectMany(c => c.Mesh.Positions).Min(p => p.Y);
        Check(lowest > netTop + 1f, "road", $"the ground dips to {lowest:0.0}, below the catch net at {netTop:0.0}");

        // Long enough to be worth its time, short enough that ~30 km/h leaves a fair margin.
        float speed = course.Length_m / spot.TimeLimit_s;
        Check(speed >= 3.5f && speed <= 6.25f, "road", $"{course.Length_m:0} m for {spot.TimeLimit_s} s needs {speed:0.0} m/s");

        for (int i = 0; i < course.Surfaces.Count; i++)
        {
            var sf = course.Surfaces[i];
            if (i > 0) Check(sf.From_m >= course.Surfaces[i - 1].To_m, $"surfaces[{i}]", "overlaps the stretch before it");
            if (sf.Kind == "bridge")
            {
                float turn = MathF.Abs(path.Yaw_deg(path.IndexAt(sf.To_m)) - path.Yaw_deg(path.IndexAt(sf.From_m)));
                Check(turn < 3f, $"surfaces[{i}]", $"a bridge must lie on a straight, it turns {turn:0.0}°");
                float rise = MathF.Abs(path.Point(sf.To_m, 0f).Y - path.Point(sf.From_m, 0f).Y);
                Check(rise < 0.05f, $"surfaces[{i}]", $"a bridge must lie level, it rises {rise:0.00} m");
            }
        }

        foreach (var item in course.Items)
        {
            var q = terrain.ItemGround(item);
            float d = terrain.DistanceToRoad(q);
            float hw = path.HalfWidth_m;
            if (Array.IndexOf(Avoid, item.Type) >= 0)
            {
                float reach = item.Type switch { "water" => item.Radius_m * 1.42f + 1f, "barrel" => 1.8f, _ => 2f };
                Check(d - reach > hw + 1.5f, item.Field, $"{item.Type} reaches {hw + reach - d:0.0} m too near the road");
            }
            // What stands beside the road stands level: no foot floating over a bank or sunk into it.
            if (item.Type is "cannon" or "launcher" or "aircannon" or "barrel" || (item.Type == "pendulum" && !item.Across))
            {
                float centre = terrain.SurfaceHeight(q.X, q.Y), worst = 0f;
                for (int i = 0; i < 8; i++)
                {
                    var p = q + new Vector2(MathF.Cos(i * MathF.Tau / 8f), MathF.Sin(i * MathF.Tau / 8f)) * (item.Type == "pendulum" ? 1.6f : 1f);
                    worst = MathF.Max(worst, MathF.Abs(terrain.SurfaceHeight(p.X, p.Y) - centre));
                }
                Check(worst < 0.1f, item.Field, $"{item.Type} stands on ground that rises or falls {worst:0.00} m under it");
            }
            if (item.Type == "cannon")
                Check(terrain.DistanceToRoad(q + new Vector2(0f, MathF.Abs(item.Offset_m))) < hw, item.Field, "a cannon's shots (along +Z) would miss the road");
            if (item.Type == "pendulum" && !item.Across)
                Check(d - 1.8f > hw + 0.5f, item.Field, "a pendulum beside the road must stand off it (or set across)");
            if (item.Type is "rock" or "fallsound" or "crack" || (item.Type == "pendulum" && item.Across))
                Check(d < hw - 1f, item.Field, $"{item.Type} must stand on the road, it is {d:0.0} m off the centre");
            foreach (var sf in course.Surfaces.Where(s => s.Kind == "bridge"))
                if (item.Type is "water" or "cannon" or "launcher" or "aircannon")
                    Check(MathF.Abs(item.At_m - (sf.From_m + sf.To_m) / 2f) > 35f, item.Field, "stands in a river gorge");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Water_never_hangs_over_lower_ground_at_its_edges(int level)
    {
        var geo = CourseGeometry.For(CourseLibrary.Get(level, out _)!);
        var terrain = geo.Terrain;
        string f = geo.Course.FileName;
        var problems = new List<string>();
        foreach (var (centre, dir, half, deck) in terrain.Ravines)
        {
            var right = new Vector2(dir.Y, -dir.X);
            float water = deck - CourseTerrain.RavineWaterBelowDeck_m;
            float hx = CourseTerrain.RiverReach_m, hz = MathF.Min(CourseTerrain.RiverHalfWidth_m + 1.5f, half - 1.5f);
            // The outline of the river's surface: its ends across the road and its banks along it, off the deck.
            for (float t = -1f; t <= 1f; t += 0.05f)
                foreach (var (lat, along) in new[] { (hx, t * hz), (-hx, t * hz), (t * hx, hz), (t * hx, -hz) })
                {
                    if (MathF.Abs(lat) < geo.Path.HalfWidth_m + 1f) continue;
                    var q = centre + right * lat + dir * along;
                    float g = terrain.Height(q.X, q.Y);
                    if (g < water) problems.Add($"{f}: the river at {lat:0.0}, {along:0.0} from its bridge hangs {water - g:0.00} m over the ground");
                }
        }
        foreach (var (centre, radius, surface) in terrain.Ponds)
            for (int i = 0; i < 48; i++)
            {
                float a = i * MathF.Tau / 48f;
                var q = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (radius + CourseTerrain.PondRim_m);
                float g = terrain.Height(q.X, q.Y);
                if (g < surface) problems.Add($"{f}: the pond at {centre} hangs {surface - g:0.00} m over the ground at its rim");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }
}
