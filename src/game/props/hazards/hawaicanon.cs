namespace Ridgehaul;

/// <summary>
/// The air cannon: a harder, silent shot whose projectiles stay out 8 seconds and are stopped
/// dead when they are switched off.
/// </summary>
public sealed class hawaicanon : ProjectileLauncher
{
    protected override float LaunchForce => 1_000_000f;
    protected override float CleanupDelay => 8f;
    protected override bool PlaysLaunchSound => false;
    protected override bool StopsOnCleanup => true;
}
