/*
 * Follows a course of chained markers: the player passing a checkpoint saves a respawn point in
 * GamePlay, switches that marker off and the next one on, and the finish ends the chain. Course
 * builds the scene and the tests push the truck or a crate into markers with EnterTrigger, so
 * nothing has to be driven. Arrow headings are checked after a Step, since the active marker aims
 * them as frames run. Respawn values, the vibration setting and endcontroller.vibrate are statics,
 * which PropScene.Open prepares before the scene loads.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Props;

public class CourseMarkerTests
{
    // A course of two checkpoints and the finish, the later markers waiting inactive, and the two arrows.
    private static HeadlessHarness Course(Vector3 cp1At, float cp1Yaw, float cp1Pitch = 0f)
    {
        return PropScene.Open(s =>
        {
            // The arrows stand 2 m apart, so their headings to one marker differ and each has to
            // be aimed from its own position.
            var arrow = s.CreateObject("arrow");
            arrow.Transform.Position = new Vector3(0, 3, 0);
            var arrow2 = s.CreateObject("arrow2");
            arrow2.Transform.Position = new Vector3(2, 3, 0);

            // The chain is built from the finish backwards, because a checkpoint's next must refer
            // to a marker that already exists.
            var finish = PropScene.Box(s, "finish", "finish", new Vector3(0, 1, 200), new Vector3(10, 4, 2), trigger: true);
            var end = finish.AddComponent<endcontroller>();
            end.arrow = arrow;
            end.arrow2 = arrow2;
            finish.SetActive(false);

            var cp2 = PropScene.Box(s, "cp2", "checkpoint", new Vector3(-40, 1, 100), new Vector3(10, 4, 2), trigger: true);
            var h2 = cp2.AddComponent<checkpointhandler>();
            (h2.next, h2.arrow, h2.arrow2) = (finish, arrow, arrow2);
            cp2.SetActive(false);

            var cp1 = PropScene.Box(s, "cp1", "checkpoint", cp1At, new Vector3(10, 4, 2), trigger: true);
            // Box sets position and size but no rotation, so the turn is applied afterwards.
            cp1.Transform.EulerAngles = new Vector3(cp1Pitch, cp1Yaw, 0);
            var h1 = cp1.AddComponent<checkpointhandler>();
            (h1.next, h1.arrow, h1.arrow2) = (cp2, arrow, arrow2);

            PropScene.Box(s, "truck", "Player", new Vector3(0, 1, -20), new Vector3(2, 2, 4));
            PropScene.Box(s, "crate", "cargo", new Vector3(5, 1, -20), new Vector3(1, 1, 1));
        });
    }

    private static void AssertAimsAt(HeadlessHarness h, string arrowName, Vector3 target)
    {
        var arrow = h.Find(arrowName).Transform;
        var want = Vector3.Normalize(target - arrow.Position);
        // A dot product above 0.9999 allows an error of about 0.8 degrees. Direction alone leaves
        // roll open, which is why the up axis is checked as well.
        Assert.True(Vector3.Dot(arrow.Forward, want) > 0.9999f, $"{arrowName} points along {arrow.Forward}, not at {target}");
        Assert.True(arrow.Up.Y > 0f, $"{arrowName} is upside down");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 180f)]
    [InlineData(270f, 0f, 10f, 0f, 450f)]   // kept as summed, not wrapped
    [InlineData(90f, 10f, 10f, 10f, 270f)]  // pitch copied as placed
    public void Passing_a_checkpoint_saves_a_respawn_point_below_it_facing_back(float yaw, float pitch, float height, float wantPitch, float wantYaw)
    {
        using var h = Course(new Vector3(30, height, 50), yaw, pitch);
        h.EnterTrigger(h.Find("truck"), h.Find("cp1"));

        // The saved point is the marker's own position lowered by 1 m, and the saved yaw is the
        // marker's plus 180: a marker at height 10 with yaw 90 gives height 9 and yaw 270.
        Assert.Equal(new Vector3(30, height - 1f, 50), GamePlay.truck_position_save);
        var a = GamePlay.truck_angle_save;
        Assert.Equal(wantPitch, a.X, 2);
        Assert.Equal(wantYaw, a.Y, 2);
        Assert.Equal(0f, a.Z, 2);
        Assert.False(h.IsActive("cp1"));
        Assert.True(h.IsActive("cp2"));
        Assert.Equal(new[] { HapticKind.Warning }, h.HapticPulses);
    }

    [Fact]
    public void With_vibration_off_a_checkpoint_still_moves_the_respawn_point_without_a_pulse()
    {
        using var h = Course(new Vector3(0, 10, 50), 0f);
        // This has to come after Course, because PropScene.Open sets vib to true.
        vibration.vib = false;
        h.EnterTrigger(h.Find("truck"), h.Find("cp1"));
        Assert.Equal(new Vector3(0, 9, 50), GamePlay.truck_position_save);
        Assert.True(h.IsActive("cp2"));
        Assert.Empty(h.HapticPulses);
    }

    [Fact]
    public void Anything_but_the_player_passes_through_the_markers_unnoticed()
    {
        using var h = Course(new Vector3(0, 1, 50), 0f);
        h.EnterTrigger(h.Find("crate"), h.Find("cp1"));
        Assert.True(h.IsActive("cp1"));
        Assert.False(h.IsActive("cp2"));
        // Zero stands for nothing saved: a pass through this marker would have stored (0, 0, 50).
        Assert.Equal(Vector3.Zero, GamePlay.truck_position_save);

        // A later marker still waiting does not react even to the player.
        h.EnterTrigger(h.Find("truck"), h.FindAny("cp2"));
        // Had the waiting cp2 reacted, it would have switched on its next marker, the finish.
        Assert.False(h.IsActive("finish"));
        Assert.Equal(Vector3.Zero, GamePlay.truck_position_save);

        h.EnterTrigger(h.Find("truck"), h.Find("cp1"));
        h.EnterTrigger(h.Find("truck"), h.Find("cp2"));
        // The finish has just been switched on, so a frame is run before its static flag is read.
        h.Step();
        Assert.True(endcontroller.vibrate);
        h.EnterTrigger(h.Find("crate"), h.Find("finish"));
        Assert.True(h.IsActive("finish"));
        Assert.True(endcontroller.vibrate);
        // The two warnings come from the truck passing the two checkpoints; the crate at the
        // finish added no pulse.
        Assert.Equal(new[] { HapticKind.Warning, HapticKind.Warning }, h.HapticPulses);
    }

    [Fact]
    public void The_arrows_follow_the_chain_of_markers_and_the_finish_pulses_once()
    {
        using var h = Course(new Vector3(30, 1, 50), 0f);
        var truck = h.Find("truck");
        // The arrows start without a heading to cp1; one frame with cp1 active turns them to it.
        h.Step();
        AssertAimsAt(h, "arrow", new Vector3(30, 1, 50));
        AssertAimsAt(h, "arrow2", new Vector3(30, 1, 50));

        h.EnterTrigger(truck, h.Find("cp1"));
        h.Step();
        AssertAimsAt(h, "arrow", new Vector3(-40, 1, 100));
        AssertAimsAt(h, "arrow2", new Vector3(-40, 1, 100));

        h.EnterTrigger(truck, h.Find("cp2"));
        h.Step();
        AssertAimsAt(h, "arrow", new Vector3(0, 1, 200));
        // The flag is true while the finish waits for the player and false once it has been
        // passed, so it tells whether the success pulse is still to come.
        Assert.True(endcontroller.vibrate);

        var finish = h.Find("finish");
        h.EnterTrigger(truck, finish);
        Assert.False(finish.ActiveSelf);
        Assert.False(endcontroller.vibrate);
        // Touching it again, even switched back on by hand, gives no second pulse.
        finish.SetActive(true);
        // The flag is already false, so the pulse list keeps its single Success at the end.
        h.EnterTrigger(truck, finish);
        Assert.Equal(new[] { HapticKind.Warning, HapticKind.Warning, HapticKind.Success }, h.HapticPulses);

        // With nothing left to aim at the arrows keep their last heading.
        finish.SetActive(false);
        var last = h.Find("arrow").Transform.Rotation;
        // Both checkpoints and the finish are inactive now, so five more frames must leave the
        // rotation exactly equal.
        h.Step(5);
        Assert.Equal(last, h.Find("arrow").Transform.Rotation);
    }
}
