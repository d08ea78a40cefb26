/*
 * Selects how ContactTracker.Deliver dispatches a queued contact; solid pairs end without an
 * event.
 */
namespace Ridgehaul.Platform;

internal enum ContactEventKind
{
    TriggerEntered,
    TriggerLeft,
    Collision,
}
