/*
 * Checks that a click too short for polling still reaches a button, and that one seen by both
 * events and polling is not counted twice. Each simulated frame runs in the same order: Record
 * takes the events, Apply merges them with the polled state into a new InputState, and the
 * router's Update turns that into clicks. The latch and router are kept across frames because a
 * press and its release may fall in different ones.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ui;

public class PointerLatchTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_is_one_click_on_the_button()
    {
        int clicks = 0;
        using var h = new HeadlessHarness(r => r.Register("Ui", 0, s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var o = s.CreateObject("go", canvas);
            o.AddComponent<UiRect>().Size = new Vector2(200, 60);
            o.AddComponent<Button>().AddHandler(() => clicks++);
        }));
        h.Load("Ui");
        var router = new UiPointerRouter();
        var latch = new PointerLatch();
        var screen = Canvas.ScreenBox(1280, 720);
        var onGo = new Vector2(640, 360);

        // Both events land between two frames: the polled state saw the button up both times.
        latch.Record(down: true);
        latch.Record(down: false);
        var input = new InputState { Pointer = onGo };
        latch.Apply(input, polledDown: false, polledPressed: false, polledReleased: false);
        // Both edges arrive in one frame while the button already counts as up, so the router must
        // accept press and release together.
        Assert.True(input.PointerPressed && input.PointerReleased && !input.PointerDown);
        router.Update(h.Runtime, input, screen);
        Assert.Equal(1, clicks);

        // The next frames bring nothing new.
        for (int i = 0; i < 3; i++)
        {
            // A new state each time, so a further click could only come from something the latch
            // or router had kept.
            input = new InputState { Pointer = onGo };
            latch.Apply(input, polledDown: false, polledPressed: false, polledReleased: false);
            router.Update(h.Runtime, input, screen);
        }
        Assert.Equal(1, clicks);

        // A press the poll saw as well is still one press.
        latch.Record(down: true);
        input = new InputState { Pointer = onGo };
        latch.Apply(input, polledDown: true, polledPressed: true, polledReleased: false);
        router.Update(h.Runtime, input, screen);
        latch.Record(down: false);
        input = new InputState { Pointer = onGo };
        latch.Apply(input, polledDown: false, polledPressed: false, polledReleased: true);
        router.Update(h.Runtime, input, screen);
        // One click from the short tap and one from the longer press. Counting event and poll
        // separately would give more.
        Assert.Equal(2, clicks);
    }
}
