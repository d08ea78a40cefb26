using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Pins the driver figure's hands and feet to four points on every inverse-kinematics pass, and
/// switches the figure's ragdoll. The animator only gives its pass to behaviours on its own
/// object, so this sits on the figure itself.
/// </summary>
public sealed class IKControl : Behaviour
{
    public Transform? player;
    public Animator? animator;
    public bool ikActive;
    public IKPoints IKPoints = new();

    private static readonly IkGoal[] Limbs = { IkGoal.RightHand, IkGoal.LeftHand, IkGoal.RightFoot, IkGoal.LeftFoot };

    protected override void OnCreate() => animator = player?.Owner.GetComponent<Animator>();

    protected override void OnInverseKinematics(int layer)
    {
        if (animator == null || !animator.Enabled) return;
        if (!ikActive)
        {
            // The animator keeps goals from pass to pass: let go of every limb, not just one.
            foreach (var limb in Limbs)
            {
                animator.SetIKPositionWeight(limb, 0f);
                animator.SetIKRotationWeight(limb, 0f);
            }
            return;
        }
        foreach (var limb in Limbs)
        {
            animator.SetIKPositionWeight(limb, 1f);
            animator.SetIKRotationWeight(limb, 1f);
        }
        Pin(IkGoal.LeftHand, IKPoints.leftHand);
        Pin(IkGoal.RightHand, IKPoints.rightHand);
        Pin(IkGoal.RightFoot, IKPoints.rightFoot);
        Pin(IkGoal.LeftFoot, IKPoints.leftFoot);
    }

    private void Pin(IkGoal goal, Transform? target)
    {
        if (target == null) return;
        animator!.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }

    /// <summary>
    /// True lets physics move the figure's bodies with their colliders on; false freezes them and
    /// switches the colliders off. Parts under a switched-off object are left alone.
    /// </summary>
    public void DisableRagdoll(bool active)
    {
        if (player == null) return;
        var parts = Parts(player.Owner).ToList();
        foreach (var o in parts)
            foreach (var body in o.GetComponents<RigidBody>())
                body.IsKinematic = !active;
        foreach (var o in parts)
            foreach (var collider in o.GetComponents<Collider>())
                collider.Enabled = active;
    }

    private static IEnumerable<SceneObject> Parts(SceneObject figure)
    {
        foreach (var o in figure.SelfAndDescendants())
            if (o == figure || o.ActiveInHierarchy) yield return o;
    }
}
