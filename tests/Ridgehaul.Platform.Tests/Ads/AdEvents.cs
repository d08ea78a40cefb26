/*
 * Turns an ad's events into an ordered list of short strings, so a test can compare the whole
 * history at once. On attaches the handlers, and each of them goes through Add, which also checks
 * the thread. Events raised before On is called are not in the list.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ads;

/// <summary>Writes down every event an ad raises, and checks each came on the test's own thread.</summary>
internal sealed class AdEvents
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public List<string> Seen { get; } = new();
    public bool OffThread { get; private set; }

    public static AdEvents On(IAd ad)
    {
        var log = new AdEvents();
        ad.Loaded += (_, _) => log.Add("loaded");
        ad.FailedToLoad += (_, e) => log.Add("failed: " + e.Message);
        ad.Opening += (_, _) => log.Add("opening");
        ad.Closed += (_, _) => log.Add("closed");
        if (ad is IRewardedAd rewarded)
        {
            rewarded.FailedToShow += (_, e) => log.Add("failed to show: " + e.Message);
            rewarded.UserEarnedReward += (_, r) => log.Add($"reward {r.Type} {r.Amount}");
        }
        return log;
    }

    private void Add(string what)
    {
        // Latches: one event off the creating thread keeps it true.
        if (Environment.CurrentManagedThreadId != _thread) OffThread = true;
        Seen.Add(what);
    }
}
