namespace Ridgehaul.Platform;

/// <summary>
/// "Press a key": waits for the next key, mouse button or pad control for one binding slot.
/// Escape (or pad B while a keyboard slot waits) cancels; a gamepad slot takes B when it is let go,
/// so holding B for <see cref="CancelHoldSeconds"/> cancels there. Delete or Backspace clears the
/// slot. A control that another action already uses is held as a conflict until the player
/// confirms the swap or cancels. Fed once a frame.
/// </summary>
public sealed class RebindCapture
{
    private readonly ActionBindings _bindings;
    // Keys and buttons already down when the capture began (the Enter or click that asked for it) count only once let go and pressed again.
    private readonly HashSet<InputKey> _heldKeys = new();
    private readonly HashSet<PadControl> _heldPad = new();

    public const double CancelHoldSeconds = 1.0;

    // When pad B went down in a gamepad capture; B is the answer only once it is let go early.
    private double _bDownAt = double.NaN;

    public RebindCapture(ActionBindings bindings) => _bindings = bindings;

    /// <summary>How far B has been held towards cancelling a gamepad capture, 0 to 1.</summary>
    public float CancelHold { get; private set; }

    public RebindState State { get; private set; }
    public InputAction Action { get; private set; }
    public BindingSlot Slot { get; private set; }

    /// <summary>The control pressed while <see cref="State"/> is <see cref="RebindState.Conflict"/>.</summary>
    public InputKey PendingKey { get; private set; }
    public PadControl PendingPad { get; private set; }

    /// <summary>Who already has the pending control.</summary>
    public InputAction ConflictAction { get; private set; }
    public BindingSlot ConflictSlot { get; private set; }

    public bool Active => State != RebindState.Idle;

    /// <param name="now">This frame's devices, so what is held right now is not taken as the answer.</param>
    public void Begin(InputAction action, BindingSlot slot, DeviceState? now = null)
    {
        Action = action;
        Slot = slot;
        State = RebindState.Waiting;
        _bDownAt = double.NaN;
        CancelHold = 0f;
        _heldKeys.Clear();
        _heldPad.Clear();
        if (now == null) return;
        _heldKeys.UnionWith(now.KeysDown);
        _heldKeys.UnionWith(now.KeysPressed);
        _heldPad.UnionWith(now.PadDown);
        _heldPad.UnionWith(now.PadPressed);
    }

    public void Cancel() => State = RebindState.Idle;

    /// <summary>Takes the pending control; the other action gets this slot's old one.</summary>
    public void Confirm()
    {
        if (State != RebindState.Conflict) return;
        Apply();
    }

    /// <param name="now">Real time in seconds, for the hold of B that cancels a gamepad capture.</param>
    public void Update(DeviceState d, ControlSettings controls, double now = 0)
    {
        if (State == RebindState.Idle) return;
        _heldKeys.RemoveWhere(k => !d.KeysDown.Contains(k) && !d.KeysPressed.Contains(k));
        _heldPad.RemoveWhere(c => !d.PadDown.Contains(c) && !d.PadPressed.Contains(c) && !(ControlSettings.IsAnalog(c) && controls.PadValue(d, c) >= 0.5f));
        bool escape = d.KeysPressed.Contains(InputKey.Escape);
        if (State == RebindState.Conflict)
        {
            if (escape || (d.PadConnected && d.PadPressed.Contains(PadControl.B))) Cancel();
            else if (d.KeysPressed.Contains(InputKey.Enter) || d.KeysPressed.Contains(InputKey.KeypadEnter) || (d.PadConnected && d.PadPressed.Contains(PadControl.A))) Confirm();
            return;
        }
        if (escape) { Cancel(); return; }
        if (d.KeysPressed.Contains(InputKey.Delete) || d.KeysPressed.Contains(InputKey.Backspace))
        {
            PendingKey = InputKey.None;
            PendingPad = PadControl.None;
            Apply();
            return;
        }

        if (Slot == BindingSlot.Pad)
        {
            PadControl pad;
            if (!double.IsNaN(_bDownAt))
            {
                bool down = d.PadConnected && (d.PadDown.Contains(PadControl.B) || d.PadPressed.Contains(PadControl.B));
                CancelHold = (float)Math.Clamp((now - _bDownAt) / CancelHoldSeconds, 0.0, 1.0);
                if (down && CancelHold < 1f) return;
                _bDownAt = double.NaN;
                CancelHold = 0f;
                if (down) { Cancel(); return; }
                pad = PadControl.B;
            }
            else
            {
                pad = FirstPad(d, controls, _heldPad);
                if (pad == PadControl.None) return;
                if (pad == PadControl.B) { _bDownAt = now; return; }
            }
            PendingPad = pad;
            if (_bindings.PadOwner(pad, Action) is InputAction other)
            {
                ConflictAction = other;
                ConflictSlot = BindingSlot.Pad;
                State = RebindState.Conflict;
                return;
            }
            Apply();
            return;
        }

        if (d.PadConnected && d.PadPressed.Contains(PadControl.B)) { Cancel(); return; }
        var key = FirstKey(d, _heldKeys);
        if (key == InputKey.None) return;
        PendingKey = key;
        if (_bindings.KeyOwner(key, Action, Slot) is var (owner, ownerSlot))
        {
            ConflictAction = owner;
            ConflictSlot = ownerSlot;
            State = RebindState.Conflict;
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (Slot == BindingSlot.Pad) _bindings.AssignPad(Action, PendingPad);
        else _bindings.Assign(Action, Slot, PendingKey);
        State = RebindState.Idle;
    }

    private static InputKey FirstKey(DeviceState d, HashSet<InputKey> held)
    {
        foreach (var k in Enum.GetValues<InputKey>())
            if (k != InputKey.None && k != InputKey.Escape && d.KeysPressed.Contains(k) && !held.Contains(k)) return k;
        return InputKey.None;
    }

    private static PadControl FirstPad(DeviceState d, ControlSettings controls, HashSet<PadControl> held)
    {
        if (!d.PadConnected) return PadControl.None;
        foreach (var c in Enum.GetValues<PadControl>())
            if (c != PadControl.None && controls.PadPressed(d, c) && !held.Contains(c)) return c;
        return PadControl.None;
    }
}
