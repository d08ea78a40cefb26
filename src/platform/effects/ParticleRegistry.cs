/*
 * Holds each system from its Play call until an Advance finds it stopped or its owner destroyed.
 */
namespace Ridgehaul.Platform;

/// <summary>The particle systems that are playing, advanced once a frame.</summary>
public sealed class ParticleRegistry
{
    private readonly List<ParticleSystem> _playing = new();

    public IReadOnlyList<ParticleSystem> Playing => _playing;

    internal void Track(ParticleSystem p)
    {
        // A second entry would age a replayed system twice per frame.
        if (!_playing.Contains(p)) _playing.Add(p);
    }

    internal void Advance(GameClock clock)
    {
        foreach (var p in _playing) p.Advance(clock.FrameDeltaTime);
        // Runs after the loop, since removing during the foreach would throw.
        _playing.RemoveAll(p => !p.IsPlaying || p.Owner.IsDestroyed);
    }
}
