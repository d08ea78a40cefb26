namespace Ridgehaul.Platform;

/// <summary>
/// Desktops have no vibration motor, so pulses are only recorded and logged.
/// </summary>
public sealed class LoggedHaptics : IHaptics
{
    private readonly List<HapticKind> _pulses = new();
    private readonly IDevLog _log;

    public LoggedHaptics(IDevLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public IReadOnlyList<HapticKind> Pulses => _pulses;

    public void Pulse(HapticKind kind)
    {
        _pulses.Add(kind);
        if (Enum.IsDefined(kind))
            _log.Info("haptic: " + kind);
        else
            _log.Error("haptic: unknown kind " + (int)kind);
    }
}
