/*
 * Checks when routines resume and how frames, physics steps and the clock react to time scale,
 * stalls and deactivated objects. Waiter supplies routines and counts its own frame and physics
 * calls. At 60 frames a second step counts translate into seconds, and waits that should finish
 * get at least one frame more than their time, so rounding cannot decide the result.
 */
using System.Collections;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Done = new();
        public int Frames, PhysicsSteps;

        protected override void OnFrame() => Frames++;
        protected override void OnPhysicsStep() => PhysicsSteps++;

        /// <summary>
        /// A null wait is allowed and resumes on the next frame.
        /// </summary>
        public IEnumerator After(Wait wait, string tag)
        {
            yield return wait;
            Done.Add(tag);
        }

        public IEnumerator Chain()
        {
            Done.Add("chain-begin");
            // Yielding another routine holds this one until the inner one has finished, so
            // chain-end follows inner.
            yield return After(Wait.Seconds(0.5f), "inner");
            Done.Add("chain-end");
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_physics_but_not_real_waits_or_frames()
    {
        Waiter? w0 = null;
        using var w = new CoreWorld(s => w0 = s.CreateObject("w").AddComponent<Waiter>());
        var waiter = w0!;
        waiter.StartRoutine(waiter.After(Wait.Seconds(1f), "scaled"));
        waiter.StartRoutine(waiter.After(Wait.RealSeconds(1f), "real"));
        w.Runtime.Time.TimeScale = 0f;
        // Baselines, as the constructor's frame has already been counted.
        int frames = waiter.Frames, steps = waiter.PhysicsSteps;
        double scaled = w.Runtime.Time.Time;

        // 120 frames are 2 real seconds: enough for the 1 s real wait, while scaled time stands
        // still.
        w.Step(120);

        Assert.Equal(new[] { "real" }, waiter.Done);
        Assert.Equal(frames + 120, waiter.Frames);
        Assert.Equal(steps, waiter.PhysicsSteps);
        Assert.Equal(scaled, w.Runtime.Time.Time);

        w.Runtime.Time.TimeScale = 1f;
        // 61 frames are about 1.017 s. The scaled wait needs its full second here, because nothing
        // counted towards it while the scale was 0.
        w.Step(61);
        Assert.Equal(new[] { "real", "scaled" }, waiter.Done);
    }

    [Fact]
    public void Waits_resume_after_their_time_and_never_in_the_frame_they_were_started()
    {
        Waiter? w0 = null;
        using var w = new CoreWorld(s => w0 = s.CreateObject("w").AddComponent<Waiter>());
        var waiter = w0!;
        waiter.StartRoutine(waiter.After(Wait.Seconds(0f), "zero"));
        waiter.StartRoutine(waiter.After(null!, "next"));
        waiter.StartRoutine(waiter.After(Wait.Seconds(0.5f), "half"));
        waiter.StartRoutine(waiter.Chain());
        // StartRoutine runs the body up to its first yield at once, so chain-begin is there before
        // any step.
        Assert.Equal(new[] { "chain-begin" }, waiter.Done);

        w.Step();
        Assert.Equal(new[] { "chain-begin", "zero", "next" }, waiter.Done);
        // 31 frames in all, about 0.517 s, which covers both half-second waits.
        w.Step(30);
        Assert.Equal(new[] { "chain-begin", "zero", "next", "half", "inner", "chain-end" }, waiter.Done);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        var order = new List<string>();
        Waiter? w0 = null;
        using var w = new CoreWorld(s => w0 = s.CreateObject("w").AddComponent<Waiter>());
        w.Host.AfterFrame = _ => order.Add("present");
        w0!.StartRoutine(Mark(order));
        w.Step();
        Assert.Equal(new[] { "present", "end-of-frame" }, order);
    }

    private static IEnumerator Mark(List<string> order)
    {
        yield return Wait.EndOfFrame;
        order.Add("end-of-frame");
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        Waiter? a0 = null, b0 = null;
        using var w = new CoreWorld(s =>
        {
            a0 = s.CreateObject("a").AddComponent<Waiter>();
            b0 = s.CreateObject("b").AddComponent<Waiter>();
        });
        a0!.StartRoutine(a0.After(Wait.RealSeconds(0.2f), "a"));
        b0!.StartRoutine(b0.After(Wait.RealSeconds(0.2f), "b"));
        w.Obj("a").SetActive(false);
        Scene.Destroy(w.Obj("b"));
        // Switching the object back on does not revive the routine that was dropped when it went
        // off.
        w.Obj("a").SetActive(true);
        w.Step(30);
        Assert.Empty(a0.Done);
        Assert.Empty(b0.Done);
        Assert.Equal(0, w.Runtime.Routines.PendingCount);
    }

    [Fact]
    public void A_long_stall_is_not_caught_up_in_a_burst_of_physics_steps()
    {
        Waiter? w0 = null;
        using var w = new CoreWorld(s => w0 = s.CreateObject("w").AddComponent<Waiter>());
        int before = w0!.PhysicsSteps;
        // Passes a single 5 s frame straight to the runtime, since Host.Step works in frames of
        // 1/60 s.
        w.Runtime.Frame(5f);
        Assert.InRange(w0.PhysicsSteps - before, 1, w.Runtime.Time.MaxPhysicsStepsPerFrame);
        Assert.InRange(w.Runtime.Time.Time, 0.1, 0.2);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time()
    {
        Waiter? w0 = null;
        using var w = new CoreWorld(s => w0 = s.CreateObject("w").AddComponent<Waiter>());
        int before = w0!.PhysicsSteps;
        w.Runtime.Time.TimeScale = 0.5f;
        w.Step(60);
        // 60 frames at half speed are 0.5 s of scaled time, which gives 30 steps of 1/60 s.
        Assert.Equal(30, w0.PhysicsSteps - before);
    }
}
