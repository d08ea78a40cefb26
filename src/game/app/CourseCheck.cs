using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Lets the autopilot drive a player-made course headless, as the game would run it, and says
/// how it went: the course tool's "check".
/// </summary>
public static class CourseCheck
{
    public sealed record Result(VehicleKind Kind, string Outcome, float TimeUsed_s, int LivesLost, int CratesLost)
    {
        public bool Won => Outcome == "won";
    }

    public static Result Drive(CustomCourse course, VehicleKind kind, int seed = 1)
    {
        GameStatics.FreshStart();
        CustomRun.Current = course;
        // Only the course under test is built; the fifteen stand empty.
        var launch = new LaunchOptions { Autopilot = true, Courses = (scene, level, _, _) => scene.CreateObject($"level{level}") };
        try
        {
            using var harness = new HeadlessHarness(scenes => GameScenes.RegisterAll(scenes, launch), seed, rethrow: false);
            harness.Store.SetInt(PrefKeys.VehicleType, (int)kind);
            harness.Load(GamePlayScene.Name);
            string? outcome = null;
            harness.StepUntil(() => (outcome = RunResult.Outcome(harness.Runtime)) != null, course.TimeLimit_s + 60f);
            bool cargo = course.CargoRun && kind == VehicleKind.Truck;
            return new Result(kind, outcome ?? "timeout",
                GamePlay.savedtime - Math.Max(0f, GamePlay.startTime),
                outcome == "won" ? GamePlay.StartLives - GamePlay.lives : GamePlay.StartLives,
                cargo ? 3 - GamePlay.cargoamount : 0);
        }
        finally
        {
            GameStatics.FreshStart();
        }
    }

    /// <summary>A time limit the slower winner meets with room to spare, and a par near the quicker one; null when nothing won.</summary>
    public static (float TimeLimit_s, float Par_s)? Suggest(IEnumerable<Result> results)
    {
        var won = results.Where(r => r.Won).Select(r => r.TimeUsed_s).ToArray();
        if (won.Length == 0) return null;
        static float Up5(float s) => MathF.Ceiling(s / 5f) * 5f;
        return (Up5(won.Max() * 1.5f), Up5(won.Min() * 1.05f));
    }
}
