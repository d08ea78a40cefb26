using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Sits on the root of a course that is built only when a run first drives it, and builds it.
/// </summary>
public sealed class CourseOnFirstUse : Component
{
    internal Action? Build;

    /// <summary>True once the course is in place.</summary>
    public bool IsBuilt => Build == null;

    /// <summary>
    /// Builds the course now if it is not built yet. Call it while the course is still switched
    /// off: parts built under a live root would be switched on before they are set up.
    /// </summary>
    public void EnsureBuilt()
    {
        var build = Build;
        Build = null;
        build?.Invoke();
    }
}
