/*
 * Follows a run from the last half second of its clock through the time-over popup to the fail
 * panel, and disturbs it on the way with hazards, the finish, or pause and resume. TimeRunsOut
 * prepares the state the tests share: level 2, started, with 0.5 s left. The caller owns the run
 * it returns and must dispose it.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

/// <summary>Once the time is up the run is over: only continue, restart or the menu start it again.</summary>
public class FailedRunTests
{
    private static LevelRun TimeRunsOut()
    {
        var run = new LevelRun().Open(2);
        run.Touch("start");
        GamePlay.startTime = 0.5f;
        return run;
    }

    [Theory]
    [InlineData("barrel1", false)]   // hit in the last second, the blast's respawn falls inside the popup
    [InlineData("water1", true)]     // coasting into water after the controls are taken
    public void A_life_lost_inside_the_time_over_popup_does_not_bring_the_run_back(string hazard, bool afterPopup)
    {
        using var run = TimeRunsOut();
        var r = run.Run;
        // Without this wait the hazard is hit while the clock still has time left; with it, the
        // popup is already up.
        if (afterPopup) Assert.True(run.H.StepUntil(() => run.Shown(r.timeoverpopup), 1f));
        run.Touch(hazard);
        run.H.StepSeconds(6f);

        Assert.True(run.Shown(r.LevelFailPanel));
        Assert.Equal(0f, run.TimeScale);
        Assert.True(run.Body.IsKinematic);
        Assert.False(r.controls!.ActiveSelf);
        // Still three: the hazard cost no life, so no respawn was due that could free the body or
        // restart time.
        Assert.Equal(3, GamePlay.lives);

        // Nothing on the course ends it another way.
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        run.H.StepSeconds(8f);
        Assert.False(run.Shown(r.levelwinpanel));
        Assert.False(run.Store.HasKey("levels"));
        Assert.Equal(0, run.Reports("LevelCompleted", "2"));
    }

    [Fact]
    public void Pause_and_resume_inside_the_time_over_popup_leave_the_fail_screen_as_it_stands()
    {
        using var run = TimeRunsOut();
        var r = run.Run;
        Assert.True(run.H.StepUntil(() => run.Shown(r.timeoverpopup), 1f));
        run.H.Press("PauseButton");
        // The panel arrives while the game is paused, so the popup's wait does not depend on the
        // stopped time scale.
        Assert.True(run.H.StepUntil(() => run.Shown(r.LevelFailPanel), 3f));
        run.H.StepSeconds(0.5f);
        run.H.Press("resumebtn");
        run.H.StepSeconds(1f);

        // Resume normally sets the time scale to 1 and the sound back on; with the fail panel up,
        // it must do neither.
        Assert.Equal(0f, run.TimeScale);
        Assert.False(GamePlay.soundcheck);
        Assert.Equal(0f, run.H.Runtime.Audio.ListenerVolume);
        Assert.True(run.Body.IsKinematic);
        Assert.True(run.Shown(r.LevelFailPanel));
    }

    [Fact]
    public void Pause_and_resume_inside_the_popup_before_the_fail_screen_give_back_the_running_world()
    {
        using var run = TimeRunsOut();
        var r = run.Run;
        Assert.True(run.H.StepUntil(() => run.Shown(r.timeoverpopup), 1f));
        run.H.Press("PauseButton");
        run.H.StepSeconds(0.5f);
        run.H.Press("resumebtn");
        // Here the fail panel is not up yet, so resume gives back normal time, and the panel then
        // stops it on its own.
        Assert.Equal(1f, run.TimeScale);
        Assert.True(run.H.StepUntil(() => run.Shown(r.LevelFailPanel), 2f));
        Assert.Equal(0f, run.TimeScale);
    }
}
