/*
 * Builds courses into a headless scene and checks the objects that come out: checkpoint chains,
 * tags, colliders, lighting, weather and water meshes. A scene is registered as a callback, Load
 * runs it, and the test then looks objects up by name or tag and steps the harness when physics or
 * behaviours must react. Courses are built inactive, so a test that needs one running switches it
 * on first. Expected positions come from CourseGeometry and WorldMap, which work from the level
 * number and not from the built scene.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Courses;

public class CourseBuilderTests
{
    /// <summary>
    /// Builds all levels into one scene, sharing two arrow objects. The callback runs inside Load,
    /// and a lambda cannot capture out parameters, so the arrows go through locals and are handed
    /// out only afterwards. The caller owns the harness and must dispose it.
    /// </summary>
    private static HeadlessHarness AllCourses(out SceneObject arrow, out SceneObject arrow2)
    {
        SceneObject? a = null, b = null;
        var h = new HeadlessHarness(r => r.Register("Courses", 0, s =>
        {
            a = s.CreateObject("arrow");
            b = s.CreateObject("arrow2");
            for (int level = 1; level <= CourseLibrary.LevelCount; level++) CourseBuilder.Build(s, level, a, b);
        }));
        h.Load("Courses");
        arrow = a!;
        arrow2 = b!;
        return h;
    }

    /// <summary>
    /// Finds inactive objects too, which the tests rely on because the courses they search are
    /// switched off.
    /// </summary>
    private static IEnumerable<SceneObject> Tagged(SceneObject root, string tag) => root.SelfAndDescendants().Where(o => o.Tag == tag);

    [Fact]
    public void Every_course_is_an_inactive_root_with_its_start_checkpoint_chain_and_finish()
    {
        using var h = AllCourses(out var arrow, out var arrow2);
        for (int level = 1; level <= CourseLibrary.LevelCount; level++)
        {
            var root = h.FindAny($"level{level}");
            string f = CourseLibrary.FileName(level);
            Assert.False(root.ActiveSelf, f);
            Assert.Equal(Vector3.Zero, root.Transform.Position);
            var geo = CourseGeometry.For(CourseLibrary.Get(level, out _)!);
            var route = root.GetComponent<CourseRoute>()!;
            // Compares X and Z only: the route's first point must lie less than one path step from
            // the start spot, so the two sources agree on where the road begins.
            Assert.True(Vector2.Distance(new Vector2(route.Road[0].X, route.Road[0].Z), new Vector2(WorldMap.Start(level).Position_m.X, WorldMap.Start(level).Position_m.Z)) < CoursePath.Step_m, f);

            float RoadBelow(SceneObject o) => geo.Terrain.SurfaceHeight(o.Transform.Position.X, o.Transform.Position.Z);
            float HeadingAt(SceneObject o) => geo.Path.Yaw_deg(geo.Terrain.Nearest(new Vector2(o.Transform.Position.X, o.Transform.Position.Z)).K);
            // Gives the smallest angle between two headings, 0 to 180. For 350 and 10 the
            // difference 340 becomes 880, then 160, then -20, so 20. Adding 540 keeps the value
            // positive for the second remainder, because % keeps the sign of its left side.
            float Turn(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

            var start = Assert.Single(Tagged(root, "start"));
            // The last argument is a number of decimals, so the height over the road has to round
            // to 1.0 m.
            Assert.Equal(1f, start.Transform.Position.Y - RoadBelow(start), 1);
            Assert.True(start.GetComponent<BoxCollider>()!.IsTrigger, f);

            // Follow the chain from the first checkpoint: each one 1 m over the road, facing back
            // along it so the respawn (its yaw + 180) faces on; later ones wait inactive.
            var cps = Tagged(root, "checkpoint").ToList();
            Assert.True(cps.Count >= 2, $"{f}: fewer than two checkpoints");
            // Single throws unless exactly one checkpoint is active, and that one is the head of
            // the chain.
            var marker = cps.Single(c => c.ActiveSelf);
            int passed = 0;
            while (marker.Tag == "checkpoint")
            {
                var handler = marker.GetComponent<checkpointhandler>()!;
                Assert.Same(arrow, handler.arrow);
                Assert.Same(arrow2, handler.arrow2);
                Assert.True(marker.GetComponent<BoxCollider>()!.IsTrigger);
                Assert.Equal(1f, marker.Transform.Position.Y - RoadBelow(marker), 1);
                // On a road heading 90 a checkpoint has yaw 270: 270 + 180 = 450, and Turn(450,
                // 90) is 0.
                Assert.True(Turn(marker.Transform.EulerAngles.Y + 180f, HeadingAt(marker)) < 5f, $"{f}: {marker.Name} does not face back along the road");
                marker = handler.next!;
                passed++;
                if (marker.Tag == "checkpoint") Assert.False(marker.ActiveSelf, $"{f}: {marker.Name} starts active");
            }
            // Equal counts show that the chain reaches all the checkpoints; one that no handler
            // links to would leave passed too low.
            Assert.Equal(cps.Count, passed);
            Assert.Equal("finish", marker.Tag);
            Assert.False(marker.ActiveSelf, $"{f}: the finish starts active");
            Assert.Same(arrow, marker.GetComponent<endcontroller>()!.arrow);

            foreach (var coin in Tagged(root, "coin"))
            {
                // lat is the sideways distance from the road line, with a sign for the side, hence
                // the absolute value below.
                var (_, lat, _) = geo.Terrain.Nearest(new Vector2(coin.Transform.Position.X, coin.Transform.Position.Z));
                Assert.True(MathF.Abs(lat) < 0.5f, $"{f}: {coin.Name} is {lat:0.0} m off the road line");
            }
            Assert.NotEmpty(Tagged(root, "ground"));
        }
    }

    [Fact]
    public void Level_one_holds_every_kind_of_contact_and_rocks_carry_their_disabled_blast()
    {
        using var h = AllCourses(out _, out _);
        var root = h.FindAny("level1");
        foreach (var tag in new[] { "start", "checkpoint", "finish", "coin", "waterbad", "barrel", "fallsound", "crack", "pen", "balled", "mud", "rock", "ground", "bridge", "rocks", "logs" })
            Assert.True(Tagged(root, tag).Any(), $"level1.json: nothing tagged \"{tag}\"");
        foreach (var o in Tagged(root, "waterbad").Concat(Tagged(root, "barrel")).Concat(Tagged(root, "coin")))
            Assert.True(o.GetComponent<Collider>()!.IsTrigger, o.Name);
        // One trigger among the mud objects is enough, unlike the tags above, where each object
        // must be one.
        Assert.Contains(Tagged(root, "mud"), o => o.GetComponent<Collider>()!.IsTrigger);
        Assert.All(Tagged(root, "balled"), o => Assert.True(o.GetComponent<RigidBody>()!.IsKinematic));
        foreach (var rock in Tagged(root, "rock"))
        {
            Assert.NotNull(rock.GetComponent<MeshRenderer>());
            Assert.NotNull(rock.GetComponent<MeshCollider>());
            var blast = rock.GetComponent<blasteffect>()!;
            Assert.False(blast.Enabled);
            Assert.False(blast.fractured!.ActiveSelf);
            // The broken pieces hang directly under the level root, not under the rock, so the
            // rock's own active state does not govern them.
            Assert.Same(root, blast.fractured.Parent);
        }
    }

    [Fact]
    public void Inactive_courses_put_nothing_into_physics_until_one_is_activated()
    {
        using var h = AllCourses(out _, out _);
        var physics = h.Runtime.ActiveScene.Physics;
        // Colliders are counted only after a step, here and after each SetActive, so that physics
        // has taken up the change.
        h.Step();
        Assert.Equal(0, physics.StaticColliderCount);
        h.FindAny("level1").SetActive(true);
        h.Step();
        int level1 = physics.StaticColliderCount;
        Assert.True(level1 > 20, $"only {level1} colliders");
        h.FindAny("level1").SetActive(false);
        h.Step();
        Assert.Equal(0, physics.StaticColliderCount);
    }

    [Fact]
    public void A_truck_put_down_on_the_start_spot_sits_on_the_road_upright_on_level_one_and_thirteen()
    {
        foreach (int level in new[] { 1, 13 })
        {
            SceneObject? truck = null;
            using var h = new HeadlessHarness(r => r.Register("Courses", 0, s =>
            {
                // Build returns the inactive root, so it is switched on here; without that the
                // truck would have no road to stand on. This test passes no arrows.
                CourseBuilder.Build(s, level, null, null).SetActive(true);
                truck = VehicleFactory.BuildTruck(s);
                var spot = WorldMap.Start(level);
                truck.Transform.Position = spot.Position_m;
                truck.Transform.LocalEulerAngles = spot.Angles_deg;
            }));
            h.Load("Courses");
            h.StepSeconds(1f);
            // On a tilted pad an unbraked truck may roll a little; it must stay on its wheels on the road.
            var p = truck!.Transform.Position;
            var geo = CourseGeometry.For(CourseLibrary.Get(level, out _)!);
            // Measures from the truck's origin, so the check takes that point to lie at the height
            // where the wheels touch the road.
            float gap = p.Y - geo.Terrain.SurfaceHeight(p.X, p.Z);
            Assert.True(MathF.Abs(gap) < 0.25f, $"level{level}.json: the truck sits {gap:0.00} m off the road");
            // An up vector with Y of 0.98 leans about 11 degrees, which leaves room for a tilted
            // start pad but not for a truck on its side.
            Assert.True(truck.Transform.Up.Y > 0.98f, $"level{level}.json: the truck leans, up = {truck.Transform.Up}");
            Assert.True(Vector3.Distance(p, WorldMap.Start(level).Position_m) < 1.5f, $"level{level}.json: the truck moved to {p}");
        }
    }

    [Fact]
    public void Switching_a_course_on_gives_the_scene_its_settings_sun_fog_and_sky_and_its_weather()
    {
        SceneLighting? light = null;
        Camera? camera = null;
        using var h = new HeadlessHarness(r => r.Register("Courses", 0, s =>
        {
            light = s.CreateObject("light").AddComponent<SceneLighting>();
            camera = s.CreateObject("camera").AddComponent<Camera>();
            // Placed well away from the origin, where the level roots stand, so weather that
            // failed to follow the camera would show up below.
            camera.Transform.Position = new Vector3(40f, 320f, -25f);
            foreach (int level in new[] { 1, 10, 13 }) CourseBuilder.Build(s, level, null, null);
        }));
        h.Load("Courses");
        // Each level is switched off before the next comes on, so the later ones must replace the
        // light and sky left by the level before.
        foreach (int level in new[] { 13, 10, 1 })
        {
            var course = CourseLibrary.Get(level, out _)!;
            var root = h.FindAny($"level{level}");
            root.SetActive(true);
            h.Step(2);
            Assert.Equal(course.Setting.Fog, light!.FogColor);
            Assert.Equal(course.Setting.SunDirection, light.SunDirection);
            Assert.Equal(course.Setting.Sky, new Vector3(camera!.Background.X, camera.Background.Y, camera.Background.Z));
            var weather = root.FindChild("weather")?.GetComponent<ParticleSystem>();
            // Checks both directions: a course with weather must have the particle object, and one
            // set to none must not.
            Assert.Equal(course.Weather == "none", weather == null);
            if (weather != null)
            {
                Assert.True(weather.IsPlaying, $"level{level}: the {course.Weather} is not falling");
                Assert.Equal(camera.Transform.Position, weather.Transform.Position);
            }
            root.SetActive(false);
        }
    }

    [Fact]
    public void Ponds_and_rivers_face_up_so_they_are_lit_as_water()
    {
        using var h = AllCourses(out _, out _);
        int seen = 0;
        for (int level = 1; level <= CourseLibrary.LevelCount; level++)
        foreach (var o in h.FindAny($"level{level}").SelfAndDescendants().Where(o => o.Name is "pondSurface" or "riverSurface"))
        {
            var mesh = o.GetComponent<MeshRenderer>()!.Mesh!;
            var tris = mesh.Submeshes[0];
            for (int i = 0; i < tris.Length; i += 3)
            {
                var p = mesh.Positions;
                // The cross product of two edges points up when the corners wind the right way:
                // (0,0,0), (0,0,1), (1,0,0) gives Y = 1. A triangle without area gives 0 and fails
                // too.
                float up = Vector3.Cross(p[tris[i + 1]] - p[tris[i]], p[tris[i + 2]] - p[tris[i]]).Y;
                Assert.True(up > 0f, $"level{level}: {o.Name} has a triangle facing down");
            }
            Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.99f, $"level{level}: {o.Name} has a normal pointing {n}"));
            seen++;
        }
        // Without this count the test would pass on nothing if the surfaces were renamed or no
        // longer built.
        Assert.True(seen > 15, $"only {seen} water surfaces");
    }
}
