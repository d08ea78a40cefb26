using Ridgehaul.Platform;
using Ridgehaul.Platform.Tests.Core;

namespace Ridgehaul.Platform.Tests.Audio;

public class RaylibAudioBackendTests
{
    // Touches the real device, so it works on machines with and without a sound card: either
    // way the game must go on with the same audio state.
    [Fact]
    public void OpensOrSaysOnceThatTheGameRunsSilent()
    {
        var log = new MemoryLog();
        var backend = RaylibAudioBackend.TryOpen(log);
        if (backend == null)
        {
            Assert.Equal(["info: " + RaylibAudioBackend.NoDeviceMessage], log.Lines);
            return;
        }

        using (backend)
        using (var world = new CoreWorld(_ => { }))
        {
            var obj = world.Runtime.ActiveScene.CreateObject("speaker");
            var s = obj.AddComponent<AudioSource>();
            s.Clip = new AudioClip("tone", 0.5f, Enumerable.Range(0, 11025).Select(i => 0.1f * MathF.Sin(i * 0.1f)).ToArray());
            s.Loop = true;
            s.Play();
            backend.Sync(world.Runtime.Audio);
            Assert.Equal(1, backend.VoiceCount);
            s.Stop();
            world.Step();
            backend.Sync(world.Runtime.Audio);
            Assert.Equal(0, backend.VoiceCount);
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains(RaylibAudioBackend.NoDeviceMessage));
    }
}
