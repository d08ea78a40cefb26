using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The finish of a course: one success pulse per level, and the arrows point here while it waits.</summary>
public sealed class endcontroller : Behaviour
{
    public SceneObject? arrow;
    public SceneObject? arrow2;

    /// <summary>The finish pulse is still due this level.</summary>
    public static bool vibrate;

    protected override void OnStart() => vibrate = true;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != Tags.Player || !vibrate) return;
        if (vibration.vib) Runtime.Services.Haptics.Pulse(HapticKind.Success);
        Owner.SetActive(false);
        vibrate = false;
    }

    protected override void OnFrame() => Markers.AimArrows(arrow, arrow2, Transform.Position);
}
