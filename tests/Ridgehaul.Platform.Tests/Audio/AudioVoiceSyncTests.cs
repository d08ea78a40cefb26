/*
 * Checks how AudioVoiceSync turns the state of a mixer's sources into calls on a sound output.
 * Tests set up sources in a small world, run Sync by hand and read what the recording output
 * noted, in order. Stepping the world moves the sources on but makes no output calls; those come
 * from Sync and StopAll. In the expected strings "~" marks a looping voice and the number after
 * the slash is its slot.
 */
using Ridgehaul.Platform;
using Ridgehaul.Platform.Tests.Core;

namespace Ridgehaul.Platform.Tests.Audio;

public class AudioVoiceSyncTests : IDisposable
{
    private static readonly AudioClip Hum = Clip("hum");
    private static readonly AudioClip Ping = Clip("ping");

    private readonly CoreWorld _world = new(_ => { });
    private readonly AudioVoiceSync _sync = new();
    private readonly RecordingSoundOutput _out = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One second of silent samples, 22050 of them; the 0.05 s clip used further down keeps the
    /// same rate with 1102.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, 1f, new float[22050]);

    private AudioMixer Mixer => _world.Runtime.Audio;

    /// <summary>
    /// Puts the source on an object of its own in the active scene and leaves it stopped; the test
    /// calls Play.
    /// </summary>
    private AudioSource Source(AudioClip clip, bool loop = false, string name = "src")
    {
        var obj = _world.Runtime.ActiveScene.CreateObject(name);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Returns the calls of this one pass. It is the output's own list, cleared on each use, so a
    /// result kept from an earlier call changes with the next.
    /// </summary>
    private List<string> SyncCalls()
    {
        _out.Calls.Clear();
        _sync.Sync(Mixer, _out);
        return _out.Calls;
    }

    [Fact]
    public void NewSourceGetsLevelsThenPlaysOnceAndIsLeftAloneAfter()
    {
        // The volume sent is listener times source: 0.5 × 0.8 = 0.4, and 0.8 once the listener is
        // back at 1. Changed levels are sent again without a new play.
        Mixer.ListenerVolume = 0.5f;
        var s = Source(Ping);
        s.Volume = 0.8f;
        s.Pitch = 1.25f;
        s.Play();

        Assert.Equal(["volume ping/0 0.4", "pitch ping/0 1.25", "play ping/0"], SyncCalls());
        _world.Step(3);
        Assert.Empty(SyncCalls());

        Mixer.ListenerVolume = 1f;
        s.Pitch = 2f;
        Assert.Equal(["volume ping/0 0.8", "pitch ping/0 2"], SyncCalls());
    }

    [Fact]
    public void IgnoringTheListenerKeepsTheSourceVolume()
    {
        Mixer.ListenerVolume = 0.1f;
        var s = Source(Ping);
        s.Volume = 0.6f;
        s.IgnoreListenerVolume = true;
        s.Play();
        _sync.Sync(Mixer, _out);
        // Following the listener would have given 0.06.
        Assert.Equal(0.6f, _out.Volume[_sync.VoiceOf(s)!.Value]);
    }

    [Fact]
    public void PlayingAgainRestartsTheSameVoice()
    {
        var s = Source(Ping);
        s.Play();
        _sync.Sync(Mixer, _out);
        _world.Step();
        s.Play();
        // The levels have not changed, so the restart is a bare play on the voice it already
        // holds.
        Assert.Equal(["play ping/0"], SyncCalls());
        Assert.Equal(1, _sync.VoiceCount);
    }

    [Fact]
    public void SourcesOnOneClipTakeSeparateSlotsAndFreedSlotsAreReused()
    {
        var a = Source(Ping, name: "a");
        var b = Source(Ping, name: "b");
        var c = Source(Ping, name: "c");
        a.Play();
        b.Play();
        _sync.Sync(Mixer, _out);
        Assert.Equal(0, _sync.VoiceOf(a)!.Value.Slot);
        Assert.Equal(1, _sync.VoiceOf(b)!.Value.Slot);

        a.Stop();
        c.Play();
        var calls = SyncCalls();
        // The stop comes before the start, so the slot is free in the same frame.
        Assert.Equal("stop ping/0", calls[0]);
        Assert.Equal("play ping/0", calls[^1]);
        Assert.Equal(0, _sync.VoiceOf(c)!.Value.Slot);
        Assert.Null(_sync.VoiceOf(a));
    }

    [Fact]
    public void TooManyCopiesOfOneSoundStaySilentRatherThanFail()
    {
        // Two sources more than there are slots, so the last two get no voice. The first of that
        // pair, at [^2], takes the slot freed below.
        var sources = Enumerable.Range(0, AudioVoiceSync.MaxSlotsPerSound + 2).Select(i => Source(Ping, name: $"s{i}")).ToList();
        foreach (var s in sources) s.Play();
        _sync.Sync(Mixer, _out);
        Assert.Equal(AudioVoiceSync.MaxSlotsPerSound, _sync.VoiceCount);
        Assert.Null(_sync.VoiceOf(sources[^1]));

        // Once one stops, a waiting source is picked up.
        sources[0].Stop();
        _sync.Sync(Mixer, _out);
        Assert.NotNull(_sync.VoiceOf(sources[^2]));
    }

    [Fact]
    public void LoopThatRanOutIsStartedAgainButAOneShotIsNot()
    {
        var loop = Source(Hum, loop: true, name: "loop");
        var once = Source(Ping, name: "once");
        loop.Play();
        once.Play();
        _sync.Sync(Mixer, _out);
        var loopVoice = _sync.VoiceOf(loop)!.Value;
        Assert.True(loopVoice.Looped);
        Assert.False(_sync.VoiceOf(once)!.Value.Looped);

        // RunOut ends the sound without noting a call. Both sources still count as playing in the
        // mixer, so only the voice's looping decides whether it is started again.
        _out.RunOut(loopVoice);
        _out.RunOut(_sync.VoiceOf(once)!.Value);
        Assert.Equal(["play hum~/0"], SyncCalls());
    }

    /// <summary>
    /// Each name has to match a case of the switch below; one that matches none would leave the
    /// source playing and fail the test.
    /// </summary>
    public static TheoryData<string> WaysToGoQuiet => new() { "stop", "destroy", "deactivate", "clip removed", "clip emptied" };

    [Theory]
    [MemberData(nameof(WaysToGoQuiet))]
    public void SourceThatGoesQuietHasItsVoiceStopped(string how)
    {
        var s = Source(Hum, loop: true);
        s.Play();
        _sync.Sync(Mixer, _out);
        _world.Step();

        switch (how)
        {
            case "stop": s.Stop(); break;
            case "destroy": Scene.Destroy(s.Owner); break;
            case "deactivate": s.Owner.SetActive(false); break;
            case "clip removed": s.Clip = null; break;
            case "clip emptied": s.Clip = new AudioClip("empty", 1f); break;
        }

        // The stop names the clip the voice was started with, even when the source now has another
        // clip or none.
        Assert.Equal(["stop hum~/0"], SyncCalls());
        Assert.Equal(0, _sync.VoiceCount);
        // And it stays stopped once the mixer has dropped it.
        _world.Step();
        Assert.Empty(SyncCalls());
    }

    [Fact]
    public void SwappingTheClipWhilePlayingMovesToTheNewSound()
    {
        var s = Source(Hum);
        s.Play();
        _sync.Sync(Mixer, _out);
        // The clip is part of the voice key, so a new clip means another voice: the old one is
        // stopped before the new one starts.
        s.Clip = Ping;
        s.Play();
        var calls = SyncCalls();
        Assert.Equal("stop hum/0", calls[0]);
        Assert.Equal("play ping/0", calls[^1]);
    }

    [Fact]
    public void ASourceThatFinishedInTheCoreIsStopped()
    {
        var s = Source(new AudioClip("blip", 0.05f, new float[1102]));
        s.Play();
        _sync.Sync(Mixer, _out);
        // Five frames at 60 a second are about 0.083 s, longer than the 0.05 s clip. The recording
        // output still counts the voice as sounding, so Sync has to stop it.
        _world.Step(5);
        Assert.False(s.IsPlaying);
        Assert.Equal(["stop blip/0"], SyncCalls());
    }

    /// <summary>
    /// Zero and negative pitches rise to the minimum and too high ones drop to the maximum, while
    /// NaN and infinity become the normal pitch of 1 rather than a limit.
    /// </summary>
    [Theory]
    [InlineData(0f, AudioVoiceSync.MinPitch)]
    [InlineData(-3f, AudioVoiceSync.MinPitch)]
    [InlineData(100f, AudioVoiceSync.MaxPitch)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1.7f, 1.7f)]
    public void PitchIsKeptWhereTheDeviceCanPlayIt(float asked, float sent)
    {
        var s = Source(Hum, loop: true);
        s.Pitch = asked;
        s.Play();
        _sync.Sync(Mixer, _out);
        Assert.Equal(sent, _out.Pitch[_sync.VoiceOf(s)!.Value]);
    }

    [Fact]
    public void StopAllSilencesEverything()
    {
        var a = Source(Hum, loop: true, name: "a");
        var b = Source(Ping, name: "b");
        a.Play();
        b.Play();
        _sync.Sync(Mixer, _out);
        // Stops voices whose sources are still playing, the loop and the one-shot alike, with no
        // Sync in between.
        _sync.StopAll(_out);
        Assert.Empty(_out.Sounding);
        Assert.Equal(0, _sync.VoiceCount);
    }
}
