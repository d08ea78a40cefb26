using System.Diagnostics;

namespace Ridgehaul.Platform.Tests.Services;

internal static class QueuePump
{
    /// <summary>
    /// Starts an async call and runs the queue like a frame loop until its callback fires,
    /// checking the callback ran on this thread.
    /// </summary>
    public static T Until<T>(MainThreadQueue queue, Action<Action<T>> start, double seconds = 15)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int callbackThread = -1;
        T? result = default;
        bool done = false;
        start(r =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            result = r;
            done = true;
        });
        Assert.False(done, "callback ran inside the call instead of through the queue");
        var clock = Stopwatch.StartNew();
        while (!done && clock.Elapsed.TotalSeconds < seconds)
        {
            queue.RunPending();
            if (!done) Thread.Sleep(2);
        }
        Assert.True(done, "callback never ran");
        Assert.Equal(mainThread, callbackThread);
        return result!;
    }
}
