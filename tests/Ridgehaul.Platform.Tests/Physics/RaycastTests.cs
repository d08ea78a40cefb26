/*
 * Checks what PhysicsWorld.Raycast reports: the nearest hit's object, distance, point, normal and
 * body, and which rays count as misses. Most tests cast into the layout built by Course, while
 * those for bodies and mesh seams build smaller scenes through PhysicsScene. Its constructor loads
 * the scene and runs one frame of zero length, and no test here steps time further, so the
 * expected numbers follow from the positions as built. No scene or log is shared between tests or
 * theory rows.
 */
using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.Platform.Tests.Physics.PhysicsScene;

namespace Ridgehaul.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The ground's top is at y = 0 and reaches 20 m each way. The ramp covers about x 8 to 12, the
    /// mesh floats at y = 2 over x -12 to -8, and the water fills y 0 to 2 over z 8 to 12. They
    /// don't overlap seen from above, so a vertical ray meets at most one of them besides the
    /// ground.
    /// </summary>
    private static PhysicsScene Course() => new(s =>
    {
        Ground(s, tag: "road");
        var ramp = Box(s, "ramp", new Vector3(10f, 0f, 0f), new Vector3(4f, 1f, 4f));
        // Turning 30 degrees about Z lifts the +X end, so the top face's normal leans towards -X.
        ramp.Transform.Rotation = EulerMath.FromEuler(0f, 0f, 30f);
        FlatMesh(s, "terrain", cells: 4, cellSize: 1f).Transform.Position = new Vector3(-10f, 2f, 0f);
        var water = Box(s, "water", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 4f), tag: "water");
        water.GetComponent<BoxCollider>()!.IsTrigger = true;
    });

    /// <summary>
    /// Columns are label, origin, direction, length, expected object (null for a miss), distance
    /// and normal. On the ramp the top face lies 0.5 from the centre along its normal, which is 0.5
    /// / cos 30° = 0.577 straight up, so a ray from y = 5 travels 4.423. The mesh is one-sided: the
    /// ray from y = 1 upwards must pass through it at y = 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string?, float, Vector3> Rays => new()
    {
        { "straight down", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, "ground", 5f, Vector3.UnitY },
        { "unnormalised direction", new Vector3(0f, 5f, 0f), new Vector3(0f, -3f, 0f), 10f, "ground", 5f, Vector3.UnitY },
        { "too short", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.9f, null, 0f, default },
        { "endless", new Vector3(0f, 500f, 0f), -Vector3.UnitY, float.PositiveInfinity, "ground", 500f, Vector3.UnitY },
        { "away from everything", new Vector3(0f, 5f, 0f), Vector3.UnitY, float.PositiveInfinity, null, 0f, default },
        { "sideways onto the ground's edge", new Vector3(-30f, -0.5f, 0f), Vector3.UnitX, 20f, "ground", 10f, -Vector3.UnitX },
        { "onto the tilted ramp", new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, "ramp", 5f - 0.5f / MathF.Cos(MathF.PI / 6f), new Vector3(-0.5f, MathF.Sqrt(3f) / 2f, 0f) },
        { "onto the mesh from above", new Vector3(-10.3f, 6f, 0.2f), -Vector3.UnitY, 10f, "terrain", 4f, Vector3.UnitY },
        { "through the mesh from below", new Vector3(-10.3f, 1f, 0.2f), Vector3.UnitY, 3f, null, 0f, default },
        { "through a trigger", new Vector3(0f, 5f, 10f), -Vector3.UnitY, 10f, "ground", 5f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_hits_the_nearest_solid_within_its_length(string _, Vector3 origin, Vector3 direction, float length,
        string? expected, float distance, Vector3 normal)
    {
        using var w = Course();
        bool found = w.World.Raycast(origin, direction, length, out var hit);

        Assert.Equal(expected != null, found);
        // Distance and normal in a row that expects a miss are not read.
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // Distance is in metres along the unit direction, not in multiples of the vector passed
        // in: the row with direction (0, -3, 0) still expects 5.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < 1e-3f, $"point {hit.Point}");
        // Course has no RigidBody, so a hit on its scenery must leave the body null.
        Assert.Null(hit.Body);
    }

    [Fact]
    public void Triggers_are_seen_only_when_asked_and_a_filter_can_look_past_a_collider()
    {
        using var w = Course();
        var origin = new Vector3(0f, 5f, 10f);

        // The water's top is at y = 2, so from y = 5 it is met at 3, ahead of the ground at 5.
        Assert.True(w.World.Raycast(origin, -Vector3.UnitY, 10f, out var hit, includeTriggers: true));
        Assert.Equal("water", hit.Object.Name);
        Assert.Equal(3f, hit.Distance, 3);

        Assert.True(w.World.Raycast(origin, -Vector3.UnitY, 10f, out hit, c => c.Tag != "water", includeTriggers: true));
        Assert.Equal("ground", hit.Object.Name);

        // With the ground filtered out nothing else lies under this ray, so it must miss rather
        // than fall back to the rejected collider.
        Assert.False(w.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _, c => c.Tag != "road"));
    }

    [Fact]
    public void Hits_on_a_body_report_the_body_even_through_a_child_collider()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            var truck = Box(s, "truck", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 4f), 1000f);
            // The bed has a collider but no RigidBody of its own. It spans y 3.5 to 4.5 and z -2
            // to 0 in the world, so the ray down at z = -1 meets it before the truck's own box.
            var bed = s.CreateObject("bed", truck);
            bed.Transform.LocalPosition = new Vector3(0f, 1f, -1f);
            bed.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        });
        var truck = w.Get<RigidBody>("truck");

        Assert.True(w.World.Raycast(new Vector3(0f, 10f, -1f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("bed", hit.Object.Name);
        Assert.Same(truck, hit.Body);

        // A wheel's ray from inside its own body, looking past it to the ground.
        Assert.True(w.World.Raycast(new Vector3(0.8f, 3f, 1.5f), -Vector3.UnitY, 5f, out hit, c => c.AttachedBody != truck));
        Assert.Equal("ground", hit.Object.Name);
        // The ray starts at y = 3, inside the truck's box (y 2.5 to 3.5), and the ground is at 0.
        Assert.Equal(3f, hit.Distance, 3);
    }

    // A square 2 m across split on its diagonal (x = -z), and the same square as a fan of four
    // triangles about its centre (spokes on both diagonals); every triangle faces up.
    private static readonly Vector3[] Square =
    {
        new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f), new(0f, 0f, 0f),
    };
    /// <summary>
    /// Corner order decides the facing: for 0, 3, 1 the cross product (0, 0, 2) x (2, 0, 0) is (0,
    /// 4, 0), which is up. Swapping two corners would turn the triangle over and rays from above
    /// would pass through.
    /// </summary>
    private static readonly int[] TwoTriangles = { 0, 3, 1, 1, 3, 2 };
    private static readonly int[] FourTriangles = { 4, 0, 3, 4, 3, 2, 4, 2, 1, 4, 1, 0 };

    /// <summary>
    /// Points for "two" all lie on x = -z, the one shared edge. For "four" the first is the centre
    /// vertex, common to all four triangles, and the others touch each of the four spokes once.
    /// </summary>
    public static TheoryData<string, float, float> SeamRays => new()
    {
        { "two", 0f, 0f },
        { "two", 0.5f, -0.5f },
        { "two", -0.3f, 0.3f },
        { "two", 0.9f, -0.9f },
        { "four", 0f, 0f },
        { "four", 0.5f, 0.5f },
        { "four", -0.25f, -0.25f },
        { "four", 0.6f, -0.6f },
        { "four", -0.7f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(SeamRays))]
    public void Ray_down_exactly_on_a_shared_edge_or_vertex_hits_the_mesh(string mesh, float x, float z)
    {
        // Placed at the origin and at an awkward offset, where the corners no longer land on round numbers.
        foreach (var at in new[] { Vector3.Zero, new Vector3(3.7f, 1.3f, -2.1f) })
        {
            using var w = new PhysicsScene(s =>
            {
                var obj = s.CreateObject("mesh");
                obj.Transform.Position = at;
                obj.AddComponent<MeshCollider>().SetMesh(Square, mesh == "two" ? TwoTriangles : FourTriangles);
            });
            var origin = at + new Vector3(x, 5f, z);

            Assert.True(w.World.Raycast(origin, -Vector3.UnitY, 10f, out var hit), $"ray at {origin} missed the {mesh}-triangle mesh at {at}");
            Assert.Equal("mesh", hit.Object.Name);
            Assert.Equal(5f, hit.Distance, 3);
            Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
            Assert.True(Vector3.Distance(at + new Vector3(x, 0f, z), hit.Point) < 1e-3f, $"point {hit.Point}");

            // Still one-sided on the seam: from below the ray passes through.
            Assert.False(w.World.Raycast(at + new Vector3(x, -1f, z), Vector3.UnitY, 3f, out _));
        }
    }

    [Fact]
    public void Rays_down_on_every_seam_and_corner_of_a_grid_all_hit()
    {
        using var w = new PhysicsScene(s => FlatMesh(s, "terrain", cells: 6, cellSize: 0.7f).Transform.Position = new Vector3(-4.3f, 0.9f, 2.2f));
        int misses = 0;
        var missed = new List<Vector3>();
        // Every sample lies on a seam: a grid line, a corner or the diagonal inside a cell.
        for (int i = 1; i < 12; i++)
        {
            for (int j = 1; j < 12; j++)
            {
                // Half-cell steps from the mesh's edge at -2.1: an even index falls on a grid
                // line, an odd one midway between two. Both odd gives a cell's centre, which is on
                // its diagonal, as with i = j = 1 at (-1.75, -1.75). Indices 0 and 12 would be the
                // outer border, which no two cells share.
                float x = -2.1f + i * 0.35f, z = -2.1f + j * 0.35f;
                var origin = new Vector3(-4.3f + x, 4f, 2.2f + z);
                // From y = 4 down to the mesh at 0.9 is 3.1; a hit at another distance counts as a
                // miss too.
                if (w.World.Raycast(origin, -Vector3.UnitY, 10f, out var hit) && MathF.Abs(hit.Distance - 3.1f) < 1e-3f) continue;
                misses++;
                missed.Add(origin);
            }
        }
        Assert.True(misses == 0, $"{misses} rays missed, e.g. at {string.Join(", ", missed.Take(5))}");
    }

    [Fact]
    public void Ray_casts_allocate_nothing()
    {
        using var w = Course();
        // Created before counting starts, so the delegate itself is not part of the measurement.
        Func<Collider, bool> notWater = c => c.Tag != "water";
        // Both kinds of ray once first, so what runs only on a first call is not counted.
        w.World.Raycast(Vector3.UnitY, -Vector3.UnitY, 5f, out _, notWater);
        w.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, float.PositiveInfinity, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            // x runs from -10 to 9, crossing the mesh, bare ground and the ramp, so different
            // collider shapes are measured.
            if (w.World.Raycast(new Vector3(i % 20 - 10f, 5f, 0f), -Vector3.UnitY, 10f, out _, notWater)) hits++;
            // z stays within 0 to 6, short of the water at 8, and each ray ends on the ground.
            if (w.World.Raycast(new Vector3(0f, 5f, i % 7), -Vector3.UnitY, float.PositiveInfinity, out _)) hits++;
        }
        // Read before the asserts, so anything they allocate is left out.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2000, hits);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// In order: NaN origin, zero direction, infinite direction, negative length, NaN length.
    /// Infinite length is not among them, since Course rays use it as a valid value.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, -1f, 10f)]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, float.PositiveInfinity, -1f, 10f)]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(0f, 0f, -1f, float.NaN)]
    public void Bad_rays_miss_and_are_logged_once(float ox, float dx, float dy, float length)
    {
        using var w = Course();
        for (int i = 0; i < 3; i++)
            Assert.False(w.World.Raycast(new Vector3(ox, 5f, 0f), new Vector3(dx, dy, 0f), length, out var hit));
        // Three casts must leave a single error line, so a bad ray repeated each frame doesn't
        // flood the log.
        Assert.Single(w.Log.Lines, l => l.StartsWith("error:") && l.Contains("ray"));
    }
}
