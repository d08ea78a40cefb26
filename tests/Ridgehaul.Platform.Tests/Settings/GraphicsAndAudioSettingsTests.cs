/*
 * Checks that graphics and audio settings reach the running platform. The graphics tests change
 * the quality level and the overrides in Settings.Graphics, then compare the resulting
 * RenderQuality with the plain preset from RenderQuality.ForLevel. The volume test builds a
 * headless scene instead, and steps it after each change before asking a source for its effective
 * volume. xUnit makes a new instance per test, so no override carries over from one test to the
 * next.
 */
namespace Ridgehaul.Platform.Tests.Settings;

public sealed class GraphicsAndAudioSettingsTests
{
    private readonly PlatformServices _services = new(new MemoryLog());

    [Fact]
    public void The_preset_alone_gives_its_own_figures_and_is_not_custom()
    {
        for (int level = 0; level <= 5; level++)
        {
            _services.Quality.Level = level;
            var preset = RenderQuality.ForLevel(level);
            Assert.Equal(preset, _services.RenderQuality);
            Assert.False(_services.Settings.Graphics.IsCustom(preset, _services.Quality.Shadows));
        }
    }

    [Fact]
    public void A_quality_change_and_a_shadow_switch_reach_the_renderer_at_once()
    {
        _services.Quality.Level = 5;
        Assert.Equal(2048, _services.RenderQuality.ShadowMapSize);

        // The level stays at 5, whose preset gives 2048, so the 0 below can come only from the
        // switch.
        _services.Settings.Graphics.Shadows = false;
        Assert.Equal(0, _services.RenderQuality.ShadowMapSize);
        Assert.True(_services.Settings.Graphics.IsCustom(RenderQuality.ForLevel(5), true));

        _services.Quality.Level = 1;
        _services.Settings.Graphics.Shadows = true;
        Assert.Equal((1, 1024, 250f), (_services.RenderQuality.Level, _services.RenderQuality.ShadowMapSize, _services.RenderQuality.DrawDistance));

        _services.Settings.Graphics.ClearOverrides();
        Assert.Equal(RenderQuality.ForLevel(1), _services.RenderQuality);
    }

    [Fact]
    public void Each_effect_moves_only_its_own_figure_and_makes_the_preset_custom()
    {
        _services.Quality.Level = 3;
        var g = _services.Settings.Graphics;
        g.DrawDistance = 222f;
        g.Particles = 3;
        g.StandInScale = 2f;
        g.ShadowMapSize = 4096;

        var q = _services.RenderQuality;
        // Starting from the preset and replacing four figures makes the comparison fail too if an
        // override disturbs any other figure.
        Assert.Equal(RenderQuality.ForLevel(3) with { DrawDistance = 222f, ParticlesPerSystem = 3, StandInScale = 2f, ShadowMapSize = 4096 }, q);
        Assert.True(g.IsCustom(RenderQuality.ForLevel(3), true));

        // An effect set to exactly what the preset gives is not custom.
        g.ClearOverrides();
        g.DrawDistance = RenderQuality.ForLevel(3).DrawDistance;
        Assert.False(g.IsCustom(RenderQuality.ForLevel(3), true));
    }

    [Fact]
    public void Master_volume_covers_every_source_and_focus_loss_mutes_only_when_asked()
    {
        using var h = new HeadlessHarness(r => r.Register("S", 0, s =>
        {
            var o = s.CreateObject("music");
            var a = o.AddComponent<AudioSource>();
            a.Volume = 0.8f;
            // The source opts out of the listener volume, yet the master must still scale it: 0.8
            // * 0.5 = 0.4.
            a.IgnoreListenerVolume = true;
        }));
        h.Load("S");
        var music = h.Get<AudioSource>("music");

        h.Services.Settings.Audio.Master = 0.5f;
        h.Step();
        Assert.Equal(0.4f, music.EffectiveVolume(h.Runtime.Audio), 4);

        // SoundOnFocusLoss has not been touched yet, so this shows that its default keeps sound
        // playing without focus.
        h.Runtime.Audio.FocusLost = true;
        h.Step();
        Assert.Equal(0.4f, music.EffectiveVolume(h.Runtime.Audio), 4);

        h.Services.Settings.Audio.SoundOnFocusLoss = false;
        h.Step();
        Assert.Equal(0f, music.EffectiveVolume(h.Runtime.Audio));

        // Regaining focus must bring back 0.4 with SoundOnFocusLoss still false, so the mute may
        // not overwrite the volume.
        h.Runtime.Audio.FocusLost = false;
        h.Step();
        Assert.Equal(0.4f, music.EffectiveVolume(h.Runtime.Audio), 4);
    }
}
