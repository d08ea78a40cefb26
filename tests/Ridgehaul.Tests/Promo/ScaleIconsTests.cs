/*
 * Enables a picture in front of a 60-degree camera at two distances and compares its scale and
 * position with values worked out from the view's height, which shows that the sizing is redone on
 * each enable.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Promo;

public class ScaleIconsTests
{
    [Fact]
    public void Each_enable_sizes_the_picture_to_the_view_and_pins_it_to_the_left_edge()
    {
        using var h = new HeadlessHarness(r => r.Register("Icons", 0, scene =>
        {
            var cam = scene.CreateObject("camera");
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>().FieldOfView = 60f;
            var picture = scene.CreateObject("picture");
            picture.Transform.Position = new Vector3(3f, 2f, 0f);
            picture.AddComponent<ScaleIcons>();
            // Built switched off, so that the first SetActive(true) in the test is the enable
            // being measured.
            picture.SetActive(false);
        }));
        h.Load("Icons");
        var picture = h.FindAny("picture");

        picture.SetActive(true);
        // Half the view's height ten metres out.
        float s = 10f * MathF.Tan(MathF.PI / 6f);
        // tan 30° is about 0.577, so s is 5.774, the scale about 1039.2, and the left edge of a
        // 16:9 view lies at x = -10.26.
        AssertNear(new Vector3(s * 180f, s * 180f, 1f), picture.Transform.LocalScale);
        AssertNear(new Vector3(-s * 16f / 9f, 2f, 0f), picture.Transform.Position);

        // Closer to the camera, the next enable makes it smaller.
        picture.SetActive(false);
        h.Find("camera").Transform.Position = new Vector3(0f, 0f, -5f);
        picture.SetActive(true);
        AssertNear(new Vector3(s * 90f, s * 90f, 1f), picture.Transform.LocalScale);
        AssertNear(new Vector3(-s / 2f * 16f / 9f, 2f, 0f), picture.Transform.Position);
    }

    /// <summary>
    /// The tolerance grows with the expected length, as scales near 1000 carry larger float errors
    /// than positions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
