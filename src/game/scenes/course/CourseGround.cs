using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Sits on a course root and builds its ground, far ground and scenery the first time the course
/// is switched on. Only one course of the fifteen is driven per run, so the others never pay for theirs.
/// </summary>
public sealed class CourseGround : Behaviour
{
    internal Action? Build;

    // Hands the far terrain its coarse stand-ins once the worker threads have made them; true when done.
    internal Func<bool>? StandIns;

    /// <summary>True once the ground is in place.</summary>
    public bool IsBuilt => Build == null;

    protected override void OnEnable() => EnsureBuilt();

    protected override void OnFrame()
    {
        // Stand-ins are only ever looked at: a headless run would make them on every core for nothing.
        if (!Runtime.ShowsFrames) StandIns = null;
        if (StandIns != null && StandIns()) StandIns = null;
    }

    /// <summary>Builds the ground now if it is not there yet.</summary>
    public void EnsureBuilt()
    {
        var build = Build;
        Build = null;
        build?.Invoke();
    }
}
