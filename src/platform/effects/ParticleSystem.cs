namespace Ridgehaul.Platform;

/// <summary>
/// A burst or stream of particles. The state lives here; the renderer draws <see cref="Effect"/>
/// from <see cref="Age"/>. Effects run on scaled time, so they freeze with a paused game.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>What to draw: "blast", "explosion", "coinsparkle", "checkpoint", "finish", "mud"...</summary>
    public string Effect = "burst";
    public float DurationSeconds = 1.5f;
    public bool Loop;
    public bool PlayOnEnable;
    public float Size = 1f;
    public System.Numerics.Vector4 Color = new(1f, 0.8f, 0.3f, 1f);

    public bool IsPlaying { get; private set; }
    public float Age { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Age = 0f;
        Runtime.Particles.Track(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Age = 0f;
    }

    internal void Advance(float seconds)
    {
        if (!IsPlaying) return;
        Age += seconds;
        if (Age < DurationSeconds) return;
        if (Loop) Age %= MathF.Max(0.01f, DurationSeconds);
        else Stop();
    }

    internal override void Activated()
    {
        if (PlayOnEnable) Play();
    }

    internal override void Deactivated() => Stop();
}
