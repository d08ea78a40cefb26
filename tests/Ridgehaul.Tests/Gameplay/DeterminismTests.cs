using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

/// <summary>
/// The same seed drives the same run: a real course driven twice by the autopilot ends with
/// every body in the same place, bit for bit, and the same run state.
/// </summary>
public class DeterminismTests
{
    private const float DriveSeconds = 20f;

    [Theory]
    [InlineData(1, 1)]   // the truck with its crates
    [InlineData(2, 2)]   // the ATV
    public void A_course_driven_twice_by_the_autopilot_with_the_same_seed_ends_the_same(int level, int vehicle)
    {
        var (first, firstDump) = Drive(level, vehicle);
        var (second, secondDump) = Drive(level, vehicle);

        Assert.True(first == second,
            $"Runs differ: {first} then {second}.\nFirst lines that differ:\n{BodyDump.FirstDifference(firstDump, secondDump)}");
    }

    private static (string Hash, string Dump) Drive(int level, int vehicle)
    {
        using var run = new LevelRun(autopilot: true, courses: CourseBuilder.Build, seed: 7).Open(level, vehicle);
        run.H.StepSeconds(DriveSeconds);
        Assert.True(GamePlay.strt, "the autopilot never crossed the start line");
        Assert.NotNull(run.Body);

        var dump = new StringBuilder();
        BodyDump.Append(dump, run.H.Runtime);
        dump.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"run coins={GamePlay.coins} lives={GamePlay.lives} crates={GamePlay.cargoamount} clock={BodyDump.Bits(GamePlay.startTime)} strt={GamePlay.strt} won={GamePlay.wincheck} lost={GamePlay.losecheck} cut={GamePlay.cutwhich}"));
        string text = dump.ToString();
        return (Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16], text);
    }
}
