/*
 * Checks the simulated network's start-up and loading: when answers come, what they say and which
 * loads are dropped. Each test steps a headless game by hand, so latency is measured in simulated
 * seconds, and answers are expected from a step rather than from inside the call.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ads;

public class SimulatedAdNetworkTests
{
    [Fact]
    public void Start_up_completes_after_the_latency_once_the_device_is_reachable()
    {
        using var h = AdWorld.Start(out var ads);
        h.Reachable = false;
        int done = 0;
        ads.Initialize(() => done++);
        Assert.Equal(0, done);

        // Time offline does not count towards the latency: 3 s pass with no answer, and the 0.5 s
        // begin once the device is reachable, so 0.4 s is too early and 0.6 s is enough.
        h.StepSeconds(3f);
        Assert.Equal(0, done);
        Assert.False(ads.Initialized);

        h.Reachable = true;
        h.StepSeconds(0.4f);
        Assert.Equal(0, done);
        h.StepSeconds(0.2f);
        Assert.Equal(1, done);
        Assert.True(ads.Initialized);

        // Once started, a later call still answers from a frame, not from inside the call.
        ads.Initialize(() => done++);
        Assert.Equal(1, done);
        h.Step();
        Assert.Equal(2, done);
        h.StepSeconds(2f);
        Assert.Equal(2, done);
    }

    [Theory]
    [InlineData(1f, true, 0.5f, null)]
    [InlineData(1f, true, 0f, null)]
    [InlineData(0f, true, 0.5f, SimulatedAdNetwork.NoFillMessage)]
    [InlineData(1f, false, 0.5f, SimulatedAdNetwork.OfflineMessage)]
    public void A_load_answers_from_a_later_frame_once_the_latency_has_passed(float fill, bool reachable, float latency, string? failure)
    {
        using var h = AdWorld.Start(out var ads, fill, latency);
        h.Reachable = reachable;
        var ad = ads.CreateInterstitial("unit-a");
        var events = AdEvents.On(ad);
        var request = new AdRequest().WithKeyword("game").WithExtra("npa", "1");

        ad.Load(request);
        Assert.Empty(events.Seen);
        Assert.Same(request, Assert.Single(ads.Requests));

        // With a latency of 0.5 the checks fall at 0.45 s and 0.55 s. With zero there is no
        // earlier moment to check, and the empty list right after Load already shows that the
        // answer waits for a frame.
        if (latency > 0f)
        {
            h.StepSeconds(latency - 0.05f);
            Assert.Empty(events.Seen);
        }
        h.StepSeconds(0.1f);
        Assert.Equal(new[] { failure == null ? "loaded" : "failed: " + failure }, events.Seen);
        Assert.Equal(failure == null, ad.IsLoaded);
        Assert.False(events.OffThread);
    }

    [Fact]
    public void Fills_follow_the_seeded_stream_at_the_given_rate()
    {
        // Gives one character per ad in creation order, so equal strings mean the same ads were
        // filled, not just as many. Zero latency lets a single step answer all 200 loads.
        static string Outcomes(int seed)
        {
            using var h = AdWorld.Start(out var ads, fill: 0.5f, latency: 0f, seed: seed);
            var ads200 = Enumerable.Range(0, 200).Select(i => ads.CreateRewarded("unit-" + i)).ToList();
            foreach (var ad in ads200) ad.Load(new AdRequest());
            h.Step();
            return string.Concat(ads200.Select(a => a.IsLoaded ? '1' : '0'));
        }

        string first = Outcomes(7);
        Assert.Equal(first, Outcomes(7));
        Assert.NotEqual(first, Outcomes(8));
        // Half of 200 is 100, and the margin of 30 is about four standard deviations (one is about
        // 7).
        Assert.InRange(first.Count(c => c == '1'), 70, 130);
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_and_a_newer_load_supersedes_one_in_flight()
    {
        using var h = AdWorld.Start(out var ads);
        var gone = ads.CreateRewarded("gone");
        var goneEvents = AdEvents.On(gone);
        gone.Load(new AdRequest());
        gone.Destroy();

        var twice = ads.CreateRewarded("twice");
        var twiceEvents = AdEvents.On(twice);
        twice.Load(new AdRequest());
        // The first load was due at 0.5 s and the second, made at 0.3 s, is due at 0.8 s. Silence
        // at 0.6 s shows the first was dropped, and a single "loaded" at 0.9 s shows the second
        // was answered.
        h.StepSeconds(0.3f);
        twice.Load(new AdRequest());
        h.StepSeconds(0.3f);
        Assert.Empty(twiceEvents.Seen);
        h.StepSeconds(0.3f);

        Assert.Empty(goneEvents.Seen);
        Assert.False(gone.IsLoaded);
        Assert.Equal(new[] { "loaded" }, twiceEvents.Seen);
    }
}
