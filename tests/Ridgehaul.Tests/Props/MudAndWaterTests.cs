/*
 * Covers two reactions to ground volumes: tirescript switching an object on and off as a wheel
 * enters and leaves mud, and rockobstacle sending a rock back to its parent's origin when it
 * enters bad water. Wheel builds the vehicle scene for the first two tests, one raising contacts
 * by hand and one moving the body through the volumes under physics. The rock test builds its own
 * scene, raises the contacts by hand and then runs one physics step from the new place.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Props;

public class MudAndWaterTests
{
    private static HeadlessHarness Wheel() => PropScene.Open(s =>
    {
        var vehicle = s.CreateObject("vehicle", null, "Player");
        // Kinematic keeps the vehicle in place while contacts are raised by hand; the driving test
        // turns this off.
        vehicle.AddComponent<RigidBody>().IsKinematic = true;
        var splash = s.CreateObject("splash", vehicle);
        // The wheel is the trigger and the mud boxes are solid, so the wheel can meet mud without
        // being stopped by it.
        PropScene.Box(s, "wheel", "Untagged", new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.4f), trigger: true, parent: vehicle)
            .AddComponent<tirescript>().ZORVObject = splash;
        PropScene.Box(s, "mud1", "mud", new Vector3(0, 0, 10), new Vector3(6, 1, 6));
        PropScene.Box(s, "mud2", "mud", new Vector3(0, 0, 14), new Vector3(6, 1, 6));
        PropScene.Box(s, "pool", "waterbad", new Vector3(0, 0, 30), new Vector3(6, 1, 6), trigger: true);
    });

    [Fact]
    public void The_mud_object_is_off_at_start_and_follows_the_wheel_in_and_out_of_mud()
    {
        using var h = Wheel();
        var splash = h.FindAny("splash");
        Assert.False(splash.ActiveSelf);

        var wheel = h.Find("wheel");
        h.EnterTrigger(wheel, h.Find("pool"));
        // Bad water is a volume too, but the tag decides: it does not switch the object on.
        Assert.False(splash.ActiveSelf);

        h.EnterTrigger(wheel, h.Find("mud1"));
        Assert.True(splash.ActiveSelf);
        h.EnterTrigger(wheel, h.Find("mud2"));
        // Volumes are not counted: out of the first, off, though the wheel is still in the second.
        h.LeaveTrigger(wheel, h.Find("mud1"));
        Assert.False(splash.ActiveSelf);
        h.EnterTrigger(wheel, h.Find("mud1"));
        // Leaving the pool must not switch the object off; only leaving mud does that here.
        h.LeaveTrigger(wheel, h.Find("pool"));
        Assert.True(splash.ActiveSelf);
    }

    [Fact]
    public void A_wheel_really_driven_through_overlapping_mud_loses_the_object_on_leaving_the_first()
    {
        using var h = Wheel();
        var vehicle = h.Find("vehicle");
        var body = vehicle.GetComponent<RigidBody>()!;
        body.IsKinematic = false;
        // Without gravity the wheel keeps its height, spanning 0 to 0.8 m, and so goes on
        // overlapping the mud, whose top is at 0.5 m.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 6f);
        var splash = h.FindAny("splash");

        // mud1 spans 7..13 m, mud2 11..17 m; the wheel is 0.4 m long.
        Assert.True(h.StepUntil(() => vehicle.Transform.Position.Z >= 12f, 5f));
        Assert.True(splash.ActiveSelf, "in both volumes at 12 m");
        // At 14.5 m the wheel's rear is at 14.3, past the end of mud1 at 13 but well before the
        // end of mud2 at 17.
        Assert.True(h.StepUntil(() => vehicle.Transform.Position.Z >= 14.5f, 5f));
        Assert.False(splash.ActiveSelf, "out of the first volume, still in the second");
        Assert.True(h.StepUntil(() => vehicle.Transform.Position.Z >= 20f, 5f));
        Assert.False(splash.ActiveSelf);
    }

    [Fact]
    public void A_rock_in_the_bad_water_jumps_to_its_parent_origin_keeping_its_speed_and_turn()
    {
        using var h = PropScene.Open(s =>
        {
            var spot = s.CreateObject("spot");
            spot.Transform.Position = new Vector3(40, 5, 0);
            // Box places the rock in world space, so under a parent at height 5 its local position
            // is (0, 15, 0).
            var rock = PropScene.Box(s, "rock", "Untagged", new Vector3(40, 20, 0), Vector3.One, parent: spot);
            rock.Transform.EulerAngles = new Vector3(0, 30, 0);
            rock.AddComponent<RigidBody>();
            rock.AddComponent<rockobstacle>();
            PropScene.Box(s, "pool", "waterbad", new Vector3(0, 0, 0), new Vector3(6, 2, 6), trigger: true);
            PropScene.Box(s, "mud", "mud", new Vector3(0, 0, 20), new Vector3(6, 2, 6), trigger: true);
        });
        var rock = h.Find("rock");
        var body = rock.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(1, -7, 2);
        var turn = rock.Transform.Rotation;

        h.EnterTrigger(rock, h.Find("mud"));
        // Mud leaves the rock where it was, so the jump below comes from the bad water tag and not
        // from entering just any volume.
        Assert.Equal(new Vector3(0, 15, 0), rock.Transform.LocalPosition);

        h.EnterTrigger(rock, h.Find("pool"));
        Assert.Equal(Vector3.Zero, rock.Transform.LocalPosition);
        Assert.Equal(new Vector3(40, 5, 0), rock.Transform.Position);
        // Only the position is reset: a rock that was falling at 7 m/s arrives still falling at 7
        // m/s.
        Assert.Equal(new Vector3(1, -7, 2), body.Velocity);
        Assert.True(PropScene.Angle(turn, rock.Transform.Rotation) < 0.01f);

        // The physics carries on from the new place: still falling, from the origin.
        h.Step();
        // The range leaves 0.3 m for a single step, about 0.04 s at 7 m/s. A body still at its old
        // place would have pulled the rock back near height 20.
        Assert.InRange(rock.Transform.Position.Y, 4.7f, 5f);
    }
}
