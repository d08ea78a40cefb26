/*
 * Fixes the conventions of Transform with worked positions and angles: +Z is forward, +Y is up,
 * angles are in degrees, and a yaw of 90 turns +Z to +X and +X to -Z. Fresh gives a test a lone
 * object in the scene of a new runtime, and Near compares vectors with a tolerance because
 * rotations bring rounding.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static Transform Fresh(out Scene scene)
    {
        var runtime = new Runtime(new PlatformServices(new MemoryLog()));
        scene = runtime.ActiveScene;
        return scene.CreateObject("t").Transform;
    }

    /// <summary>
    /// Pitch 30 from +Z gives (0, -sin 30, cos 30), which is (0, -0.5, 0.866).
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(30, 0, 0, 0, -0.5, 0.866)] // positive pitch tips the nose down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_documented_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = Fresh(out _);
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// The pitches stay within 90 degrees of level (350 is -10), where a rotation has one set of
    /// angles to read back.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(80, 190, 300)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = Fresh(out _);
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Near(new Vector3(x, y, z), back, 0.05f);
        // The upper bound rules out 360 itself, which has to come back as 0.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.999f));
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        var t = Fresh(out _);
        t.EulerAngles = new Vector3(-10, -90, 0);
        Near(new Vector3(350, 270, 0), t.EulerAngles, 0.05f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_children_follow_parents()
    {
        var t = Fresh(out var scene);
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(0, 45, 0);

        // World placement is kept, so the local values are recomputed: the offset (-9, 2, 3),
        // turned back by 90 and halved, becomes the local position (-1.5, 1, -4.5), with a local
        // scale of 0.5.
        t.SetParent(parent);
        Near(new Vector3(1, 2, 3), t.Position);
        Near(new Vector3(0, 45, 0), t.EulerAngles, 0.05f);
        Near(Vector3.One, t.LossyScale);

        parent.Position += new Vector3(0, 5, 0);
        Near(new Vector3(1, 7, 3), t.Position);
        // t is already a child of parent, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(t));

        t.SetParent(null);
        Near(new Vector3(1, 7, 3), t.Position);
        Assert.Contains(t.Owner, scene.Roots);
    }

    [Fact]
    public void World_placement_read_once_still_follows_every_change_above_it()
    {
        var t = Fresh(out var scene);
        var grand = scene.CreateObject("g").Transform;
        var parent = scene.CreateObject("p").Transform;
        parent.SetParent(grand);
        t.SetParent(parent);
        t.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), t.Position);
        // Reads the other world values before anything above changes, so a stored result that is
        // not refreshed would show up below.
        _ = t.Rotation; _ = t.LossyScale; _ = t.WorldMatrix;

        grand.Position = new Vector3(0, 10, 0);
        Near(new Vector3(1, 10, 0), t.Position);
        Near(new Vector3(1, 10, 0), t.WorldMatrix.Translation);

        grand.EulerAngles = new Vector3(0, 90, 0);
        // The yaw of 90 on g turns the local offset (1, 0, 0) into (0, 0, -1).
        Near(new Vector3(0, 10, -1), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);

        parent.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(3, 3, 3), t.LossyScale);
        Near(new Vector3(0, 10, -3), t.Position);

        var other = scene.CreateObject("o").Transform;
        other.Position = new Vector3(100, 0, 0);
        // Local values stay as they are, so g's offset and yaw drop out and only the scale of 3 is
        // left: 100 + 3 = 103, and 100 - 3 = 97 after the half turn.
        parent.SetParent(other, keepWorldPlacement: false);
        Near(new Vector3(103, 0, 0), t.Position);
        other.Rotate(Vector3.UnitY, 180);
        Near(new Vector3(97, 0, 0), t.Position);
    }

    [Fact]
    public void Look_at_rotate_around_and_local_rotation()
    {
        var t = Fresh(out _);
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -10), Vector3.UnitY);
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitY, t.Up);

        t.LookAt(new Vector3(5, 5, 0));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(10, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -10), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);

        t.Rotation = Quaternion.Identity;
        t.EulerAngles = new Vector3(0, 90, 0);
        // About the world X axis the forward vector, now +X, would not move at all.
        t.Rotate(Vector3.UnitX, 90); // about its own right axis, now world -Z... nose goes down
        Near(new Vector3(0, -1, 0), t.Forward);

        t.Position = Vector3.Zero;
        // t is still rotated, so getting (1, 2, 3) shows that Translate moves along world axes.
        t.Translate(new Vector3(1, 2, 3));
        Near(new Vector3(1, 2, 3), t.Position);
    }

    [Fact]
    public void Non_finite_positions_are_refused()
    {
        var t = Fresh(out _);
        Assert.Throws<ArgumentException>(() => t.Position = new Vector3(float.NaN, 0, 0));
        // The refused value must leave no trace, so the position is still the one from before.
        Assert.Equal(Vector3.Zero, t.Position);
    }
}
