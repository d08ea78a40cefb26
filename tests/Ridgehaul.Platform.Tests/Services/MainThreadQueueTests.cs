/*
 * Checks that MainThreadQueue accepts work from other threads but runs it only inside RunPending,
 * on the calling thread. Further tests cover an action that throws and one that posts itself
 * again.
 */
namespace Ridgehaul.Platform.Tests.Services;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_only_when_pumped_on_the_pumping_thread()
    {
        var queue = new MainThreadQueue(new MemoryLog());
        var ranOn = new List<int>();
        // The plain list needs no lock because the actions only add to it later, one after
        // another, during RunPending.
        Parallel.For(0, 50, _ => queue.Post(() => ranOn.Add(Environment.CurrentManagedThreadId)));

        Assert.Empty(ranOn);
        Assert.Equal(50, queue.RunPending());
        Assert.Equal(50, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        var log = new MemoryLog();
        var queue = new MainThreadQueue(log);
        int ran = 0;
        queue.Post(() => ran++);
        queue.Post(() => throw new InvalidOperationException("bad callback"));
        queue.Post(() => ran++);

        queue.RunPending();

        Assert.Equal(2, ran);
        Assert.True(log.Contains("bad callback"));
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_frame()
    {
        var queue = new MainThreadQueue(new MemoryLog());
        int runs = 0;
        void Again()
        {
            runs++;
            queue.Post(Again);
        }
        queue.Post(Again);

        // Each pump counts one action: the copy posted by Again waits, otherwise the first pump
        // would never end.
        Assert.Equal(1, queue.RunPending());
        Assert.Equal(1, queue.RunPending());
        Assert.Equal(2, runs);
    }
}
