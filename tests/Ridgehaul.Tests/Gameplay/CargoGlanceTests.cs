/*
 * Checks the crate icons of a cargo level and their absence on a level without cargo, stepping the
 * game by hand through LevelRun. The first test takes one icon's colour while all the crates ride
 * as its baseline and compares later colours with it, so its stages must stay in order: settle,
 * slide, lose.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class CargoGlanceTests
{
    [Fact]
    public void On_a_cargo_run_each_crate_shows_riding_then_flashing_as_it_slides_then_faded_once_lost()
    {
        using var run = new LevelRun().Open(4);
        run.H.StepSeconds(7.2f);
        var glance = run.H.Get<CargoGlance>("hud");
        Assert.True(run.Shown("cargo-glance"));
        var riding = Icon(run, 1);
        Assert.Equal((riding, riding, false), (Icon(run, 2), Icon(run, 3), glance.IsFlashing(0)));

        // Crate 2 slides half a metre towards the side of the bed and is held there.
        var crate = run.Run.cargo2!;
        var truck = run.Vehicle.Transform;
        run.H.Input = _ =>
        {
            crate.Transform.Position = truck.TransformPoint(run.Run.cargoLoader!.BedPositions[1] + new Vector3(0.5f, 0f, 0f));
            // Moving the crate alone would leave it its own speed, so it also gets the truck's
            // velocity and does not drift off between placements.
            crate.GetComponent<RigidBody>()!.Velocity = run.Body.Velocity;
        };
        // An icon that keeps one colour leaves a single entry here, so two entries prove that it
        // changed.
        var seen = new HashSet<Vector4>();
        for (int i = 0; i < 30; i++)
        {
            run.H.Step();
            seen.Add(Icon(run, 2));
        }
        Assert.True(glance.IsFlashing(1));
        Assert.True(seen.Count >= 2, "the icon does not flash");
        Assert.Equal(riding, Icon(run, 1));

        run.H.Input = null;
        crate.SetActive(false);
        run.H.Step();
        Assert.False(glance.IsFlashing(1));
        Assert.True(Icon(run, 2).W < 0.5f);
        Assert.Equal(riding, Icon(run, 3));
    }

    [Fact]
    public void Runs_without_cargo_show_no_crates()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        Assert.False(run.Shown("cargo-glance"));
    }

    private static Vector4 Icon(LevelRun run, int n) => run.H.Get<Panel>($"cargo-glance{n}").Color;
}
