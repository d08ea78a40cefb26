/*
 * Covers what follows a failed or won level: the continue earned with a rewarded video, when an
 * interstitial is asked for, and the rate-us prompt. Most of the continue tests start from
 * FailedOnTheLastLife, press their way through the panels and then step time until the simulated
 * video pays out or is closed. GamePlay.adcheck links results to interstitials: the first fail
 * clears it, and a completed continue sets it again. The rate-us test instead repeats Win on one
 * run, so that the stored counter carries over from win to win.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class ContinueTests
{
    /// <summary>Level 2 past its first checkpoint, failed in the water on the last life.</summary>
    private static LevelRun FailedOnTheLastLife(bool reachable = true)
    {
        // The run is handed over open, so the calling test has to dispose of it.
        var run = new LevelRun(reachable).Open(2);
        if (reachable) run.ReadyAds();
        run.Touch("start");
        // The checkpoint has to come before the loss, because the continue button cannot be
        // pressed without one.
        run.Touch("checkpoint1");
        GamePlay.lives = 1;
        run.Touch("water1");
        return run;
    }

    private const string InterstitialClose = SimulatedInterstitialAd.CloseButtonName;
    private const string RewardedClose = SimulatedRewardedAd.CloseButtonName;

    [Fact]
    public void A_continue_after_the_last_life_gives_the_full_time_and_lives_back_at_the_last_checkpoint()
    {
        using var run = new LevelRun().Open(5);
        var r = run.Run;
        run.ReadyAds();
        run.Touch("start");
        run.Touch("checkpoint1");
        var spot = GamePlay.truck_position_save;
        // A coin count set by hand shows that the continue keeps the coins while it resets time
        // and lives.
        GamePlay.coins = 37;
        GamePlay.lives = 1;
        run.Touch("water1");
        run.H.Step();
        Assert.True(run.Shown(r.LevelFailPanel));
        // The fail brings up an interstitial, which is closed before the continue is chosen.
        run.CloseAd(InterstitialClose);

        run.H.Press("watchadBtn");
        Assert.True(run.Shown(r.WATCpanel));
        run.H.Press("watcyes");
        run.H.Step();
        Assert.Equal(1f, run.TimeScale);
        Assert.IsType<SimulatedRewardedAd>(run.Ads.ShowingFullScreen);

        Assert.True(run.H.StepUntil(() => !run.Shown(r.LevelFailPanel), 6f));
        Assert.False(run.Shown(r.WATCpanel));
        run.H.Step();
        Assert.Equal(3, GamePlay.lives);
        // The full 180 seconds plus the three that a respawn adds make 183. Up to two steps of a
        // sixtieth may already have been taken off.
        Assert.InRange(GamePlay.startTime, 183f - 2f / 60, 183f);   // full time, and the countdown is not charged
        Assert.Equal(37, GamePlay.coins);
        Assert.Equal(spot, run.Position);
        Assert.True(run.Shown(r.countdown));
        Assert.True(GamePlay.timernull && GamePlay.soundcheck);
        Assert.False(GamePlay.losecheck);
        Assert.Equal(1, run.Reports("RewardGiven"));
        // The fail sound is silenced when the run resumes, and gets the set volume back by the end
        // of the countdown.
        Assert.Equal(0f, r.LevelFailSound!.Volume);

        run.CloseAd(RewardedClose);
        run.H.StepSeconds(3.1f);
        Assert.False(run.Shown(r.countdown));
        Assert.True(r.controls!.ActiveSelf);
        Assert.False(run.Body.IsKinematic);
        Assert.Equal(1f, run.TimeScale);
        // The continue has armed the interstitial again for the next result.
        Assert.True(GamePlay.adcheck);
        Assert.Equal(volumed.soundvol, r.LevelFailSound.Volume);
    }

    [Fact]
    public void A_reward_inside_the_respawn_guard_restores_the_time_but_neither_moves_the_vehicle_nor_costs_a_life()
    {
        using var run = new LevelRun().Open(5);
        var r = run.Run;
        run.ReadyAds();
        run.Touch("start");
        run.Touch("checkpoint1");
        // The run has not failed, so no panel offers the video and its handler is called directly.
        r.watcyes();
        run.H.StepSeconds(1f);
        run.Touch("water1");   // the respawn guard runs to 6 s into the video
        Assert.Equal(2, GamePlay.lives);

        // Waits for any change from 2 and not for the expected number, so a wrong count fails at
        // its own check below.
        Assert.True(run.H.StepUntil(() => GamePlay.lives != 2, 5f));
        run.H.Step();
        Assert.False(GamePlay.failno);
        // The refused respawn takes no life, which leaves 4 where an ordinary continue ends with
        // 3. For the same reason the clock stands at 180 and not 183.
        Assert.Equal(4, GamePlay.lives);
        Assert.InRange(GamePlay.startTime, 180f - 2f / 60, 180f);
        Assert.False(run.Shown(r.countdown));
        Assert.True(Vector3.Distance(GamePlay.truck_position_save, run.Position) < 0.5f);
        Assert.Equal(1, run.Reports("RewardGiven"));
    }

    [Fact]
    public void A_second_fail_without_a_continue_between_asks_for_no_interstitial()
    {
        using var run = FailedOnTheLastLife();
        var r = run.Run;
        run.H.StepSeconds(0.1f);
        Assert.Equal(1, run.Interstitials);
        Assert.False(GamePlay.adcheck);
        run.CloseAd(InterstitialClose);

        // The network has no video for us: the notice, and the world left running.
        MobAdsNetwork.rewardedAd!.Destroy();
        run.H.Press("watchadBtn");
        run.H.Press("watcyes");
        run.H.Step();
        Assert.True(run.Shown(r.noadavailable) && run.Shown(r.WATCpanel) && run.Shown(r.LevelFailPanel));
        Assert.Equal(1f, run.TimeScale);
        run.H.Press("noad");
        Assert.False(run.Shown(r.noadavailable));

        // Cutting the clock to a fifth of a second brings on the second fail quickly, this time by
        // running out of time.
        GamePlay.startTime = 0.2f;
        Assert.True(run.H.StepUntil(() => run.Reports("LevelFailed", "2 Time Over") == 1, 3f));
        Assert.True(MobAdsNetwork.interstitial!.IsLoaded, "an interstitial stands ready, so a request would show it");
        // Half a second gives a late request the chance to show before the count is checked.
        run.H.StepSeconds(0.5f);
        Assert.Equal(1, run.Interstitials);
        Assert.Equal(0f, run.TimeScale);
    }

    [Fact]
    public void A_win_after_a_re_armed_continue_asks_for_an_interstitial_again()
    {
        using var run = FailedOnTheLastLife();
        var r = run.Run;
        run.CloseAd(InterstitialClose);
        Assert.Equal(1, run.Interstitials);

        run.H.Press("watchadBtn");
        run.H.Press("watcyes");
        // The reward is awaited first, because closing the video before it is earned would give
        // nothing.
        Assert.True(run.H.StepUntil(() => GamePlay.lives == 3, 7f));
        run.CloseAd(RewardedClose);
        run.H.StepSeconds(3.5f);
        Assert.True(GamePlay.adcheck);

        run.Course("finish").SetActive(true);
        run.Touch("finish");
        Assert.True(run.H.StepUntil(() => run.Shown(r.levelwinpanel), 8f));
        run.H.StepSeconds(0.1f);
        Assert.Equal(2, run.Interstitials);
        Assert.False(GamePlay.adcheck);
    }

    [Fact]
    public void A_video_closed_before_its_end_gives_nothing_and_leaves_the_fail_panel_up()
    {
        using var run = FailedOnTheLastLife();
        var r = run.Run;
        run.CloseAd(InterstitialClose);
        run.H.Press("watchadBtn");
        run.H.Press("watcyes");
        run.H.StepSeconds(2f);
        run.H.Press(RewardedClose);
        // These seconds run past the point where the full video would have paid out, so a late
        // reward would be caught.
        run.H.StepSeconds(5f);

        Assert.True(run.Shown(r.LevelFailPanel));
        Assert.False(run.Shown(r.noadavailable));
        Assert.Equal(1, GamePlay.lives);
        Assert.Equal(0, run.Reports("RewardGiven"));
    }

    [Fact]
    public void Without_internet_the_continue_shows_the_notice_and_changes_nothing_else()
    {
        using var run = FailedOnTheLastLife(reachable: false);
        var r = run.Run;
        run.H.Step();
        run.H.Press("watchadBtn");
        // Answering no closes the question, which can then be opened again.
        run.H.Press("watcnobtn");
        Assert.False(run.Shown(r.WATCpanel));

        run.H.Press("watchadBtn");
        run.H.Press("watcyes");
        run.H.StepSeconds(1f);
        Assert.True(run.Shown(r.nointernetconnected));
        Assert.True(run.Shown(r.LevelFailPanel));
        // With no video to play, the world stays stopped and the one remaining life is untouched.
        Assert.Equal((0f, 1), (run.TimeScale, GamePlay.lives));
        Assert.Null(run.Ads.ShowingFullScreen);
        run.H.Press("nointernetok");
        Assert.False(run.Shown(r.nointernetconnected));
    }

    [Fact]
    public void The_rate_us_prompt_comes_with_every_third_win_until_it_is_accepted()
    {
        using var run = new LevelRun();
        // Starting the counter at 2 makes the first win the third. It then runs 3, shown and reset
        // to 0, then 1, then 2, then shown again.
        run.Store.SetInt("rateuspref", 2);
        var shown = new List<(bool, int)>();
        for (int win = 0; win < 4; win++)
        {
            Win(run);
            shown.Add((run.Shown(run.Run.rateuspopup), run.Store.GetInt("rateuspref")));
            if (run.Shown(run.Run.rateuspopup)) run.H.Press("rateusno");
            Assert.False(run.Shown(run.Run.rateuspopup));
        }
        Assert.Equal(new[] { (true, 0), (false, 1), (false, 2), (true, 0) }, shown);

        // The prompt above left the counter at 0, so three full wins are needed to bring it back.
        Win(run);
        Win(run);
        Win(run);
        Assert.True(run.Shown(run.Run.rateuspopup));
        run.H.Press("rateusyes");
        Assert.False(run.Shown(run.Run.rateuspopup));
        Assert.Equal(1, run.Store.GetInt("rateus"));
        Assert.Equal(new[] { "market://details?id=" + run.AdService.PackageName }, run.H.OpenedUrls);

        // After acceptance the counter no longer moves, so three more wins, enough to prompt
        // before, show nothing.
        for (int win = 0; win < 3; win++)
        {
            Win(run);
            Assert.False(run.Shown(run.Run.rateuspopup));
            Assert.Equal(0, run.Store.GetInt("rateuspref"));
        }
    }

    private static void Win(LevelRun run)
    {
        // Reopening on the same run keeps its store, and with it the count of wins.
        run.Open(2);
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        // Throws here so that a win that never arrived is not mistaken for a missing prompt.
        if (!run.H.StepUntil(() => run.Shown(run.Run.levelwinpanel), 8f)) throw new InvalidOperationException("No win panel.");
    }
}
