/*
 * Holds course building to one Mesh object per distinct piece of geometry. One test builds the
 * last course and groups its meshes by a hash of their contents; the other asks the prop builders
 * directly for equal and unequal sizes.
 */
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Courses;

public class SharedMeshTests
{
    [Fact]
    public void A_course_keeps_no_two_copies_of_the_same_mesh()
    {
        // Filled in by the scene callback, so it stays null until Load has run that callback.
        SceneObject? root = null;
        using var h = new HeadlessHarness(r => r.Register("Course", 0, s =>
        {
            var arrow = s.CreateObject("arrow");
            root = CourseBuilder.Build(s, CourseLibrary.LevelCount, arrow, s.CreateObject("arrow2"));
        }));
        h.Load("Course");

        // Distinct by reference comes first: a mesh shared by many renderers counts once, and only
        // separate objects with equal contents are left to be reported.
        var meshes = root!.SelfAndDescendants()
            .SelectMany(o => o.GetComponents<MeshRenderer>())
            .Select(r => r.Mesh)
            .OfType<Mesh>()
            .Distinct(ReferenceEqualityComparer.Instance)
            .Cast<Mesh>()
            .ToList();
        var copies = meshes.GroupBy(Content)
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.First().Name} x{g.Count()}")
            .ToList();
        // The last course places its gates, cannons, barrels and rock pieces many times over.
        Assert.True(copies.Count == 0, "built more than once: " + string.Join(", ", copies));
    }

    [Fact]
    public void The_same_prop_asked_for_twice_is_one_mesh_and_other_sizes_are_not()
    {
        var ball = CannonMeshes.Ball(0.3f);
        Assert.Same(ball, CannonMeshes.Ball(0.3f));
        Assert.NotSame(ball, CannonMeshes.Ball(0.31f));
        Assert.NotSame(PropMeshes.Barrel(0.3f, 0.9f), PropMeshes.Barrel(0.3f, 1f));
        Assert.Same(PropMeshes.CheckpointGate(12f, 5f), PropMeshes.CheckpointGate(12f, 5f));
        GC.KeepAlive(ball);
    }

    /// <summary>
    /// HashCode is seeded per process, so this key only serves to compare meshes within one run.
    /// </summary>
    private static string Content(Mesh m)
    {
        var hash = new HashCode();
        foreach (var p in m.Positions) hash.Add(p);
        foreach (var n in m.Normals) hash.Add(n);
        foreach (var sub in m.Submeshes)
        {
            // The length marks where a submesh ends: six indices in one submesh and the same six
            // split three and three get different input.
            hash.Add(sub.Length);
            foreach (int i in sub) hash.Add(i);
        }
        return $"{m.Positions.Length}/{hash.ToHashCode()}";
    }
}
