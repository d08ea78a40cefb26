/*
 * Checks that ShapeOwners maps a Jitter shape id back to the collider it was added under, both for
 * runs of consecutive ids and for ids with gaps. The test fills one instance directly with bare
 * shapes, looks up each of them, then removes two groups and checks that the others still resolve.
 */
using Jitter2.Collision.Shapes;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Physics;

public class ShapeOwnersTests
{
    /// <summary>
    /// Made in one go so that their ids follow one another; the span case depends on that.
    /// </summary>
    private static List<RigidBodyShape> Shapes(int count)
    {
        var shapes = new List<RigidBodyShape>();
        for (int i = 0; i < count; i++) shapes.Add(new BoxShape(1f));
        return shapes;
    }

    [Fact]
    public void Every_shape_finds_its_own_collider_whether_kept_as_a_span_or_one_by_one()
    {
        using var runtime = new Runtime(new PlatformServices(new MemoryLog()));
        var scene = runtime.ActiveScene;
        Collider Named(string name) => scene.CreateObject(name).AddComponent<BoxCollider>();
        var owners = new ShapeOwners();
        var (groundA, small, groundB, gappy) = (Named("ground-a"), Named("small"), Named("ground-b"), Named("gappy"));
        var a = Shapes(200);
        var s = Shapes(3);
        var b = Shapes(500);
        // Shapes made in between leave a gap in the ids: those owners are listed one by one.
        var g = Shapes(300).Where((_, i) => i % 2 == 0).ToList();
        var outsider = new BoxShape(1f);
        // Added out of the order they were made in.
        owners.Add(groundB, b);
        owners.Add(small, s);
        owners.Add(groundA, a);
        owners.Add(gappy, g);

        foreach (var (shapes, owner) in new[] { (a, groundA), (s, small), (b, groundB), (g, gappy) })
            foreach (var shape in shapes)
            {
                Assert.True(owners.TryGetValue(shape.ShapeId, out var found));
                Assert.Same(owner, found);
            }
        Assert.False(owners.TryGetValue(outsider.ShapeId, out _));
        // The id just before the first span, to catch a lookup that reaches one too far down.
        Assert.False(owners.TryGetValue(a[0].ShapeId - 1, out _));

        // One group with consecutive ids and one with gaps, so removal is tried on both ways of
        // keeping owners.
        owners.Remove(a);
        owners.Remove(g);
        Assert.All(a.Concat(g), shape => Assert.False(owners.TryGetValue(shape.ShapeId, out _)));
        foreach (var (shape, owner) in new[] { (b[0], groundB), (b[^1], groundB), (s[1], small) })
        {
            Assert.True(owners.TryGetValue(shape.ShapeId, out var found));
            Assert.Same(owner, found);
        }
        // Distinct and sorting by name leave open how often and in what order Owners yields a
        // collider.
        Assert.Equal(new[] { groundB, small }, owners.Owners().Distinct().OrderBy(c => c.Owner.Name));
    }
}
