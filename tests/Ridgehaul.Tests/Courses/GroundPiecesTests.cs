using System.Numerics;
using Ridgehaul.Platform;
using Ridgehaul.Tests.Gameplay;

namespace Ridgehaul.Tests.Courses;

/// <summary>
/// The ground described ahead (its collision meshes are worked out on a worker before the course is
/// switched on) is the ground the course gets: a piece described wrongly would silently be worked
/// out again on the main thread, costing the first frame what the worker saved.
/// </summary>
public class GroundPiecesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    public void Every_piece_described_ahead_is_a_collider_of_the_switched_on_course(int level)
    {
        using var run = new LevelRun(courses: CourseBuilder.Build).Open(level);
        var colliders = run.CourseRoot.SelfAndDescendants()
            .Select(o => o.GetComponent<MeshCollider>())
            .OfType<MeshCollider>()
            .Where(c => c.Owner.Transform.Position == Vector3.Zero && c.Owner.Transform.Rotation == Quaternion.Identity)
            .ToList();

        var pieces = CourseBuilder.GroundPieces(level);

        Assert.True(pieces.Count > 10);
        foreach (var piece in pieces)
            Assert.Contains(colliders, c => c.Owner.Transform.LossyScale == piece.Scale
                && c.Vertices.SequenceEqual(piece.Vertices) && c.Triangles.SequenceEqual(piece.Triangles));
    }
}
