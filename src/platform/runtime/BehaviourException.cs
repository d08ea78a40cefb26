namespace Ridgehaul.Platform;

/// <summary>A behaviour step threw; raised only when the runtime is told to rethrow (tests).</summary>
public sealed class BehaviourException(string message, Exception inner) : Exception(message, inner);
