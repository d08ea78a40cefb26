/*
 * Checks the shipped course data against playability rules, working on CourseGeometry without
 * building a scene. Most tests run once per level: they make a Shipped, which loads the course and
 * derives its path, terrain and start spot, then call Check for each measured point and Holds at
 * the end. Check only collects, so one run reports many problems of a file together. Distances to
 * the road are measured from its centre line, which is why limits are written as the half width
 * plus or minus a margin.
 */
using System.Numerics;
using Ridgehaul.Content;

namespace Ridgehaul.Tests.Courses;

/// <summary>The rules every shipped course file must keep; each problem names the file and the field.</summary>
public class CourseContentTests
{
    /// <summary>
    /// Follows LevelCount, so a level added to the library is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, CourseLibrary.LevelCount).Select(l => new object[] { l });

    /// <summary>
    /// Hazards that must keep clear of the road. Rocks and pendulums are left out because tests of
    /// their own say where they belong.
    /// </summary>
    private static readonly string[] Avoid = { "water", "barrel", "cannon", "launcher", "aircannon" };

    // One shipped course and what is worked out from it; Check collects "file: field: problem" lines.
    private sealed class Shipped
    {
        private readonly List<string> _problems = new();

        /// <summary>
        /// A course that cannot be read fails here with the reader's error, before any rule is
        /// tried.
        /// </summary>
        public Shipped(int level)
        {
            var course = CourseLibrary.Get(level, out string? error);
            Assert.True(course != null, error);
            Course = course!;
            Geo = CourseGeometry.For(Course);
            Spot = WorldMap.Start(level);
        }

        public CourseData Course { get; }
        public CourseGeometry Geo { get; }
        public CoursePath Path => Geo.Path;
        public CourseTerrain Terrain => Geo.Terrain;
        public StartSpot Spot { get; }

        /// <summary>
        /// Only records the problem. A test that forgets to call Holds afterwards passes whatever
        /// it found.
        /// </summary>
        public void Check(bool ok, string field, string what) { if (!ok) _problems.Add($"{Course.FileName}: {field}: {what}"); }

        /// <summary>
        /// Shows the first 20 problems at most, since one bad stretch of road can yield a line for
        /// each sample.
        /// </summary>
        public void Holds() => Assert.True(_problems.Count == 0, string.Join("\n", _problems.Take(20)));
    }

    [Fact]
    public void The_settings_come_in_blocks_of_levels_a_player_meets_in_order()
    {
        var names = Enumerable.Range(1, CourseLibrary.LevelCount).Select(l => CourseLibrary.Get(l, out _)!.Setting.Name).ToList();
        var blocks = new List<string>();
        foreach (var n in names)
            if (blocks.Count == 0 || blocks[^1] != n) blocks.Add(n);
        // Five or more settings, none coming back once left, none for a single level only.
        Assert.True(blocks.Count >= 5, string.Join(", ", names));
        Assert.Equal(blocks.Count, blocks.Distinct().Count());
        Assert.All(blocks, b => Assert.True(names.Count(n => n == b) >= 2, $"setting {b} is used for one level only"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finish_is_built_up_and_the_world_goes_on_past_the_road(int level)
    {
        var course = CourseLibrary.Get(level, out _)!;
        var geo = CourseGeometry.For(course);
        var path = geo.Path;
        string f = course.FileName;
        var finish = path.Point(course.Finish_m, 0f);
        Assert.True(geo.Buildings.Count >= 3, $"{f}: only {geo.Buildings.Count} buildings at the finish");
        foreach (var (_, at, size, yaw) in geo.Buildings)
        {
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(finish.X, finish.Z)) < 60f, $"{f}: a building stands {at} far from the finish");
            // Every corner of its footprint is off the road (a vehicle on the road never meets a wall).
            var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
            // The signs pick the four corners and (0, 0) the centre, which catches a road running
            // under a building whose corners all clear it. A 10 by 6 building is tested at 5 and 3
            // m either way, turned by its yaw.
            foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f), (0f, 0f) })
            {
                var c = at + Vector3.Transform(new Vector3(x * size.X * 0.5f, 0f, z * size.Z * 0.5f), rot);
                float d = geo.Terrain.DistanceToRoad(new Vector2(c.X, c.Z));
                Assert.True(d > path.HalfWidth_m + 1f, $"{f}: a building at the finish reaches within {d:0.0} m of the road's centre");
            }
        }
        Assert.True(geo.Lamps.Count >= 2, $"{f}: no lamps at the finish");
        Assert.True(geo.Landmarks.Count >= 2, $"{f}: only {geo.Landmarks.Count} landmarks");
        // Landmarks are meant for the distance, so their centres stay more than 40 m from the
        // road.
        Assert.All(geo.Landmarks, l => Assert.True(geo.Terrain.DistanceToRoad(new Vector2(l.At.X, l.At.Z)) > 40f, $"{f}: a landmark stands near the road"));
        Assert.True(geo.FarScenery.Sum(m => m.Positions.Length) > 0, $"{f}: nothing stands out past the road's corridor");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_vehicle_is_put_down_on_the_road_at_the_start_spot_on_all_four_wheels(int level)
    {
        var c = new Shipped(level);
        var (terrain, spot) = (c.Terrain, c.Spot);
        // The start spot comes from WorldMap and the surface from the course, so this catches a
        // road edited without its spot.
        float under = terrain.SurfaceHeight(spot.Position_m.X, spot.Position_m.Z);
        c.Check(MathF.Abs(under - spot.Position_m.Y) < 0.03f, "road", $"surface at the start spot is {under:0.000}, the spot is at {spot.Position_m.Y:0.000}");
        var rot = spot.Rotation;
        // Offsets in the vehicle's own axes, front pair at 1.75 and rear pair at -1.55. The spot's
        // rotation is applied to them, so on a tilted pad each wheel gets its own expected height.
        foreach (var wheel in new[] { new Vector3(-1f, 0, 1.75f), new Vector3(1f, 0, 1.75f), new Vector3(-1f, 0, -1.55f), new Vector3(1f, 0, -1.55f) })
        {
            var w = spot.Position_m + Vector3.Transform(wheel, rot);
            float h = terrain.SurfaceHeight(w.X, w.Z);
            c.Check(MathF.Abs(h - w.Y) < 0.06f, "road", $"a wheel at the start stands {h - w.Y:0.000} m off the ground");
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_road_keeps_to_its_grade_and_cross_slope(int level)
    {
        var c = new Shipped(level);
        var path = c.Path;
        // Half a degree of tolerance over the course's own limit, but never above 12: a limit of 8
        // allows 8.5, one of 11.8 allows 12.
        float maxGrade = MathF.Min(12f, c.Course.MaxGrade_deg + 0.5f);
        for (int k = 0; k < path.Count; k++)
        {
            string at = $"road at {path.S[k]:0} m";
            // Grade holds rise over run, so the arctangent turns it into degrees: 0.1 is about
            // 5.7.
            float grade = MathF.Atan(MathF.Abs(path.Grade[k])) * 180f / MathF.PI;
            c.Check(grade <= maxGrade, at, $"grade {grade:0.0}° is over {maxGrade}°");
            float cross = MathF.Atan(MathF.Abs(path.Cross[k])) * 180f / MathF.PI;
            c.Check(cross <= 5f, at, $"cross slope {cross:0.0}°");
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ground_stays_under_the_road_edges_included(int level)
    {
        var c = new Shipped(level);
        var (path, terrain) = (c.Path, c.Terrain);
        for (int k = 0; k < path.Count; k++)
        {
            string at = $"road at {path.S[k]:0} m";
            // Both edges are sampled as well as the centre, because on a cross slope the ground
            // can break through at one side only.
            foreach (float lat in new[] { -path.HalfWidth_m, 0f, path.HalfWidth_m })
            {
                var p = path.Point(path.S[k], lat);
                // Height is the bare ground, while SurfaceHeight, used for the wheels, gives the
                // surface a vehicle stands on. Here the ground must lie at least 2 cm below the
                // road.
                float g = terrain.Height(p.X, p.Z);
                c.Check(g <= p.Y - 0.02f, at, $"ground only {p.Y - g:0.00} m under the road at offset {lat}");
            }
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_road_never_comes_back_within_40_m_of_itself(int level)
    {
        var c = new Shipped(level);
        var path = c.Path;
        for (int k = 0; k < path.Count; k += 5)
            for (int j = k + 50; j < path.Count; j += 5)
                c.Check(Vector2.Distance(path.Centre[k], path.Centre[j]) > 40f, $"road at {path.S[k]:0} m", $"comes within 40 m of the road at {path.S[j]:0} m");
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_catch_net_lies_under_all_the_solid_ground(int level)
    {
        var c = new Shipped(level);
        // With the lowest road point at 12 m the net's top is at -38, and solid ground must stay
        // above -37. Ground below the net would let a falling vehicle miss it.
        float netTop = c.Path.Height.Min() - 50f;
        // Only chunks that collide count, as scenery cannot be stood on. Min throws on an empty
        // sequence, so a course with no solid ground fails as well.
        float lowest = c.Geo.TerrainChunks.Where(ch => ch.Collides).SelectMany(ch => ch.Mesh.Positions).Min(p => p.Y);
        c.Check(lowest > netTop + 1f, "road", $"the ground dips to {lowest:0.0}, below the catch net at {netTop:0.0}");
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_course_is_long_enough_for_its_time_and_short_enough_to_finish(int level)
    {
        // Long enough to be worth its time, short enough that ~30 km/h leaves a fair margin.
        var c = new Shipped(level);
        float speed = c.Course.Length_m / c.Spot.TimeLimit_s;
        // The average speed needed, about 12.6 to 22.5 km/h: a 1000 m course must have a limit
        // between 160 and about 285 s.
        c.Check(speed >= 3.5f && speed <= 6.25f, "road", $"{c.Course.Length_m:0} m for {c.Spot.TimeLimit_s} s needs {speed:0.0} m/s");
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Surfaces_do_not_overlap_and_bridges_lie_straight_and_level(int level)
    {
        var c = new Shipped(level);
        var (course, path) = (c.Course, c.Path);
        for (int i = 0; i < course.Surfaces.Count; i++)
        {
            var sf = course.Surfaces[i];
            // Comparing with the entry before is enough only because this also forces the list
            // into road order. Stretches may touch, one ending where the next begins.
            if (i > 0) c.Check(sf.From_m >= course.Surfaces[i - 1].To_m, $"surfaces[{i}]", "overlaps the stretch before it");
            if (sf.Kind == "bridge")
            {
                float turn = MathF.Abs(path.Yaw_deg(path.IndexAt(sf.To_m)) - path.Yaw_deg(path.IndexAt(sf.From_m)));
                c.Check(turn < 3f, $"surfaces[{i}]", $"a bridge must lie on a straight, it turns {turn:0.0}°");
                float rise = MathF.Abs(path.Point(sf.To_m, 0f).Y - path.Point(sf.From_m, 0f).Y);
                c.Check(rise < 0.05f, $"surfaces[{i}]", $"a bridge must lie level, it rises {rise:0.00} m");
            }
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Water_and_hazards_keep_clear_of_the_road(int level)
    {
        var c = new Shipped(level);
        float hw = c.Path.HalfWidth_m;
        foreach (var item in c.Course.Items.Where(i => Array.IndexOf(Avoid, i.Type) >= 0))
        {
            float d = c.Terrain.DistanceToRoad(c.Terrain.ItemGround(item));
            // How far the item extends from its centre. Water of radius 5 reaches 8.1 m, so with a
            // half width of 4 its centre must be more than 13.6 m from the road's centre line.
            float reach = item.Type switch { "water" => item.Radius_m * 1.42f + 1f, "barrel" => 1.8f, _ => 2f };
            c.Check(d - reach > hw + 1.5f, item.Field, $"{item.Type} reaches {hw + reach - d:0.0} m too near the road");
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void What_stands_beside_the_road_stands_level(int level)
    {
        // No foot floating over a bank or sunk into it.
        var c = new Shipped(level);
        var terrain = c.Terrain;
        // Crossing pendulums are left out, since they stand on the road and follow its slope.
        foreach (var item in c.Course.Items.Where(i => i.Type is "cannon" or "launcher" or "aircannon" or "barrel" || (i.Type == "pendulum" && !i.Across)))
        {
            var q = terrain.ItemGround(item);
            float centre = terrain.SurfaceHeight(q.X, q.Y), worst = 0f;
            for (int i = 0; i < 8; i++)
            {
                // Eight points, 45 degrees apart, on a circle of 1 m, or 1.6 m for a pendulum; the
                // largest height difference from the centre decides.
                var p = q + new Vector2(MathF.Cos(i * MathF.Tau / 8f), MathF.Sin(i * MathF.Tau / 8f)) * (item.Type == "pendulum" ? 1.6f : 1f);
                worst = MathF.Max(worst, MathF.Abs(terrain.SurfaceHeight(p.X, p.Y) - centre));
            }
            c.Check(worst < 0.1f, item.Field, $"{item.Type} stands on ground that rises or falls {worst:0.00} m under it");
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Cannons_shoot_across_the_road(int level)
    {
        var c = new Shipped(level);
        foreach (var item in c.Course.Items.Where(i => i.Type == "cannon"))
        {
            var q = c.Terrain.ItemGround(item);
            // Steps from the cannon along +Z by its distance from the road and must land on the
            // road. The absolute value makes offsets of 12 and -12 both probe 12 m towards +Z, so
            // a cannon on the far side fails.
            c.Check(c.Terrain.DistanceToRoad(q + new Vector2(0f, MathF.Abs(item.Offset_m))) < c.Path.HalfWidth_m, item.Field, "a cannon's shots (along +Z) would miss the road");
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_pendulum_beside_the_road_stands_off_it(int level)
    {
        var c = new Shipped(level);
        foreach (var item in c.Course.Items.Where(i => i.Type == "pendulum" && !i.Across))
        {
            float d = c.Terrain.DistanceToRoad(c.Terrain.ItemGround(item));
            // Allows 1.8 m for the pendulum itself and 0.5 m of space: with a half width of 4 it
            // must stand more than 6.3 m from the centre line.
            c.Check(d - 1.8f > c.Path.HalfWidth_m + 0.5f, item.Field, "a pendulum beside the road must stand off it (or set across)");
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Rocks_sound_spots_and_crossing_pendulums_stand_on_the_road(int level)
    {
        var c = new Shipped(level);
        foreach (var item in c.Course.Items.Where(i => i.Type is "rock" or "fallsound" or "crack" || (i.Type == "pendulum" && i.Across)))
        {
            float d = c.Terrain.DistanceToRoad(c.Terrain.ItemGround(item));
            // Stays 1 m inside the edge, so that a vehicle on the road can meet the item.
            c.Check(d < c.Path.HalfWidth_m - 1f, item.Field, $"{item.Type} must stand on the road, it is {d:0.0} m off the centre");
        }
        c.Holds();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_but_the_road_stands_in_a_river_gorge(int level)
    {
        var c = new Shipped(level);
        foreach (var item in c.Course.Items.Where(i => i.Type is "water" or "cannon" or "launcher" or "aircannon"))
            foreach (var sf in c.Course.Surfaces.Where(s => s.Kind == "bridge"))
                c.Check(MathF.Abs(item.At_m - (sf.From_m + sf.To_m) / 2f) > 35f, item.Field, "stands in a river gorge");
        c.Holds();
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
            // Turns dir a quarter to the side: (0, 1) becomes (1, 0). lat and along below are
            // measured on these two axes.
            var right = new Vector2(dir.Y, -dir.X);
            float water = deck - CourseTerrain.RavineWaterBelowDeck_m;
            // The water is limited by the ravine as well as by the river's width: it stops 1.5 m
            // short of the ravine's half size when that is the smaller.
            float hx = CourseTerrain.RiverReach_m, hz = MathF.Min(CourseTerrain.RiverHalfWidth_m + 1.5f, half - 1.5f);
            // The outline of the river's surface: its ends across the road and its banks along it, off the deck.
            for (float t = -1f; t <= 1f; t += 0.05f)
                foreach (var (lat, along) in new[] { (hx, t * hz), (-hx, t * hz), (t * hx, hz), (t * hx, -hz) })
                {
                    // Points under the deck are skipped, as the outline matters only where the
                    // river lies open beside the road.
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
                // Walks the rim in steps of 7.5 degrees, at the radius plus the rim width. Ground
                // below the water level at any of these points would show the pond's edge in the
                // air.
                var q = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (radius + CourseTerrain.PondRim_m);
                float g = terrain.Height(q.X, q.Y);
                if (g < surface) problems.Add($"{f}: the pond at {centre} hangs {surface - g:0.00} m over the ground at its rim");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }
}
