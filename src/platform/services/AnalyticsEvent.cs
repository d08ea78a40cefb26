/*
 * Pairs an event's name with the parameter dictionary it was handed.
 */
namespace Ridgehaul.Platform;

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);
