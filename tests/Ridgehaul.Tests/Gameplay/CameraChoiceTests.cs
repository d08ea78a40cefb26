/*
 * Drives the chase camera through its four views, which the camera button steps through as Chase,
 * FarChase, Bonnet, Orbit and back to Chase. The tests check that the choice is stored per vehicle
 * type, where each view places the camera, and that a wall behind the vehicle keeps it close. All
 * of them open level 2 and run 7.2 s first, so the intro is over before the camera is tried.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Gameplay;

public class CameraChoiceTests
{
    [Fact]
    public void C_cycles_the_cameras_and_each_vehicle_type_keeps_its_own_choice()
    {
        using var run = new LevelRun().Open(2, 1);
        run.H.StepSeconds(7.2f);
        Assert.Equal(ChaseView.Chase, Chase(run).View);
        PressC(run);
        PressC(run);
        // Two presses go from Chase past FarChase to Bonnet, stored as 2 under the key for vehicle
        // type 1.
        Assert.Equal((ChaseView.Bonnet, 2), (Chase(run).View, run.Store.GetInt(PrefKeys.CameraFor(1))));

        // Reopening within the same LevelRun keeps its store, which is how the choice for type 1
        // survives the visit to type 2.
        run.Open(2, 2);
        Assert.Equal(ChaseView.Chase, Chase(run).View);
        PressC(run);
        Assert.Equal(ChaseView.FarChase, Chase(run).View);

        run.Open(2, 1);
        Assert.Equal(ChaseView.Bonnet, Chase(run).View);
        // Two more presses go from Bonnet through Orbit and wrap round to Chase.
        PressC(run);
        PressC(run);
        Assert.Equal(ChaseView.Chase, Chase(run).View);
    }

    [Fact]
    public void Each_camera_rides_where_it_should_and_the_orbit_turns_with_the_look_input()
    {
        using var run = new LevelRun().Open(2, 1);
        run.H.StepSeconds(7.2f);
        float chaseBack = Behind(run);
        PressC(run);
        run.H.StepSeconds(2f);
        Assert.True(Behind(run) > chaseBack * 1.5f, $"far chase {Behind(run)} m behind, chase {chaseBack} m");

        PressC(run);
        var t = run.Vehicle.Transform;
        // Exact equality, right after the single step in PressC: this view is fixed to the vehicle
        // and does not ease into place.
        Assert.Equal(t.TransformPoint(Chase(run).BonnetOffset), Chase(run).Transform.Position);
        Assert.True(Vector3.Dot(Chase(run).Transform.Forward, t.Forward) > 0.95f);

        PressC(run);
        Assert.Equal(ChaseView.Orbit, Chase(run).View);
        // A look of 3 held for 30 steps adds up to the 90 degrees of yaw expected below.
        run.H.Input = i => i.Look = new Vector2(3f, 0f);
        run.H.Step(30);
        // Input is cleared before the wait, or the orbit would go on turning past 90 while the
        // camera settles.
        run.H.Input = null;
        run.H.StepSeconds(1f);
        var fromVehicle = Chase(run).Transform.Position - run.Position;
        Assert.Equal(90f, Chase(run).OrbitYaw, 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(fromVehicle), t.Right) > 0.8f, "turned 90 degrees, the orbit looks from the vehicle's right side");
    }

    [Fact]
    public void A_wall_behind_the_vehicle_pulls_the_camera_in_front_of_it()
    {
        using var run = new LevelRun().Open(2, 1);
        run.H.StepSeconds(7.2f);
        var t = run.Vehicle.Transform;
        // Flattened to the ground and normalised, so the distances along it stay in level metres
        // even when the vehicle stands on a slope.
        var back = -Vector3.Normalize(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        var wall = run.H.Runtime.ActiveScene.CreateObject("wall", null, "ground");
        // The centre is 5 m back and the box 1 m thick, so its near face is at about 4.5 m; the
        // 4.6 m limit below leaves 0.1 m of slack.
        wall.Transform.Position = run.Position + back * 5f;
        wall.Transform.Rotation = t.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 30f, 1f);
        run.H.Step();

        PressC(run);   // the far chase would sit about 13 m back
        for (int frame = 0; frame < 60; frame++)
        {
            run.H.Step();
            // Checked on each of the 60 frames, so a camera that swings through the wall and then
            // comes back fails too.
            Assert.True(Vector3.Dot(Chase(run).Transform.Position - run.Position, back) < 4.6f, $"frame {frame}: camera behind the wall");
        }
    }

    private static ChaseCamera Chase(LevelRun run) => run.H.Get<ChaseCamera>("ZORVCam");

    /// <summary>How far behind the vehicle the camera is, along the ground.</summary>
    private static float Behind(LevelRun run)
    {
        var f = run.Vehicle.Transform.Forward;
        // The offset points against the vehicle's forward direction when the camera is behind, so
        // the sign is turned to make that distance positive.
        return -Vector3.Dot(Chase(run).Transform.Position - run.Position, Vector3.Normalize(new Vector3(f.X, 0f, f.Z)));
    }

    private static void PressC(LevelRun run)
    {
        // The press is queued as input, so it takes the step below for the camera to see it.
        run.H.Queue(i => i.CameraPressed = true);
        run.H.Step();
    }
}
