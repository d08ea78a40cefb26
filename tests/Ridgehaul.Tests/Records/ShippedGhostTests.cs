/*
 * Guards the rival ghosts that come with the game and their place in a run. The theory opens the
 * file for each level and vehicle kind and compares its header with the request and with the
 * course as it is now. The other test plays a level with no records of the player's own, finishes
 * it and loads it again to see the rival give way.
 */
using System.Globalization;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Tests.Gameplay;

namespace Ridgehaul.Tests.Records;

public class ShippedGhostTests
{
    public static TheoryData<int, VehicleKind> EveryLevelAndKind()
    {
        var data = new TheoryData<int, VehicleKind>();
        for (int level = 1; level <= CourseLibrary.LevelCount; level++)
            foreach (var kind in new[] { VehicleKind.Truck, VehicleKind.Atv }) data.Add(level, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevelAndKind))]
    public void Each_shipped_rival_was_driven_on_the_course_file_as_it_stands(int level, VehicleKind kind)
    {
        string name = GhostFile.NameFor(level.ToString(CultureInfo.InvariantCulture), kind);
        string path = Path.Combine(RecordFiles.ShippedGhostDirectory, name);
        Assert.True(File.Exists(path), $"{name} is missing: run tools/RivalGhosts");
        Assert.True(GhostFile.TryRead(File.ReadAllBytes(path), out var header, out var track, out string problem), $"{name}: {problem}");
        // The header holds the hash of the course the ghost was driven on, so editing a course
        // file fails this check until its ghosts are made again.
        Assert.True(CourseHash.OfBuiltIn(level).AsSpan().SequenceEqual(header.CourseHash),
            $"{name} was driven on another version of level{level}.json: run tools/RivalGhosts --level {level} again");
        Assert.Equal((kind, level.ToString(CultureInfo.InvariantCulture)), (header.Kind, header.CourseId));
        Assert.True(track.Duration > 20f);
    }

    [Fact]
    public void The_rival_drives_until_the_player_has_a_ghost_of_their_own_and_is_never_a_record()
    {
        using var run = new LevelRun().Open(5);
        var records = run.Vehicle.GetComponent<RunRecords>()!;
        Assert.True(records.RivalIsShipped);
        Assert.Null(records.Best.BestCentis);
        run.Touch("start");
        run.H.StepSeconds(3f);
        run.Touch("checkpoint1");
        run.H.Step();
        // Splits are measured against the player's best, which is still null here, so the panel
        // stays hidden even with a rival on the course.
        Assert.False(records.splitPanel!.ActiveSelf);   // no splits against the rival
        run.H.StepSeconds(1f);
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        run.H.Step();
        Assert.True(records.Outcome!.Value.NewRecord);   // the first own finish is the record: the rival holds none
        Assert.Null(records.Outcome.Value.PreviousBestCentis);

        run.H.Load(GamePlayScene.Name);
        run.H.Step();
        // The finish above saved a ghost of the player's own, and the reload picks that one.
        Assert.False(run.Vehicle.GetComponent<RunRecords>()!.RivalIsShipped);
    }
}
