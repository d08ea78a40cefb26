using Jitter2.Collision;
using Jitter2.LinearMath;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Physics;

public class RaySlabTests
{
    /// <summary>
    /// Rays and boxes of every kind (axis-aligned rays, origins inside, on a side, boxes behind, tiny
    /// and huge ones): the same answer and the same entry distance, to the bit, as Jitter's own test.
    /// </summary>
    [Fact]
    public void Meets_every_box_exactly_where_Jitters_own_test_does()
    {
        var random = new Random(5);
        float Coordinate() => random.Next(4) switch
        {
            0 => random.Next(-3, 4),                                   // on whole numbers, so sides and origins coincide
            1 => (float)(random.NextDouble() * 20 - 10),
            2 => (float)(random.NextDouble() * 2000 - 1000),
            _ => (float)(random.NextDouble() - 0.5) * 1e-3f,
        };
        float Component() => random.Next(3) == 0 ? 0f : random.Next(6) == 0 ? 1e-13f : Coordinate();

        int hits = 0, misses = 0, flat = 0;
        for (int i = 0; i < 200_000; i++)
        {
            var origin = new JVector(Coordinate(), Coordinate(), Coordinate());
            var direction = new JVector(Component(), Component(), Component());
            var a = new JVector(Coordinate(), Coordinate(), Coordinate());
            var b = new JVector(Coordinate(), Coordinate(), Coordinate());
            var box = new TreeBox(JVector.Min(a, b), JVector.Max(a, b));

            bool expected = box.RayIntersect(in origin, in direction, out float expectedEnter);
            bool actual = new RaySlab(origin, direction).Hits(in box, out float enter);

            Assert.True(expected == actual, $"ray {origin} along {direction}, box {box}: Jitter says {expected}");
            if (expected) Assert.True(expectedEnter == enter, $"ray {origin} along {direction}, box {box}: enters at {expectedEnter}, not {enter}");
            if (expected) hits++; else misses++;
            if (direction.X == 0f || direction.Y == 0f || direction.Z == 0f) flat++;
        }
        Assert.True(hits > 10_000 && misses > 10_000 && flat > 10_000, $"{hits} hits, {misses} misses, {flat} along an axis");
    }
}
