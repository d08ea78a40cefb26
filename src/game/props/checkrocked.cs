using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Looks straight down every physics step and sets off a breakable rock found below. It rides on
/// the player's vehicles, so the ray starts inside the vehicle's own shapes: those are skipped,
/// as are trigger volumes (a checkpoint or mud volume must not hide a rock under it).
/// </summary>
public sealed class checkrocked : Behaviour
{
    /// <summary>The latest downward cast; null when it found nothing.</summary>
    public RaycastHit? hit;

    private Func<Collider, bool>? _notMine;
    private RigidBody? _ownBody;

    protected override void OnCreate() => _notMine = NotMine;

    protected override void OnPhysicsStep()
    {
        var physics = Owner.Scene!.Physics;
        _ownBody = Owner.GetComponentInParent<RigidBody>();
        hit = physics.Raycast(Transform.Position, -Vector3.UnitY, float.PositiveInfinity, out var h, _notMine)
            ? h
            : null;
        if (hit is not { } found || found.Object.Tag != Tags.Rock) return;

        Runtime.Log.Info("collision with rock");
        var rock = found.Body?.Owner ?? found.Object;
        var blast = rock.GetComponent<blasteffect>();
        if (blast != null) blast.Enabled = true;
    }

    /// <summary>Shapes of this object, of anything below it, or of the body it rides on are not "below".</summary>
    private bool NotMine(Collider c)
    {
        for (var o = c.Owner; o != null; o = o.Parent)
            if (o == Owner) return false;
        return _ownBody == null || c.AttachedBody != _ownBody;
    }
}
