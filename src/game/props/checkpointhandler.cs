using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A checkpoint of a course: the vehicle passing it moves the respawn point here (facing back
/// the way the marker's back points), switches it off and the next marker on. While it is the
/// marker to reach it turns the level's two arrows towards itself.
/// </summary>
public sealed class checkpointhandler : Behaviour
{
    public SceneObject? next;
    public SceneObject? arrow;
    public SceneObject? arrow2;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        Owner.SetActive(false);
        if (vibration.vib) Runtime.Services.Haptics.Pulse(HapticKind.Warning);
        var p = Transform.Position;
        GamePlay.truck_position_save = new Vector3(p.X, p.Y - 1f, p.Z);
        var e = Transform.EulerAngles;
        // Kept as computed, not wrapped: 270 becomes 450.
        GamePlay.truck_angle_save = new Vector3(e.X, e.Y + 180f, e.Z);
        next?.SetActive(true);
    }

    protected override void OnFrame() => Markers.AimArrows(arrow, arrow2, Transform.Position);
}
