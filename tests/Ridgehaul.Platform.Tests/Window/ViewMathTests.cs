/*
 * Checks the camera and sun matrices by sending known points through them and looking at where
 * they land. Vectors are rows, so the view is multiplied in before the projection. The tests pin
 * down the left-handed world, a depth range of -1 to 1, the winding of outward faces and the
 * detection of mirrored transforms.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Window;

public class ViewMathTests
{
    private static readonly Matrix4x4 Projection = ViewMath.Perspective(60f, 16f / 9f, 0.1f, 500f);

    private static Vector3 Ndc(Vector3 world, Matrix4x4 view)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * Projection);
        // Dividing by a negative W would flip the point and could still give a plausible position,
        // so such points are refused first.
        Assert.True(clip.W > 0f, $"{world} is behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// At yaw 90 the camera looks along +X and its right is -Z, so a point at Z 3 appears on the
    /// left.
    /// </summary>
    [Theory]
    // Camera yaw, a world point, and which way it must appear: +1 right/up, -1 left/down.
    [InlineData(0f, 3f, 0f, 10f, 1, 0)]
    [InlineData(0f, -3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 3f, 10f, 0, 1)]
    [InlineData(90f, 10f, 0f, 3f, -1, 0)]
    [InlineData(90f, 10f, 0f, -3f, 1, 0)]
    [InlineData(180f, 3f, 0f, -10f, -1, 0)]
    public void Left_handed_world_lands_the_right_way_round_on_screen(float yaw, float x, float y, float z, int side, int up)
    {
        var view = ViewMath.View(Vector3.Zero, EulerMath.FromEuler(0f, yaw, 0f));
        var p = Ndc(new Vector3(x, y, z), view);
        // Rounding first turns tiny float errors into a true zero, which the 0 cases need.
        Assert.Equal(side, Math.Sign(MathF.Round(p.X, 4)));
        Assert.Equal(up, Math.Sign(MathF.Round(p.Y, 4)));
        Assert.InRange(p.Z, -1f, 1f);
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, 0.1f), view).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 500f), view).Z, 3);
        // Stays in clip space, as Ndc would fail on a point behind the camera.
        var behind = Vector4.Transform(new Vector4(0, 0, -5f, 1f), view * Projection);
        Assert.True(behind.W < 0f);
    }

    [Fact]
    public void An_outward_face_turned_to_the_camera_reaches_the_screen_clockwise_so_front_faces_are_culled()
    {
        // Mesh convention: Cross(b - a, c - a) points out of the solid. This face looks at a camera on -Z.
        var a = new Vector3(-1, -1, 5);
        var b = new Vector3(-1, 1, 5);
        var c = new Vector3(1, 1, 5);
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0f);

        // The second camera is moved and tilted, so the winding is not only right for an identity
        // view.
        foreach (var (position, rotation) in new[] { (Vector3.Zero, Quaternion.Identity), (new Vector3(0, 2, -3), EulerMath.FromEuler(15f, 10f, 0f)) })
        {
            var view = ViewMath.View(position, rotation);
            var pa = Ndc(a, view); var pb = Ndc(b, view); var pc = Ndc(c, view);
            // Twice the triangle's area, negative when clockwise with Y up: the first camera gives
            // 0 minus a positive product.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Assert.True(signedArea < 0f, "OpenGL counts counter-clockwise as front; our outward faces must arrive clockwise");
        }
    }

    [Fact]
    public void Sun_view_keeps_what_lies_along_the_light_inside_its_box()
    {
        var sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        var focus = new Vector3(20f, 0f, -5f);
        // The eye stands 50 back from the focus and the depth runs from 0.5 to 100, which puts the
        // focus near the middle, at about -0.005.
        var view = ViewMath.LookAlong(focus - sun * 50f, sun, Vector3.UnitY);
        var box = view * ViewMath.Orthographic(40f, 40f, 0.5f, 100f);
        var atFocus = Vector4.Transform(new Vector4(focus, 1f), box);
        Assert.Equal(0f, atFocus.X, 3);
        Assert.Equal(0f, atFocus.Y, 3);
        Assert.InRange(atFocus.Z, -0.05f, 0.05f);
        // Straight down the light does not change where it falls in the map.
        var lower = Vector4.Transform(new Vector4(focus + sun * 20f, 1f), box);
        Assert.Equal(atFocus.X, lower.X, 3);
        Assert.Equal(atFocus.Y, lower.Y, 3);
        Assert.True(lower.Z > atFocus.Z);
        // Straight down the sun's own direction (no sideways up vector) still gives a usable view.
        var overhead = ViewMath.LookAlong(new Vector3(0, 50, 0), -Vector3.UnitY, Vector3.UnitY);
        Assert.False(float.IsNaN(overhead.M11));
    }

    [Fact]
    public void A_negative_scale_is_seen_as_mirroring()
    {
        // Uniform scale and rotation keep the handedness; negating one axis reverses it, and
        // translation has no say.
        Assert.False(ViewMath.Mirrors(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(1f)));
        Assert.True(ViewMath.Mirrors(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3, 0, 0)));
    }
}
