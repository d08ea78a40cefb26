using System.Diagnostics;

namespace Ridgehaul.Platform;

/// <summary>
/// Runs the frame with no window, no GPU and no audio device, at a fixed frame time and as fast
/// as the CPU allows. Real time is virtual: it advances by the frame time each frame.
/// </summary>
public sealed class HeadlessHost : IFrameHooks
{
    public HeadlessHost(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0f) || !float.IsFinite(frameSeconds)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        Runtime = runtime;
        FrameSeconds = frameSeconds;
        runtime.Hooks = this;
    }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; }

    /// <summary>Called at input time each frame; tests and the autopilot set the input here.</summary>
    public Action<InputState>? InputSource { get; set; }

    /// <summary>Called after each frame is drawn (nothing is drawn headless).</summary>
    public Action<Runtime>? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameSeconds);
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameSeconds)));

    /// <summary>
    /// Runs frames as fast as the CPU allows until the game quits, <paramref name="cancel"/> fires,
    /// the virtual clock reaches <paramref name="quitAfterSeconds"/> or <paramref name="stopWhen"/>
    /// says so after a frame; then runs the quit steps. Frames in the first
    /// <paramref name="warmupSeconds"/> (scene load, warm-up) are left out of the figures, as the window does.
    /// </summary>
    public FrameStats Run(float quitAfterSeconds = float.PositiveInfinity, Func<Runtime, bool>? stopWhen = null,
        float warmupSeconds = 2f, CancellationToken cancel = default)
    {
        var sampler = new FrameSampler();
        while (!cancel.IsCancellationRequested && !Runtime.QuitRequested && Runtime.Time.RealTime < quitAfterSeconds)
        {
            if (Runtime.Time.RealTime >= warmupSeconds) sampler.StartTiming();
            sampler.BeginFrame();
            Step();
            sampler.EndFrame(default);
            if (stopWhen != null && stopWhen(Runtime)) break;
        }
        Runtime.Shutdown();
        return sampler.Result();
    }

    void IFrameHooks.PollInput(InputState input) => InputSource?.Invoke(input);

    void IFrameHooks.Present(Runtime runtime) => AfterFrame?.Invoke(runtime);
}
