/*
 * Loses lives and time on purpose and reads the wording that follows. The clock and the lives are
 * static on GamePlay, so each test sets them after Open, once the level has loaded, and then
 * brings the loss about with run.Touch.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

/// <summary>The run's panels say what happened: which way a run was lost, and where a respawn puts the vehicle.</summary>
public class FailAndRespawnWordingTests
{
    private static string FailMessage(LevelRun run) => run.H.Get<Text>("LevelFailPanel-message").Value;

    [Fact]
    public void The_fail_panel_says_out_of_time_or_out_of_lives()
    {
        // Each run has its own using block, so the first is disposed before the second opens and
        // uses the same static state.
        using (var run = new LevelRun().Open(7))
        {
            run.Touch("start");
            GamePlay.startTime = 0.1f;
            Assert.True(run.H.StepUntil(() => run.Shown(run.Run.LevelFailPanel), 4f));
            Assert.Equal("Out of time", FailMessage(run));
        }
        using (var run = new LevelRun().Open(6))
        {
            GamePlay.lives = 1;
            run.Touch("start");
            run.Touch("water1");
            run.H.Step();
            Assert.True(run.Shown(run.Run.LevelFailPanel));
            Assert.Equal("Out of lives", FailMessage(run));
        }
    }

    [Fact]
    public void A_respawn_says_back_at_the_start_until_a_checkpoint_is_reached()
    {
        using var run = new LevelRun().Open(6);
        run.Touch("start");
        run.Touch("water1");
        run.H.Step();
        Assert.Equal("Back at the start", run.H.Get<Text>("t2c").Value);
        Assert.True(run.H.IsActive("t2c"));

        run.H.StepSeconds(8f);
        run.Touch("checkpoint1");
        run.Touch("water1");
        run.H.Step();
        // One life is left, so the run goes on and the text below is the respawn's, not the fail
        // panel's.
        Assert.Equal(1, GamePlay.lives);
        Assert.Equal("Back at your last checkpoint", run.H.Get<Text>("t2c").Value);
    }
}
