using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Initialises the analytics SDK and sends its one design event, once.</summary>
public sealed class TallymarkScript : Behaviour
{
    protected override void OnStart()
    {
        var sdk = Runtime.Services.AnalyticsSdk;
        sdk.Initialize();
        sdk.DesignEvent("eventName", 50.0f);
    }
}
