/*
 * Follows simulated banners from load to destruction, checking both the strip object in the scene
 * and the clicks it blocks. Loads take the default 0.5 s, so a step of 0.6 s brings the answer.
 * The two buttons of AdWorld show where the strip ends.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ads;

public class SimulatedBannerTests
{
    /// <summary>
    /// Null means that no strip object exists; otherwise the box is laid out against the 1280 by
    /// 720 screen.
    /// </summary>
    private static UiBox? StripBox(HeadlessHarness h) =>
        h.TryFind(SimulatedBannerAd.StripName) is { } strip ? UiLayout.BoxOf(h.Runtime, strip, AdWorld.Screen) : null;

    [Fact]
    public void A_loaded_banner_is_a_strip_across_the_top_that_takes_only_its_own_clicks()
    {
        using var h = AdWorld.Start(out var ads);
        var banner = (SimulatedBannerAd)ads.CreateBanner("banner", AdSize.SmartBanner, AdPosition.Top);
        banner.Load(new AdRequest());
        Assert.False(banner.IsVisible);
        h.StepSeconds(0.6f);

        Assert.True(banner.IsVisible);
        var box = StripBox(h)!.Value;
        Assert.Equal(0f, box.Y);
        Assert.Equal(SimulatedBannerAd.SmartBannerHeight, box.Height);
        // The strip may reach past the sides, as long as it leaves no gap at either edge.
        Assert.True(box.X <= 0f && box.X + box.Width >= AdWorld.Screen.Width);
        Assert.Equal(SimulatedBannerAd.SampleText, h.Find(SimulatedBannerAd.StripName).GetComponent<Text>()!.Value);

        Assert.False(h.CanPress(AdWorld.UnderStrip, out var reason));
        Assert.Contains(SimulatedBannerAd.StripName, reason);
        Assert.True(h.CanPress(AdWorld.BelowStrip, out _));

        banner.Hide();
        Assert.False(banner.IsVisible);
        Assert.True(h.CanPress(AdWorld.UnderStrip, out _));
        banner.Show();
        Assert.True(banner.IsVisible);

        // Kept on screen through a scene load, gone for good once destroyed.
        h.Load("Game");
        Assert.True(banner.IsVisible);
        banner.Destroy();
        Assert.Null(h.TryFind(SimulatedBannerAd.StripName));
        // Show after Destroy must not bring the strip back.
        banner.Show();
        Assert.Null(h.TryFind(SimulatedBannerAd.StripName));
    }

    [Fact]
    public void A_banner_hidden_before_it_loads_stays_hidden_and_a_failed_one_shows_nothing()
    {
        using var h = AdWorld.Start(out var ads);
        var hidden = (SimulatedBannerAd)ads.CreateBanner("hidden", AdSize.SmartBanner, AdPosition.Top);
        var events = AdEvents.On(hidden);
        // Hiding comes before the load, so the wish to stay hidden has to outlast it: the ad loads
        // and says so, yet no strip is made.
        hidden.Hide();
        hidden.Load(new AdRequest());
        h.StepSeconds(0.6f);
        Assert.Equal(new[] { "loaded" }, events.Seen);
        Assert.True(hidden.IsLoaded);
        Assert.False(hidden.IsVisible);
        Assert.Null(StripBox(h));

        // The rate is lowered before this banner loads, so its request fails. Show is called while
        // the load is still pending, and even that leaves nothing on screen.
        ads.FillRate = 0f;
        var unfilled = (SimulatedBannerAd)ads.CreateBanner("unfilled", AdSize.SmartBanner, AdPosition.Top);
        unfilled.Load(new AdRequest());
        unfilled.Show();
        h.StepSeconds(0.6f);
        Assert.False(unfilled.IsVisible);
        Assert.Null(StripBox(h));
    }
}
