using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A deliberate crash in the middle of a frame (at draw time), on the main thread or on a
/// worker, to check the crash report and that player files survive it (--crash-after).
/// </summary>
public sealed class CrashDrill : IFrameHooks
{
    private readonly IFrameHooks _inner;
    private readonly float _afterSeconds;
    private readonly bool _onWorker;
    private bool _fired;

    private CrashDrill(IFrameHooks inner, float afterSeconds, bool onWorker)
    {
        _inner = inner;
        _afterSeconds = afterSeconds;
        _onWorker = onWorker;
    }

    /// <summary>Wraps whatever host is drawing the frames, once it has hooked itself in.</summary>
    public static void Arm(Runtime runtime, float afterSeconds, bool onWorker)
    {
        runtime.FrameEnded += r =>
        {
            if (r.Hooks != null && r.Hooks is not CrashDrill) r.Hooks = new CrashDrill(r.Hooks, afterSeconds, onWorker);
        };
    }

    void IFrameHooks.PollInput(InputState input) => _inner.PollInput(input);

    void IFrameHooks.Present(Runtime runtime)
    {
        _inner.Present(runtime);
        if (_fired || runtime.Time.RealTime < _afterSeconds) return;
        _fired = true;
        runtime.Log.Info($"Crash drill: failing on purpose on the {(_onWorker ? "worker" : "main")} thread.");
        if (!_onWorker) throw new InvalidOperationException("crash drill (--crash-after): a deliberate failure in the middle of a frame");
        var worker = new Thread(() => throw new InvalidOperationException("crash drill (--crash-after): a deliberate failure on a worker thread"))
        {
            Name = "crash-drill",
            IsBackground = true,
        };
        worker.Start();
    }
}
