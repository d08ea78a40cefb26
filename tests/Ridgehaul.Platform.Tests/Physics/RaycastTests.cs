using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.Platform.Tests.Physics.PhysicsScene;

namespace Ridgehaul.Platform.Tests.Physics;

public class RaycastTests
{
    private static PhysicsScene Course() => new(s =>
    {
        Ground(s, tag: "road");
        var ramp = Box(s, "ramp", new Vector3(10f, 0f, 0f), new Vector3(4f, 1f, 4f));
        ramp.Transform.Rotation = EulerMath.FromEuler(0f, 0f, 30f);
        FlatMesh(s, "terrain", cells: 4, cellSize: 1f).Transform.Position = new Vector3(-10f, 2f, 0f);
        var water = Box(s, "water", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 4f), tag: "water");
        water.GetComponent<BoxCollider>()!.IsTrigger = true;
    });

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
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.Null(hit.Body);
    }

    [Fact]
    public void Triggers_are_seen_only_when_asked_and_a_filter_can_look_past_a_collider()
    {
        using var w = Course();
        var origin = new Vector3(0f, 5f, 10f);

        Assert.True(w.World.Raycast(origin, -Vector3.UnitY, 10f, out var hit, includeTriggers: true));
        Assert.Equal("water", hit.Object.Name);
        Assert.Equal(3f, hit.Distance, 3);

        Assert.True(w.World.Raycast(origin, -Vector3.UnitY, 10f, out hit, c => c.Tag != "water", includeTriggers: true));
        Assert.Equal("ground", hit.Object.Name);

        Assert.False(w.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _, c => c.Tag != "road"));
    }

    [Fact]
    public void Hits_on_a_body_report_the_body_even_through_a_child_collider()
    {
        using var w = new PhysicsScene(s =>
        {
            Ground(s);
            var truck = Box(s, "truck", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 4f), 1000f);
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
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_casts_allocate_nothing()
    {
        using var w = Course();
        Func<Collider, bool> notWater = c => c.Tag != "water";
        w.World.Raycast(Vector3.UnitY, -Vector3.UnitY, 5f, out _, notWater);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (w.World.Raycast(new Vector3(i % 20 - 10f, 5f, 0f), -Vector3.UnitY, 10f, out _, notWater)) hits++;
            if (w.World.Raycast(new Vector3(0f, 5f, i % 7), -Vector3.UnitY, float.PositiveInfinity, out _)) hits++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2000, hits);
        Assert.Equal(0, allocated);
    }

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
        Assert.Single(w.Log.Lines, l => l.StartsWith("error:") && l.Contains("ray"));
    }
}
