using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

public class ComponentStateTests
{
    /// <summary>
    /// Counts the callbacks it receives, so a test can tell a missed call from a repeated one.
    /// </summary>
    private class Rig : Behaviour
    {
        public int IkPasses, Quits;
        protected override void OnInverseKinematics(int layer) => IkPasses++;
        protected override void OnQuit() => Quits++;
    }

    // Its pass is the one it inherits.
    private sealed class HandRig : Rig { }

    [Fact]
    public void Ik_pass_reaches_behaviours_beside_an_enabled_animator_and_quit_reaches_running_ones()
    {
        Rig? withAnimator = null, without = null, inherited = null;
        Animator? animator = null;
        using var w = new CoreWorld(s =>
        {
            var driver = s.CreateObject("driver");
            animator = driver.AddComponent<Animator>();
            withAnimator = driver.AddComponent<Rig>();
            inherited = driver.AddComponent<HandRig>();
            without = s.CreateObject("other").AddComponent<Rig>();
        });
        w.Step(3);
        // One more than the three steps, as a pass has already run when the world is built. The
        // subclass must match it although it overrides nothing itself.
        Assert.Equal(4, withAnimator!.IkPasses);
        Assert.Equal(4, inherited!.IkPasses);
        Assert.Equal(0, without!.IkPasses);
        animator!.Enabled = false;
        // With the animator disabled the count has to stand still at 4.
        w.Step(2);
        Assert.Equal(4, withAnimator.IkPasses);

        // Deactivated before the shutdown, so its behaviour is not told to quit. The other one is
        // told once, although its animator is disabled.
        w.Obj("other").SetActive(false);
        w.Runtime.Shutdown();
        Assert.Equal(1, withAnimator.Quits);
        Assert.Equal(0, without.Quits);
    }

    [Theory]
    [InlineData(0f, "near")]
    [InlineData(89.9f, "near")]
    [InlineData(90f, "mid")]
    [InlineData(219.9f, "mid")]
    [InlineData(220f, "far")]
    [InlineData(5000f, "far")]
    public void A_renderer_draws_its_stand_in_from_each_stand_ins_distance_on(float metres, string expected)
    {
        // The smallest mesh that can carry a name: one point, one normal and an empty index list.
        static Mesh Named(string name) => new(name, new[] { System.Numerics.Vector3.Zero }, new[] { System.Numerics.Vector3.UnitY }, new[] { Array.Empty<int>() });
        var r = new MeshRenderer { Mesh = Named("near"), Distant = new[] { (90f, Named("mid")), (220f, Named("far")) } };
        Assert.Equal(expected, r.MeshAt(metres)!.Name);
        Assert.Equal("near", new MeshRenderer { Mesh = Named("near") }.MeshAt(metres)!.Name);
    }

    [Fact]
    public void Animator_bools_default_to_false()
    {
        using var w = new CoreWorld(s => s.CreateObject("cam").AddComponent<Animator>());
        var a = w.Obj("cam").GetComponent<Animator>()!;
        Assert.False(a.GetBool("cutscene"));
        a.SetBool("cutscene", true);
        Assert.True(a.GetBool("cutscene"));
        // Names are case-sensitive, and reading one that was never set gives false.
        Assert.False(a.GetBool("Cutscene"));
    }

    [Fact]
    public void Sources_follow_the_listener_volume_unless_told_to_ignore_it_and_one_shots_end_in_real_time()
    {
        using var w = new CoreWorld(s =>
        {
            var o = s.CreateObject("sfx");
            o.AddComponent<AudioSource>().Clip = new AudioClip("coin", 0.5f);
            var m = s.CreateObject("music").AddComponent<AudioSource>();
            m.Clip = new AudioClip("music_menu", 2f);
            m.Loop = true;
            m.IgnoreListenerVolume = true;
        });
        var sfx = w.Obj("sfx").GetComponent<AudioSource>()!;
        var music = w.Obj("music").GetComponent<AudioSource>()!;
        sfx.Volume = 0.8f;
        music.Volume = 0.6f;
        w.Runtime.Audio.ListenerVolume = 0.5f;
        // 0.8 × 0.5 = 0.4 for the source that follows the listener; the music keeps its own 0.6.
        Assert.Equal(0.4f, sfx.EffectiveVolume(w.Runtime.Audio), 4);
        Assert.Equal(0.6f, music.EffectiveVolume(w.Runtime.Audio), 4);

        sfx.Play();
        music.Play();
        w.Runtime.Time.TimeScale = 0f;   // a paused game still finishes its sounds
        // Twenty frames are about 0.33 s of the 0.5 s clip and forty about 0.67 s, so the sound
        // ends in between. Neither clip has samples here; the length alone decides.
        w.Step(20);
        Assert.True(sfx.IsPlaying);
        w.Step(20);
        Assert.False(sfx.IsPlaying);
        // The music has now run 240 frames, or 4 s, twice its clip's length, and goes on because
        // it loops.
        w.Step(200);
        Assert.True(music.IsPlaying);

        w.Obj("music").SetActive(false);
        Assert.False(music.IsPlaying);
        // Play on an inactive object has no effect.
        music.Play();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Particles_run_on_scaled_time()
    {
        using var w = new CoreWorld(s => s.CreateObject("blast").AddComponent<ParticleSystem>().DurationSeconds = 1f);
        var p = w.Obj("blast").GetComponent<ParticleSystem>()!;
        p.Play();
        w.Runtime.Time.TimeScale = 0f;
        // Two seconds at time scale zero use up none of the one-second duration; 61 frames at
        // normal speed then just pass it.
        w.Step(120);
        Assert.True(p.IsPlaying);
        w.Runtime.Time.TimeScale = 1f;
        w.Step(61);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Tween_moves_one_local_coordinate_with_its_ease()
    {
        using var w = new CoreWorld(s => s.CreateObject("truck").Transform.LocalPosition = new System.Numerics.Vector3(-600, 10, 0));
        var t = w.Obj("truck").Transform;
        bool done = false;
        w.Runtime.Tweens.MoveLocalX(t, 50f, 4f, Ease.OutQuad).Completed += () => done = true;
        w.Step(120);
        // The way from -600 to 50 is 650, so three quarters of it puts X near -112.5, with a
        // margin of 1% of the way on each side.
        Assert.InRange(t.LocalPosition.X, -600 + 650 * 0.74f, -600 + 650 * 0.76f);  // OutQuad at half time is 0.75
        Assert.Equal(10f, t.LocalPosition.Y);
        // Makes 241 frames in all, one past the 240 that 4 s take. X must then rest exactly on the
        // target, with no overshoot from the extra frame.
        w.Step(121);
        Assert.Equal(50f, t.LocalPosition.X);
        Assert.True(done);
    }
}
