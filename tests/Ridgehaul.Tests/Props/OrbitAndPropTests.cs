/*
 * Tests two seeded scene behaviours: camerascript, which draws one of two orbit styles around a
 * car, and positionrotation, which shifts, scales and turns a prop by random amounts. Showroom and
 * Prop build the scenes and pass the seed to PropScene.Open, so a draw can be repeated. Both
 * scripts publish their draws in static fields, which a later scene overwrites, so the tests read
 * them right after building their own scene and work out the expected pose from them.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Props;

public class OrbitAndPropTests
{
    private static readonly Vector3 Target = new(3, 1, 4);

    private static HeadlessHarness Showroom(int seed) => PropScene.Open(s =>
    {
        s.CreateObject("car").Transform.Position = Target;
        var conf1 = s.CreateObject("conf1");
        conf1.SetActive(false);
        var conf2 = s.CreateObject("conf2");
        conf2.SetActive(false);
        var rig = s.CreateObject("rig");
        // The camera's parent stands at the same point as the car but is a separate object, so
        // moving the car does not carry the camera along.
        rig.Transform.Position = Target;
        var cam = s.CreateObject("cam", rig);
        cam.Transform.LocalPosition = new Vector3(0, 2, 5);
        var orbit = cam.AddComponent<camerascript>();
        orbit.car = s.Find("car");
        orbit.conf1 = conf1;
        orbit.conf2 = conf2;
    }, seed);

    [Fact]
    public void The_orbit_camera_picks_either_style_and_circles_where_the_target_started()
    {
        var seen = new HashSet<int>();
        // Twelve seeds are tried so that both styles turn up; the set compared after the loop
        // fails the test if one never did.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var h = Showroom(seed);
            int style = camerascript.rnd;
            Assert.InRange(style, 1, 2);
            seen.Add(style);
            Assert.Equal(style == 1, h.FindAny("conf1").ActiveSelf);
            Assert.Equal(style == 2, h.FindAny("conf2").ActiveSelf);

            var cam = h.Find("cam").Transform;
            var orbit = cam.Owner.GetComponent<camerascript>()!;
            Assert.Equal(Target, orbit.point);
            // Style 2 starts mirrored: local (0, 2, 5) became (0, 2, -5), less one frame of orbit.
            var start = Target + new Vector3(0, 2, style == 1 ? 5 : -5);
            Assert.True(Vector3.Distance(start, cam.Position) < 0.1f, $"style {style} starts at {cam.Position}");

            // The target drives off; the orbit keeps its centre.
            h.Find("car").Transform.Position = new Vector3(100, 0, 100);
            // Taken after the car has moved and before time runs, so the expected arc starts from
            // the camera's actual position, first frame included.
            var before = cam.Position;
            h.StepSeconds(2f);
            var axis = style == 1 ? Vector3.Normalize(new Vector3(0.2f, 1, 0)) : Vector3.UnitX;
            // Style 1 turns 60 degrees a second about a tilted axis and style 2 turns 28 about
            // world X, so two seconds give 120 and 56 degrees.
            float degrees = (style == 1 ? 60f : 28f) * 2f;
            var want = Target + Vector3.Transform(before - Target, Quaternion.CreateFromAxisAngle(axis, EulerMath.Rad(degrees)));
            Assert.True(Vector3.Distance(want, cam.Position) < 0.02f, $"style {style}: at {cam.Position}, wanted {want}");
            Assert.Equal(Target, orbit.point);
            // Both styles keep looking at the centre; style 2 also rolls about that line.
            Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(Target - cam.Position)) > 0.9999f);
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
    }

    [Fact]
    public void The_second_style_rolls_the_camera_about_its_line_of_sight()
    {
        // Repeats the draw the camera will make, from the stream named "cosmetic", to find a seed
        // that gives style 2. The upper bound 3 is exclusive, so the draw is 1 or 2.
        int seed = Enumerable.Range(1, 50).First(s => RandomStream.Named((ulong)s, "cosmetic").Range(1, 3) == 2);
        using var h = Showroom(seed);
        Assert.Equal(2, camerascript.rnd);
        var cam = h.Find("cam").Transform;
        // Without the roll, an orbit about world X keeps the camera's right axis on world X.
        h.StepSeconds(1f);
        // The angle between the camera's right axis and world X is the roll, about 28 degrees
        // after one second. Clamp keeps rounding from pushing the dot product past 1, where Acos
        // returns NaN.
        float roll = EulerMath.Deg(MathF.Acos(Math.Clamp(Vector3.Dot(cam.Right, Vector3.UnitX), -1f, 1f)));
        Assert.InRange(roll, 27f, 29f);
    }

    private static HeadlessHarness Prop(int seed, Vector3 euler) => PropScene.Open(s =>
    {
        var yard = s.CreateObject("yard");
        // The parent is away from the origin, so a shift applied to the wrong space would show in
        // the local position.
        yard.Transform.Position = new Vector3(10, 0, 10);
        var tree = s.CreateObject("tree", yard);
        tree.Transform.LocalPosition = new Vector3(1, 2, 3);
        tree.Transform.LocalEulerAngles = euler;
        tree.AddComponent<positionrotation>();
    }, seed);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_prop_shifts_and_resizes_evenly_on_all_axes_and_an_unturned_one_stays_unturned(int seed)
    {
        using var h = Prop(seed, Vector3.Zero);
        var t = h.Find("tree").Transform;
        // One number is drawn for position and one for scale, and each is added on three axes: a
        // scale draw of -0.2 gives 0.8 on X, Y and Z.
        float p = positionrotation.position, sc = positionrotation.scale, r = positionrotation.rotation;

        Assert.InRange(p, -0.1f, 0.1f);
        Assert.InRange(sc, -0.2f, 0.1f);
        Assert.InRange(r, 0f, 360f);
        Assert.Equal(r, MathF.Round(r));
        Assert.Equal(new Vector3(1 + p, 2 + p, 3 + p), t.LocalPosition);
        Assert.Equal(new Vector3(1 + sc), t.LocalScale);
        Assert.InRange(t.LocalScale.X, 0.8f, 1.1f);
        // The draw multiplies the existing angles, and zero times any draw is still zero.
        Assert.Equal(Quaternion.Identity, t.LocalRotation);

        // Once only.
        h.Step(10);
        // A shift repeated each frame would have moved the prop by further multiples of p in these
        // ten steps.
        Assert.Equal(new Vector3(1 + p, 2 + p, 3 + p), t.LocalPosition);
    }

    [Fact]
    public void A_turned_prop_has_its_angles_multiplied_by_the_draw()
    {
        using var h = Prop(5, new Vector3(0, 10, 0));
        float r = positionrotation.rotation;
        // The product may pass a full turn, so rotations are compared and not angles: a draw of 90
        // gives 900 degrees, the same as 180.
        var want = EulerMath.FromEuler(new Vector3(0, 10 * r, 0));
        Assert.True(PropScene.Angle(want, h.Find("tree").Transform.LocalRotation) < 0.05f, $"r = {r}");
    }
}
