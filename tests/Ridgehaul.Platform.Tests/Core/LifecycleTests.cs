/*
 * Pins down which lifecycle calls a behaviour gets, in what order and how often, as objects are
 * activated, disabled, extended, destroyed or throw. The tests hand a journal list to a Recorder,
 * step the world and compare the list with the expected calls. CoreWorld has already run one frame
 * when its constructor returns, so counts include that frame unless the journal is cleared first.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_order_and_start_runs_once_before_the_first_frame()
    {
        var journal = new List<string>();
        using var w = new CoreWorld(s => s.CreateObject("a").AddComponent<Recorder>().Journal = journal);
        w.Step(2);

        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.physics", "a.frame" }, journal.Take(5));
        Assert.Equal(1, journal.Count(j => j == "a.start"));
        // Three frames: one from the CoreWorld constructor and two from Step(2).
        Assert.Equal(3, journal.Count(j => j == "a.frame"));
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated()
    {
        var journal = new List<string>();
        using var w = new CoreWorld(s =>
        {
            var parent = s.CreateObject("parent");
            parent.SetActive(false);
            s.CreateObject("child", parent).AddComponent<Recorder>().Journal = journal;
        });
        w.Step(5);
        Assert.Empty(journal);

        w.Obj("parent").SetActive(true);
        // Create and enable run inside SetActive, without a step; start waits for the next frame.
        Assert.Equal(new[] { "child.create", "child.enable" }, journal);
        w.Step();
        Assert.Equal(new[] { "child.create", "child.enable", "child.start", "child.physics", "child.frame" }, journal);

        journal.Clear();
        w.Obj("parent").SetActive(false);
        w.Step(3);
        Assert.Equal(new[] { "child.disable" }, journal);

        // Back on: enable again, but creation and start never repeat.
        journal.Clear();
        w.Obj("parent").SetActive(true);
        w.Step();
        Assert.Equal(new[] { "child.enable", "child.physics", "child.frame" }, journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_steps_but_its_object_stays_active()
    {
        var journal = new List<string>();
        Recorder? r = null;
        using var w = new CoreWorld(s => { r = s.CreateObject("a").AddComponent<Recorder>(); r.Journal = journal; r.Enabled = false; });
        w.Step(3);
        // A behaviour disabled during the build is still created, but enable and start are held
        // back until Enabled turns true.
        Assert.Equal(new[] { "a.create" }, journal);
        r!.Enabled = true;
        w.Step();
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.physics", "a.frame" }, journal);
        Assert.True(w.Obj("a").ActiveInHierarchy);
    }

    [Fact]
    public void Behaviour_added_at_run_time_starts_on_the_next_frame()
    {
        var journal = new List<string>();
        using var w = new CoreWorld(s => s.CreateObject("a"));
        // The journal is set before AddComponent here, because create and enable are written
        // before that call returns.
        w.Obj("a").AddComponent(new Recorder { Journal = journal });
        Assert.Equal(new[] { "a.create", "a.enable" }, journal);
        w.Step();
        Assert.Contains("a.start", journal);
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_others_go_on()
    {
        var journal = new List<string>();
        var log = new MemoryLog();
        // RethrowBehaviourErrors is left off, unlike in CoreWorld, so the exception ends up in the
        // log and the count instead of failing Step.
        var runtime = new Runtime(new PlatformServices(log));
        var host = new HeadlessHost(runtime);
        runtime.Scenes.Register("S", 0, s =>
        {
            s.CreateObject("bad").AddComponent<Thrower>();
            s.CreateObject("good").AddComponent<Recorder>().Journal = journal;
        });
        runtime.Scenes.Load("S");
        host.Step(2);
        Assert.Equal(2, journal.Count(j => j == "good.frame"));
        Assert.True(log.Contains("Thrower on 'bad' failed in its frame step"));
        // One error for each of the two frames, so a behaviour that threw once is called again on
        // the next frame.
        Assert.Equal(2, runtime.BehaviourErrorCount);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroy_stops_steps_of_the_object_and_its_children()
    {
        var journal = new List<string>();
        using var w = new CoreWorld(s =>
        {
            var a = s.CreateObject("a");
            a.AddComponent<Recorder>().Journal = journal;
            s.CreateObject("b", a).AddComponent<Recorder>().Journal = journal;
        });
        journal.Clear();
        Scene.Destroy(w.Obj("a"));
        w.Step(2);
        // Both sides are sorted, so the test leaves open whether parent or child is disabled
        // first. The two steps must add no frame or physics entry.
        Assert.Equal(new[] { "b.disable", "a.disable" }.OrderBy(x => x), journal.OrderBy(x => x));
        Assert.Null(w.Runtime.ActiveScene.FindIncludingInactive("b"));
    }
}
