using System.Collections;
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A launcher with a pool of projectiles made once at set-up: at intervals, while few enough
/// objects with <see cref="Tag"/> are live anywhere in the scene, it sends the next idle one off
/// from its own placement, and a clean-up a little later switches every launched one off again.
/// The kinds differ only in force, delay and the steps the subclass asks for.
/// </summary>
public abstract class ProjectileLauncher : Behaviour
{
    public AudioSource? canoon;

    /// <summary>Launching is allowed. The launcher's own switch, apart from the behaviour's on and off.</summary>
    public new bool Enabled = true;

    public SceneObject[] zombies = Array.Empty<SceneObject>();
    public ParticleSystem? blast;
    public float timeSpawn = 2f;
    public int enemyCount = 10;
    /// <summary>The tag counted scene-wide; the launcher's own object keeps its tag as <c>Owner.Tag</c>.</summary>
    public new string Tag = Tags.Enemy;
    public int totalInsObject = 10;
    public float timetemp;
    public SceneObject[] gos = Array.Empty<SceneObject>();
    public List<SceneObject> zombieList = new();
    private readonly List<SceneObject> _found = new();

    /// <summary>Newtons along the projectile's forward axis, for one physics step.</summary>
    protected abstract float LaunchForce { get; }

    /// <summary>Seconds from a launch to its clean-up.</summary>
    protected abstract float CleanupDelay { get; }

    protected abstract bool PlaysLaunchSound { get; }

    /// <summary>Whether the clean-up also stops what it switches off.</summary>
    protected abstract bool StopsOnCleanup { get; }

    protected override void OnStart()
    {
        if (canoon != null) canoon.Transform.Position = Transform.Position;
        blast?.Stop();
        zombieList = new List<SceneObject>();
        timetemp = (float)Runtime.Time.SceneTime;

        var scene = Owner.Scene;
        int templates = zombies?.Length ?? 0;
        if (scene == null || templates == 0) return;
        var random = Runtime.Services.GameplayRandom;
        for (int i = 0; i < totalInsObject; i++)
        {
            var template = zombies![random.Range(0, templates)];
            if (template == null) continue;
            var copy = scene.Copy(template);
            copy.Transform.SetParent(Transform, keepWorldPlacement: true);
            copy.SetActive(false);
            zombieList.Add(copy);
        }
    }

    protected override void OnFrame()
    {
        if (!Enabled) return;
        // Counted every frame, listed only when the count moves: a list a frame per launcher was most of a level's garbage.
        if (Runtime.CountObjectsWithTag(Tag) != gos.Length)
        {
            Runtime.FindObjectsWithTag(Tag, _found);
            gos = _found.ToArray();
        }
        if (gos.Length >= enemyCount) return;
        float now = (float)Runtime.Time.SceneTime;
        if (now > timetemp + timeSpawn)
        {
            timetemp = now;
            ZombieMaker();
        }
    }

    /// <summary>Sends the first idle projectile of the pool off; with none idle, nothing happens.</summary>
    public void ZombieMaker()
    {
        SceneObject? next = null;
        foreach (var z in zombieList)
            if (!z.IsDestroyed && !z.ActiveInHierarchy) { next = z; break; }
        if (next == null) return;

        next.Transform.Position = Transform.Position;
        next.Transform.EulerAngles = Transform.EulerAngles;
        next.SetActive(true);
        next.GetComponent<RigidBody>()?.AddRelativeForce(new Vector3(0f, 0f, LaunchForce), ForceMode.Force);
        blast?.Play();
        if (PlaysLaunchSound) canoon?.Play();
        StartRoutine(destroyball());
    }

    // Switches off every launched projectile, not only the one of the launch that started it.
    private IEnumerator destroyball()
    {
        yield return Wait.Seconds(CleanupDelay);
        foreach (var z in zombieList)
        {
            if (!z.ActiveInHierarchy) continue;
            z.SetActive(false);
            if (StopsOnCleanup && z.GetComponent<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
        }
    }
}
