/*
 * Drives the pointer router with hand-made input against a headless scene holding a button, a
 * slider and a hidden panel. Each test builds its own fixture and plays a gesture as a series of
 * Frame calls. The router remembers the press between those calls, so their order is the gesture.
 * Results are read from the click count, the button's held state and the slider's value.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Window;

public class UiPointerRouterTests
{
    // 1280x720 window: UI units equal pixels, the screen centre is (640, 360).
    private static readonly UiBox Screen = Canvas.ScreenBox(1280, 720);
    private static readonly Vector2 OnGo = new(640, 360);
    private static readonly Vector2 OffEverything = new(50, 50);

    /// <summary>
    /// Shares one router across all frames of a test, because a press made in one frame has to be
    /// known in the next.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHarness Harness;
        public readonly UiPointerRouter Router = new();
        public int Clicks;

        public Fixture()
        {
            Harness = new HeadlessHarness(r => r.Register("Ui", 0, s =>
            {
                var canvas = s.CreateObject("canvas");
                canvas.AddComponent<Canvas>();
                // The handler raises this fixture's own counter, so a test sees only its own
                // clicks.
                Widget(s, canvas, "go", Vector2.Zero, new Vector2(200, 60)).AddComponent<Button>().AddHandler(() => Clicks++);
                // Slider box: x 440..840 at y 500.
                var slider = Widget(s, canvas, "volume", new Vector2(0, 140), new Vector2(400, 30)).AddComponent<Slider>();
                slider.Min = 10f;
                slider.Max = 20f;
                // The cover spans x 440 to 840 and y 260 to 460: it hides the whole button but
                // ends above the slider. It starts inactive so that only the test that switches it
                // on is affected.
                var cover = Widget(s, canvas, "cover", Vector2.Zero, new Vector2(400, 200));
                cover.AddComponent<Panel>();
                cover.SetActive(false);
            }));
            Harness.Load("Ui");
        }

        public Runtime Runtime => Harness.Runtime;
        public Button Go => Runtime.Find("go")!.GetComponent<Button>()!;
        public Slider Volume => Runtime.Find("volume")!.GetComponent<Slider>()!;

        /// <summary>One frame of pointer input as the window would report it.</summary>
        public void Frame(Vector2? at, bool down, bool pressed = false, bool released = false)
        {
            // A fresh state each time keeps the pressed and released edges to a single frame; only
            // the router carries anything over.
            var input = new InputState { Pointer = at, PointerDown = down, PointerPressed = pressed, PointerReleased = released };
            Router.Update(Runtime, input, Screen);
        }

        public void Dispose() => Harness.Dispose();

        /// <summary>
        /// With the offset at zero the widget is centred on the screen, which puts the button under
        /// OnGo; a positive Y offset moves it down.
        /// </summary>
        private static SceneObject Widget(Scene s, SceneObject parent, string name, Vector2 offset, Vector2 size)
        {
            var o = s.CreateObject(name, parent);
            var r = o.AddComponent<UiRect>();
            r.Offset = offset;
            r.Size = size;
            return o;
        }
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button_and_holds_it_in_between()
    {
        using var f = new Fixture();
        f.Frame(OnGo, down: true, pressed: true);
        Assert.True(f.Go.IsHeld);
        f.Frame(OnGo, down: true);
        Assert.True(f.Go.IsHeld);
        Assert.Equal(0, f.Clicks);
        f.Frame(OnGo, down: false, released: true);
        Assert.Equal(1, f.Clicks);
        Assert.False(f.Go.IsHeld);

        // A tap inside one frame still counts.
        f.Frame(OnGo, down: false, pressed: true, released: true);
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void Sliding_off_cancels_the_click_and_the_hold_until_the_pointer_comes_back()
    {
        using var f = new Fixture();
        f.Frame(OnGo, down: true, pressed: true);
        f.Frame(OffEverything, down: true);
        Assert.False(f.Go.IsHeld);
        f.Frame(OffEverything, down: false, released: true);
        Assert.Equal(0, f.Clicks);

        f.Frame(OnGo, down: true, pressed: true);
        // Leaving the button drops the hold but not the press itself, so coming back with the
        // pointer still down holds it again and the release clicks.
        f.Frame(OffEverything, down: true);
        f.Frame(OnGo, down: true);
        Assert.True(f.Go.IsHeld);
        f.Frame(OnGo, down: false, released: true);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void No_click_when_the_press_began_elsewhere_the_button_is_switched_off_or_covered()
    {
        using var f = new Fixture();
        f.Frame(OffEverything, down: true, pressed: true);
        // The pointer arrives already down, without a pressed edge over the button, so it must not
        // take hold.
        f.Frame(OnGo, down: true);
        Assert.False(f.Go.IsHeld);
        f.Frame(OnGo, down: false, released: true);

        f.Go.Interactable = false;
        f.Frame(OnGo, down: true, pressed: true);
        Assert.False(f.Go.IsHeld);
        f.Frame(OnGo, down: false, released: true);
        // Switched on again so that in the last case only the cover can stop the click.
        f.Go.Interactable = true;

        // The cover is still inactive here, hence the lookup that includes inactive objects. The
        // single count at the end stands for all three cases, since any of them would have raised
        // it.
        f.Runtime.ActiveScene.FindIncludingInactive("cover")!.SetActive(true);
        f.Frame(OnGo, down: true, pressed: true);
        f.Frame(OnGo, down: false, released: true);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_release_that_never_arrives_drops_the_press()
    {
        using var f = new Fixture();
        f.Frame(OnGo, down: true, pressed: true);
        // The window lost the pointer: no release edge, just "not down".
        f.Frame(null, down: false);
        Assert.False(f.Go.IsHeld);
        Assert.Null(f.Router.Pressed);
        // This release comes over the button, yet with the press forgotten it must not click.
        f.Frame(OnGo, down: false, released: true);
        Assert.Equal(0, f.Clicks);
    }

    /// <summary>
    /// The box runs from 440 to 840 for values 10 to 20, so 740 is 300 / 400 of the way and gives
    /// 17.5. Positions past either end stop at that limit.
    /// </summary>
    [Theory]
    [InlineData(440f, 10f)]
    [InlineData(640f, 15f)]
    [InlineData(740f, 17.5f)]
    [InlineData(2000f, 20f)]
    [InlineData(-50f, 10f)]
    public void Dragging_a_slider_maps_the_pointer_across_its_box_to_min_max(float x, float expected)
    {
        using var f = new Fixture();
        // Starts at a value the press does not give, so 11.5 (60 / 400 of the range) shows that
        // pressing alone already moves the slider.
        f.Volume.SetValueWithoutNotify(12f);
        f.Frame(new Vector2(500, 500), down: true, pressed: true);
        Assert.Equal(11.5f, f.Volume.Value, 3);
        // The drag keeps following the pointer even when it leaves the track.
        f.Frame(new Vector2(x, 650), down: true);
        Assert.Equal(expected, f.Volume.Value, 3);
        f.Frame(new Vector2(x, 650), down: false, released: true);
        // The pointer passes over the track at 700 with nothing held; a drag that had not ended
        // would set 16.5.
        f.Frame(new Vector2(700, 500), down: false);
        Assert.Equal(expected, f.Volume.Value, 3);
    }
}
