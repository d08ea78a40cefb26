/*
 * Lets the autopilot drive level 1 with vehicles 1 and 2 until the run is won, then checks the
 * coins, lives, store and win panel, with no marker touched by the test itself.
 */
namespace Ridgehaul.Tests.Gameplay;

public class DrivenRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Driven_down_the_trial_course_the_vehicles_own_contacts_start_collect_check_and_win(int vehicle)
    {
        using var run = new LevelRun(autopilot: true).Open(1, vehicle);
        // A balance of 10 beforehand shows that the win adds to what is stored: the 16 read below
        // is 10 plus 6.
        run.Store.SetInt("coins", 10);
        Assert.True(run.H.StepUntil(() => GamePlay.wincheck, 40f), $"not won; at {run.Position}, coins {GamePlay.coins}, lives {GamePlay.lives}");

        Assert.True(GamePlay.strt);
        Assert.Equal(3, GamePlay.coins);
        Assert.Equal(3, GamePlay.lives);
        Assert.True(run.Run.watchadBtn!.Owner.ActiveSelf);
        Assert.False(run.Course("checkpoint1").ActiveSelf);
        Assert.Equal(16, run.Store.GetInt("coins"));
        Assert.Equal(1, run.Store.GetInt("levels"));
        Assert.True(GamePlay.startTime < 105f);
        Assert.True(run.H.StepUntil(() => run.Shown(run.Run.levelwinpanel), 8f));
        Assert.Equal(vehicle == 1 ? 3 : 0, new[] { run.Run.cargoc1!, run.Run.cargoc2!, run.Run.cargoc3! }.Count(run.Shown));   // the marks show on cargo runs only
    }
}
