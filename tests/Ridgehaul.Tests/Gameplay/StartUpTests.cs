/*
 * Checks the state a level is in once GamePlay has started: its statics, HUD texts, sound volumes,
 * vehicle, paint, course and time limit. Most tests put values into the GamePlay statics or the
 * store, call LevelRun.Open and read what the start-up made of them. The order matters, because
 * the LevelRun constructor resets the statics: leftovers have to be written after it and before
 * Open. Expected spots and times mostly come from LevelCatalogue.Levels, where level n is at index
 * n - 1.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class StartUpTests
{
    [Fact]
    public void A_run_resets_what_it_owns_opens_driving_and_keeps_the_rest()
    {
        using var run = new LevelRun();
        // What a run that ended badly leaves behind.
        (GamePlay.coins, GamePlay.cargoamount, GamePlay.strt, GamePlay.timernull, GamePlay.wincheck) = (9, 0, true, false, true);
        (GamePlay.losecheck, GamePlay.onceplus, GamePlay.failno, GamePlay.soundcheck) = (true, true, false, false);
        (GamePlay.adcheck, GamePlay.stop, GamePlay.timersoundcheck, GamePlay.restartcheck, GamePlay.CountForRateUs) = (false, true, false, true, 2);
        // Like the leftovers above that must be reset, this is the opposite of the value expected
        // after Open, so a field the start-up forgets fails the test.
        GamePlay.RunFailed = true;
        run.Open(3);
        Assert.False(GamePlay.RunFailed);

        // Level 3 allows 135 seconds, and startTime still holds all of them because the clock has
        // not begun; the timer text below shows the same value as 02:15.
        Assert.Equal((0, 3, 3, 135f, 135f), (GamePlay.coins, GamePlay.cargoamount, GamePlay.lives, GamePlay.startTime, GamePlay.savedtime));
        Assert.Equal((false, true, false, false, false, true, true, true, false, true),
            (GamePlay.strt, GamePlay.timernull, GamePlay.wincheck, GamePlay.losecheck, GamePlay.onceplus,
             GamePlay.failno, GamePlay.soundcheck, GamePlay.adcheck, GamePlay.stop, GamePlay.timersoundcheck));
        // Never reset by a start-up.
        Assert.True(GamePlay.restartcheck);
        // This count and restartcheck carry over from one run to the next, so resetting them at
        // start-up would break that.
        Assert.Equal(2, GamePlay.CountForRateUs);

        var r = run.Run;
        Assert.Equal(1f, run.TimeScale);   // the run opens driving, not waiting for the slide
        Assert.False(run.Shown(r.slide));
        Assert.True(run.Shown(r.imgcanvas));
        Assert.True(run.Shown(r.image));
        Assert.False(r.zorvcanvas!.Enabled);
        Assert.False(r.watchadBtn!.Owner.ActiveSelf);
        Assert.False(run.Shown(r.loadingpanel));
        Assert.True(run.Shown(r.ZORVCam));
        Assert.False(run.H.Services.ScreenSleep.SleepAllowed);
        Assert.Equal(BannerStatus.Hide, run.AdService.statusOfBanner);
        Assert.Equal(("02:15", "3", "0", "3"), (r.timer_text!.Value, r.lev!.Value, r.cointext!.Value, r.livestext!.Value));
        Assert.Equal(1, run.Reports("LevelsSelected", "3"));

        // The music follows volumed.musicvol (0.8) and the effects below follow volumed.soundvol
        // (0.6), both set by the LevelRun constructor.
        Assert.Equal(0.8f, r.BGSound!.Volume);
        foreach (var s in new[] { r.ButtonSound, r.checkpoint, r.explosion, r.pendullum, r.LevelWinSound, r.LevelFailSound, r.Startsound, r.TimerSound, r.Coins, r.fallsound, r.cuckoosound })
            Assert.Equal(0.6f, s!.Volume);
        Assert.Equal(1f, r.crack!.Volume);   // keeps its own level

        // The intro card goes after 7 scaled seconds and hands over to the driving controls.
        run.H.StepSeconds(6.8f);
        // At 6.8 seconds the card is still up, and 0.3 more passes the 7 second mark. This is why
        // other tests step 7.2 seconds before they drive.
        Assert.True(run.Shown(r.image));
        run.H.StepSeconds(0.3f);
        Assert.False(run.Shown(r.image));
        Assert.True(r.zorvcanvas.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Under_the_intro_card_the_vehicle_is_held_still_even_on_the_tilted_pad_of_level_13(int vehicle)
    {
        // Uses the game's own course builder, since the tilt of this level's pad is what could
        // make the vehicle roll.
        using var run = new LevelRun(courses: CourseBuilder.Build).Open(13, vehicle);
        var spot = Content.LevelCatalogue.Levels[12].Position;
        run.H.StepSeconds(6.8f);
        Assert.True(run.Shown(run.Run.image));
        // The limit is 10 cm of drift over the whole intro, measured from the catalogue's spot for
        // level 13.
        Assert.True(Vector3.Distance(spot, run.Position) < 0.1f, $"rolled to {run.Position}, {Vector3.Distance(spot, run.Position):0.00} m from the spot");
        Assert.False(GamePlay.strt);
    }

    [Fact]
    public void The_intro_camera_move_is_drawn_afresh_on_every_load()
    {
        using var run = new LevelRun().Open(1);
        var seen = new HashSet<int>();
        // Twelve loads with three possible moves: if the draws are even, the same move each time
        // has a chance of 1 in 177147 (3 to the power of 11).
        for (int i = 0; i < 12; i++)
        {
            var animator = run.Run.zorvc!.Owner.GetComponent<Animator>()!;
            Assert.InRange(GamePlay.cutwhich, 1, 3);
            // Move 1 sets "cutscene", while moves 2 and 3 both set "cutscene3", so exactly one of
            // the two flags is on.
            Assert.Equal(GamePlay.cutwhich == 1, animator.GetBool("cutscene"));
            Assert.Equal(GamePlay.cutwhich != 1, animator.GetBool("cutscene3"));
            seen.Add(GamePlay.cutwhich);
            run.H.Load(GamePlayScene.Name);
        }
        Assert.True(seen.Count >= 2, "the same intro move every time");
    }

    [Theory]
    [InlineData(1, "truck", "ATV")]
    [InlineData(2, "ATV", "truck")]
    public void The_stored_vehicle_type_is_the_one_switched_on_and_running(int vehicle, string on, string off)
    {
        using var run = new LevelRun().Open(2, vehicle);
        Assert.Equal(on, run.Vehicle.Name);
        Assert.True(run.Vehicle.ActiveInHierarchy);
        // The other vehicle stays in the scene, switched off, so it has to be looked up by name
        // and not through the run.
        Assert.False(run.H.FindAny(off).ActiveSelf);
        Assert.Same(run.Vehicle.Transform, run.Run.zorvc!.Target);
        Near(LevelCatalogue.Levels[1].Position, run.Position);
    }

    /// <summary>
    /// Both conditions are needed: level 13 with the truck is a cargo run (13 = 1 + 4 * 3), level 2
    /// fails on the number, and level 4 fits the number but is driven with the ATV.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(13, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(4, 2, false)]
    public void Cargo_runs_are_the_truck_on_every_third_level_from_the_first(int level, int vehicle, bool cargoRun)
    {
        using var run = new LevelRun().Open(level, vehicle);
        var r = run.Run;
        Assert.Equal(cargoRun, r.text1!.ActiveSelf);
        Assert.Equal(!cargoRun, r.text2!.ActiveSelf);
        Assert.Equal(cargoRun, r.cargoc!.ActiveSelf);
        // Only a cargo run carries crates that can be lost.
        Assert.Equal(cargoRun, r.cargo!.ActiveInHierarchy);
        Assert.Equal(cargoRun, r.cargo1!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(null, 2)]
    [InlineData(0, 1)]
    [InlineData(6, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    public void Both_vehicles_are_painted_by_the_stored_slot(int? slot, int vehicle)
    {
        using var run = new LevelRun();
        // A null slot leaves "lastcar" out of the store altogether, which must give the same
        // result as the out-of-range slots 0 and 6.
        if (slot is int k) run.Open(2, vehicle, ("lastcar", k));
        else run.Open(2, vehicle);
        var r = run.Run;
        // The parts of both vehicles are looked up whichever one is driven, because the paint also
        // goes on the one that is switched off.
        var truckParts = new[] { run.H.FindAny("truckbody1"), run.H.FindAny("truckbody2") }.Select(o => o.GetComponent<MeshRenderer>()!).ToArray();
        var atvParts = new[] { run.H.FindAny("ATVbody"), run.H.FindAny("ATVbody2") }.Select(o => o.GetComponent<MeshRenderer>()!).ToArray();

        foreach (var part in truckParts)
        {
            Assert.True(part.SharedMaterials.Count >= 3);
            // Slots count from 1 and the materials from 0, so slot 3 takes mats[2]. Only the third
            // material of a truck part is swapped; the first is checked below to stay as it was.
            if (slot is >= 1 and <= 5) Assert.Same(r.mats[slot.Value - 1], part.SharedMaterials[2]);
            else Assert.DoesNotContain(part.SharedMaterials[2], r.mats);   // the editor's paint
            Assert.DoesNotContain(part.SharedMaterials[0], r.mats);
        }
        foreach (var part in atvParts)
        {
            // An ATV part takes the paint as its main material, from a list of its own.
            if (slot is >= 1 and <= 5) Assert.Same(r.Atvmats[slot.Value - 1], part.Material);
            else Assert.DoesNotContain(part.Material, r.Atvmats);
        }
    }

    /// <summary>
    /// Each row gives the level asked for, the level played and the course's name. Level 16, one
    /// past the last, wraps round to level 1.
    /// </summary>
    public static TheoryData<int, int, string> Dispatches => new()
    {
        { 16, 1, "level1" },
        { 1, 1, "level1" },
        { 11, 11, "level11" },
        { 13, 13, "level13" },
        { 15, 15, "level15" },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void The_dispatch_loads_the_course_spot_and_time_of_the_level(int asked, int played, string course)
    {
        using var run = new LevelRun();
        (GamePlay.lives, GamePlay.startTime, GamePlay.savedtime) = (1, 5f, 7f);
        // The lives and times set above differ from those of each level listed, so the check below
        // shows that the dispatch overwrote them.
        run.Open(asked);
        var start = LevelCatalogue.Levels[played - 1];

        Assert.Equal(played, GamePlay.leveln);
        Assert.Equal(course, run.CourseRoot.Name);
        // Exactly one course may be active, or two would overlap in the same world.
        Assert.Single(AllCourses(run.Run), c => c.ActiveSelf);
        Assert.Equal(start.Position, GamePlay.truck_position_save);
        Near(start.Position, run.Position);   // two physics frames have passed
        // Compared as rotations, because different Euler angles can describe the same turn.
        AssertSameTurn(EulerMath.FromEuler(start.Angles), EulerMath.FromEuler(GamePlay.truck_angle_save));
        Assert.Equal((3, start.Seconds, start.Seconds), (GamePlay.lives, GamePlay.startTime, GamePlay.savedtime));
        Assert.Equal(played.ToString(), run.Run.lev!.Value);
    }

    [Fact]
    public void The_catalogue_holds_each_levels_time_limit()
    {
        // Written out in full because the other tests take their expected times from the catalogue
        // and would follow a wrong entry without failing.
        Assert.Equal(new[] { 105f, 120f, 135f, 160f, 180f, 210f, 240f, 270f, 300f, 330f, 420f, 480f, 540f, 600f, 660f },
            LevelCatalogue.Levels.Select(l => l.Seconds));
        Assert.Equal(new Vector3(4.368f, 39.784f, -1.815f), LevelCatalogue.Levels[12].Angles);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(-3)]
    public void A_level_number_out_of_range_loads_nothing_and_keeps_the_last_runs_values(int level)
    {
        using var run = new LevelRun();
        var spot = new Vector3(1f, 2f, 3f);
        (GamePlay.lives, GamePlay.startTime, GamePlay.savedtime, GamePlay.truck_position_save) = (2, 42f, 50f, spot);
        // Opened with recognisable leftovers in place, since an out-of-range level must leave the
        // lives, both times and the saved spot as they were.
        run.Open(level);
        run.H.StepSeconds(1f);

        Assert.Equal(level, GamePlay.leveln);
        Assert.DoesNotContain(AllCourses(run.Run), c => c.ActiveSelf);
        Assert.Equal((2, 42f, 50f, spot), (GamePlay.lives, GamePlay.startTime, GamePlay.savedtime, GamePlay.truck_position_save));
        // With no level dispatched, the vehicle must not have been moved to within a metre of a
        // level's start.
        Assert.DoesNotContain(LevelCatalogue.Levels, l => Vector3.Distance(l.Position, run.Position) < 1f);
        Assert.Equal("00:42", run.Run.timer_text!.Value);
        // A second of play with no course active must not make a behaviour throw.
        Assert.Equal(0, run.H.Runtime.BehaviourErrorCount);
    }

    [Fact]
    public void Quitting_the_game_in_a_level_is_reported()
    {
        using var run = new LevelRun().Open(4);
        // Shut down by hand, so that the report can be counted before the using disposes the
        // harness.
        run.H.Runtime.Shutdown();
        Assert.Equal(1, run.Reports("QuitedGame"));
    }

    /// <summary>
    /// Takes the inactive roots too, which the tests need for checking that the other courses, or
    /// all of them, are off.
    /// </summary>
    private static SceneObject[] AllCourses(GamePlay r) =>
        r.CourseRoots.Select(c => c!).ToArray();

    /// <summary>
    /// The 5 cm allowance covers the little the vehicle settles in the physics frames run by Open.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"{actual} is not at {expected}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{expected} is not {actual}");
}
