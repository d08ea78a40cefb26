/*
 * Lets game code request a haptic pulse without awaiting any result.
 */
namespace Ridgehaul.Platform;

public interface IHaptics
{
    void Pulse(HapticKind kind);
}
