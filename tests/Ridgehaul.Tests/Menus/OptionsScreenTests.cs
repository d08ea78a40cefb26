/*
 * Drives the options screen by simulated keyboard, pad and mouse, checking focus, rings, key
 * capture and prompts, and that a change reaches the settings, the store, the menu and the
 * renderer. All tests but the two set in a level begin with OpenFromMenu, which opens the screen
 * over the main menu and attaches a Keys; those two come through a LevelRun and its pause panel.
 * Keys works by taking over the harness's Input hook, so its taps act only while that hook is in
 * place or is called by the one that replaced it. H.Press by object name plays the mouse's part.
 */
using Ridgehaul.Platform;
using Ridgehaul.Tests.Gameplay;

namespace Ridgehaul.Tests.Menus;

public sealed class OptionsScreenTests
{
    /// <summary>Keys and pad buttons go down for one frame, then up for one, as a player taps them.</summary>
    private sealed class Keys
    {
        private readonly HeadlessHarness _h;
        /// <summary>
        /// Actions waiting for a frame of their own; the hook takes at most one per frame.
        /// </summary>
        private readonly Queue<Action<DeviceState>> _next = new();

        public Keys(HeadlessHarness h)
        {
            _h = h;
            // Runs once per frame. Releasing comes before the next queued action, so a key pressed
            // in one frame is up in the following one. The ToArray copies let the sets of held
            // keys and buttons change while they are walked.
            h.Input = input =>
            {
                foreach (var k in input.Devices.KeysDown.ToArray()) input.Devices.Release(k);
                foreach (var p in input.Devices.PadDown.ToArray()) input.Devices.Release(p);
                if (_next.Count > 0) _next.Dequeue()(input.Devices);
            };
        }

        /// <summary>
        /// Held keys go down ahead of the main key but in the same frame, so a combination is
        /// complete when it is read. The first of the two steps presses and the second releases.
        /// </summary>
        public void Tap(InputKey key, params InputKey[] held)
        {
            _next.Enqueue(d => { foreach (var k in held) d.Press(k); d.Press(key); });
            _h.Step(2);
        }

        public void Tap(PadControl control)
        {
            // PadConnected stays true after the tap, because the hook lets go of keys and buttons
            // only.
            _next.Enqueue(d => { d.PadConnected = true; d.Press(control); });
            _h.Step(2);
        }

        /// <summary>
        /// The hook does not reset axes, so the stick needs a second queued action to bring it back
        /// to 0; without it the direction would stay held.
        /// </summary>
        public void Stick(PadAxis axis, float value)
        {
            _next.Enqueue(d => { d.PadConnected = true; d.SetAxis(axis, value); });
            _h.Step();
            _next.Enqueue(d => d.SetAxis(axis, 0f));
            _h.Step();
        }
    }

    /// <summary>
    /// Hands the run over still open: the caller owns it and disposes it, which is what the
    /// discarded using variable in the tests is for. Keys is created last, once the screen is open,
    /// so no tap can reach the menu beforehand.
    /// </summary>
    private static (MenuRun Run, OptionsScreen Screen, Keys Keys) OpenFromMenu()
    {
        var run = new MenuRun().Open("MainMenu", ("consent", 1));
        run.Tap("OptionsBtn");
        var screen = run.H.Find("options-canvas").GetComponent<OptionsScreen>()!;
        Assert.True(screen.IsOpen);
        return (run, screen, new Keys(run.H));
    }

    /// <summary>
    /// The controls as the screen lists them for focus: the tab headers, the cells of the tab's
    /// rows, then the footer. Comparing this with WidgetsOn, which walks the scene objects instead,
    /// exposes a button that is drawn but cannot be focused.
    /// </summary>
    private static IEnumerable<OptionControl> AllOn(OptionsScreen s, int tab) =>
        s.tabs.Select(t => t.Tab).Concat(s.tabs[tab].Rows.SelectMany(r => r)).Concat(s.footer);

    /// <summary>Every button and slider a player can use on the tab, its mouse-only arrows aside.</summary>
    private static HashSet<string> WidgetsOn(HeadlessHarness h, OptionsScreen s, int tab)
    {
        var names = new HashSet<string>();
        // Walks one tab's page but all tab headers and footer buttons, as those stay on screen
        // whichever tab is open.
        foreach (var root in new[] { s.tabs[tab].Page }.Concat(s.tabs.Select(t => t.Tab.Widget)).Concat(s.footer.Select(f => f.Widget)))
            foreach (var o in root.SelfAndDescendants())
                if ((o.GetComponent<Button>() != null || o.GetComponent<Slider>() != null) && !o.Name.EndsWith("-prev") && !o.Name.EndsWith("-next"))
                    names.Add(o.Name);
        return names;
    }

    [Fact]
    public void With_the_mouse_the_ring_goes_where_the_pointer_is_and_shows_only_while_it_is_there()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var h = run.H;
        System.Numerics.Vector2? pointer = null;
        // The hook of Keys is kept and called from the new one, so queued taps still work once the
        // pointer is added.
        var keysInput = h.Input;
        h.Input = i =>
        {
            keysInput?.Invoke(i);
            i.Pointer = pointer;
            // The pointer counts as the last device only while it is on screen; forcing it without
            // a pointer would override the key tapped at the end.
            if (pointer != null) i.LastDevice = InputDevice.Pointer;
        };
        var tab = screen.tabs[2].Tab;
        var back = screen.footer[^1];
        System.Numerics.Vector2 Centre(OptionControl c) => UiLayout.BoxOf(h.Runtime, c.Widget, h.Runtime.Screen)!.Value.Center;
        // A lazy query, so each call looks at the rings as they are at that moment.
        IEnumerable<string> Rings() => AllOn(screen, screen.CurrentTab).Where(c => c.Ring.ActiveInHierarchy).Select(c => c.Widget.Name);

        pointer = Centre(back);
        h.Step(2);
        Assert.Equal(back, screen.Focused);
        Assert.Equal(new[] { back.Widget.Name }, Rings());

        pointer = Centre(tab);
        h.Step(2);
        Assert.Equal(tab, screen.Focused);
        Assert.Equal(new[] { tab.Widget.Name }, Rings());

        // Off every control: the focus stays, its ring does not.
        pointer = new System.Numerics.Vector2(4f, 716f);
        h.Step(2);
        Assert.Equal(tab, screen.Focused);
        Assert.Empty(Rings());

        // A key brings the ring back where the focus is.
        pointer = null;
        keys.Tap(InputKey.Tab);
        // Tab also moves the focus on, so the ring is compared with wherever the focus is now and
        // not with the tab header.
        Assert.Equal(new[] { screen.Focused.Widget.Name }, Rings());
    }

    [Fact]
    public void Pad_Y_or_Delete_empties_the_focused_binding_so_a_pad_alone_can_clear_one()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var bindings = run.H.Services.Settings.Controls.Bindings;
        // The row is found by its first widget's name, so it may move on the page. Within a row,
        // cell 0 is the primary key and cell 2 the pad button.
        var gas = screen.tabs[0].Rows.First(r => r[0].Widget.Name == "bind-" + ActionBindings.FileName(InputAction.Gas) + "-primary");
        Assert.NotEqual(PadControl.None, bindings[InputAction.Gas].Pad);

        screen.Focus(gas[2]);
        keys.Tap(PadControl.Y);
        Assert.Equal(PadControl.None, bindings[InputAction.Gas].Pad);
        Assert.Equal("—", run.H.Get<Text>(gas[2].Widget.Name + "-value").Value);
        // Clearing acts directly on the focused cell and must not open a capture, which would wait
        // for another button.
        Assert.False(screen.Capture.Active);

        screen.Focus(gas[0]);
        keys.Tap(InputKey.Delete);
        Assert.Equal(InputKey.None, bindings[InputAction.Gas].Primary);
        // Just the focused slot is emptied; the action keeps its second key.
        Assert.NotEqual(InputKey.None, bindings[InputAction.Gas].Secondary);

        // On a control that holds no binding, nothing happens.
        var steering = screen.tabs[0].Rows.First(r => r[0].Widget.Name.StartsWith("opt-sensitivity"))[0];
        float before = run.H.Services.Settings.Controls.SteeringSensitivity;
        screen.Focus(steering);
        keys.Tap(PadControl.Y);
        Assert.Equal(before, run.H.Services.Settings.Controls.SteeringSensitivity);
        Assert.True(screen.IsOpen);
    }

    [Fact]
    public void Tab_and_the_arrows_reach_every_control_on_every_tab()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        // A keyboard player: the ring always shows (with the mouse it shows only under the pointer).
        run.H.Runtime.Input.LastDevice = InputDevice.Keyboard;
        run.H.Step();
        for (int tab = 0; tab < screen.tabs.Count; tab++)
        {
            Assert.Equal(tab, screen.CurrentTab);
            var expected = WidgetsOn(run.H, screen, tab);
            // Settles first that the screen's focus list and the widgets really drawn agree, so
            // the walks below are measured against a complete set.
            Assert.Equal(expected, AllOn(screen, tab).Select(c => c.Widget.Name).ToHashSet());

            // Tab, all the way round.
            var byTab = new HashSet<string>();
            // The name is noted before each tap, so as many taps as there are controls visit each
            // one and the last tap returns to the tab header where the walk began.
            for (int i = 0; i < expected.Count; i++)
            {
                byTab.Add(screen.Focused.Widget.Name);
                Assert.True(screen.Focused.Ring.ActiveInHierarchy, $"no focus ring on {screen.Focused.Widget.Name}");
                keys.Tap(InputKey.Tab);
            }
            Assert.Equal(expected, byTab);
            Assert.Equal(screen.tabs[tab].Tab, screen.Focused);

            // Down through the rows, right along each row of bindings.
            var byArrows = new HashSet<string>();
            // Two more presses than rows: with five rows, five presses go through them, the sixth
            // reaches the footer and the seventh comes back round to the tab header.
            for (int row = 0; row < screen.tabs[tab].Rows.Count + 2; row++)
            {
                keys.Tap(InputKey.Down);
                var cells = screen.tabs[tab].Rows.Concat(new[] { screen.footer }).FirstOrDefault(r => r.Contains(screen.Focused));
                // No row holds the focus when it is on the tab header, as after the last press;
                // there is nothing to walk along there.
                if (cells == null) continue;
                while (true)
                {
                    byArrows.Add(screen.Focused.Widget.Name);
                    // On a control with Adjust, right would change its value rather than move on,
                    // so the walk along the row stops there.
                    if (screen.Focused.Adjust != null || screen.Focused == cells[^1]) break;
                    keys.Tap(InputKey.Right);
                }
                while (screen.Focused != cells[0]) keys.Tap(InputKey.Left);
            }
            // Down passes through rows and footer only, so the tab headers are taken out of what
            // the arrows are expected to find.
            Assert.Equal(expected.Except(screen.tabs.Select(t => t.Tab.Widget.Name)).ToHashSet(), byArrows);
            Assert.Equal(screen.tabs[tab].Tab, screen.Focused);

            // The tab row: right moves to the next tab.
            keys.Tap(InputKey.Right);
        }
        // Right from the last tab wraps round to the first.
        Assert.Equal(0, screen.CurrentTab);
    }

    [Fact]
    public void The_pad_reaches_every_control_on_every_tab_and_B_goes_back()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        // A keyboard player: the ring always shows (with the mouse it shows only under the pointer).
        run.H.Runtime.Input.LastDevice = InputDevice.Keyboard;
        run.H.Step();
        for (int tab = 0; tab < screen.tabs.Count; tab++)
        {
            Assert.Equal(tab, screen.CurrentTab);
            var seen = new HashSet<string>();
            // Row 0 is the tab header itself, followed by the page's rows and the footer. The move
            // down at the end of the footer pass leads back to the header.
            for (int row = 0; row < screen.tabs[tab].Rows.Count + 2; row++)
            {
                // First throws if the focus has landed outside the rows and the footer, so a stray
                // focus fails the test here.
                var cells = row == 0 ? new List<OptionControl> { screen.Focused } : screen.tabs[tab].Rows.Concat(new[] { screen.footer }).First(r => r.Contains(screen.Focused));
                // Used as a counter: there are never more moves right than the row has cells, so a
                // focus that sticks cannot loop for ever.
                foreach (var _c in cells)
                {
                    seen.Add(screen.Focused.Widget.Name);
                    // On the header right would switch tabs, and on an adjustable control it would
                    // change the value, so both end the row at once.
                    if (row == 0 || screen.Focused.Adjust != null || screen.Focused == cells[^1]) break;
                    keys.Tap(PadControl.DpadRight);
                }
                while (row > 0 && screen.Focused != cells[0]) keys.Tap(PadControl.DpadLeft);
                // Half the rows by d-pad, half by the stick.
                if (row % 2 == 0) keys.Tap(PadControl.DpadDown);
                else keys.Stick(PadAxis.LeftY, 0.9f);
            }
            // Going straight down meets only the open tab's header, so the other headers are left
            // out of the expected set.
            var expected = WidgetsOn(run.H, screen, tab).Except(screen.tabs.Where((t, i) => i != tab).Select(t => t.Tab.Widget.Name));
            Assert.Equal(expected.ToHashSet(), seen);
            keys.Tap(PadControl.RightBumper);
        }
        Assert.Equal(0, screen.CurrentTab);

        keys.Tap(PadControl.B);
        Assert.False(screen.IsOpen);
        // The B that closed the screen must not also reach the menu beneath and raise its quit
        // question.
        Assert.False(run.H.IsActive("Exxit"));
    }

    [Fact]
    public void Enter_and_left_right_change_a_setting_at_once_and_it_is_saved_shortly_after()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var display = run.H.Services.Settings.Display;
        keys.Tap(InputKey.Right);                 // Display tab
        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Down);
        Assert.Equal("opt-vsync", screen.Focused.Widget.Name);
        // A baseline, as opening the screen or the menu may already have saved.
        int saves = run.H.Services.Settings.SaveCount;

        keys.Tap(InputKey.Enter);
        Assert.False(display.VSync);
        Assert.Equal("OFF", run.H.Get<Text>("opt-vsync-value").Value);

        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Right);
        // The choices form a ring in which 144, 0 and 30 follow each other. Right from 0 gives 30,
        // the first left returns to 0 and the second wraps to 144; the arrow at the end of the
        // test goes from 144 back to 0.
        Assert.Equal(30, display.FrameCap);
        keys.Tap(InputKey.Left);
        keys.Tap(InputKey.Left);
        Assert.Equal(144, display.FrameCap);
        // Four changes have taken effect by now without a single save.
        Assert.Equal(saves, run.H.Services.Settings.SaveCount);

        run.H.StepSeconds(1f);
        // The pause lets the delayed save run, and the four changes together cost one.
        Assert.Equal(saves + 1, run.H.Services.Settings.SaveCount);

        // The mouse route: the arrow beside the value.
        run.H.Press("opt-frame-cap-next");
        Assert.Equal(0, display.FrameCap);
    }

    [Fact]
    public void A_binding_is_captured_cancelled_swapped_and_reset_through_the_screen()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var bindings = run.H.Services.Settings.Controls.Bindings;

        run.H.Press("bind-steer_left-primary");
        Assert.True(run.H.IsActive("options-capture"));
        Assert.Contains("Press a key", run.H.Get<Text>("capture-text").Value);
        keys.Tap(InputKey.J);
        Assert.False(run.H.IsActive("options-capture"));
        // The key is taken in the frame it goes down, with no confirmation, because J belongs to
        // no other action.
        Assert.Equal(InputKey.J, bindings[InputAction.SteerLeft].Primary);
        Assert.Equal("J", run.H.Get<Text>("bind-steer_left-primary-value").Value);

        // Escape cancels the capture, not the screen.
        run.H.Press("bind-gas-primary");
        keys.Tap(InputKey.Escape);
        Assert.True(screen.IsOpen);
        Assert.False(run.H.IsActive("options-capture"));
        Assert.Equal(InputKey.Up, bindings[InputAction.Gas].Primary);

        // A key of another action: shown, then swapped on confirm.
        run.H.Press("bind-handbrake-primary");
        // W is the second key of Gas, so the capture stays open with a question instead of binding
        // at once.
        keys.Tap(InputKey.W);
        Assert.True(run.H.IsActive("capture-swap"));
        Assert.Contains("W is already Gas (key 2)", run.H.Get<Text>("capture-text").Value);
        run.H.Press("capture-swap");
        run.H.Step();
        // A swap and not a takeover: Handbrake gets W, and the slot W came from receives
        // Handbrake's former Space, so neither action loses a key.
        Assert.Equal((InputKey.W, InputKey.Space), (bindings[InputAction.Handbrake].Primary, bindings[InputAction.Gas].Secondary));
        Assert.Equal("Space", run.H.Get<Text>("bind-gas-secondary-value").Value);

        // A gamepad binding by keyboard focus and Enter.
        screen.Click(screen.tabs[0].Rows[4][2]);
        run.H.Step();
        keys.Tap(PadControl.LeftStickPress);
        Assert.Equal(PadControl.LeftStickPress, bindings[InputAction.Handbrake].Pad);

        run.H.Press("options-reset");
        run.H.Press("options-reset-yes");
        // Covers all three slots of all actions, so the J, the swapped pair and the pad button set
        // above must all be gone.
        Assert.All(ActionBindings.All, a => Assert.Equal(ActionBindings.Default(a), bindings[a]));
        Assert.Equal("←", run.H.Get<Text>("bind-steer_left-primary-value").Value);
    }

    [Fact]
    public void A_pad_only_player_can_cancel_a_capture_by_holding_B_and_a_tap_of_B_still_binds_it()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var bindings = run.H.Services.Settings.Controls.Bindings;
        var handbrake = screen.tabs[0].Rows[4][2];

        screen.Click(handbrake);
        run.H.Step();
        Assert.Contains("Hold B to cancel", run.H.Get<Text>("capture-text").Value);
        // Replaces the hook of Keys, which would let the button go after one frame, with one that
        // presses B again in each frame so that it counts as held.
        run.H.Input = i => { i.Devices.PadConnected = true; i.Devices.Press(PadControl.B); };
        run.H.StepSeconds(1.2f);
        // From here B is up; the two frames that follow let the screen see the release, which must
        // not bind B after all.
        run.H.Input = i => i.Devices.Release(PadControl.B);
        run.H.Step(2);
        Assert.False(run.H.IsActive("options-capture"));
        Assert.True(screen.IsOpen);
        Assert.Equal(PadControl.X, bindings[InputAction.Handbrake].Pad);

        // The hook was overwritten above, so the old Keys would never empty its queue; a new one
        // attaches itself again.
        keys = new Keys(run.H);
        screen.Click(handbrake);
        run.H.Step();
        keys.Tap(PadControl.B);
        Assert.False(run.H.IsActive("options-capture"));
        // A short B is bound on this route, while the held one above left X in place. How long it
        // is down is the only difference.
        Assert.Equal(PadControl.B, bindings[InputAction.Handbrake].Pad);
        Assert.True(screen.IsOpen);
    }

    [Theory]
    [InlineData(InputKey.Delete, BindingSlot.Primary)]
    [InlineData(InputKey.Backspace, BindingSlot.Pad)]
    public void Delete_or_backspace_in_a_capture_clears_the_binding(InputKey key, BindingSlot slot)
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var bindings = run.H.Services.Settings.Controls.Bindings;
        // The slot's number doubles as the cell's index in the row, so Primary picks the first
        // cell and Pad the third.
        screen.Click(screen.tabs[0].Rows[4][(int)slot]);
        run.H.Step();
        Assert.Contains("Delete clears", run.H.Get<Text>("capture-text").Value);
        keys.Tap(key);
        Assert.False(run.H.IsActive("options-capture"));
        var b = bindings[InputAction.Handbrake];
        // Looks only at the slot under test, since keys and pad buttons have separate types and
        // separate empty values.
        Assert.True(slot == BindingSlot.Pad ? b.Pad == PadControl.None : b.Primary == InputKey.None, $"still bound: {b}");
        Assert.Equal("—", run.H.Get<Text>("bind-handbrake-" + slot.ToString().ToLowerInvariant() + "-value").Value);
    }

    [Fact]
    public void Reset_tab_asks_first_and_escape_or_B_keeps_everything()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var bindings = run.H.Services.Settings.Controls.Bindings;
        // Moves Gas away from its default, so that a reset which ran without being confirmed would
        // show as a lost J.
        bindings.Assign(InputAction.Gas, BindingSlot.Primary, InputKey.J);
        run.H.Step();

        run.H.Press("options-reset");
        Assert.True(run.H.IsActive("options-reset-confirm"));
        Assert.Equal(InputKey.J, bindings[InputAction.Gas].Primary);
        Assert.Equal("options-reset-no", screen.PromptFocused?.Widget.Name);   // the focus opens on keeping things
        keys.Tap(InputKey.Escape);
        Assert.False(run.H.IsActive("options-reset-confirm"));
        Assert.True(screen.IsOpen);
        Assert.Equal(InputKey.J, bindings[InputAction.Gas].Primary);

        run.H.Press("options-reset");
        keys.Tap(PadControl.B);
        Assert.False(run.H.IsActive("options-reset-confirm"));
        Assert.True(screen.IsOpen);
        keys.Tap(InputKey.Enter);                                 // the focus is back on RESET TAB
        Assert.True(run.H.IsActive("options-reset-confirm"));
        keys.Tap(InputKey.Enter);                                 // CANCEL
        // J has now survived three ways of declining: Escape, B, and Enter on the button that
        // opens with the focus.
        Assert.Equal(InputKey.J, bindings[InputAction.Gas].Primary);

        keys.Tap(InputKey.Enter);
        // The question opens on the button that keeps things, so one step left is needed before
        // Enter really resets.
        keys.Tap(InputKey.Left);
        Assert.True(run.H.IsActive("options-reset-yes-focus"));
        keys.Tap(InputKey.Enter);
        Assert.False(run.H.IsActive("options-reset-confirm"));
        Assert.Equal(ActionBindings.Default(InputAction.Gas), bindings[InputAction.Gas]);
    }

    [Fact]
    public void The_swap_question_shows_its_focus_and_enter_does_what_the_focused_button_says()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var bindings = run.H.Services.Settings.Controls.Bindings;

        run.H.Press("bind-handbrake-primary");
        keys.Tap(InputKey.W);
        // Unlike the reset question, this one opens on the button that goes ahead.
        Assert.True(run.H.IsActive("capture-swap-focus"));
        Assert.False(run.H.IsActive("capture-cancel-focus"));
        keys.Tap(InputKey.Right);
        Assert.True(run.H.IsActive("capture-cancel-focus"));
        Assert.False(run.H.IsActive("capture-swap-focus"));
        keys.Tap(InputKey.Enter);
        Assert.False(run.H.IsActive("options-capture"));
        // Enter on cancel ends the whole capture, not just the question, and Handbrake keeps
        // Space.
        Assert.Equal(InputKey.Space, bindings[InputAction.Handbrake].Primary);

        run.H.Press("bind-handbrake-primary");
        keys.Tap(InputKey.W);
        Assert.True(run.H.IsActive("capture-swap-focus"));
        // The question came up through a key, yet the pad's A answers it too; the two devices can
        // be mixed within one capture.
        keys.Tap(PadControl.A);
        Assert.Equal(InputKey.W, bindings[InputAction.Handbrake].Primary);
    }

    [Fact]
    public void A_quality_preset_and_a_single_effect_reach_the_renderer_at_once()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var services = run.H.Services;
        // A known start at the highest preset, so that one step left has to give 4.
        services.Quality.Level = 5;
        keys.Tap(InputKey.Right);
        keys.Tap(InputKey.Right);               // Graphics
        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Left);
        Assert.Equal(4, services.Quality.Level);
        Assert.Equal(4, run.Store.GetInt("Quality"));
        // The renderer's settings must be those of preset 4 with no frame or save to wait for
        // beyond the tap.
        Assert.Equal(RenderQuality.ForLevel(4), services.RenderQuality);
        Assert.Equal("4 Higher", run.H.Get<Text>("opt-quality-value").Value);

        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Enter);               // shadows off
        Assert.Equal(0, services.RenderQuality.ShadowMapSize);
        // The preset number stays at 4, and the label alone tells that an effect was set by hand.
        Assert.Equal("4 Higher (custom)", run.H.Get<Text>("opt-quality-value").Value);

        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Left);                // draw distance down a step
        // One step of draw distance is 50, taken from preset 4's own value.
        Assert.Equal(RenderQuality.ForLevel(4).DrawDistance - 50f, services.RenderQuality.DrawDistance);

        // Choosing a preset again drops the hand-set effects.
        run.H.Press("opt-quality-next");
        // Full equality with preset 5 shows that both the shadows and the draw distance set by
        // hand are gone.
        Assert.Equal(RenderQuality.ForLevel(5), services.RenderQuality);
        Assert.Equal("5 Highest", run.H.Get<Text>("opt-quality-value").Value);
    }

    [Fact]
    public void The_3d_resolution_steps_at_once_outlives_a_preset_and_the_tab_reset_restores_it()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var graphics = run.H.Services.Settings.Graphics;
        Assert.Equal(100, graphics.RenderScalePercent);
        keys.Tap(InputKey.Right);
        keys.Tap(InputKey.Right);               // Graphics
        for (int i = 0; i < 7; i++) keys.Tap(InputKey.Down);
        Assert.Equal("opt-render-scale", screen.Focused.Widget.Name);

        keys.Tap(InputKey.Left);
        keys.Tap(InputKey.Left);
        // Steps are 5 percent wide, so two presses take 100 to 90.
        Assert.Equal(90, graphics.RenderScalePercent);
        Assert.Equal("90 %", run.H.Get<Text>("opt-render-scale-value").Value);
        // Twelve more steps of 5 would take 90 down to 30; the value has to come to rest on
        // MinRenderScale and go no lower.
        for (int i = 0; i < 12; i++) keys.Tap(InputKey.Left);
        Assert.Equal(GraphicsSettings.MinRenderScale, graphics.RenderScalePercent);

        // It is no effect of the preset: choosing one leaves it, and the preset stays plain.
        run.H.Press("opt-quality-next");
        Assert.Equal(GraphicsSettings.MinRenderScale, graphics.RenderScalePercent);
        Assert.DoesNotContain("custom", run.H.Get<Text>("opt-quality-value").Value);

        // The reset applies to the tab that is open, here Graphics, and needs the confirmation
        // that the second press gives.
        run.H.Press("options-reset");
        run.H.Press("options-reset-yes");
        Assert.Equal(100, graphics.RenderScalePercent);
        Assert.Equal("100 %", run.H.Get<Text>("opt-render-scale-value").Value);
    }

    [Fact]
    public void Music_and_sound_keep_their_keys_and_the_menu_sliders_follow()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        for (int i = 0; i < 3; i++) keys.Tap(InputKey.Right);   // Audio
        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Left);
        // One press is 0.05 of the range. The comparison rounds to three decimals because such
        // float steps are not exact.
        Assert.Equal(0.95f, run.H.Services.Settings.Audio.Master, 3);
        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Left);
        keys.Tap(InputKey.Left);
        Assert.Equal(0.9f, run.Store.GetFloat("MyMusic"), 3);
        Assert.Equal(0.9f, volumed.musicvol, 3);
        Assert.Equal(0.9f, run.H.Get<Slider>("mus").Value, 3);
        // The source carries the music value alone: with master at 0.95 a product would read
        // 0.855, not 0.9.
        Assert.Equal(0.9f, run.H.Get<AudioSource>("BGsound").Volume, 3);
        keys.Tap(InputKey.Down);
        keys.Tap(InputKey.Left);
        Assert.Equal(0.95f, run.Store.GetFloat("MySound"), 3);
        // The menu's slider follows although the options screen still covers it, so there is no
        // reload to wait for.
        Assert.Equal(0.95f, run.H.Get<Slider>("son").Value, 3);
    }

    [Fact]
    public void Escape_closes_the_screen_without_asking_to_quit_and_the_menu_works_again()
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        keys.Tap(InputKey.Escape);
        Assert.False(screen.IsOpen);
        Assert.False(run.H.IsActive("Exxit"));

        // A separate press: the first one may only close the options, and this one has to reach
        // the menu, which then asks about quitting.
        keys.Tap(InputKey.Escape);
        Assert.True(run.H.IsActive("Exxit"));
    }

    [Fact]
    public void In_a_level_the_screen_opens_over_the_pause_panel_and_goes_back_to_it()
    {
        using var run = new LevelRun().Open(1);
        run.H.StepSeconds(1f);
        // Created once the level is open, since a Keys takes over the input hook of the run it is
        // given.
        var keys = new Keys(run.H);
        run.H.Press("PauseButton");
        run.H.Step();
        run.H.Press("optionsbtn");
        run.H.Step();
        var screen = run.H.Find("options-canvas").GetComponent<OptionsScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.False(run.H.CanPress("resumebtn", out _));

        // Time stands still while the options are open; the screen still answers.
        double time = run.H.Time;
        keys.Tap(InputKey.Right);
        Assert.Equal(1, screen.CurrentTab);
        // The tap stepped two frames and changed the tab, yet game time is the same, so the screen
        // cannot depend on scaled time.
        Assert.Equal(time, run.H.Time);

        // Each Escape takes away one layer. This one closes the options and leaves the pause panel
        // with time still at 0; the next closes the panel and time runs at 1 again.
        keys.Tap(InputKey.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(run.H.IsActive("pausepanel"));
        Assert.Equal(0f, run.TimeScale);

        keys.Tap(InputKey.Escape);
        Assert.False(run.H.IsActive("pausepanel"));
        Assert.Equal(1f, run.TimeScale);
    }

    [Fact]
    public void A_hud_element_turned_off_in_the_options_leaves_the_level_screen_at_once()
    {
        using var run = new LevelRun().Open(1);
        run.H.StepSeconds(1f);
        Assert.True(run.H.IsActive("timer-pill"));
        run.H.Press("PauseButton");
        run.H.Step();
        run.H.Press("optionsbtn");
        run.H.Step();
        run.H.Press("tab-gameplay");
        run.H.Press("opt-hud-timer-next");
        run.H.Step();

        Assert.False(run.H.Services.Settings.Gameplay.Shows(HudElement.Timer));
        // The pill goes while the game is still paused and the options are still open, so it
        // cannot be waiting for the level to resume. The lives pill shows that the other elements
        // are left alone.
        Assert.False(run.H.IsActive("timer-pill"));
        Assert.True(run.H.IsActive("lives-pill"));

        // The ghost switch is the one G flips in a level: one key in the store.
        run.H.Press("opt-ghost-next");
        Assert.Equal(0, run.Store.GetInt("ShowGhost"));
        Assert.Equal("OFF", run.H.Get<Text>("opt-ghost-value").Value);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_tab_fits_a_4_3_16_10_or_16_9_screen_and_the_pad_and_the_mouse_still_reach_its_controls(int width, int height)
    {
        var (run, screen, keys) = OpenFromMenu();
        using var _ = run;
        var h = run.H;
        // The size is changed with the screen already open, and the step after it lets the layout
        // follow before anything is measured.
        h.Runtime.Screen = Canvas.ScreenBox(width, height);
        // With the keyboard as last device the focus ring shows without a pointer over the
        // control.
        h.Runtime.Input.LastDevice = InputDevice.Keyboard;
        h.Step();
        var area = h.Runtime.Screen;
        UiBox Box(SceneObject o) => UiLayout.BoxOf(h.Runtime, o, area)!.Value;
        // Half a unit of slack on each side keeps rounding in the scaled layout from counting as
        // sticking out.
        bool Inside(UiBox b, UiBox outer) => b.X >= outer.X - 0.5f && b.Y >= outer.Y - 0.5f && b.X + b.Width <= outer.X + outer.Width + 0.5f && b.Y + b.Height <= outer.Y + outer.Height + 0.5f;
        var boxObject = h.Find("options-box");
        var box = Box(boxObject);
        // Room at both sides; a 16:9 screen keeps the box at its own size.
        Assert.True(box.X >= 20f && box.X + box.Width <= area.Width - 20f && box.Y >= 0f && box.Y + box.Height <= area.Height, $"{box} on {area}");
        // At 1024 wide the margins of 20 leave at most 984, so the box of 1180 has to shrink
        // there; from 1280 on it must keep its full size.
        if (area.Width >= 1280f) Assert.Equal((1180f, 600f), (box.Width, box.Height));

        for (int tab = 0; tab < screen.tabs.Count; tab++)
        {
            Assert.Equal(tab, screen.CurrentTab);
            // Visits the box and what lies in it, measuring only active objects with a rectangle
            // of their own size; stretched ones are passed over.
            foreach (var o in boxObject.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.GetComponent<UiRect>() is { Stretch: false })
                    Assert.True(Inside(Box(o), box), $"{o.Name} {Box(o)} sticks out of the box {box} on tab {tab} at {width}x{height}");
            // Down from the tab row onto the page: the ring shows round the control, and a click on it lands on it.
            keys.Tap(PadControl.DpadDown);
            var focused = screen.Focused;
            Assert.NotEqual(screen.tabs[tab].Tab, focused);
            Assert.True(focused.Ring.ActiveInHierarchy && Inside(Box(focused.Ring), box), $"ring of {focused.Widget.Name}");
            // The topmost object may be a child such as a label, so the loop below climbs its
            // parents until it meets the control. Running out of parents leaves null, which fails
            // the comparison.
            var hit = UiLayout.TopmostAt(h.Runtime, Box(focused.Widget).Center, area);
            while (hit != null && hit != focused.Widget) hit = hit.Parent;
            Assert.Equal(focused.Widget, hit);
            // The bumper changes tab from inside the page, with no need to go back up to the
            // header first; after the last tab it wraps to the first.
            keys.Tap(PadControl.RightBumper);
        }
        Assert.Equal(0, screen.CurrentTab);
    }
}
