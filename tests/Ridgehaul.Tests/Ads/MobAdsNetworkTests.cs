/*
 * Drives the ad service against a simulated ad network, with time stepped by hand, and checks
 * callbacks, counters, requests and exact log lines. Start builds a harness with two scenes that
 * each create a service, and loads the first; Ready then starts the ads and steps past the first
 * loads. Tests about behaviour before start-up leave Ready out or call it late. The current
 * service and its ads are read from static members of MobAdsNetwork, so Start has to come before
 * any use of Service.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Ads;

public class MobAdsNetworkTests
{
    private const string Package = "com.ridgehaul.game";
    private static readonly string[] ThreeIds = { "inter-0", "inter-1", "inter-2" };

    private static HeadlessHarness Start(out SimulatedAdNetwork ads, Action<MobAdsNetwork>? configure = null)
    {
        void Service(Scene s, string name)
        {
            var service = s.CreateObject(name).AddComponent<MobAdsNetwork>();
            service.PackageName = Package;
            // Runs after the default package name is set, so a test can overwrite it, as the empty
            // name case does. It also runs for the service that Garage creates.
            configure?.Invoke(service);
        }

        var h = new HeadlessHarness(r =>
        {
            // The object names differ so that a test can tell which of the two services survived
            // the second load.
            r.Register("Menu", 0, s => Service(s, "AdsManager"));
            r.Register("Garage", 1, s => Service(s, "AdsManagerCopy"));
        });
        ads = (SimulatedAdNetwork)h.Services.Ads;
        h.Load("Menu");
        return h;
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows the static instance and throws once that has
    /// been destroyed.
    /// </summary>
    private static MobAdsNetwork Service => MobAdsNetwork.instance ?? throw new InvalidOperationException("no ad service");

    /// <summary>Start-up, then the first loads: 0.5 s each on the default simulation.</summary>
    private static void Ready(HeadlessHarness h)
    {
        Service.InitializeAds();
        // Start-up and load take 1.0 s together, which leaves 0.2 s to spare.
        h.StepSeconds(1.2f);
        Assert.True(Service.initialized);
        Assert.Equal(0, Service.interstitialCounter);
    }

    /// <summary>
    /// Compares whole lines, level prefix included, so a line with anything added to it is not
    /// counted.
    /// </summary>
    private static int Lines(HeadlessHarness h, string line) => h.LogLines.Count(l => l == line);

    [Theory]
    [InlineData("", "error: Enter a valid package name in inspector view!")]
    [InlineData(Package, "info: Package Name IS :" + Package)]
    public void The_package_name_is_checked_before_the_first_frame(string package, string line)
    {
        using var h = Start(out _, s => s.PackageName = package);
        // No step has been taken since Start returned, so the check must already have run during
        // the load.
        Assert.Equal(1, Lines(h, line));
        // With an empty name this rules out the name line altogether; with a good one it allows
        // the exact line only.
        Assert.DoesNotContain(h.LogLines, l => l.Contains("Package Name IS") && l != line);
    }

    [Fact]
    public void The_first_service_is_kept_across_loads_and_a_later_copy_removes_itself()
    {
        using var h = Start(out _);
        var first = Service;
        Assert.Same(h.Runtime.Kept, first.Owner.Scene);
        Assert.Equal(1, ((RecordingAnalyticsSdk)h.Services.AnalyticsSdk).InitializeCount);

        h.Load("Garage");
        Assert.Same(first, MobAdsNetwork.instance);
        Assert.Same(first.Owner, h.Find("AdsManager"));
        Assert.Null(h.TryFind("AdsManagerCopy"));
        Assert.Equal(1, ((RecordingAnalyticsSdk)h.Services.AnalyticsSdk).InitializeCount);
        // Still one line after two scene loads: the copy went away without logging the package
        // name itself.
        Assert.Equal(1, Lines(h, "info: Package Name IS :" + Package));

        Scene.Destroy(first.Owner);
        Assert.Null(MobAdsNetwork.instance);
    }

    [Fact]
    public void A_rewarded_ad_asked_for_before_start_up_fails_at_once_and_creates_nothing()
    {
        using var h = Start(out var ads);
        int success = 0, fail = 0;
        Service.ShowRewardedAd(() => success++, () => fail++);
        Assert.Equal((0, 1), (success, fail));
        Assert.Null(MobAdsNetwork.rewardedAd);
        Assert.Empty(ads.CreatedAds);
        // This line marks the other kind of failure, where start-up is done but no ad is loaded,
        // so its absence tells the two apart.
        Assert.DoesNotContain("info: Rewarded ad is not ready yet", h.LogLines);

        // Longer than the 5.2 s that is enough to earn a reward in the next test, so a late second
        // callback would show up here.
        h.StepSeconds(6f);
        Assert.Equal((0, 1), (success, fail));
    }

    [Fact]
    public void Only_the_latest_pair_of_actions_runs()
    {
        using var h = Start(out _);
        Ready(h);
        int s1 = 0, f1 = 0, s2 = 0, f2 = 0;
        Service.ShowRewardedAd(() => s1++, () => f1++);
        // The ad on screen is spent, so the second ask finds none ready and fails at once.
        Service.ShowRewardedAd(() => s2++, () => f2++);
        Assert.Equal((0, 0, 0, 1), (s1, f1, s2, f2));
        Assert.Equal(1, Lines(h, "info: Rewarded ad is not ready yet"));

        h.StepSeconds(5.2f);
        // The ad opened by the first ask pays out now, but the second ask has replaced the stored
        // actions even though it failed. So s2 runs, f2 keeps its 1 from before, and the first
        // pair never runs.
        Assert.Equal((0, 0, 1, 1), (s1, f1, s2, f2));
        Assert.Equal(1, Lines(h, "info: RewardedAdOpening event received"));

        h.Press(SimulatedRewardedAd.CloseButtonName);
        h.StepSeconds(1f);
        // The reward has already been given, so closing the ad afterwards must not run either
        // action again.
        Assert.Equal((0, 0, 1, 1), (s1, f1, s2, f2));
        Assert.Equal(1, Lines(h, "info: RewardedAdClosed event received"));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_runs_neither_action_and_loads_a_new_one()
    {
        using var h = Start(out _);
        Ready(h);
        var first = MobAdsNetwork.rewardedAd;
        int success = 0, fail = 0;
        Service.ShowRewardedAd(() => success++, () => fail++);
        // Two seconds is too short to earn the reward, so the close that follows counts as giving
        // up.
        h.StepSeconds(2f);
        h.Press(SimulatedRewardedAd.CloseButtonName);
        // Leaves time for the replacement to load, and for a wrongly kept reward timer of the
        // closed ad to show itself.
        h.StepSeconds(6f);

        Assert.Equal((0, 0), (success, fail));
        Assert.NotSame(first, MobAdsNetwork.rewardedAd);
        Assert.True(MobAdsNetwork.rewardedAd!.IsLoaded);
        // The prefix has no space after "Rewarded", so only event lines match and "Rewarded ad is
        // not ready yet" would not.
        var tail = h.LogLines.Where(l => l.StartsWith("info: RewardedAd", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "info: RewardedAdLoaded event received",
            "info: RewardedAdOpening event received",
            "info: RewardedAdClosed event received",
            "info: RewardedAdLoaded event received",
        }, tail);
    }

    [Fact]
    public void A_rewarded_ad_that_cannot_show_runs_fail_and_loads_another()
    {
        // The service has no interstitial ids unless a test gives it some, and this test needs one
        // to occupy the screen.
        using var h = Start(out _, s => s.InterstitialIds = new List<string>(ThreeIds));
        Ready(h);
        var first = MobAdsNetwork.rewardedAd;
        Service.ShowInterstitial();
        int success = 0, fail = 0;
        Service.ShowRewardedAd(() => success++, () => fail++);
        // The ad is loaded, so the call itself does not fail as it does when none is ready; the
        // refusal arrives with the next step.
        Assert.Equal((0, 0), (success, fail));

        h.Step();
        Assert.Equal((0, 1), (success, fail));
        Assert.Equal(1, Lines(h, "info: RewardedAdFailedToShow event received with message: " + SimulatedAdNetwork.AlreadyShowingMessage));
        Assert.NotSame(first, MobAdsNetwork.rewardedAd);
    }

    [Fact]
    public void A_banner_hidden_before_start_up_loads_hidden_and_shows_when_asked()
    {
        using var h = Start(out _);
        // No banner exists yet, so these calls can only change the wanted status, and the last one
        // decides. Ready then has to load the banner without showing it.
        Service.HideBanner();
        Service.showBanner();
        Service.HideBanner();
        Assert.Equal(BannerStatus.Hide, Service.statusOfBanner);
        Assert.Null(MobAdsNetwork.bannerView);

        Ready(h);
        var banner = (SimulatedBannerAd)MobAdsNetwork.bannerView!;
        Assert.True(banner.IsLoaded);
        Assert.False(banner.IsVisible);
        Assert.Equal((Service.BannerID, AdSize.SmartBanner, AdPosition.Top), (banner.UnitId, banner.Size, banner.Position));
        Assert.Equal(1, Lines(h, "info: HandleAdLoaded event received"));

        Service.showBanner();
        Assert.True(banner.IsVisible);
        Service.HideBanner();
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void Interstitials_take_the_ids_in_turn_on_each_close()
    {
        using var h = Start(out _, s => s.InterstitialIds = new List<string>(ThreeIds));
        Ready(h);
        Assert.Equal("inter-0", MobAdsNetwork.interstitial!.UnitId);

        var seen = new List<(string, int)>();
        for (int i = 0; i < 3; i++)
        {
            Service.ShowInterstitial();
            h.StepSeconds(2.1f);
            h.Press(SimulatedInterstitialAd.CloseButtonName);
            // Closing starts the load of the next id, and 0.7 s covers the 0.5 s it takes.
            h.StepSeconds(0.7f);
            Assert.True(MobAdsNetwork.interstitial!.IsLoaded);
            seen.Add((MobAdsNetwork.interstitial.UnitId, Service.interstitialCounter));
        }

        // The counter is the index of the id now loaded. It goes 0, 1, 2 and then wraps to 0, so
        // the third close brings back inter-0.
        Assert.Equal(new[] { ("inter-1", 1), ("inter-2", 2), ("inter-0", 0) }, seen);
        // One load comes from Ready and one follows each of the three closes.
        Assert.Equal(4, Lines(h, "info: HandleInterstitialLoaded event received"));
        Assert.Equal(3, Lines(h, "info: HandleInterstitialOpened event received"));
        Assert.Equal(3, Lines(h, "info: HandleInterstitialClosed event received"));
    }

    [Fact]
    public void With_no_interstitial_ids_nothing_is_loaded_and_nothing_loops()
    {
        using var h = Start(out var ads);
        Ready(h);
        Service.ShowInterstitial();
        h.StepSeconds(1f);
        Assert.Null(MobAdsNetwork.interstitial);
        // Banner and rewarded ads may have been created, so only interstitials are looked for.
        Assert.DoesNotContain(ads.CreatedAds, a => a is IInterstitialAd);
    }

    [Fact]
    public void Failed_loads_are_logged_word_for_word_and_wait_for_the_next_ask()
    {
        using var h = Start(out var ads, s => s.InterstitialIds = new List<string>(ThreeIds));
        // Has to be set before Ready, because that is where the first loads are requested.
        ads.FillRate = 0f;
        Ready(h);
        const string Because = " event received with message: " + SimulatedAdNetwork.NoFillMessage;
        Assert.Equal(1, Lines(h, "info: HandleFailedToReceiveAd" + Because));
        Assert.Equal(1, Lines(h, "info: HandleInterstitialFailedToLoad" + Because));
        Assert.Equal(1, Lines(h, "info: RewardedAdFailedToLoad" + Because));

        h.StepSeconds(10f);
        // One request each for banner, interstitial and rewarded ad; ten more seconds add none, so
        // a failed load is not retried on a timer.
        Assert.Equal(3, ads.Requests.Count);

        Service.ShowInterstitial();
        // Asking to show an interstitial that failed to load moves on to the next id and sends the
        // fourth request within the call, before any step.
        Assert.Equal("inter-1", MobAdsNetwork.interstitial!.UnitId);
        Assert.Equal(4, ads.Requests.Count);
    }

    [Fact]
    public void Offline_start_up_retries_every_five_real_seconds_with_one_attempt_in_flight()
    {
        using var h = Start(out var ads);
        h.Reachable = false;
        h.Runtime.Time.TimeScale = 0f;   // the retries run on real time
        double start = h.RealTime;
        Service.InitializeAds();
        // The second call must not start a second retry routine, which the pending count of 1
        // below confirms.
        Service.InitializeAds();
        h.Step();
        Assert.Equal(1, h.Runtime.Routines.PendingCount);

        h.StepSeconds(7f);
        Assert.True(Service.initializedCalled);
        Assert.Equal(1, h.Runtime.Routines.PendingCount);
        Assert.Equal(0, ads.InitializeCount);

        h.StepSeconds(5f);   // past the second retry, still offline
        h.Reachable = true;
        Assert.True(h.StepUntil(() => ads.InitializeCount > 0, 10f));
        // Retries fall at 5, 10 and 15 s. The connection returns at about 12 s, so the one at 15 s
        // is the first to succeed, and the 0.1 s allows for the length of a step.
        Assert.InRange(h.RealTime - start, 15.0, 15.1);

        h.StepSeconds(1.2f);
        Assert.True(Service.initialized);
        Assert.True(ads.PauseOnBackground);
        h.StepSeconds(10f);
        Assert.Equal(1, ads.InitializeCount);
        // The retry routine has ended after its success, so nothing is left to start the network
        // again.
        Assert.Equal(0, h.Runtime.Routines.PendingCount);
    }

    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData(0, false, "0", true)]
    [InlineData(1, true, "1", false)]
    public void Consent_and_every_request_follow_the_ConsentSet_preference(int? consent, bool? granted, string? text, bool npa)
    {
        using var h = Start(out var ads, s => s.InterstitialIds = new List<string>(ThreeIds));
        // Null leaves the preference unset, which differs from 0: the network is then told nothing
        // about consent, yet requests carry npa = 1 in both cases. It has to be stored before
        // Ready, which sends the requests.
        if (consent is int c) h.Store.SetInt("ConsentSet", c);
        Ready(h);

        Assert.Equal((granted, text), (ads.ConsentGranted, ads.ConsentText));
        Assert.Equal(3, ads.Requests.Count);
        foreach (var request in ads.Requests)
        {
            Assert.Equal(new[] { "game" }, request.Keywords);
            if (npa) Assert.Equal("1", Assert.Single(request.Extras, e => e.Key == "npa").Value);
            else Assert.Empty(request.Extras);
        }
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_the_package()
    {
        using var h = Start(out _);
        // Ready is not called: the store page needs only the package name, not a started ad
        // network.
        Service.RateUs();
        Assert.Equal(new[] { "market://details?id=" + Package }, h.OpenedUrls);
    }
}
