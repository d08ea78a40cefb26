/*
 * Plays whole runs in a headless level and checks what RunRecords keeps and shows. Drive touches
 * the start, checkpoint and finish with stepped time between them, and Reload starts the level
 * again on the same harness, so saved files and preferences carry over from one run to the next.
 * The tests then read the outcome, the saved book, the split panel, the ghost and the level
 * screen. Two theories call the ghost's visibility rules directly, without a level. Times are
 * checked within ranges where stepping may shift them by a few hundredths.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Tests.Gameplay;

namespace Ridgehaul.Tests.Records;

public class RecordRunTests
{
    private static RunRecords Records(LevelRun run) => run.Vehicle.GetComponent<RunRecords>()!;

    /// <summary>
    /// The cast reaches the memory files' own Names and FailWrites.
    /// </summary>
    private static MemoryPlayerFiles Files(LevelRun run) => (MemoryPlayerFiles)run.H.Services.Files;

    /// <summary>Starts the clock, passes the checkpoint and the finish after the given scaled seconds.</summary>
    private static RecordOutcome? Drive(LevelRun run, float toCheckpoint, float toFinish)
    {
        // The two waits add up to the run time: 4 s and 3 s give about 700 hundredths with a split
        // near 400. The finish is switched on by hand before it is touched, and the last step
        // comes before the outcome is read.
        run.Touch("start");
        run.H.StepSeconds(toCheckpoint);
        run.Touch("checkpoint1");
        run.H.StepSeconds(toFinish);
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        run.H.Step();
        return Records(run).Outcome;
    }

    private static void Reload(LevelRun run)
    {
        // Components taken from the scene before this call belong to the old run, so callers fetch
        // Records(run) again afterwards.
        run.H.Load(GamePlayScene.Name);
        run.H.Step();
    }

    [Fact]
    public void Only_a_finish_without_a_continue_sets_the_best_time_its_splits_and_the_ghost()
    {
        using var run = new LevelRun().Open(2);
        // Each call loads through a new RecordFiles, so the asserts see what was saved and not
        // what a component holds in memory.
        var book = () => new RecordFiles(run.H.Services.Files, run.H.Log).LoadBook().Get("2", VehicleKind.Truck);

        // Lost: the last life goes in the water.
        run.Touch("start");
        // With one life left, the water ends the run instead of costing a life and going on.
        GamePlay.lives = 1;
        run.Touch(run.Course("water1"));
        run.H.Step();
        Assert.Null(book().BestCentis);

        // Restarted half way: nothing is kept.
        Reload(run);
        run.Touch("start");
        run.H.StepSeconds(2f);
        Reload(run);
        Assert.Null(book().BestCentis);
        Assert.DoesNotContain(Files(run).Names, n => n.StartsWith("ghost", StringComparison.Ordinal));

        // Finished: time used, the split and a ghost.
        Reload(run);
        var first = Drive(run, 4f, 3f)!.Value;
        Assert.True(first.NewRecord);
        Assert.InRange(first.TimeCentis, 690, 710);
        Assert.Equal(first.TimeCentis, book().BestCentis);
        Assert.InRange(Assert.Single(book().SplitsCentis), 390, 410);
        Assert.Contains(GhostFile.NameFor("2", VehicleKind.Truck), Files(run).Names);
    }

    [Fact]
    public void A_continued_run_finishes_but_sets_no_time_and_says_so()
    {
        using var run = new LevelRun().Open(3);
        run.Touch("start");
        run.Touch("checkpoint1");
        // Marks the run as continued directly, without losing it first.
        Records(run).Continued();
        run.H.StepSeconds(2f);
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        run.H.Step();
        var o = Records(run).Outcome!.Value;
        Assert.False(o.NewRecord);
        Assert.Equal(1, o.StarsThisRun);
        Assert.Contains("not counted as a record", RecordSummary.Note(o));
        Assert.Null(new RecordFiles(run.H.Services.Files, run.H.Log).LoadBook().Get("3", VehicleKind.Truck).BestCentis);
    }

    [Fact]
    public void Each_checkpoint_shows_the_split_against_the_best_for_two_seconds_and_the_win_panel_the_difference()
    {
        using var run = new LevelRun().Open(2);
        // This run sets the best to beat: a split near 5 s and a finish near 8 s.
        Drive(run, 5f, 3f);

        Reload(run);
        var split = Records(run).splitPanel!;
        run.Touch("start");
        run.H.StepSeconds(4f);
        run.Touch("checkpoint1");
        run.H.Step();
        var text = Records(run).splitText!;
        Assert.True(split.ActiveInHierarchy);
        // The checkpoint comes at 4 s against 5 s, about -1.00. Only the first digits are
        // compared, as the last hundredth may vary.
        Assert.StartsWith("-1.0", text.Value);
        Assert.Equal(RunRecords.AheadColour, text.Color);
        // Stepping 2.1 s goes just past the two seconds the panel stays up.
        run.H.StepSeconds(2.1f);
        Assert.False(split.ActiveInHierarchy);

        // 4 s, 2.1 s and 2.9 s make a 9 s run, one second slower than the best, hence a difference
        // of 90 to 110 hundredths.
        run.H.StepSeconds(2.9f);
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        run.H.Step();
        var slower = Records(run).Outcome!.Value;
        Assert.False(slower.NewRecord);
        Assert.InRange(slower.DeltaCentis!.Value, 90, 110);
        Assert.Matches(@"^TIME 0:09\.\d\d    BEST 0:08\.\d\d    \+1\.\d\d$", RecordSummary.Times(slower));
        Assert.True(run.H.StepUntil(() => run.Shown(run.Run.levelwinpanel), 9f));
        Assert.Equal(RecordSummary.Times(slower), run.H.Find("levelwinpanel-box-record-times").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(0f, 6f, true)]      // overtaken: a metre or so behind the vehicle, in front of the lens
    [InlineData(0f, 1f, true)]      // right at the lens
    [InlineData(0f, 10f, false)]    // on the vehicle or level with it
    [InlineData(0f, 20f, false)]    // ahead
    [InlineData(0f, -3f, true)]     // just behind the camera: unseen either way
    [InlineData(3f, 8.5f, false)]   // alongside
    public void The_ghost_is_left_out_only_while_it_is_between_the_camera_and_the_vehicle(float ghostX, float ghostZ, bool left)
    {
        // The camera looks on from 3 m up with the vehicle 10 m further along z, so a ghost at z 6
        // lies between them, while one at x 3 is off to the side.
        var camera = new Vector3(0f, 3f, 0f);
        var vehicle = new Vector3(0f, 1f, 10f);
        Assert.Equal(left, RunRecords.InTheLens(camera, vehicle, new Vector3(ghostX, 1f, ghostZ)));
    }

    [Theory]
    [InlineData(0f, 0.08f, 0.11f)]     // over the vehicle: a trace
    [InlineData(3f, 0.08f, 0.11f)]
    [InlineData(6f, 0.15f, 0.25f)]     // fading in
    [InlineData(9f, 0.319f, 0.321f)]   // a couple of lengths away: as it always looked
    [InlineData(40f, 0.319f, 0.321f)]
    public void The_ghost_fades_to_a_trace_where_it_overlaps_the_vehicle(float distance, float least, float most)
    {
        // The rows at 0 and 3 share one range and those at 9 and 40 another, so the fade has to
        // happen between 3 and 9.
        float alpha = RunRecords.GhostAlpha(distance);
        Assert.InRange(alpha, least, most);
    }

    [Fact]
    public void The_best_runs_ghost_drives_the_next_run_within_a_centimetre_of_where_it_was_recorded()
    {
        using var run = new LevelRun(autopilot: true).Open(2, vehicle: 2);
        Assert.True(run.H.StepUntil(() => GamePlay.wincheck, 40f));
        // The copy keeps the samples for comparison once the reload has replaced the run that
        // recorded them.
        var recorded = Records(run).Recording.Copy();
        Assert.True(recorded.Count > 40);

        // Without the autopilot the player stands still, so the distance checked further down
        // comes from the ghost's own movement.
        run.Launch = run.Launch with { Autopilot = false };
        Reload(run);
        var records = Records(run);
        Assert.NotNull(records.Rival);
        Assert.False(records.RivalIsShipped);
        for (int i = 0; i < recorded.Count - 1; i++)
            Assert.True(Vector3.Distance(recorded.PositionAt(i), records.Rival!.PositionAt(i)) < 0.01f, $"sample {i}");

        var ghost = records.ghost!;
        Assert.False(ghost.ActiveSelf);                 // waits for the clock
        run.Touch("start");
        run.H.StepSeconds(1.5f);
        Assert.True(ghost.ActiveInHierarchy);
        Assert.True(ghost.FindChild("ghost-atv")!.ActiveSelf && !ghost.FindChild("ghost-truck")!.ActiveSelf);
        // The ghost must stand where its track puts it at the run's elapsed time, so both are read
        // after the same step.
        records.Rival!.Sample(records.Elapsed, out var expected, out _);
        Assert.True(Vector3.Distance(expected, ghost.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(run.Position, ghost.Transform.Position) > 1f);   // it drives on; the player stood still
        // With no collider on it, inactive parts included, the ghost can't push the vehicle or set
        // off a trigger.
        Assert.Null(ghost.GetComponentInChildren<Collider>(includeInactive: true));

        // G hides it, and the choice is kept.
        run.H.Input = i => i.GhostPressed = true;
        run.H.Step();
        // Input is cleared after one step, since leaving it set would feed in a second press.
        run.H.Input = null;
        run.H.Step();
        Assert.False(ghost.ActiveSelf);
        Assert.Equal(0, run.Store.GetInt(PrefKeys.ShowGhost));
    }

    [Fact]
    public void A_records_file_that_cannot_be_written_leaves_the_run_going()
    {
        using var run = new LevelRun().Open(2);
        Files(run).FailWrites = true;
        var o = Drive(run, 2f, 2f);
        // The finish is judged against the book in memory, so it still counts as a record when the
        // save fails.
        Assert.True(o!.Value.NewRecord);
        Assert.True(GamePlay.wincheck);
        Assert.True(run.H.StepUntil(() => run.Shown(run.Run.levelwinpanel), 9f));
    }

    [Fact]
    public void The_level_screen_shows_each_open_levels_stars_and_best_time_for_the_chosen_vehicle_kind()
    {
        using var run = new LevelRun().Open(1, vehicle: 2);
        Drive(run, 2f, 2f);
        // The level number is set before the reload, because the scene reads it when it loads.
        GamePlay.leveln = 2;
        Reload(run);
        // This comes after the reload so that the run itself ends with a life short, which costs
        // level 2 its clean star.
        GamePlay.lives = 2;
        Drive(run, 1f, 1f);
        // With 2 stored here, levels 1 to 3 show their stars and level 4 stays blank.
        run.Store.SetInt("levels", 2);

        run.H.Load(LevelScreenScene.Name);
        run.H.Step();
        string Label(string name) => run.H.Find(name).GetComponent<Text>()!.Value;
        Assert.Equal(("★★★", "0:04.00"), (Label("level1-stars"), Label("level1-best")));
        Assert.Equal("★★☆", Label("level2-stars"));          // a life lost; a trial run is well within par
        Assert.Equal(("☆☆☆", ""), (Label("level3-stars"), Label("level3-best")));
        Assert.Equal("", Label("level4-stars"));              // locked
        // Three stars from level 1 and two from level 2 make 5, and 45 is three for each of 15
        // levels.
        Assert.Equal("★ 5 / 45", Label("stars-total"));

        run.Store.SetInt("vehicle", 1);                       // the truck has none yet
        run.H.Load(LevelScreenScene.Name);
        run.H.Step();
        Assert.Equal(("☆☆☆", "★ 0 / 45"), (Label("level1-stars"), Label("stars-total")));
    }
}
