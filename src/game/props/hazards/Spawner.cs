namespace Ridgehaul;

/// <summary>The launcher: a loud shot every launch, projectiles switched off 2 seconds later.</summary>
public sealed class Spawner : ProjectileLauncher
{
    protected override float LaunchForce => 800_000f;
    protected override float CleanupDelay => 2f;
    protected override bool PlaysLaunchSound => true;
    protected override bool StopsOnCleanup => false;
}
