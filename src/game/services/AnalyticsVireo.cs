/*
 * Turns enum member names into the event name and its single key through one shared Send, so
 * renaming a member of those enums changes what gets reported.
 */
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Every report the game makes: one event named after the scene, with one parameter named after
/// what happened. Fire-and-forget, flushed at once.
/// </summary>
public static class AnalyticsVireo
{
    private const string NoValue = "None";

    public static void EventReport(analyticsScenes scene, analyticsGameEvents gameEvent) =>
        Send(scene.ToString(), gameEvent.ToString(), NoValue, logStartup: false);

    public static void EventReport(analyticsScenes scene, analyticsGameEvents gameEvent, string parameter) =>
        Send(scene.ToString(), gameEvent.ToString(), parameter, logStartup: true);

    public static void EventReportAds(analyticsScenes scene, analyticsAdsEvents adEvent) =>
        Send(scene.ToString(), adEvent.ToString(), NoValue, logStartup: true);

    private static void Send(string eventName, string key, string? value, bool logStartup)
    {
        // With no current runtime the report is silently dropped, before the log or analytics are
        // touched.
        var services = Runtime.Current?.Services;
        if (services == null) return;
        if (logStartup)
            services.Log.Info(services.AnalyticsInitializeOnStartup ? "Initialize on Startup" : "Not Initialize on Startup");
        // A null parameter goes out as "None", the same value the calls without a parameter send,
        // so a report cannot tell the two apart.
        var parameters = new Dictionary<string, object> { [key] = value ?? NoValue };
        services.Analytics.CustomEvent(eventName, parameters);
        services.Analytics.Flush();
    }
}
