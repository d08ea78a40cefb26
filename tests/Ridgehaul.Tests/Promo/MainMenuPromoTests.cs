/*
 * Runs the real main menu against the loopback server, with and without a promotion address. The
 * harness presses buttons and advances frames, while Until keeps running until downloads and icons
 * have arrived. The fetched list lives in static state on Live, which the first test expects to
 * outlast a menu reload.
 */
using Ridgehaul.Platform;
using static Ridgehaul.Tests.Promo.PromoRun;

namespace Ridgehaul.Tests.Promo;

public class MainMenuPromoTests
{
    /// <summary>
    /// Registers the game's scenes with the address PromoRun supplies and stores consent before the
    /// menu loads. Callers queue their replies and load the menu themselves, so the replies are in
    /// place before the first request.
    /// </summary>
    private static PromoRun Menu(bool configured)
    {
        var run = new PromoRun(configured, scenes: url => r => GameScenes.RegisterAll(r, new LaunchOptions { PromoUrl = url }));
        run.Harness.Store.SetInt("consent", 1);
        return run;
    }

    [Fact]
    public void The_main_menu_shows_the_servers_icons_and_keeps_them_across_its_reloads()
    {
        using var run = Menu(configured: true);
        run.Server.Text(ListPath, List(
            Entry(1, "com.maker.one", true, run.Picture("one")),
            Entry(2, "com.maker.two", true, run.Picture("two"))));
        run.Server.Bytes("/promo/one.png", TinyPng.Solid(64, 64, 220, 60, 40));
        run.Server.Bytes("/promo/two.png", TinyPng.Solid(64, 64, 40, 120, 220));
        run.Harness.Load(MainMenuScene.Name);
        // Waits for the list and both pictures, since they arrive over real HTTP and not within a
        // fixed number of frames.
        Assert.True(run.Until(() => Live.adsFetched && Live.fetchedAds.All(a => a.ready)));

        Assert.True(run.Harness.CanPress(PromoUi.ButtonName, out _));
        run.Harness.Press(PromoUi.ButtonName);
        Assert.True(run.Until(() => run.Harness.Get<NivoIconAds>(PromoUi.SlotName(1)).Showing));
        run.Harness.Press(PromoUi.SlotName(1));
        // Slots count from 0, so slot 1 holds the second entry, and pressing it must open that
        // entry's store page and nothing else.
        Assert.Equal(new[] { IconAd.StoreDetailsAddress + "?id=com.maker.two" }, run.Urls.Opened);

        // While the panel is open the back key closes it, as its close button does, and neither
        // asks to quit nor leaves the menu.
        run.Harness.PressBack();
        run.Harness.Step(2);
        Assert.Equal(MainMenuScene.Name, run.Harness.SceneName);
        Assert.False(run.Harness.IsActive("Exxit"));
        Assert.False(run.Harness.IsActive(PromoUi.PanelName));

        // Without it, the menu's exit question has the key; "no" reloads the menu, whose new
        // panel the kept component takes over without asking the server again.
        run.Harness.StepSeconds(1.1f);
        run.Harness.PressBack();
        run.Harness.Step(2);
        Assert.Equal(MainMenuScene.Name, run.Harness.SceneName);
        Assert.True(run.Harness.IsActive("Exxit"));
        run.Harness.Press("endno");
        run.Harness.Step(2);
        run.Harness.Press(PromoUi.ButtonName);
        Assert.True(run.Until(() => run.Harness.Get<NivoIconAds>(PromoUi.SlotName(0)).Showing));
        // One hit across both menu loads shows that the icon in the new panel came from the list
        // already fetched.
        Assert.Equal(1, run.Server.Hits(ListPath));
    }

    [Fact]
    public void With_no_promotion_address_the_main_menu_asks_nothing_and_has_no_more_games_button()
    {
        using var run = Menu(configured: false);
        // A valid empty list is ready, so a stray request would get a normal answer and still be
        // counted.
        run.Server.Text(ListPath, "[]");
        run.Harness.Load(MainMenuScene.Name);
        // Three seconds give a late request time to reach the server before the count is read.
        run.Run(3f);

        Assert.Equal(0, run.Server.TotalHits);
        Assert.False(run.Harness.IsActive(PromoUi.ButtonName));
        // The play button shows that the menu did load, so the missing promotion button is not
        // just an empty scene.
        Assert.True(run.Harness.IsActive("PlayBtn"));
    }
}
