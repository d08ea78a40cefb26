/*
 * Checks the pooled launchers Spawner and hawaicanon, both ProjectileLauncher types that differ in
 * push, sound and clean-up delay. One builds a scene with a single launcher, and
 * HazardScene.LaunchTimes steps it and notes each pooled copy that switches on. A copy waits
 * switched off, is launched by being switched on, and returns to the pool when a clean-up switches
 * it off. The field timetemp holds the time of the last attempt, successful or not, so several
 * tests read it to see when the interval restarted.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Hazards;

public class LauncherTests
{
    private static readonly Vector3 At = new(4, 10, -6);

    /// <summary>
    /// Opens a scene with one launcher and returns both; the caller must dispose the harness. The
    /// setup callback runs while the scene is being built, before the pool is filled, so a
    /// totalInsObject set there decides the pool's size.
    /// </summary>
    private static (HeadlessHarness H, T L) One<T>(Action<T>? setup = null, float yaw = 0f, bool projectileScript = false, bool withTemplate = true)
        where T : ProjectileLauncher, new()
    {
        T? launcher = null;
        var h = HazardScene.Open(s =>
        {
            launcher = HazardScene.Launcher<T>(s, "launcher", At, yaw, withTemplate, projectileScript);
            setup?.Invoke(launcher);
        });
        return (h, launcher!);
    }

    [Fact]
    public void Set_up_fills_the_pool_switched_off_under_the_launcher_and_quiets_the_muzzle()
    {
        var (h, l) = One<Spawner>();
        using var _ = h;
        Assert.Equal(10, l.zombieList.Count);
        Assert.Equal(10, l.zombieList.Distinct().Count());
        Assert.All(l.zombieList, z =>
        {
            Assert.False(z.ActiveSelf);
            Assert.Same(l.Owner, z.Parent);
            Assert.Equal("Enemy", z.Tag);
            // The copies hang under the launcher but keep the template's world position, 30 units
            // below it.
            Assert.True(Vector3.Distance(At + new Vector3(0, -30, 0), z.Transform.Position) < 1e-4f);   // where the template stands
        });
        // HazardScene puts the sound source 50 units above the launcher and lets the blast play on
        // enable. These two checks therefore show that set-up moved the one and stopped the other.
        Assert.Equal(At, l.canoon!.Transform.Position);
        Assert.False(l.blast!.IsPlaying);
        // The first interval counts from set-up, so no shot leaves in the opening frame.
        Assert.Equal((float)h.Time, l.timetemp);
    }

    /// <summary>
    /// Forty draws from two templates make it next to impossible to miss one, and Open's default
    /// seed makes the draws the same on each run.
    /// </summary>
    [Fact]
    public void Set_up_picks_templates_at_random_from_all_of_them()
    {
        Spawner? l = null;
        using var h = HazardScene.Open(s =>
        {
            l = HazardScene.Launcher<Spawner>(s, "launcher", At);
            var more = HazardScene.Ball(s, "other-ball", null, "Enemy");
            l.zombies = new[] { l.zombies[0], more };
            l.totalInsObject = 40;
        });
        var names = l!.zombieList.Select(z => z.Name).ToList();
        Assert.Equal(40, names.Count);
        Assert.Contains("launcher-ball", names);
        Assert.Contains("other-ball", names);
    }

    [Theory]
    [InlineData(typeof(Spawner))]
    [InlineData(typeof(hawaicanon))]
    public void A_launch_is_due_only_once_more_than_the_interval_has_passed(Type kind)
    {
        var (h, l) = kind == typeof(Spawner) ? Cast(One<Spawner>(x => x.timeSpawn = 1f)) : Cast(One<hawaicanon>(x => x.timeSpawn = 1f));
        using var _ = h;
        double t0 = h.Time;
        var launches = HazardScene.LaunchTimes(h, l, 5f);
        // Exactly 1 s after the last attempt is not enough; the next frame is.
        double f = HazardScene.Frame;
        // Each interval starts at the last attempt, so the extra frame adds up: launches fall at
        // 1.0625, 2.125, 3.1875 and 4.25 s. A fifth would come at 5.3125, after the five seconds
        // watched.
        Assert.Equal(new[] { 1 + f, 2 + 2 * f, 3 + 3 * f, 4 + 4 * f }, launches.Select(t => t - t0));
        Assert.Equal((float)(t0 + 4 + 4 * f), l.timetemp);
    }

    [Fact]
    public void Spawner_sends_each_shot_off_forward_with_sound_and_flash()
    {
        var (h, l) = One<Spawner>(yaw: 90f);
        using var _ = h;
        var launches = HazardScene.LaunchTimes(h, l, 2.1f);
        Assert.Single(launches);
        var shot = l.zombieList[0];
        Assert.True(shot.ActiveSelf);
        Assert.Equal(1, l.canoon!.PlayCount);
        Assert.True(l.blast!.IsPlaying);
        Assert.True(PropAngle(shot.Transform.Rotation, l.Transform.Rotation) < 0.01f);

        h.Step();
        // 800,000 N along the launcher's forward (+X here) for one physics step.
        var v = shot.GetComponent<RigidBody>()!.Velocity;
        // 800,000 / 1000 / 60 is about 13.33 m/s. The yaw of 90 degrees puts it all on X, so a
        // push along world Z would show up below.
        Assert.Equal(800_000f / HazardScene.BallMass / 60f, v.X, 2);
        Assert.Equal(0f, v.Z, 3);
    }

    /// <summary>
    /// A yaw of 180 degrees turns forward onto -Z, hence the negative speed of about 16.67 m/s. The
    /// sound stays at zero plays while the muzzle effect still runs.
    /// </summary>
    [Fact]
    public void Air_cannon_shoots_harder_and_silently()
    {
        var (h, l) = One<hawaicanon>(yaw: 180f);
        using var _ = h;
        HazardScene.LaunchTimes(h, l, 2.1f);
        h.Step();
        var v = l.zombieList[0].GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(-1_000_000f / HazardScene.BallMass / 60f, v.Z, 2);
        Assert.Equal(0, l.canoon!.PlayCount);
        Assert.True(l.blast!.IsPlaying);
    }

    /// <summary>
    /// The yaw of 90 degrees keeps the two pushes on separate axes: about 13.33 m/s on X from the
    /// launcher and 1.67 on Z from ballscript.
    /// </summary>
    [Fact]
    public void A_projectile_with_its_own_script_gets_both_pushes()
    {
        var (h, l) = One<Spawner>(yaw: 90f, projectileScript: true);
        using var _ = h;
        HazardScene.LaunchTimes(h, l, 2.1f);
        h.Step();
        var v = l.zombieList[0].GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(800_000f / HazardScene.BallMass / 60f, v.X, 2);   // the launcher's, along its forward
        Assert.Equal(100_000f / HazardScene.BallMass / 60f, v.Z, 2);   // the projectile's own, along world +Z
    }

    /// <summary>
    /// A clean-up belongs to one launch but switches off the whole pool. With an interval of 0.5 s
    /// the Spawner launches at 0.5625, 1.125, 1.6875 and 2.25 s, and the clean-up of the first, at
    /// 2.5625 s, takes in all four.
    /// </summary>
    [Theory]
    [InlineData(typeof(Spawner), 2f)]
    [InlineData(typeof(hawaicanon), 8f)]
    public void A_clean_up_switches_off_every_launched_copy_even_later_ones(Type kind, float delay)
    {
        var (h, l) = kind == typeof(Spawner) ? Cast(One<Spawner>(x => x.timeSpawn = 0.5f)) : Cast(One<hawaicanon>(x => x.timeSpawn = 0.5f));
        using var _ = h;
        double t0 = h.Time;
        var active = new List<int>();
        var launches = HazardScene.LaunchTimes(h, l, delay + 0.6f, active);
        double firstCleanUp = launches[0] + delay;
        // The first entry in active is noted after one step, at t0 plus one frame, so a time maps
        // to its frame count less one.
        int frameOf(double t) => (int)Math.Round((t - t0) / HazardScene.Frame) - 1;
        int before = active[frameOf(firstCleanUp) - 1];
        // Several copies must be out just before the clean-up, or the zero that follows would
        // prove nothing about the later ones.
        Assert.True(before >= 3, $"only {before} out before the first clean-up");
        Assert.Equal(0, active[frameOf(firstCleanUp)]);
    }

    [Fact]
    public void Switched_off_it_launches_no_more_but_pending_clean_ups_still_run()
    {
        var (h, l) = One<Spawner>(x => x.timeSpawn = 0.5f);
        using var _ = h;
        Assert.True(h.StepUntil(() => HazardScene.ActiveCount(l) == 1, 1f));
        l.Enabled = false;
        // The launcher has an Enabled of its own, apart from the one on Behaviour. Clearing it
        // stops launches, while the behaviour itself stays enabled and still carries out the
        // clean-up already due.
        Assert.True(((Behaviour)l).Enabled);
        var launches = HazardScene.LaunchTimes(h, l, 6f, new List<int>());
        Assert.Empty(launches);
        Assert.Equal(0, HazardScene.ActiveCount(l));
        Assert.Equal(1, l.canoon!.PlayCount);
    }

    [Theory]
    [InlineData(false, 10)]   // no templates
    [InlineData(true, 0)]     // no copies asked for
    public void An_empty_pool_never_launches_but_keeps_its_interval(bool withTemplate, int total)
    {
        var (h, l) = One<Spawner>(x => x.totalInsObject = total, withTemplate: withTemplate);
        using var _ = h;
        h.StepSeconds(5f);
        Assert.Empty(l.zombieList);
        Assert.Equal(0, l.canoon!.PlayCount);
        Assert.False(l.blast!.IsPlaying);
        // After five seconds the last attempt must lie near the end. Were the interval restarted
        // only by a real launch, timetemp would still hold the set-up time.
        Assert.True(l.timetemp > 4f - HazardScene.Frame * 2, $"interval stuck at {l.timetemp}");
        // Running with nothing to launch must not throw, and the runtime's error count would show
        // an exception that it caught.
        Assert.Equal(0, h.Runtime.BehaviourErrorCount);
    }

    /// <summary>
    /// The only copy leaves at 1.0625 s, so the next attempt falls at 2.125 s, while that copy is
    /// still flying.
    /// </summary>
    [Fact]
    public void With_every_copy_out_a_due_launch_does_nothing_and_restarts_the_interval()
    {
        var (h, l) = One<hawaicanon>(x => { x.totalInsObject = 1; x.timeSpawn = 1f; });
        using var _ = h;
        double t0 = h.Time;
        var first = HazardScene.LaunchTimes(h, l, 1.5f);
        Assert.Single(first);
        var shot = l.zombieList[0];
        h.StepSeconds(0.5f + 2 * HazardScene.Frame);   // the next attempt is due now
        var z = shot.Transform.Position.Z;
        Assert.Equal((float)(t0 + 2 + 2 * HazardScene.Frame), l.timetemp);
        Assert.True(shot.ActiveSelf);
        Assert.True(z > At.Z + 5f, "the copy out was pulled back for another launch");
        // The effect's age runs from its last start, about 1.06 s before this point. A new flash
        // would have set it back to zero.
        Assert.True(l.blast!.Age > 0.9f, "the muzzle flashed again for a launch that did not happen");
    }

    /// <summary>
    /// The limit of 4 covers live objects tagged "Enemy" in the whole scene, not each launcher's
    /// own shots. With two others present each launcher gets one shot out and the scene is full;
    /// with four or six, neither fires.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    [InlineData(6, 0)]
    public void Two_launchers_share_the_scene_wide_limit(int othersLive, int expectedLaunches)
    {
        Spawner? a = null, b = null;
        using var h = HazardScene.Open(s =>
        {
            a = HazardScene.Launcher<Spawner>(s, "a", new Vector3(-20, 10, 0));
            b = HazardScene.Launcher<Spawner>(s, "b", new Vector3(20, 10, 0));
            foreach (var l in new[] { a, b }) { l.enemyCount = 4; l.timeSpawn = 0.25f; }
            for (int i = 0; i < othersLive; i++) s.CreateObject($"enemy-{i}", null, "Enemy").Transform.Position = new Vector3(i, 0, 50);
            s.CreateObject("asleep", null, "Enemy").SetActive(false);   // inactive ones do not count
        });
        int most = 0, launched = 0;
        for (int i = 0; i < 24; i++)   // 1.5 s, before any clean-up
        {
            h.Step();
            most = Math.Max(most, h.Runtime.FindObjectsWithTag("Enemy").Count);
        }
        launched = HazardScene.ActiveCount(a!) + HazardScene.ActiveCount(b!);
        Assert.Equal(expectedLaunches, launched);
        // Six others already exceed the limit of 4, so the bound there is their own number: the
        // launchers must not add to it.
        Assert.True(most <= Math.Max(4, othersLive), $"{most} live");
        if (expectedLaunches > 0)
        {
            Assert.Equal(1, HazardScene.ActiveCount(a!));
            Assert.Equal(1, HazardScene.ActiveCount(b!));
            Assert.Equal(4, a!.gos.Length);
        }
    }

    [Fact]
    public void A_stopped_clock_holds_launches_and_clean_ups()
    {
        var (h, l) = One<Spawner>(x => x.timeSpawn = 1f);
        using var _ = h;
        Assert.True(h.StepUntil(() => HazardScene.ActiveCount(l) == 1, 1.5f));
        h.Runtime.Time.TimeScale = 0f;
        // Ten real seconds are far more than the interval and the two-second clean-up, so either
        // would show if it ran on real time.
        h.StepSeconds(10f);
        Assert.Equal(1, HazardScene.ActiveCount(l));
        Assert.Equal(1, l.canoon!.PlayCount);
        h.Runtime.Time.TimeScale = 1f;
        h.StepSeconds(2f);
        // Scaled time now stands near 3.06 s. The second launch came at 2.125 and the third is due
        // at 3.1875, so the count is exactly 2.
        Assert.Equal(2, l.canoon!.PlayCount);
    }

    /// <summary>
    /// Widens the launcher to its base type, so that both arms of a choice between Spawner and
    /// hawaicanon have one common type.
    /// </summary>
    private static (HeadlessHarness, ProjectileLauncher) Cast<T>((HeadlessHarness H, T L) p) where T : ProjectileLauncher => (p.H, p.L);

    /// <summary>
    /// Angle between two rotations in degrees, treating q and -q as equal and holding the dot
    /// product within the range Acos accepts.
    /// </summary>
    private static float PropAngle(Quaternion a, Quaternion b) =>
        EulerMath.Deg(2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)));
}
