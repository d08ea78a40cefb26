/*
 * Plays whole levels through LevelRun and checks how the countdown, a win and a time-out end a
 * run. Each test opens a level, overwrites static GamePlay fields where it needs a certain state,
 * then steps the harness or touches course objects and reads the labels, panels, sounds, store and
 * analytics reports. GamePlay values are written after Open, while stored values such as "coins"
 * are seeded before it. Wins go through Finish, and the helpers that wait on scaled or real
 * seconds separate what a pause holds from what it doesn't.
 */
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class TimerWinFailTests
{
    /// <summary>
    /// Fractions of a second are dropped, not rounded: 59.99 shows 00:59 and 61.5 shows 01:01. The
    /// start line is not touched here, so the step redraws the label without taking time off the
    /// value just set.
    /// </summary>
    [Theory]
    [InlineData(105f, "01:45")]
    [InlineData(59.99f, "00:59")]
    [InlineData(660f, "11:00")]
    [InlineData(61.5f, "01:01")]
    [InlineData(0f, "00:00")]
    public void The_timer_shows_whole_minutes_and_seconds_left(float left, string shown)
    {
        using var run = new LevelRun().Open(2);
        // Despite its name, startTime holds the seconds left: it counts down and the label is made
        // from it.
        GamePlay.startTime = left;
        run.H.Step();
        Assert.Equal(shown, run.Run.timer_text!.Value);
    }

    [Fact]
    public void Before_the_line_the_clock_stands_and_after_it_the_clock_runs_on_scaled_time()
    {
        using var run = new LevelRun().Open(1);
        run.H.StepSeconds(3f);
        Assert.Equal(("01:45", 105f), (run.Run.timer_text!.Value, GamePlay.startTime));

        run.Touch("start");
        run.H.StepSeconds(1.5f);
        // 105 - 1.5 leaves 103.5, with 0.05 s either way for frame steps. The label drops the half
        // second and reads 01:43.
        Assert.InRange(GamePlay.startTime, 103.45f, 103.55f);
        Assert.Equal("01:43", run.Run.timer_text.Value);

        run.H.Press("PauseButton");
        // The value is taken after the press and must match exactly two seconds later, so not even
        // one frame may be counted while paused.
        float paused = GamePlay.startTime;
        run.H.StepSeconds(2f);
        Assert.Equal(paused, GamePlay.startTime);
    }

    /// <summary>
    /// The limit is inclusive: exactly 10 s ticks and 10.01 s does not. The start line is
    /// untouched, so the step compares the very value set here.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(10.01f, 0)]
    public void The_warning_tick_starts_at_ten_seconds(float left, int ticks)
    {
        using var run = new LevelRun().Open(2);
        GamePlay.startTime = left;
        run.H.Step();
        Assert.Equal(ticks, run.Run.TimerSound!.PlayCount);
    }

    /// <summary>
    /// The first tick comes on the first frame, and one more follows per real second. After 0.9 +
    /// 3.05 = 3.95 s three more have played, which makes four. The countdown stays at 8 throughout
    /// because the start line was not touched, so the ticks can't come from the falling clock.
    /// </summary>
    [Fact]
    public void The_tick_plays_once_a_real_second_also_while_the_world_stands_still()
    {
        using var run = new LevelRun().Open(2);
        GamePlay.startTime = 8f;
        run.H.Step();
        Assert.Equal(1, run.Run.TimerSound!.PlayCount);
        run.H.StepSeconds(0.9f);
        Assert.Equal(1, run.Run.TimerSound.PlayCount);
        run.H.Press("PauseButton");
        run.H.StepSeconds(3.05f);
        Assert.Equal(4, run.Run.TimerSound.PlayCount);
        Assert.Equal(8f, GamePlay.startTime);
    }

    [Fact]
    public void Time_over_shows_its_popup_for_two_real_seconds_then_the_fail_screen()
    {
        using var run = new LevelRun().Open(7);
        var r = run.Run;
        run.Touch("start");
        // A tenth of a second is left, so the clock runs out within the one-second wait below.
        GamePlay.startTime = 0.1f;
        Assert.True(run.H.StepUntil(() => run.Shown(r.timeoverpopup), 1f));
        Assert.True(GamePlay.losecheck);
        Assert.False(GamePlay.timernull);
        Assert.False(r.controls!.ActiveSelf);
        string frozen = r.timer_text!.Value;

        // The finish is no way out once the time is up.
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        Assert.False(GamePlay.wincheck);
        Assert.Equal(0, run.Reports("LevelCompleted", "7"));

        // The wait is counted in real seconds, from just after the popup appeared, hence the small
        // margin around 2.
        double popup = run.RealSecondsUntil(() => run.Shown(r.LevelFailPanel), 3f);
        Assert.InRange(popup, 1.95, 2.05);
        Assert.False(run.Shown(r.timeoverpopup));
        // The reported value carries the reason after the level number. The bare "7" must not be
        // sent as well, or one loss would count twice.
        Assert.Equal(1, run.Reports("LevelFailed", "7 Time Over"));
        Assert.Equal(0, run.Reports("LevelFailed", "7"));
        Assert.Equal(0f, run.TimeScale);
        Assert.True(run.Body.IsKinematic);
        Assert.Equal(frozen, r.timer_text.Value);
        Assert.Equal("00:00", frozen);
    }

    /// <summary>
    /// A win raises the stored "levels" to the level just won but does not lower it: level 3 turns
    /// 2 into 3, while level 1 leaves 5 alone. Level 15 leaves the entry as it was, so 14 stays 14
    /// and a missing key stays missing. The coins added are twice those picked up, 7 giving 14.
    /// </summary>
    public static TheoryData<int, int?, int, int?, int> Wins => new()
    {
        // level, stored "levels", coins picked up, "levels" after, coins added
        { 3, 2, 7, 3, 14 },
        { 1, 5, 0, 5, 0 },
        { 14, 13, 3, 14, 6 },
        { 15, 14, 2, 14, 4 },
        { 15, null, 1, null, 2 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_unlocks_the_next_level_and_pays_the_coins_twice(int level, int? levels, int picked, int? levelsAfter, int added)
    {
        // The run is created without opening a level, so that the stored values are in place when
        // Open runs.
        using var run = new LevelRun();
        if (levels is int stored) run.Store.SetInt("levels", stored);
        run.Store.SetInt("coins", 100);
        run.Open(level);
        run.Touch("start");
        // The index goes round coin1 to coin3, so seven pickups touch 1, 2, 3, 1, 2, 3, 1.
        for (int i = 0; i < picked; i++) run.Touch(run.Course($"coin{i % 3 + 1}"));
        // The count is set outright, so the payout depends on the row's figure and not on how many
        // of the repeated touches counted.
        GamePlay.coins = picked;
        Finish(run);

        // HasKey separates a missing entry from a stored 0, which the row expecting null relies
        // on.
        Assert.Equal(levelsAfter, run.Store.HasKey("levels") ? run.Store.GetInt("levels") : null);
        Assert.Equal(100 + added, run.Store.GetInt("coins"));
        Assert.Equal(1, run.Reports("LevelCompleted", level.ToString()));
        Assert.True(GamePlay.wincheck && GamePlay.stop && GamePlay.onceplus);
        Assert.False(GamePlay.timernull || GamePlay.soundcheck);
        Assert.Equal(1, run.Run.LevelWinSound!.PlayCount);
        Assert.True(run.Run.LevelWinSound.IgnoreListenerVolume && run.Run.ButtonSound!.IgnoreListenerVolume);
        Assert.True(run.Run.finis!.IsPlaying);
        Assert.Equal(run.Course("finish").Transform.Position, run.Run.finis.Transform.LocalPosition);

        // The driver and the listener volume are read one step after the finish, once a frame has
        // passed with the win flags set.
        run.H.Step();
        Assert.False(run.Driver.CanControl);
        Assert.False(run.Driver.EngineRunning);
        // The gate is shut: the effects fall silent, the win tune and the buttons stay audible.
        var mixer = run.H.Runtime.Audio;
        Assert.Equal(0f, mixer.ListenerVolume);
        Assert.Equal(0f, run.Run.Coins!.EffectiveVolume(mixer));
        Assert.True(run.Run.LevelWinSound.EffectiveVolume(mixer) > 0f && run.Run.ButtonSound.EffectiveVolume(mixer) > 0f);
    }

    /// <summary>
    /// The payout is twice the coins, held at int.MaxValue: 30 coins on MaxValue - 100 add 60 and
    /// fit, while 40 on a full balance change nothing. A negative balance is counted as 0, so -50
    /// with 3 coins ends at 6 and not at -44.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]   // 2147483646 + 2 used to wrap to -2147483648
    [InlineData(int.MaxValue, 40, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 30, int.MaxValue - 40)]
    [InlineData(-50, 3, 6)]                           // a balance that wrapped before counts as none
    public void A_wins_payout_tops_out_at_the_largest_balance_and_never_leaves_a_debt(int stored, int picked, int after)
    {
        using var run = new LevelRun();
        run.Store.SetInt("coins", stored);
        run.Open(3);
        run.Touch("start");
        GamePlay.coins = picked;
        Finish(run);
        Assert.Equal(after, run.Store.GetInt("coins"));
    }

    /// <summary>
    /// Marks fill from the first one on: mark n shows when at least n crates are aboard. A count of
    /// -1 must look the same as 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void The_win_panel_marks_each_crate_brought_home(int aboard, bool[] marks)
    {
        using var run = new LevelRun().Open(1);
        GamePlay.cargoamount = aboard;
        GamePlay.restartcheck = false;
        Finish(run);
        Assert.Equal(marks, new[] { run.Run.cargoc1!.ActiveSelf, run.Run.cargoc2!.ActiveSelf, run.Run.cargoc3!.ActiveSelf });
    }

    [Fact]
    public void The_cutscene_runs_half_a_second_after_the_finish_and_the_win_panel_follows_six_seconds_later_at_a_standstill()
    {
        using var run = new LevelRun().Open(4);
        var r = run.Run;
        run.Touch("start");
        run.H.StepSeconds(8f);   // past the intro card
        GamePlay.coins = 5;
        double from = run.H.Time;
        Finish(run);

        run.ScaledSecondsUntil(() => run.Shown(r.cut), 2f);
        // The margin of 2.5 / 60 allows two and a half frames of 1/60 s on top of the half second.
        Assert.InRange(run.H.Time - from, 0.5, 0.5 + 2.5 / 60);
        Assert.False(run.Shown(r.ZORVCam));
        Assert.False(run.Shown(r.imgcanvas));
        Assert.False(r.zorvcanvas!.Enabled);
        Assert.False(run.Shown(r.levelwinpanel));

        // A second pass over the line saves nothing and starts no second cutscene.
        run.Touch("finish");
        // The second touch is still reported and plays the tune again, so both counts stand at 2.
        // The payout is what must not repeat: five coins pay 10 once, as the last assertion
        // confirms.
        Assert.Equal(2, run.Reports("LevelCompleted", "4"));
        Assert.Equal(2, r.LevelWinSound!.PlayCount);

        run.ScaledSecondsUntil(() => run.Shown(r.levelwinpanel), 8f);
        // 6.5 is the half second before the cutscene plus its six seconds, both counted from the
        // first touch of the finish.
        Assert.InRange(run.H.Time - from, 6.5, 6.5 + 2.5 / 60);
        Assert.Equal(0f, run.TimeScale);
        Assert.False(run.Shown(r.cut));
        Assert.True(run.Shown(r.ZORVCam));
        Assert.True(r.zorvcanvas.Enabled);
        Assert.False(run.Shown(r.GameWinPanel));
        var summary = r.levelwinpanel!.GetComponentInChildren<RunSummary>()!;
        // The summary shows the doubled payout, 5 × 2, and the time left in the same format as the
        // running clock.
        Assert.Equal(("+10", GamePlay.TimerText(GamePlay.startTime)), (summary.coinsEarned!.Value, summary.timeLeft!.Value));

        // Ten more seconds give a second cutscene or payout time to show up, had the second touch
        // queued one.
        run.H.StepSeconds(10f);
        Assert.False(run.Shown(r.cut));
        Assert.Equal(0f, run.TimeScale);
        Assert.Equal(10, run.Store.GetInt("coins"));
    }

    /// <summary>
    /// 7.0 is 0.5 s to the cutscene, 6 s of cutscene and the extra 0.5 s. Level 15 shows
    /// GameWinPanel in place of levelwinpanel, which must stay hidden.
    /// </summary>
    [Fact]
    public void The_last_level_waits_half_a_real_second_more_and_shows_the_game_win_panel()
    {
        using var run = new LevelRun().Open(15);
        var r = run.Run;
        double from = run.H.Time;
        Finish(run);
        run.ScaledSecondsUntil(() => run.Shown(r.GameWinPanel), 9f);
        Assert.InRange(run.H.Time - from, 7.0, 7.0 + 2.5 / 60);
        Assert.False(run.Shown(r.levelwinpanel));
        Assert.Equal(0f, run.TimeScale);
    }

    [Fact]
    public void A_win_with_seconds_to_spare_leaves_the_clock_at_zero_and_never_times_out()
    {
        using var run = new LevelRun().Open(2);
        run.Touch("start");
        // Three seconds are fewer than the 6.5 s until the win panel, so the clock reaches zero
        // while the win is still playing out. That must not start the time-over path.
        GamePlay.startTime = 3f;
        Finish(run);
        run.ScaledSecondsUntil(() => run.Shown(run.Run.levelwinpanel), 8f);
        run.H.StepSeconds(3f);
        Assert.Equal("00:00", run.Run.timer_text!.Value);
        Assert.False(run.Shown(run.Run.timeoverpopup));
        Assert.False(run.Shown(run.Run.LevelFailPanel));
        // The filter looks at the parameter key, so a failure report counts here whatever level or
        // reason it carries.
        Assert.Equal(0, run.H.AnalyticsEvents.Count(e => e.Parameters.ContainsKey("LevelFailed")));
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(14, 15)]
    [InlineData(15, 1)]
    public void Next_level_loads_the_level_after_and_the_last_one_comes_round_to_the_first(int level, int next)
    {
        using var run = new LevelRun().Open(level);
        Finish(run);
        // Level 15 ends on its own panel, so the button that leads on has another name there.
        string button = level == 15 ? "gamewin-again" : "nextlevel";
        run.H.StepUntil(() => run.H.IsActive(button), 9f);
        // Loading replaces run.Run, so the old one is kept: the loading panel and the hidden
        // canvas belong to it and are checked before the step that brings in the new scene.
        var old = run.Run;
        run.H.Press(button);
        Assert.True(run.Shown(old.loadingpanel));
        Assert.False(old.zorvcanvas!.Enabled);
        run.H.Step();

        Assert.NotSame(old, run.Run);
        Assert.Equal(GamePlayScene.Name, run.H.SceneName);
        Assert.Equal(next, GamePlay.leveln);
        Assert.Equal($"level{next}", run.CourseRoot.Name);
        // The catalogue is zero-based while levels count from 1, so level 4 stands at index 3.
        Assert.Equal(LevelCatalogue.Levels[next - 1].Seconds, GamePlay.startTime);
        Assert.Equal(1f, run.TimeScale);
        Assert.False(GamePlay.wincheck);
    }

    /// <summary>
    /// Switches the finish object on before touching it, so a test can win at any moment of the
    /// run. Values the win reads, such as coins and cargoamount, must be set before the call.
    /// </summary>
    private static void Finish(LevelRun run)
    {
        var finish = run.Course("finish");
        finish.SetActive(true);
        run.Touch(finish);
    }
}
