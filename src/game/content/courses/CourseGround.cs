using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// Sits on a course root and builds its ground, far ground and scenery the first time the course
/// is switched on. Only one course of the fifteen is driven per run, so the others never pay for theirs.
/// </summary>
public sealed class CourseGround : Behaviour
{
    internal Action? Build;

    /// <summary>True once the ground is in place.</summary>
    public bool IsBuilt => Build == null;

    protected override void OnEnable() => EnsureBuilt();

    /// <summary>Builds the ground now if it is not there yet.</summary>
    public void EnsureBuilt()
    {
        var build = Build;
        Build = null;
        build?.Invoke();
    }
}
