using System.Collections.Concurrent;

namespace Ridgehaul.Platform;

/// <summary>
/// Work posted from any thread, run by the frame loop on the main thread once per frame.
/// </summary>
public sealed class MainThreadQueue : IMainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly IDevLog _log;

    public MainThreadQueue(IDevLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>How many actions are waiting for the next <see cref="RunPending"/>.</summary>
    public int PendingCount => _pending.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>
    /// Runs what was queued when the call began; anything those actions post waits for the
    /// next frame, so a callback that re-posts itself cannot stall the frame. A throwing
    /// action is logged and the rest still run. Returns the number run.
    /// </summary>
    public int RunPending()
    {
        int budget = _pending.Count;
        int ran = 0;
        while (ran < budget && _pending.TryDequeue(out Action? action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Error("main-thread callback failed: " + e);
            }
        }
        return ran;
    }
}
