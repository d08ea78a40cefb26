namespace Ridgehaul.Platform;

/// <summary>Hands work back to the game's main thread; safe to call from any thread.</summary>
public interface IMainThreadQueue
{
    void Post(Action action);
}
