/*
 * Checks how the harness reports failure: named steps and waits throw a HarnessStepException whose
 * message carries the name and the frame number.
 */
namespace Ridgehaul.Platform.Tests.Harness;

public class HarnessStepTests
{
    private static HeadlessHarness Empty()
    {
        var h = new HeadlessHarness(r => r.Register("Empty", 0, s => s.CreateObject("thing")));
        h.Load("Empty");
        return h;
    }

    [Fact]
    public void A_failing_step_names_itself_and_its_frame()
    {
        using var h = Empty();
        h.Step("three quiet frames", () => h.Step(3));
        var e = Assert.Throws<HarnessStepException>(() => h.Step("tap trucks", () => throw new InvalidOperationException("no 'trucks'")));
        // Loading took one frame and the quiet step three; the failing action threw before
        // stepping, so the count stands at 4.
        Assert.Equal("Step \"tap trucks\" failed at frame 4: no 'trucks'", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void A_wait_steps_until_its_condition_and_fails_by_name_when_it_runs_out()
    {
        using var h = Empty();
        long from = h.Runtime.Time.FrameCount;
        h.Until("ten frames on", () => h.Runtime.Time.FrameCount >= from + 10, frames: 120);
        // Until stops on the first frame that meets the condition and does not use up its 120.
        Assert.Equal(from + 10, h.Runtime.Time.FrameCount);

        var e = Assert.Throws<HarnessStepException>(() => h.Until("garage shown", () => false, frames: 5));
        // 10 frames from the first wait and 5 from this one.
        Assert.Equal($"\"garage shown\" did not happen within 5 frames (at frame {from + 15}).", e.Message);
    }
}
