/*
 * Plays journeys across several scenes on one MenuRun, so that what one screen leaves behind is
 * what the next one reads. The preference store carries the vehicle, the slot last shown, coins,
 * locks and levels won, while GameManager.Instance.garagescene and GamePlay.leveln carry the way
 * back and the chosen level. The named blocks of the long walk run in order and each relies on the
 * state the one before it left. Delays are checked from both sides, by stepping to just before the
 * moment and then just past it.
 */
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

/// <summary>The menus walked the way a player goes through them, by the buttons' names.</summary>
public class MenuFlowTests
{
    [Fact]
    public void A_first_start_walks_from_the_loading_scene_through_consent_the_truck_garage_and_level_3_to_a_win_the_next_level_and_the_menu()
    {
        using var run = new MenuRun(realLevel: true);
        var h = run.H;
        h.Step("start in the loading scene", () =>
        {
            h.Runtime.Scenes.Load(GameScenes.StartScene);
            h.Step();
            Assert.Equal(0, h.Runtime.ActiveSceneIndex);
            // Brackets the four seconds of loading: after 3.9 the scene must still be there, and
            // 0.2 later the menu must have replaced it.
            h.StepSeconds(3.9f);
            Assert.Equal(LoadingScene.Name, h.SceneName);
            h.StepSeconds(0.2f);
            Assert.Equal("MainMenu", h.SceneName);
            Assert.Equal(1, h.Runtime.ActiveSceneIndex);
        });

        h.Step("accept the consent panel that covers the menu before any ad is asked for", () =>
        {
            Assert.True(h.IsActive("policypanel"));
            Assert.False(run.Pressable("PlayBtn"));
            Assert.False(h.IsActive("truck"));
            Assert.Equal(0, run.Ads.InitializeCount);
            run.Tap("AcceptButton");
            Assert.Equal(1, run.Store.GetInt("consent"));
            // Tap has applied what the button asked for; one more frame lets the menu run with
            // consent stored before the truck and the ads are checked.
            h.Step();
            Assert.False(h.IsActive("policypanel"));
            Assert.True(h.IsActive("truck"));
            Assert.True(run.Ads.InitializeCount >= 1);
        });

        h.Step("tap play", () =>
        {
            run.Tap("PlayBtn");
            Assert.Equal("SelectionScreen", h.SceneName);
            Assert.Equal(1, run.Reports("MainMenu", "PlayButtonClicked"));
            // The scene was loaded in Tap's frame. Its own first frame comes now, after which the
            // vehicle key must exist with 0 in it.
            h.Step();
            Assert.True(run.Store.HasKey("vehicle"));
            Assert.Equal(0, run.Store.GetInt("vehicle"));
        });

        h.Step("tap trucks", () =>
        {
            run.Tap("trucks");
            Assert.Equal(1, run.Store.GetInt("vehicle"));
            Assert.Equal("Garage", h.SceneName);
            h.Step();
            Assert.Equal(1, GameManager.Instance.garagescene);
            Assert.Equal(1, run.Store.GetInt("lastcar"));
        });

        h.Step("buy slot 2 with earnings from levels already won, and select it", () =>
        {
            // As the level would have stored them.
            run.Store.SetInt("coins", 170);
            // Two levels won open level 3 and leave level 4 locked, which the level screen step
            // below depends on.
            run.Store.SetInt("levels", 2);
            run.Tap("right");
            Assert.Equal(2, run.Store.GetInt("lastcar"));
            // Slot 1 has no lock, so lock numbers run one behind the slots: slot 2 goes with pb2,
            // but with locker1 and the key lock1.
            Assert.True(h.IsActive("locker1") && h.IsActive("pb2"));
            Assert.False(run.Pressable("select"));
            // The price is 150 whatever the button's name suggests: 170 coins leave 20.
            run.Tap("buy50");
            Assert.Equal(20, run.Store.GetInt("coins"));
            Assert.Equal(1, run.Store.GetInt("lock1"));
            Assert.Equal("20", h.Get<Text>("coins").Value);
            run.Tap("select");
            Assert.Equal(1, run.Reports("TruckSelection", "CarSelected", "2"));
            Assert.Equal("LevelScreen", h.SceneName);
            h.Step();
        });

        h.Step("choose level 3", () =>
        {
            Assert.False(run.Pressable("Level4Button"));
            run.Tap("Level3Button");
            Assert.Equal(3, GamePlay.leveln);
            Assert.Same(h.Find("Level3Button").Transform, h.Find("press").Transform.Parent);
        });

        h.Step("select: an interstitial two seconds in, the level three seconds later", () =>
        {
            // Press rather than Tap, so no frame is spent and the times below count from the press
            // itself.
            h.Press("SelectButton");
            Assert.True(h.IsActive("loadingad"));
            Assert.False(run.Pressable("SelectButton"));
            Assert.False(run.Pressable("BackButton"));
            // The steps add up to 1.9, 2.1, 4.9 and 5.1 seconds: no ad at the first, an ad at the
            // second, still the level screen at the third and the level at the fourth. The play
            // report must come with the load, not with the press.
            h.StepSeconds(1.9f);
            Assert.Null(run.Ads.ShowingFullScreen);
            h.StepSeconds(0.2f);
            Assert.IsType<SimulatedInterstitialAd>(run.Ads.ShowingFullScreen);
            h.StepSeconds(2.8f);
            Assert.Equal("LevelScreen", h.SceneName);
            Assert.Equal(0, run.Reports("LevelsSelection", "PlayButtonClicked"));
            h.StepSeconds(0.2f);
            Assert.Equal(MenuRun.GamePlay, h.SceneName);
            Assert.Equal(1, run.Reports("LevelsSelection", "PlayButtonClicked"));
            Assert.Equal(3, GamePlay.leveln);
        });

        h.Step("drive the truck in slot 2's paint on course 3 through its markers to the finish", () =>
        {
            h.Step();
            var truck = h.Find("truck");
            Assert.Same(truck, GamePlay.instance!.Owner);
            // The paint list counts from zero, so slot 2 is entry 1.
            Assert.Equal(VehiclePaints.Truck()[1].Color, truck.FindChild("truckbody1")!.GetComponent<MeshRenderer>()!.Materials[2].Color);
            // The markers are entered in course order with a frame after each, so one is dealt
            // with before the next is touched.
            foreach (var marker in new[] { "start", "checkpoint1", "finish" })
            {
                h.EnterTrigger(truck, h.Find(marker));
                h.Step();
            }
            // The win is stored as soon as the finish is crossed, raising levels from 2 to 3,
            // ahead of the panel that is awaited next.
            Assert.Equal(3, run.Store.GetInt("levels"));
            h.StepSeconds(7f);
            Assert.True(h.IsActive("levelwinpanel"));
            Assert.Equal(0f, h.Runtime.Time.TimeScale);
        });

        h.Step("tap next level", () =>
        {
            run.Tap("nextlevel");
            Assert.Equal(MenuRun.GamePlay, h.SceneName);
            h.Step();
            Assert.Equal(4, GamePlay.leveln);
            Assert.True(h.Find("level4").ActiveInHierarchy);
        });

        h.Step("pause, then back to the menu: an interstitial on the way, the menu four seconds later", () =>
        {
            run.Tap("PauseButton");
            run.Tap("menubtn");
            // Tap has already used one frame, so this is still just short of four seconds and the
            // next step takes it past them.
            h.StepSeconds(3.9f);
            Assert.Equal(MenuRun.GamePlay, h.SceneName);
            h.StepSeconds(0.2f);
            Assert.Equal("MainMenu", h.SceneName);
            Assert.Equal(1, run.Reports("GamePlay", "MovedToMainMenuFromGameplay"));
        });
    }

    [Fact]
    public void Offline_the_level_loads_after_four_seconds_without_an_interstitial()
    {
        using var run = new MenuRun(reachable: false);
        var h = run.H;
        GameManager.Instance.garagescene = 1;
        // Five levels won make level 6 the highest that can be tapped.
        run.Open("LevelScreen", ("levels", 5));
        run.Tap("Level6Button");
        h.Press("SelectButton");
        Assert.True(h.IsActive("loading"));
        Assert.False(h.IsActive("loadingad"));
        // The loading cover has to take the clicks during the wait, or a player could pick another
        // level or leave while the load is pending.
        foreach (var button in new[] { "Level2Button", "Level6Button", "SelectButton", "BackButton" })
            Assert.True(run.CoveredEverywhere(button), button);
        h.StepSeconds(3.9f);
        Assert.Equal("LevelScreen", h.SceneName);
        h.StepSeconds(0.2f);
        Assert.Equal(MenuRun.GamePlay, h.SceneName);
        Assert.Equal(6, GamePlay.leveln);
        // An interstitial object may have been created; what must not happen offline is that one
        // is showing.
        Assert.DoesNotContain(run.Ads.CreatedAds, ad => ad is SimulatedInterstitialAd { IsShowing: true });
        Assert.Equal(1, run.Reports("LevelsSelection", "PlayButtonClicked"));
    }

    [Fact]
    public void The_atv_branch_opens_on_the_slot_last_shown_in_the_truck_garage_and_the_level_screen_goes_back_to_it()
    {
        using var run = new MenuRun();
        var h = run.H;
        run.Open("Garage");
        // The garage opens on slot 1, so three steps right end on slot 4. Both garages share
        // lastcar, which is why the ATV garage later opens on p4.
        for (int i = 0; i < 3; i++) run.Tap("right");
        Assert.Equal(4, run.Store.GetInt("lastcar"));
        run.Tap("back");
        Assert.Equal("SelectionScreen", h.SceneName);
        h.Step();
        run.Tap("ATVS");
        Assert.Equal(2, run.Store.GetInt("vehicle"));
        Assert.Equal("ATVS", h.SceneName);
        h.Step();

        // Set by the ATV garage as it opens; the level screen's back button reads it at the end of
        // this test.
        Assert.Equal(2, GameManager.Instance.garagescene);
        Assert.True(h.IsActive("p4"));
        Assert.False(h.IsActive("p1"));
        Assert.True(h.IsActive("locker3") && h.IsActive("pb4"));
        // ATV locks have keys of their own with an A in front, so buying a truck slot does not
        // open the ATV in the same place.
        Assert.Equal(0, run.Store.GetInt("Alock3"));
        Assert.True(run.Store.HasKey("Alock1"));

        // Back on slot 1, which is always open, select goes through.
        for (int i = 0; i < 3; i++) run.Tap("left");
        run.Tap("select");
        Assert.Equal(1, run.Reports("ATVSelection", "CarSelected", "1"));
        h.Step();
        run.Tap("BackButton");
        Assert.Equal("ATVS", h.SceneName);
    }

    [Fact]
    public void The_build_opens_in_the_loading_scene_and_keeps_the_menus_in_their_order()
    {
        using var run = new MenuRun();
        // Sorted by build index before taking six, so the order of registration does not matter
        // and scenes with higher indexes may be added freely.
        var order = run.H.Runtime.Scenes.Entries.OrderBy(e => e.BuildIndex).Select(e => (e.BuildIndex, e.Name)).Take(6);
        Assert.Equal(new[] { (0, "Loading"), (1, "MainMenu"), (2, "SelectionScreen"), (3, "Garage"), (4, "ATVS"), (5, "LevelScreen") }, order);
        Assert.Equal("Loading", GameScenes.StartScene);
        Assert.NotNull(run.H.Runtime.Scenes.Lookup("ProvingGround"));
    }
}
