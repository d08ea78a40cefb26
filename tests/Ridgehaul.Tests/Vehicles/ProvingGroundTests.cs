/*
 * Tests the proving ground scene and both vehicles on it: the features it builds, the handbrake on
 * its hill, the truck's crates over logs and in a roll, and the object names the game looks up.
 * Each test opens its own scene through Drives.OnProvingGround, places or drives the vehicle,
 * steps simulated time and then measures. Positions come from the ProvingGroundScene constants, so
 * the tests follow the course when it is moved. The collection defined here keeps these runs from
 * overlapping with each other or with the soak test.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;
using Xunit.Abstractions;

namespace Ridgehaul.Tests.Vehicles;

/// <summary>
/// Holds no fixture; it only ties together the classes that name it in their Collection attribute.
/// A new class that calls Drives.OnProvingGround needs the attribute too, since that call resets
/// the game's statics.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProvingGroundCollection
{
    // The scene's vehicle choice is a static, so runs of the proving ground take turns.
    public const string Name = "ProvingGround";
}

[Collection(ProvingGroundCollection.Name)]
public class ProvingGroundTests
{
    private readonly ITestOutputHelper _out;

    public ProvingGroundTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("truck", "truck")]
    [InlineData("atv", "ATV")]
    public void It_builds_every_feature_and_puts_the_chosen_vehicle_at_the_start(string vehicle, string root)
    {
        using var d = Drives.OnProvingGround(vehicle);
        var h = d.Harness;
        Assert.Equal(root, d.Vehicle.Owner.Name);
        Assert.Equal(d.Vehicle.Transform, h.Get<ChaseCamera>("camera").Target);
        Assert.NotNull(h.Find("camera").GetComponent<Animator>());
        Assert.NotNull(h.Find("light").GetComponent<SceneLighting>());
        Assert.Same(h.Get<MobileControls>(MobileControls.CanvasName), d.Vehicle.OnScreenControls);
        Assert.True(h.Find("ground").GetComponent<MeshCollider>()!.Triangles.Count > 10000);
        Assert.Equal("mud", h.Find("mud").Tag);
        Assert.Equal("log", h.Find("log1").Tag);
        var pool = h.Find("pool");
        Assert.Equal("waterbad", pool.Tag);
        Assert.True(pool.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(h.TryFind("bridge"));
        Assert.NotNull(h.TryFind("ramp"));
        Assert.NotNull(h.TryFind("hill"));
        Assert.True(d.Vehicle.EngineRunning);
        // The start is the world origin, with 1 m of leeway.
        Assert.True(d.Position.Length() < 1f);
    }

    [Theory]
    [InlineData("truck", 0f)]
    [InlineData("truck", 180f)]
    [InlineData("atv", 0f)]
    [InlineData("atv", 180f)]
    public void The_handbrake_holds_on_the_20_degree_face_of_the_hill(string vehicle, float yaw)
    {
        using var d = Drives.OnProvingGround(vehicle);
        float z = ProvingGroundScene.SteepFootZ + 12f;
        // Height of the face 12 m in from its foot, measured level: 12 * tan 20° is about 4.37 m.
        // The placement below adds 3 cm so the wheels do not begin inside the slope.
        float y = (z - ProvingGroundScene.SteepFootZ) * MathF.Tan(EulerMath.Rad(20f));
        float x = (ProvingGroundScene.HillX0 + ProvingGroundScene.HillX1) / 2f;
        // The face rises towards +Z. At yaw 0 the vehicle looks uphill and needs a pitch of -20 to
        // lie along it; turned by 180 it looks downhill, so the sign flips.
        d.Place(new Vector3(x, y + 0.03f, z), new Vector3(yaw == 0f ? -20f : 20f, yaw, 0f));
        d.Drive(0f, 0f, handbrake: true);
        // Two seconds to drop onto the springs and settle, so that this movement is not counted as
        // drift.
        d.StepSeconds(2f);
        var start = d.Position;
        d.StepSeconds(10f);
        float drift = Vector3.Distance(start, d.Position);
        _out.WriteLine($"{vehicle} facing {(yaw == 0f ? "up" : "down")} the 20° face: drift over 10 s {drift:0.00000} m");
        // All wheels must be down, so a vehicle that tipped over and lies still does not pass as
        // held by its brake.
        Assert.Equal(4, d.Vehicle.GroundedWheelCount);
        Assert.True(drift < 0.05f, $"drifted {drift:0.000} m");
    }

    [Fact]
    public void The_crates_ride_over_the_logs_at_a_careful_speed()
    {
        using var d = Drives.OnProvingGround("truck");
        d.Place(new Vector3(ProvingGroundScene.LogsX, 0.02f, 20f), Vector3.Zero);
        d.StepSeconds(1f);
        // The last log is one spacing fewer than the count from the first: five logs 3 m apart
        // starting at Z 40 would end at 52.
        float lastLog = ProvingGroundScene.LogsFirstZ + (ProvingGroundScene.LogCount - 1) * ProvingGroundScene.LogsSpacing;
        var surfaces = d.CruiseAlong(ProvingGroundScene.LogsX, 20f, lastLog + 10f);
        _out.WriteLine($"over the logs at 20 km/h: {d.Cargo!.CountOnBed()} of 3 crates still aboard, truck at {d.Position}");
        // CruiseAlong stops either past its target Z or after 30 s, without saying which. A truck
        // stuck on a log shows up here as a Z short of the target.
        Assert.True(d.Position.Z > lastLog + 9f, "the truck did not get over the logs");
        // Shows that a wheel really touched a log, so the crate count is not won by missing them.
        Assert.Contains("log", surfaces);
        Assert.Equal(3, d.Cargo.CountOnBed());
    }

    [Fact]
    public void The_crates_fall_off_when_the_truck_rolls()
    {
        using var d = Drives.OnProvingGround("truck");
        d.StepSeconds(1f);
        Assert.Equal(3, d.Cargo!.CountOnBed());
        // Thrown into a sideways roll, as a bad landing would; it goes right over.
        d.Vehicle.Body!.AngularVelocity = d.Vehicle.Transform.Forward * 3.5f;
        // The upward speed takes the weight off the wheels so the roll can carry on.
        d.Vehicle.Body.Velocity = new Vector3(0f, 3.5f, 0f);
        d.StepSeconds(5f);
        _out.WriteLine($"after a roll: {d.Cargo.CountOnBed()} of 3 crates aboard");
        Assert.Equal(0, d.Cargo.CountOnBed());
        // The crates should lie on the ground, not have dropped through it.
        foreach (var crate in d.Cargo.Crates) Assert.True(crate.Transform.Position.Y > -0.5f);
    }

    [Fact]
    public void The_truck_parts_the_game_looks_up_are_there()
    {
        using var d = Drives.OnProvingGround("truck");
        foreach (var name in new[] { "truck", "truckbody1", "truckbody2", "truckbody3", "cargo", "cargo1", "cargo2", "cargo3" })
            Assert.NotNull(d.Harness.TryFind(name));
        Assert.Equal(VehicleFactory.PlayerTag, d.Harness.Find("truck").Tag);
        Assert.All(new[] { "cargo1", "cargo2", "cargo3" }, n => Assert.NotNull(d.Harness.Find(n).GetComponent<RigidBody>()));
        // Counts only the filled entries, so each of the four wheels needs a visual.
        Assert.Equal(4, d.Vehicle.WheelVisuals.Count(w => w != null));
    }

    [Fact]
    public void The_atv_parts_the_game_looks_up_are_there()
    {
        using var d = Drives.OnProvingGround("atv");
        foreach (var name in new[] { "ATV", "atv", "body", "body2", "ATVbody", "ATVbody2" })
            Assert.NotNull(d.Harness.TryFind(name));
        Assert.Equal(VehicleFactory.PlayerTag, d.Harness.Find("ATV").Tag);
        // The ATV carries no crates, which is why Drives.Cargo is nullable.
        Assert.Null(d.Harness.TryFind("cargo"));
    }
}
