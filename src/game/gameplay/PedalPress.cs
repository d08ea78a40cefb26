using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Tells the HUD when a pedal goes down and comes up, whether pressed on screen or by its key,
/// so the pedal can show its pressed look.
/// </summary>
public sealed class PedalPress : Behaviour
{
    public Button? pedal;
    public bool gas;
    public Action? down, up;
    private bool _held;

    protected override void OnFrame()
    {
        var keys = Runtime.Input;
        bool held = (pedal?.IsHeld ?? false) || (gas ? keys.Gas > 0f : keys.Brake > 0f);
        if (held == _held) return;
        _held = held;
        (held ? down : up)?.Invoke();
    }
}
