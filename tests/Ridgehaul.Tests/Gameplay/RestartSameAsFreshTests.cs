using System.Globalization;
using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

/// <summary>
/// A level restarted in the same session plays out as the same level loaded first: the autopilot
/// drives it to the same end, every body in the same place bit for bit, the same clock and score.
/// </summary>
public class RestartSameAsFreshTests
{
    private const float RunLimitSeconds = 300f;

    // Level 10: its launchers' boulders and its pendulum are timed by the level itself; the
    // truck's run met a boulder a frame apart after a restart and finished 1.7 s sooner.
    [Theory]
    [InlineData(10, 1)]
    public void A_level_restarted_in_the_same_session_ends_as_it_does_played_fresh(int level, int vehicle)
    {
        string fresh = Drive(level, vehicle, restartFirst: false);
        string again = Drive(level, vehicle, restartFirst: true);

        Assert.True(fresh == again, $"Fresh and restarted runs end differently:\n{BodyDump.FirstDifference(fresh, again)}");
    }

    private static string Drive(int level, int vehicle, bool restartFirst)
    {
        using var run = new LevelRun(autopilot: true, courses: CourseBuilder.Build, seed: 1).Open(level, vehicle);
        if (restartFirst)
        {
            // Some seconds of driving first, so the clock, the hazards and the physics have moved on.
            run.H.StepSeconds(3f);
            var before = GamePlay.instance;
            run.H.Queue(i => i.RestartPressed = true);
            Assert.True(run.H.StepUntil(() => GamePlay.instance is { } now && now != before, 5f), "the restart never loaded the level again");
        }
        Assert.True(run.H.StepUntil(() => RunResult.Outcome(run.H.Runtime) != null, RunLimitSeconds), "the autopilot's run never ended");

        var end = new StringBuilder();
        end.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"run outcome={RunResult.Outcome(run.H.Runtime)} clock={BodyDump.Bits(GamePlay.startTime)} lives={GamePlay.lives} coins={GamePlay.coins} crates={GamePlay.cargoamount}"));
        BodyDump.Append(end, run.H.Runtime);
        return end.ToString();
    }
}
