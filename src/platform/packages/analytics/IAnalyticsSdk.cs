namespace Ridgehaul.Platform;

/// <summary>The published analytics SDK the game initialises and sends design events to.</summary>
public interface IAnalyticsSdk
{
    bool Initialized { get; }
    void Initialize();
    void DesignEvent(string name, float value);
}
