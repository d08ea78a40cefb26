/*
 * Tests the two jobs of IKControl on a seated figure: handing limb targets to the Animator as IK
 * goals, and freezing or freeing the ragdoll bodies. Cab builds a turned and moved cab holding the
 * figure, its limb targets and a few ragdoll parts, and can leave chosen targets out. The IK tests
 * set ikActive, run a Step and then read weights and goals back from the Animator, because the
 * change shows only after a frame. The ragdoll test calls DisableRagdoll directly and reads the
 * bodies and colliders at once, then lets time run to see whether the figure falls.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Props;

public class DriverRigTests
{
    /// <summary>
    /// Positions and angles are in the cab's space. The keys also serve as the names of the target
    /// objects, which is how the tests find them again.
    /// </summary>
    private static readonly Dictionary<IkGoal, (Vector3 At, Vector3 Euler)> Targets = new()
    {
        [IkGoal.RightHand] = (new Vector3(0.3f, 1.2f, 0.5f), new Vector3(0, 0, 20)),
        [IkGoal.LeftHand] = (new Vector3(-0.3f, 1.2f, 0.5f), new Vector3(0, 0, -20)),
        [IkGoal.RightFoot] = (new Vector3(0.2f, 0.2f, 0.8f), new Vector3(10, 0, 0)),
        [IkGoal.LeftFoot] = (new Vector3(-0.2f, 0.2f, 0.8f), new Vector3(-10, 0, 0)),
    };

    // The figure sits in a cab that is itself turned and moved; the targets hang off the cab.
    private static HeadlessHarness Cab(params IkGoal[] empty) => PropScene.Open(s =>
    {
        var cab = s.CreateObject("cab");
        cab.Transform.Position = new Vector3(5, 1, 0);
        // The turn and offset make local and world values differ, so a goal left in local space
        // would be caught: the right hand's local (0.3, 1.2, 0.5) becomes world (5.5, 2.2, -0.3).
        cab.Transform.EulerAngles = new Vector3(0, 90, 0);
        var figure = s.CreateObject("driver", cab);
        figure.AddComponent<Animator>();
        var ik = figure.AddComponent<IKControl>();
        ik.player = figure.Transform;
        foreach (var (goal, (at, euler)) in Targets)
        {
            // A goal listed in empty gets no object, and its field in IKPoints is left as it was
            // created.
            if (empty.Contains(goal)) continue;
            var t = s.CreateObject(goal.ToString(), cab).Transform;
            t.LocalPosition = at;
            t.LocalEulerAngles = euler;
            switch (goal)
            {
                case IkGoal.RightHand: ik.IKPoints.rightHand = t; break;
                case IkGoal.LeftHand: ik.IKPoints.leftHand = t; break;
                case IkGoal.RightFoot: ik.IKPoints.rightFoot = t; break;
                case IkGoal.LeftFoot: ik.IKPoints.leftFoot = t; break;
            }
        }

        // Ragdoll parts: the hips and a hand on, a part under a switched-off limb.
        var hips = PropScene.Box(s, "hips", "Untagged", Vector3.Zero, Vector3.One, parent: figure);
        hips.AddComponent<RigidBody>();
        // The hand hangs under the hips rather than directly under the figure, so the switch has
        // to reach deeper than the first level of children.
        var hand = PropScene.Box(s, "hand", "Untagged", Vector3.Zero, Vector3.One, trigger: true, parent: hips);
        hand.AddComponent<RigidBody>();
        var spare = s.CreateObject("spare", figure);
        PropScene.Box(s, "spareLeg", "Untagged", Vector3.Zero, Vector3.One, parent: spare).AddComponent<RigidBody>();
        // Switched off only after spareLeg is built under it, which leaves that part inactive
        // through its parent although its own flag is still on.
        spare.SetActive(false);
    });

    [Fact]
    public void With_IK_on_all_four_limbs_reach_their_targets_in_the_world()
    {
        using var h = Cab();
        var ik = h.Get<IKControl>("driver");
        // Cab never assigns the animator, so IKControl must have found the one on its own object.
        Assert.Same(h.Get<Animator>("driver"), ik.animator);
        ik.ikActive = true;
        h.Step();

        foreach (var goal in Targets.Keys)
        {
            var state = ik.animator!.GetIKGoal(goal);
            var target = h.Find(goal.ToString()).Transform;
            Assert.Equal(1f, state.PositionWeight);
            Assert.Equal(1f, state.RotationWeight);
            // Goals are compared with the targets' world positions, with a small tolerance for
            // rounding in the parent transforms.
            Assert.True(Vector3.Distance(target.Position, state.Position) < 1e-4f, $"{goal} at {state.Position}");
            Assert.True(PropScene.Angle(target.Rotation, state.Rotation) < 0.01f, $"{goal} turned wrongly");
        }
        // The cab's turn is in the goals: the right hand is on the world's -Z side of the cab.
        Assert.True(ik.animator!.GetIKGoal(IkGoal.RightHand).Position.Z < -0.2f);
    }

    [Fact]
    public void An_empty_target_still_gets_full_weight_but_no_goal()
    {
        using var h = Cab(IkGoal.LeftFoot);
        var ik = h.Get<IKControl>("driver");
        ik.ikActive = true;
        h.Step();
        var foot = ik.animator!.GetIKGoal(IkGoal.LeftFoot);
        Assert.Equal(1f, foot.PositionWeight);
        Assert.Equal(1f, foot.RotationWeight);
        // With a target the foot would be at world (5.8, 1.2, 0.2), so zero shows that no goal
        // position was written, while the weights still went to 1.
        Assert.Equal(Vector3.Zero, foot.Position);
        // The missing foot must not stop the other limbs from being set.
        Assert.True(Vector3.Distance(h.Find("LeftHand").Transform.Position, ik.animator.GetIKGoal(IkGoal.LeftHand).Position) < 1e-4f);
    }

    [Fact]
    public void Switching_IK_off_lets_go_of_the_limbs_and_a_disabled_animator_is_left_alone()
    {
        using var h = Cab();
        var ik = h.Get<IKControl>("driver");
        var animator = ik.animator!;
        ik.ikActive = true;
        h.Step();
        // The weights were 1 after the first step, so reading 0 after the next one shows they are
        // actively cleared and not just left unset.
        ik.ikActive = false;
        h.Step();
        foreach (var goal in Targets.Keys)
        {
            Assert.Equal(0f, animator.GetIKGoal(goal).PositionWeight);
            Assert.Equal(0f, animator.GetIKGoal(goal).RotationWeight);
        }

        animator.Enabled = false;
        ik.ikActive = true;
        h.Step();
        // With a running animator this step would have raised the weight to 1, as in the first
        // step; it stays at the 0 written before.
        Assert.Equal(0f, animator.GetIKGoal(IkGoal.RightHand).PositionWeight);
    }

    [Fact]
    public void The_ragdoll_switch_frees_or_freezes_the_bodies_of_the_live_parts_only()
    {
        using var h = Cab();
        var ik = h.Get<IKControl>("driver");
        var hips = h.Find("hips");
        var hand = h.Find("hand");
        var spareLeg = h.FindAny("spareLeg");

        // The argument says whether the bodies are free: false makes them kinematic with colliders
        // off, true undoes both.
        ik.DisableRagdoll(false);
        Assert.True(hips.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(hand.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(hips.GetComponent<Collider>()!.Enabled);
        Assert.False(hand.GetComponent<Collider>()!.Enabled);
        // The part under the inactive limb keeps its free body and enabled collider, so the switch
        // passes over inactive parts.
        Assert.False(spareLeg.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(spareLeg.GetComponent<Collider>()!.Enabled);

        // Frozen, the hips hang where they are.
        float y = hips.Transform.Position.Y;
        h.StepSeconds(0.5f);
        Assert.Equal(y, hips.Transform.Position.Y, 3);

        ik.DisableRagdoll(true);
        Assert.False(hips.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(hips.GetComponent<Collider>()!.Enabled);
        Assert.True(hand.GetComponent<Collider>()!.Enabled);
        // There is no ground in this scene. At about 9.8 m/s² half a second of free fall is some
        // 1.2 m, well past the 0.5 m asked for.
        h.StepSeconds(0.5f);
        Assert.True(hips.Transform.Position.Y < y - 0.5f, "free, the figure falls");
    }
}
