using Jitter2.LinearMath;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Physics;

public class TriangleDistanceTests
{
    // The triangle (0,0,0) (2,0,0) (0,0,2) on the ground.
    [Theory]
    [InlineData(0.5f, 1f, 0.5f, 1.0)]      // over the face
    [InlineData(0.5f, 0f, 0.5f, 0.0)]      // on it
    [InlineData(-1f, 0f, -1f, 2.0)]        // past the corner at the origin
    [InlineData(3f, 1f, 0f, 2.0)]          // past the corner on X, and above it
    [InlineData(0f, 0f, 5f, 9.0)]          // past the corner on Z
    [InlineData(1f, 0f, -2f, 4.0)]         // beside the edge along X
    [InlineData(-3f, 0f, 1f, 9.0)]         // beside the edge along Z
    [InlineData(2f, 0f, 2f, 2.0)]          // beside the long edge
    [InlineData(1000.5f, 0f, 0.5f, 998.5 * 998.5 + 0.25)] // far past the corner on X, with no rounding to speak of
    public void The_squared_distance_is_to_the_nearest_point_of_face_edge_or_corner(float x, float y, float z, double expected)
    {
        var a = new JVector(0f, 0f, 0f);
        var b = new JVector(2f, 0f, 0f);
        var c = new JVector(0f, 0f, 2f);
        Assert.Equal(expected, TriangleDistance.Squared(new JVector(x, y, z), a, b, c), 6);
        // The corners' order does not matter.
        Assert.Equal(expected, TriangleDistance.Squared(new JVector(x, y, z), b, c, a), 6);
    }
}
