/*
 * Names the pulse kinds a caller can pass to IHaptics.Pulse.
 */
namespace Ridgehaul.Platform;

public enum HapticKind
{
    MediumImpact,
    Success,
    Failure,
    Warning,
}
