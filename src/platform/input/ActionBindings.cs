namespace Ridgehaul.Platform;

/// <summary>
/// Every action's keyboard keys and gamepad control. A key or pad control belongs to at most
/// one slot at a time once the player rebinds through <see cref="Assign"/>; the defaults hold to that too.
/// </summary>
public sealed class ActionBindings
{
    public static readonly IReadOnlyList<InputAction> All = Enum.GetValues<InputAction>();

    private readonly Dictionary<InputAction, ActionBinding> _map = new();

    public ActionBindings() => ResetAll();

    public static ActionBinding Default(InputAction action) => action switch
    {
        InputAction.SteerLeft => new(InputKey.Left, InputKey.A, PadControl.LeftStickLeft),
        InputAction.SteerRight => new(InputKey.Right, InputKey.D, PadControl.LeftStickRight),
        InputAction.Gas => new(InputKey.Up, InputKey.W, PadControl.RightTrigger),
        InputAction.Brake => new(InputKey.Down, InputKey.S, PadControl.LeftTrigger),
        InputAction.Handbrake => new(InputKey.Space, InputKey.None, PadControl.X),
        InputAction.Unstick => new(InputKey.U, InputKey.None, PadControl.Y),
        InputAction.Pause => new(InputKey.Escape, InputKey.P, PadControl.Start),
        InputAction.Restart => new(InputKey.R, InputKey.None, PadControl.Back),
        InputAction.Camera => new(InputKey.C, InputKey.None, PadControl.RightBumper),
        InputAction.Minimap => new(InputKey.M, InputKey.None, PadControl.LeftBumper),
        InputAction.Screenshot => new(InputKey.F12, InputKey.None, PadControl.None),
        InputAction.FrameRate => new(InputKey.F3, InputKey.None, PadControl.None),
        InputAction.Ghost => new(InputKey.G, InputKey.None, PadControl.DpadUp),
        _ => default,
    };

    public ActionBinding this[InputAction action] => _map[action];

    /// <summary>Raised after any binding changes.</summary>
    public event Action? Changed;

    public void Set(InputAction action, ActionBinding binding)
    {
        if (_map.TryGetValue(action, out var old) && old == binding) return;
        _map[action] = binding;
        Changed?.Invoke();
    }

    public static InputKey KeyIn(ActionBinding b, BindingSlot slot) =>
        slot == BindingSlot.Primary ? b.Primary : slot == BindingSlot.Secondary ? b.Secondary : InputKey.None;

    /// <summary>The action and keyboard slot that already use this key, if any (other than the one asked about).</summary>
    public (InputAction Action, BindingSlot Slot)? KeyOwner(InputKey key, InputAction except, BindingSlot exceptSlot)
    {
        if (key == InputKey.None) return null;
        foreach (var a in All)
            foreach (var slot in new[] { BindingSlot.Primary, BindingSlot.Secondary })
                if (!(a == except && slot == exceptSlot) && KeyIn(_map[a], slot) == key) return (a, slot);
        return null;
    }

    public InputAction? PadOwner(PadControl control, InputAction except)
    {
        if (control == PadControl.None) return null;
        foreach (var a in All)
            if (a != except && _map[a].Pad == control) return a;
        return null;
    }

    /// <summary>
    /// Puts a key into one keyboard slot. If another slot had it, that slot takes this slot's old
    /// key, so neither action is left with a key that does two things.
    /// </summary>
    public void Assign(InputAction action, BindingSlot slot, InputKey key)
    {
        if (slot == BindingSlot.Pad) throw new ArgumentException("Use AssignPad for the gamepad slot.", nameof(slot));
        var old = KeyIn(_map[action], slot);
        if (KeyOwner(key, action, slot) is var (other, otherSlot)) Set(other, WithKey(_map[other], otherSlot, old));
        Set(action, WithKey(_map[action], slot, key));
    }

    public void AssignPad(InputAction action, PadControl control)
    {
        var old = _map[action].Pad;
        if (PadOwner(control, action) is InputAction other) Set(other, _map[other] with { Pad = old });
        Set(action, _map[action] with { Pad = control });
    }

    public void Reset(InputAction action) => Set(action, Default(action));

    public void ResetAll()
    {
        foreach (var a in All) _map[a] = Default(a);
        Changed?.Invoke();
    }

    public static ActionBinding WithKey(ActionBinding b, BindingSlot slot, InputKey key) =>
        slot == BindingSlot.Primary ? b with { Primary = key } : b with { Secondary = key };

    /// <summary>"steer_left" for <see cref="InputAction.SteerLeft"/>: the name in the settings file.</summary>
    public static string FileName(InputAction action)
    {
        var s = action.ToString();
        var sb = new System.Text.StringBuilder(s.Length + 4);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsUpper(s[i]) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(s[i]));
        }
        return sb.ToString();
    }
}
