using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Hazards;

/// <summary>
/// Small hand-built hazard scenes. Frames are 1/16 s so clock times add up exactly and "exactly
/// two seconds later" really is exact.
/// </summary>
internal static class HazardScene
{
    public const float Frame = 1f / 16f;
    public const float BallMass = 1000f;

    public static HeadlessHarness Open(Action<Scene> build, int seed = 1)
    {
        GameStatics.FreshStart();
        var h = new HeadlessHarness(r => r.Register("Hazards", 0, build), seed, Frame);
        h.Load("Hazards");
        return h;
    }

    /// <summary>A switched-off ball template with a body, floating so only the pushes move it.</summary>
    public static SceneObject Ball(Scene s, string name, SceneObject? under, string? tag = null, bool projectileScript = false)
    {
        var o = s.CreateObject(name, under, tag);
        o.SetActive(false);
        var body = o.AddComponent<RigidBody>();
        body.Mass = BallMass;
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        if (projectileScript) o.AddComponent<ballscript>();
        return o;
    }

    public static canon Cannon(Scene s, string name, Vector3 at, float yaw)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var c = o.AddComponent<canon>();
        c.ball = Ball(s, name + "-ball", o);
        return c;
    }

    /// <summary>A launcher with its sound, muzzle effect and one template tagged "Enemy" (or none).</summary>
    public static T Launcher<T>(Scene s, string name, Vector3 at, float yaw = 0f, bool withTemplate = true, bool projectileScript = false)
        where T : ProjectileLauncher, new()
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var launcher = o.AddComponent<T>();

        var sound = s.CreateObject(name + "-sound");
        sound.Transform.Position = at + new Vector3(0f, 50f, 0f);
        launcher.canoon = sound.AddComponent<AudioSource>();
        launcher.canoon.Clip = new AudioClip("shot", 0.5f);

        var flash = s.CreateObject(name + "-blast", o);
        launcher.blast = flash.AddComponent<ParticleSystem>();
        launcher.blast.PlayOnEnable = true;   // set-up must stop it

        launcher.zombies = withTemplate
            ? new[] { Ball(s, name + "-ball", null, "Enemy", projectileScript) }
            : Array.Empty<SceneObject>();
        if (withTemplate) launcher.zombies[0].Transform.Position = at + new Vector3(0f, -30f, 0f);
        return launcher;
    }

    public static int ActiveCount(ProjectileLauncher l) => l.zombieList.Count(z => z.ActiveInHierarchy);

    /// <summary>Steps frame by frame and notes the clock time of every launch (a pooled copy switching on).</summary>
    public static List<double> LaunchTimes(HeadlessHarness h, ProjectileLauncher l, float seconds, List<int>? activePerFrame = null)
    {
        var times = new List<double>();
        var was = l.zombieList.Select(z => z.ActiveInHierarchy).ToArray();
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
        {
            h.Step();
            for (int k = 0; k < was.Length; k++)
            {
                bool now = l.zombieList[k].ActiveInHierarchy;
                if (now && !was[k]) times.Add(h.Time);
                was[k] = now;
            }
            activePerFrame?.Add(ActiveCount(l));
        }
        return times;
    }
}
