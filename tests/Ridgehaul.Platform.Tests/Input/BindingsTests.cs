/*
 * Covers the way from a raw key or pad reading to an action: bindings and their defaults, the
 * capture that rebinds them, trigger and stick calibration, and the input a vehicle or a menu
 * sees. The capture tests call Begin, then feed frames and follow the state from Waiting to Idle
 * or, when the input already belongs to another action, to Conflict, which ends in a swap or a
 * cancel. xUnit makes a new instance for each test, so the settings and devices held in fields
 * start fresh.
 */
using Ridgehaul.Platform.Tests.Vehicle;

namespace Ridgehaul.Platform.Tests.Input;

public sealed class BindingsTests
{
    private readonly ControlSettings _controls = new();
    private readonly DeviceState _devices = new();
    private ActionBindings Bindings => _controls.Bindings;

    /// <summary>One frame of the capture: a key goes down (or nothing), then the frame's edges clear.</summary>
    private void Frame(RebindCapture capture, InputKey key = InputKey.None, PadControl pad = PadControl.None)
    {
        if (key != InputKey.None) _devices.Press(key);
        if (pad != PadControl.None) { _devices.PadConnected = true; _devices.Press(pad); }
        capture.Update(_devices, _controls);
        // The release comes after EndFrame, so Update sees the key as down and the next frame
        // starts with it up.
        _devices.EndFrame();
        if (key != InputKey.None) _devices.Release(key);
        if (pad != PadControl.None) _devices.Release(pad);
    }

    [Fact]
    public void A_capture_takes_the_next_key_but_not_the_one_that_started_it()
    {
        var capture = new RebindCapture(Bindings);
        // The Enter that pressed the button is going down in the frame the capture begins, and held for a few more.
        _devices.Press(InputKey.Enter);
        // The devices are passed in with Enter already down, and that press must not be taken in
        // this frame or the next.
        capture.Begin(InputAction.Camera, BindingSlot.Secondary, _devices);
        capture.Update(_devices, _controls);
        _devices.EndFrame();
        capture.Update(_devices, _controls);
        Assert.Equal(RebindState.Waiting, capture.State);
        Frame(capture, InputKey.V);

        Assert.Equal(RebindState.Idle, capture.State);
        // Only the secondary slot changed; C and the right bumper are as before.
        Assert.Equal(new ActionBinding(InputKey.C, InputKey.V, PadControl.RightBumper), Bindings[InputAction.Camera]);
    }

    [Fact]
    public void Escape_cancels_a_capture_and_changes_nothing()
    {
        var capture = new RebindCapture(Bindings);
        capture.Begin(InputAction.Gas, BindingSlot.Primary);
        Frame(capture);

        Frame(capture, InputKey.Escape);
        Frame(capture, InputKey.K);

        Assert.False(capture.Active);
        Assert.Equal(ActionBindings.Default(InputAction.Gas), Bindings[InputAction.Gas]);
    }

    [Fact]
    public void A_mouse_button_can_be_bound_to_a_keyboard_action()
    {
        var capture = new RebindCapture(Bindings);
        capture.Begin(InputAction.Handbrake, BindingSlot.Secondary);
        Frame(capture);
        // Mouse buttons are InputKey values, so they go into the same slots as keys.
        Frame(capture, InputKey.MouseRight);

        Assert.Equal(InputKey.MouseRight, Bindings[InputAction.Handbrake].Secondary);
    }

    [Fact]
    public void A_key_bound_elsewhere_is_shown_as_a_conflict_and_the_two_swap_on_confirm()
    {
        var capture = new RebindCapture(Bindings);
        capture.Begin(InputAction.Handbrake, BindingSlot.Primary);
        Frame(capture);

        Frame(capture, InputKey.W);

        Assert.Equal(RebindState.Conflict, capture.State);
        Assert.Equal((InputAction.Gas, BindingSlot.Secondary, InputKey.W), (capture.ConflictAction, capture.ConflictSlot, capture.PendingKey));
        // Nothing is assigned while the conflict stands.
        Assert.Equal(InputKey.Space, Bindings[InputAction.Handbrake].Primary);

        capture.Confirm();

        Assert.Equal(InputKey.W, Bindings[InputAction.Handbrake].Primary);
        // Gas gets the key that Handbrake gave up, in the slot W came from, so neither action is
        // left without one.
        Assert.Equal(InputKey.Space, Bindings[InputAction.Gas].Secondary);
    }

    [Fact]
    public void A_conflict_cancelled_with_escape_keeps_both_bindings()
    {
        var capture = new RebindCapture(Bindings);
        capture.Begin(InputAction.Restart, BindingSlot.Primary);
        Frame(capture);
        Frame(capture, InputKey.M);
        Assert.Equal(RebindState.Conflict, capture.State);

        Frame(capture, InputKey.Escape);

        Assert.False(capture.Active);
        Assert.Equal(InputKey.R, Bindings[InputAction.Restart].Primary);
        Assert.Equal(InputKey.M, Bindings[InputAction.Minimap].Primary);
    }

    [Fact]
    public void A_pad_capture_takes_a_button_or_a_trigger_and_swaps_with_its_owner()
    {
        var capture = new RebindCapture(Bindings);
        _devices.PadConnected = true;
        // A is down when the capture begins and stays down for a frame, so it must not count as
        // the answer.
        _devices.Press(PadControl.A);
        capture.Begin(InputAction.Handbrake, BindingSlot.Pad, _devices);
        Frame(capture);
        _devices.Release(PadControl.A);
        Frame(capture, pad: PadControl.Y);
        Assert.Equal(RebindState.Conflict, capture.State);
        Assert.Equal(InputAction.Unstick, capture.ConflictAction);
        // In a conflict, Enter confirms through Update, with the same kind of swap as calling
        // Confirm.
        Frame(capture, InputKey.Enter);

        Assert.Equal(PadControl.Y, Bindings[InputAction.Handbrake].Pad);
        Assert.Equal(PadControl.X, Bindings[InputAction.Unstick].Pad);

        // A trigger pulled past half way counts as pressed.
        capture.Begin(InputAction.Ghost, BindingSlot.Pad);
        Frame(capture);
        // The trigger is first seen at -1, its released end, so the later 0.9 is a travel of 0.95
        // on a -1 to 1 axis.
        _devices.SetAxis(PadAxis.LeftTrigger, -1f);
        Frame(capture);
        _devices.SetAxis(PadAxis.LeftTrigger, 0.9f);
        Frame(capture);
        Frame(capture, InputKey.Enter);
        Assert.Equal(PadControl.LeftTrigger, Bindings[InputAction.Ghost].Pad);
        // The left trigger belonged to Brake, so Brake takes over Ghost's old D-pad up.
        Assert.Equal(PadControl.DpadUp, Bindings[InputAction.Brake].Pad);
    }

    [Fact]
    public void In_a_pad_capture_B_held_a_second_cancels_and_B_let_go_sooner_is_the_answer()
    {
        var capture = new RebindCapture(Bindings);
        _devices.PadConnected = true;
        capture.Begin(InputAction.Handbrake, BindingSlot.Pad, _devices);
        _devices.Press(PadControl.B);
        // The third argument of Update is the clock in seconds. The loop runs up to the hold time
        // with B down throughout; EndFrame clears the press edge after the first pass, so the
        // cancel depends on the holding.
        for (double t = 0; t <= RebindCapture.CancelHoldSeconds + 0.05; t += 0.1)
        {
            capture.Update(_devices, _controls, t);
            _devices.EndFrame();
        }
        Assert.False(capture.Active);
        Assert.Equal(PadControl.X, Bindings[InputAction.Handbrake].Pad);
        // B is let go and its edge cleared, so that the second capture starts without it.
        _devices.Release(PadControl.B);
        _devices.EndFrame();

        capture.Begin(InputAction.Handbrake, BindingSlot.Pad, _devices);
        _devices.Press(PadControl.B);
        // The press alone decides nothing yet: at 10.4 B has been held for about 0.4 s, and the
        // release at 10.5 comes before the hold time and makes it the answer.
        capture.Update(_devices, _controls, 10.0);
        _devices.EndFrame();
        capture.Update(_devices, _controls, 10.4);
        Assert.True(capture.CancelHold is > 0.3f and < 0.5f);
        _devices.Release(PadControl.B);
        capture.Update(_devices, _controls, 10.5);
        Assert.False(capture.Active);
        Assert.Equal(PadControl.B, Bindings[InputAction.Handbrake].Pad);
    }

    [Fact]
    public void Reset_puts_one_action_or_all_of_them_back()
    {
        Bindings.Assign(InputAction.Gas, BindingSlot.Primary, InputKey.I);
        Bindings.Assign(InputAction.Brake, BindingSlot.Primary, InputKey.K);

        Bindings.Reset(InputAction.Gas);
        Assert.Equal(ActionBindings.Default(InputAction.Gas), Bindings[InputAction.Gas]);
        Assert.Equal(InputKey.K, Bindings[InputAction.Brake].Primary);

        Bindings.ResetAll();
        Assert.All(ActionBindings.All, a => Assert.Equal(ActionBindings.Default(a), Bindings[a]));
    }

    [Fact]
    public void The_defaults_give_no_key_or_pad_control_two_jobs()
    {
        // None marks an empty slot and may repeat, so it is left out. Keys are compared across
        // both slots, pad controls by themselves.
        var keys = ActionBindings.All.SelectMany(a => new[] { ActionBindings.Default(a).Primary, ActionBindings.Default(a).Secondary }).Where(k => k != InputKey.None).ToList();
        var pads = ActionBindings.All.Select(a => ActionBindings.Default(a).Pad).Where(p => p != PadControl.None).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(pads.Count, pads.Distinct().Count());
    }

    /// <summary>
    /// MinusOne maps the reading with (raw + 1) / 2, so 0 gives 0.5; Zero takes it as it is, with
    /// negatives as 0. Auto gives the MinusOne results once the trigger has been seen moving, but
    /// reads an untouched 0 as released.
    /// </summary>
    [Theory]
    // rest mode, trigger seen moving, raw reading, expected travel
    [InlineData(TriggerRest.Auto, false, 0f, 0f)]       // a pad that reads 0 until first touched: released, not half throttle
    [InlineData(TriggerRest.Auto, true, -1f, 0f)]
    [InlineData(TriggerRest.Auto, true, 0f, 0.5f)]
    [InlineData(TriggerRest.Auto, true, 1f, 1f)]
    [InlineData(TriggerRest.MinusOne, false, 0f, 0.5f)]
    [InlineData(TriggerRest.MinusOne, true, -1f, 0f)]
    [InlineData(TriggerRest.Zero, true, 0f, 0f)]
    [InlineData(TriggerRest.Zero, true, -1f, 0f)]
    [InlineData(TriggerRest.Zero, true, 0.6f, 0.6f)]
    public void Trigger_calibration_reads_a_released_trigger_as_zero(TriggerRest rest, bool seen, float raw, float expected)
    {
        _controls.TriggerRest = rest;
        _devices.PadConnected = true;
        _devices.SetAxis(PadAxis.RightTrigger, raw);
        _devices.RightTriggerSeen = seen;

        Assert.Equal(expected, _controls.Value(_devices, InputAction.Gas), 3);
    }

    /// <summary>
    /// Readings inside the zone give 0, the rest is (stick - zone) / (1 - zone): (0.6 - 0.2) / 0.8
    /// = 0.5, and full stick still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.15f, 0f)]     // a worn stick resting off centre reads nothing
    [InlineData(0.2f, 0.6f, 0.5f)]
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(0f, 0.15f, 0.15f)]
    [InlineData(0.5f, 0.45f, 0f)]
    public void The_stick_dead_zone_is_cut_out_and_the_rest_of_the_travel_rescaled(float deadZone, float stick, float expected)
    {
        _controls.StickDeadZone = deadZone;
        _devices.PadConnected = true;
        _devices.SetAxis(PadAxis.LeftX, stick);
        var actions = new ActionState();

        actions.Resolve(_devices, _controls);

        Assert.Equal(expected, actions.Steer, 3);
    }

    [Fact]
    public void Steering_sensitivity_scales_the_steer_and_stays_within_full_lock()
    {
        _devices.Press(InputKey.Left);
        var actions = new ActionState();

        _controls.SteeringSensitivity = 0.5f;
        actions.Resolve(_devices, _controls);
        Assert.Equal(-0.5f, actions.Steer, 3);

        // The held key gives -1, which doubled would be -2; the result stops at -1.
        _controls.SteeringSensitivity = 2f;
        actions.Resolve(_devices, _controls);
        Assert.Equal(-1f, actions.Steer, 3);
    }

    [Fact]
    public void A_rebound_key_steers_the_vehicle_and_the_old_one_no_longer_does()
    {
        using var rig = VehicleRig.OnFlat();
        var held = new HashSet<InputKey>();
        // Brings the devices in line with held: anything not in the set is released, so changing
        // the set between steps is all the test has to do.
        rig.Harness.Input = input =>
        {
            foreach (var k in Enum.GetValues<InputKey>()) if (!held.Contains(k)) input.Devices.Release(k);
            foreach (var k in held) input.Devices.Press(k);
        };
        // The rig resolves input with its own settings, so the binding is changed there and not in
        // _controls.
        rig.Harness.Services.Settings.Controls.Bindings.Assign(InputAction.SteerLeft, BindingSlot.Primary, InputKey.J);

        held.Add(InputKey.Left);
        rig.StepSeconds(0.5f);
        // Left was the primary key that J replaced, so the steering stays exactly at 0.
        Assert.Equal(0f, rig.Vehicle.Steering);

        held.Clear();
        held.Add(InputKey.J);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Vehicle.Steering < -0.5f, $"steering {rig.Vehicle.Steering}");

        // The untouched secondary key still steers.
        held.Clear();
        // Half a second without keys lets the steering from J fall away, so that the last check
        // measures A alone.
        rig.StepSeconds(0.5f);
        held.Add(InputKey.A);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Vehicle.Steering < -0.5f, $"steering {rig.Vehicle.Steering}");
    }

    [Fact]
    public void A_rebound_gas_key_drives_the_vehicle_forward()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Harness.Services.Settings.Controls.Bindings.Assign(InputAction.Gas, BindingSlot.Primary, InputKey.I);
        rig.Harness.Input = input => input.Devices.Press(InputKey.I);

        rig.StepSeconds(2f);

        // Driver input and speed are both checked, so the key is followed all the way to the
        // moving body.
        Assert.True(rig.Vehicle.DriverInput.Gas > 0.99f);
        Assert.True(rig.Body.Velocity.Length() > 2f, $"speed {rig.Body.Velocity.Length()}");
    }

    [Theory]
    // key pressed this frame -> back, confirm, ghost
    [InlineData(InputKey.Escape, true, false, false)]
    [InlineData(InputKey.P, true, false, false)]        // pause's second key
    [InlineData(InputKey.Enter, false, true, false)]
    [InlineData(InputKey.G, false, false, false)]       // ghost was moved to H below
    [InlineData(InputKey.H, false, false, true)]
    public void Menu_keys_and_bound_actions_reach_the_frames_input(InputKey key, bool back, bool confirm, bool ghost)
    {
        Bindings.Assign(InputAction.Ghost, BindingSlot.Primary, InputKey.H);
        var input = new InputState();
        input.Devices.Press(key);

        input.ResolveActions(_controls);

        // The three flags are compared together, so a key that also sets a second one fails.
        Assert.Equal((back, confirm, ghost), (input.BackPressed, input.ConfirmPressed, input.GhostPressed));
    }

    [Fact]
    public void Alt_Enter_is_the_window_toggle_not_a_confirm()
    {
        var input = new InputState();
        // Alt is held before Enter goes down; Enter alone would confirm, as the rows above show.
        input.Devices.Press(InputKey.LeftAlt);
        input.Devices.Press(InputKey.Enter);

        input.ResolveActions(_controls);

        Assert.False(input.ConfirmPressed);
    }
}
