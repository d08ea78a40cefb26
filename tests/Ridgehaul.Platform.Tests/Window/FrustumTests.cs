/*
 * Tests the culling maths: whether a bounding sphere touches the view volume, and how a box placed
 * in the world becomes such a sphere. The view is fixed at the origin looking along positive z,
 * with its far limit at 200.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Window;

public class FrustumTests
{
    private static readonly Frustum View = new(
        ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 200f));

    /// <summary>
    /// The centre alone does not decide. At z = -20 a radius of 25 reaches forward to 5 and is
    /// kept, and at 205 a radius of 10 reaches back to 195, inside the far limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]
    [InlineData(0f, 0f, -20f, 1f, false)]
    [InlineData(0f, 0f, -20f, 25f, true)]
    [InlineData(0f, 0f, 260f, 10f, false)]
    [InlineData(0f, 0f, 205f, 10f, true)]
    [InlineData(200f, 0f, 20f, 5f, false)]
    [InlineData(-200f, 0f, 20f, 5f, false)]
    [InlineData(0f, 100f, 20f, 5f, false)]
    [InlineData(14f, 0f, 20f, 2f, true)]
    public void Keeps_spheres_that_touch_the_view_and_drops_the_rest(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Bounding_sphere_follows_the_placement_and_its_scale()
    {
        var bounds = new BoundingBox(new Vector3(-1, 0, -2), new Vector3(1, 2, 2));
        // Applied left to right: scale, turn, then move.
        var world = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var (center, radius) = Frustum.BoundingSphere(bounds, world);
        Assert.Equal(10f, center.X, 3);
        Assert.Equal(1f, center.Y, 3);
        // The half size (1, 1, 2) becomes (2, 1, 2) after scaling, whose length is 3; turning does
        // not change it.
        Assert.Equal(new Vector3(2, 1, 2).Length(), radius, 3);
        // Every corner of the placed box is inside the sphere.
        foreach (float cx in new[] { -1f, 1f })
            foreach (float cy in new[] { 0f, 2f })
                foreach (float cz in new[] { -2f, 2f })
                    Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(cx, cy, cz), world), center) <= radius + 1e-4f);
    }
}
