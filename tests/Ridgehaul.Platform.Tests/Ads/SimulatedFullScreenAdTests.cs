/*
 * Takes interstitial and rewarded ads through showing, closing, refusal and destruction, comparing
 * the event list after each stage. A call such as Show or a press on the close button acts first,
 * and its event follows on a later step, which is why the tests check the list both before and
 * after stepping. Buttons of the game underneath show whether the ad still covers the screen.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ads;

public class SimulatedFullScreenAdTests
{
    /// <summary>
    /// Steps 0.6 s to pass the default 0.5 s latency and hands back the same ad, so creation and
    /// loading fit in one expression. A log attached afterwards does not hold "loaded".
    /// </summary>
    private static T Loaded<T>(HeadlessHarness h, T ad) where T : IAd
    {
        ad.Load(new AdRequest());
        h.StepSeconds(0.6f);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void An_interstitial_covers_the_game_and_offers_close_after_two_real_seconds()
    {
        using var h = AdWorld.Start(out var ads);
        var ad = (SimulatedInterstitialAd)Loaded(h, ads.CreateInterstitial("inter"));
        var events = AdEvents.On(ad);
        h.Runtime.Time.TimeScale = 0f;   // a paused game: the ad runs on real time

        ad.Show();
        // Showing uses up the load at once, before the opening event has been raised.
        Assert.False(ad.IsLoaded);
        Assert.Empty(events.Seen);
        h.Step();
        Assert.Equal(new[] { "opening" }, events.Seen);
        Assert.False(h.CanPress(AdWorld.BelowStrip, out _));
        Assert.Contains("sample ad of Ridgehaul", h.Find("AdInterstitialNote").GetComponent<Text>()!.Value);

        // Close is still refused just after 1.8 s and accepted just after 2.1 s, which brackets
        // the two seconds without resting on an exact frame.
        h.StepSeconds(1.8f);
        Assert.False(h.CanPress(SimulatedInterstitialAd.CloseButtonName, out _));
        h.StepSeconds(0.3f);
        h.Press(SimulatedInterstitialAd.CloseButtonName);
        Assert.Equal(new[] { "opening" }, events.Seen);
        h.Step();
        Assert.Equal(new[] { "opening", "closed" }, events.Seen);
        Assert.True(h.CanPress(AdWorld.BelowStrip, out _));
        Assert.Null(ads.ShowingFullScreen);

        // Shown once; showing again without a new load does nothing.
        ad.Show();
        h.StepSeconds(1f);
        Assert.Equal(new[] { "opening", "closed" }, events.Seen);
        Assert.Null(h.TryFind(SimulatedInterstitialAd.ObjectName));
        Assert.False(events.OffThread);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_earns_its_reward_before_it_is_closed()
    {
        using var h = AdWorld.Start(out var ads);
        var ad = (SimulatedRewardedAd)Loaded(h, ads.CreateRewarded("video"));
        var events = AdEvents.On(ad);
        ad.Show();
        // At 4.5 s the reward is still to come and the countdown reads a whole second; by 5.1 s it
        // has been earned.
        h.StepSeconds(4.5f);
        Assert.Equal(new[] { "opening" }, events.Seen);
        Assert.Equal("Reward in 1 s", h.Find(SimulatedRewardedAd.CountdownName).GetComponent<Text>()!.Value);

        h.StepSeconds(0.6f);
        Assert.Equal(new[] { "opening", "reward Reward 1" }, events.Seen);
        Assert.Equal(SimulatedRewardedAd.EarnedText, h.Find(SimulatedRewardedAd.CountdownName).GetComponent<Text>()!.Value);
        h.StepSeconds(3f);
        h.Press(SimulatedRewardedAd.CloseButtonName);
        h.Step();
        Assert.Equal(new[] { "opening", "reward Reward 1", "closed" }, events.Seen);
        Assert.Null(h.TryFind(SimulatedRewardedAd.ObjectName));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_earns_nothing()
    {
        using var h = AdWorld.Start(out var ads);
        var ad = (SimulatedRewardedAd)Loaded(h, ads.CreateRewarded("video"));
        var events = AdEvents.On(ad);
        ad.Show();
        h.StepSeconds(2f);
        h.Press(SimulatedRewardedAd.CloseButtonName);
        // Six more seconds go well past the moment the reward would have come, so a countdown
        // still running after the close would show up here.
        h.StepSeconds(6f);
        Assert.Equal(new[] { "opening", "closed" }, events.Seen);
        Assert.False(ad.RewardEarned);
    }

    [Fact]
    public void A_rewarded_ad_that_cannot_show_says_why_from_a_later_frame()
    {
        using var h = AdWorld.Start(out var ads);
        var notLoaded = ads.CreateRewarded("not-loaded");
        var shown = Loaded(h, ads.CreateRewarded("shown"));
        var blocked = Loaded(h, ads.CreateRewarded("blocked"));
        var interstitial = Loaded(h, ads.CreateInterstitial("on-screen"));

        // Each refusal has its own reason: never loaded, load already used up, and loaded while
        // another ad holds the screen. The interstitial is shown ahead of all three, so the first
        // two also check that an ad's own state is reported before the busy screen.
        var cases = new (IRewardedAd Ad, string Message)[]
        {
            (notLoaded, SimulatedAdNetwork.NotLoadedMessage),
            (shown, SimulatedAdNetwork.ShownMessage),
            (blocked, SimulatedAdNetwork.AlreadyShowingMessage),
        };
        shown.Show();
        h.StepSeconds(1f);
        ((SimulatedRewardedAd)shown).Close();
        h.Step();
        interstitial.Show();

        foreach (var (ad, message) in cases)
        {
            // Attached just before Show, so the earlier opening and closing of the second ad stay
            // out of its list.
            var events = AdEvents.On(ad);
            ad.Show();
            Assert.Empty(events.Seen);
            h.Step();
            Assert.Equal(new[] { "failed to show: " + message }, events.Seen);
        }
        // A refused ad keeps its load and can be shown later.
        Assert.True(blocked.IsLoaded);
        Assert.Same(interstitial, ads.ShowingFullScreen);
    }

    [Fact]
    public void Destroying_an_ad_on_screen_takes_it_away_without_a_closed_event()
    {
        using var h = AdWorld.Start(out var ads);
        var ad = Loaded(h, ads.CreateRewarded("video"));
        ad.Show();
        h.Step();
        // Attached after the opening, so an empty list six seconds later rules out a late reward
        // as well as a closed event.
        var events = AdEvents.On(ad);
        ad.Destroy();
        h.StepSeconds(6f);
        Assert.Empty(events.Seen);
        Assert.Null(h.TryFind(SimulatedRewardedAd.ObjectName));
        Assert.Null(ads.ShowingFullScreen);
        Assert.True(h.CanPress(AdWorld.BelowStrip, out _));
    }
}
