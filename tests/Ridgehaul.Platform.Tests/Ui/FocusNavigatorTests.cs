/*
 * Drives keyboard and mouse focus through a real scene in the headless harness. Fixture builds a
 * screen of buttons and a slider with a hidden dialog above it, and every button writes its name
 * to Clicked when pressed. Tests tap keys or move the pointer through H, then read which object
 * holds the focus and what was clicked. The allocation test instead calls the navigator's Update
 * directly, so that nothing else is measured.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ui;

public class FocusNavigatorTests
{
    // A screen of three buttons in a row over a slider, and a dialog (hidden) with OK and CANCEL that covers them all.
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHarness H;
        public readonly List<string> Clicked = new();

        public Fixture()
        {
            H = new HeadlessHarness(r => r.Register("Ui", 0, s =>
            {
                var canvas = s.CreateObject("canvas");
                canvas.AddComponent<Canvas>();
                Button(s, canvas, "left", new Vector2(-300, 0));
                Button(s, canvas, "middle", new Vector2(0, 0)).IsDefaultFocus = true;
                Button(s, canvas, "right", new Vector2(300, 0));
                // Sits straight above "middle", so an Up press from there would land on it if it
                // could take the focus.
                var hidden = Button(s, canvas, "hit-area", new Vector2(0, -250));
                hidden.Focusable = false;
                var slider = Widget(s, canvas, "volume", new Vector2(0, 150), new Vector2(400, 30)).AddComponent<Slider>();
                // The slider test counts its steps from this 0.5.
                slider.SetValueWithoutNotify(0.5f);

                var dialogs = s.CreateObject("dialogs");
                // Puts the dialog's canvas over the screen's, which is what lets the open dialog
                // cover the buttons.
                dialogs.AddComponent<Canvas>().SortOrder = 10;
                var dim = Widget(s, dialogs, "dialog", Vector2.Zero, Vector2.Zero);
                // The dialog must fill the screen to cover everything. Its box alone spans x 390
                // to 890 on a 1280 wide screen, while "left" spans 260 to 420 and would stick out.
                dim.GetComponent<UiRect>()!.Stretch = true;
                dim.AddComponent<Panel>();
                var box = Widget(s, dim, "dialog-box", Vector2.Zero, new Vector2(500, 300));
                box.AddComponent<Panel>();
                Button(s, box, "ok", new Vector2(-120, 80)).IsDefaultFocus = true;
                Button(s, box, "cancel", new Vector2(120, 80)).IsCancel = true;
                dim.SetActive(false);
            }));
            H.Load("Ui");
        }

        public Slider Volume => H.Get<Slider>("volume");
        /// <summary>
        /// Looked up with FindAny because the dialog starts inactive and tests need to reach it in
        /// order to open it.
        /// </summary>
        public SceneObject Dialog => H.FindAny("dialog");

        public void Key(Action<InputState> keys) => H.Tap(InputDevice.Keyboard, keys);

        public void Dispose() => H.Dispose();

        private Button Button(Scene s, SceneObject parent, string name, Vector2 offset)
        {
            var b = Widget(s, parent, name, offset, new Vector2(160, 60)).AddComponent<Button>();
            // The handler captures the name given to this call, so Clicked shows both which
            // buttons were pressed and in what order.
            b.AddHandler(() => Clicked.Add(name));
            return b;
        }

        private static SceneObject Widget(Scene s, SceneObject parent, string name, Vector2 offset, Vector2 size)
        {
            var o = s.CreateObject(name, parent);
            var r = o.AddComponent<UiRect>();
            r.Offset = offset;
            r.Size = size;
            return o;
        }
    }

    // The focus is worked out every frame, in menus and in a level alike: it must make no garbage.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Working_out_the_focus_allocates_nothing_frame_after_frame(bool dialogOpen)
    {
        using var f = new Fixture();
        f.Dialog.SetActive(dialogOpen);
        var r = f.H.Runtime;
        // A few frames first, so the kept lists have reached their size.
        for (int i = 0; i < 5; i++) r.Focus.Update(r, r.Input, r.Screen);
        // The runtime itself may allocate now and then on this thread (the JIT recompiling a hot
        // method): the quietest of a few windows counts. Making garbage every frame fills them all.
        long quietest = long.MaxValue;
        // Stops at the first window of 200 updates that allocates nothing. One stray allocation
        // spoils one window at most, but garbage made every frame leaves all five above zero.
        for (int window = 0; window < 5 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) r.Focus.Update(r, r.Input, r.Screen);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Proves that the focus really was worked out. A navigator that did nothing would also
        // allocate nothing.
        Assert.Equal(dialogOpen ? "ok" : "middle", r.Focus.Focused?.Name);
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_confirm_presses_only_the_focused_one()
    {
        using var f = new Fixture();
        Assert.Equal("middle", f.H.FocusedName);
        f.Key(i => i.MoveRight = true);
        Assert.Equal("right", f.H.FocusedName);
        // Nothing further right: round to the far left.
        f.Key(i => i.MoveRight = true);
        Assert.Equal("left", f.H.FocusedName);
        f.Key(i => i.MoveRight = true);
        // The press before this one went from "left" back to "middle", so Down starts right above
        // the slider.
        f.Key(i => i.MoveDown = true);
        Assert.Equal("volume", f.H.FocusedName);
        f.Key(i => i.MoveUp = true);
        Assert.Equal("middle", f.H.FocusedName);
        // The invisible hit area above is never reached: up comes round to the slider below.
        f.Key(i => i.MoveUp = true);
        Assert.Equal("volume", f.H.FocusedName);
        f.Key(i => i.MoveUp = true);
        // The Up before this returned the focus to "middle". The single entry in Clicked shows
        // that moving over the other buttons pressed none of them.
        f.Key(i => i.ConfirmPressed = true);
        Assert.Equal(new[] { "middle" }, f.Clicked);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_wraps_both_ways()
    {
        using var f = new Fixture();
        var seen = new List<string?>();
        // Reading order is left, middle, right, volume. The focus starts on "middle", so four
        // steps pass every stop, wrap from the slider to "left" and end where they began.
        for (int i = 0; i < 4; i++)
        {
            f.Key(k => k.NextPressed = true);
            seen.Add(f.H.FocusedName);
        }
        Assert.Equal(new[] { "right", "volume", "left", "middle" }, seen);
        f.Key(k => k.PreviousPressed = true);
        Assert.Equal("left", f.H.FocusedName);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_a_tenth_and_up_leaves_it()
    {
        using var f = new Fixture();
        f.Key(i => i.MoveDown = true);
        Assert.Equal("volume", f.H.FocusedName);
        f.Key(i => i.MoveLeft = true);
        f.Key(i => i.MoveLeft = true);
        // Two steps down from 0.5 give 0.3. The check rounds to three decimals because tenths are
        // not exact in a float.
        Assert.Equal(0.3f, f.Volume.Value, 3);
        f.Key(i => i.MoveRight = true);
        Assert.Equal(0.4f, f.Volume.Value, 3);
        Assert.Equal("volume", f.H.FocusedName);
    }

    [Fact]
    public void Buttons_on_a_canvas_that_is_not_navigable_never_take_the_focus_yet_still_cover_the_ones_under_them()
    {
        using var f = new Fixture();
        var dialogs = f.H.FindAny("dialogs").GetComponent<Canvas>()!;
        var screen = f.H.FindAny("canvas").GetComponent<Canvas>()!;
        dialogs.Navigable = false;
        f.Dialog.SetActive(true);
        f.Key(i => i.NextPressed = true);
        Assert.Null(f.H.FocusedName);
        // An empty target list says more than a null focus: the dialog's buttons are left out for
        // their canvas, and the screen's buttons because the dialog still covers them.
        Assert.Empty(f.H.Runtime.Focus.Targets);

        f.Dialog.SetActive(false);
        // With the dialog closed nothing covers the screen's buttons, so only this flag can keep
        // the focus away from them.
        screen.Navigable = false;
        f.Key(i => i.NextPressed = true);
        Assert.Null(f.H.FocusedName);

        screen.Navigable = true;
        // A frame without any key is enough for the default button to take the focus again.
        f.H.Step();
        Assert.Equal("middle", f.H.FocusedName);
    }

    [Fact]
    public void A_dialog_keeps_the_focus_inside_it_back_presses_its_cancel_once_and_the_screen_gets_its_focus_back()
    {
        using var f = new Fixture();
        // Moves off the default button first, so that getting "left" back at the end shows the old
        // focus was remembered and not just reset to "middle".
        f.Key(i => i.MoveLeft = true);
        Assert.Equal("left", f.H.FocusedName);
        f.Dialog.SetActive(true);
        f.H.Step();
        Assert.Equal("ok", f.H.FocusedName);
        // Covered buttons are out of reach whichever way the keys go.
        foreach (Action<InputState> key in new Action<InputState>[] { i => i.MoveLeft = true, i => i.MoveUp = true, i => i.MoveDown = true, i => i.NextPressed = true, i => i.NextPressed = true })
        {
            f.Key(key);
            Assert.Contains(f.H.FocusedName, new[] { "ok", "cancel" });
        }

        // Added after the fixture's own handler, so a press is both recorded in Clicked and closes
        // the dialog.
        f.Dialog.FindChild("dialog-box")!.FindChild("cancel")!.GetComponent<Button>()!.AddHandler(() => f.Dialog.SetActive(false));
        f.Key(i => i.BackPressed = true);
        // One entry means Back pressed cancel a single time and did not press "ok", whichever of
        // the two held the focus.
        Assert.Equal(new[] { "cancel" }, f.Clicked);
        Assert.False(f.Dialog.ActiveSelf);
        // Lets the navigator run with the dialog closed before the focus is read.
        f.H.Step();
        Assert.Equal("left", f.H.FocusedName);

        // With no cancel on screen the back key is left to the screen's own rules.
        f.Key(i => i.BackPressed = true);
        Assert.Equal(new[] { "cancel" }, f.Clicked);
    }

    [Fact]
    public void Moving_the_mouse_over_a_button_focuses_it_and_shows_the_focus_only_while_it_is_there()
    {
        using var f = new Fixture();
        // The middle of "right", whose centre lies 300 to the right of the screen's centre at 640,
        // 360.
        var over = new Vector2(640 + 300, 360);
        f.H.Tap(InputDevice.Pointer, i => i.Pointer = over);
        Assert.Equal("right", f.H.FocusedName);
        Assert.True(f.H.Runtime.Focus.ShowFocus);
        // No button lies under this point. The focus stays where it was and only its display goes
        // off.
        f.H.Tap(InputDevice.Pointer, i => i.Pointer = new Vector2(50, 50));
        Assert.Equal("right", f.H.FocusedName);
        Assert.False(f.H.Runtime.Focus.ShowFocus);
        // A still mouse does not take the focus back from the keys.
        f.H.Tap(InputDevice.Pointer, i => i.Pointer = over);
        // The pointer is given the same position as in the tap before, so this input holds a key
        // press and no mouse movement.
        f.H.Tap(InputDevice.Keyboard, i => { i.Pointer = over; i.MoveLeft = true; });
        Assert.Equal("middle", f.H.FocusedName);
        Assert.True(f.H.Runtime.Focus.ShowFocus);
    }
}
