/*
 * Measures acceleration, top speed, parked drift and spring sag for both vehicles on the flat test
 * ground. Each test builds its own Drives.OnFlat scene, without the proving ground's static
 * vehicle choice, so the class needs no shared collection. Results go to the test output before
 * the assertions, so they also appear on failure.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Ridgehaul.Tests.Vehicles;

/// <summary>How the two vehicles drive on plain level dirt; the figures are printed for the record.</summary>
public class VehicleHandlingTests
{
    private readonly ITestOutputHelper _out;

    public VehicleHandlingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_truck_tops_out_between_60_and_90_and_the_atv_is_quicker_and_faster()
    {
        using var truck = Drives.OnFlat("truck");
        var (truckTop, truck50) = truck.FullThrottle(40f);
        using var atv = Drives.OnFlat("atv");
        var (atvTop, atv50) = atv.FullThrottle(25f);
        _out.WriteLine($"truck: 0-50 km/h {truck50:0.00} s, top {truckTop:0.0} km/h");
        _out.WriteLine($"atv:   0-50 km/h {atv50:0.00} s, top {atvTop:0.0} km/h");

        Assert.InRange(truckTop, 60f, 90f);
        Assert.NotNull(truck50);
        Assert.NotNull(atv50);
        // The ATV must need less than 60% of the truck's time: if the truck takes 10 s, under 6 s.
        // The null checks come first because a comparison with null is false and would blame the
        // wrong thing.
        Assert.True(atv50 < 0.6f * truck50, "the ATV should pull away clearly quicker");
        Assert.True(atvTop > truckTop + 5f);
    }

    [Theory]
    [InlineData("truck")]
    [InlineData("atv")]
    public void Parked_on_the_flat_it_stays_put(string vehicle)
    {
        using var d = Drives.OnFlat(vehicle);
        // Lets the springs settle before the reference position is taken.
        d.StepSeconds(2f);
        var start = d.Position;
        d.StepSeconds(10f);
        float drift = Vector3.Distance(start, d.Position);
        _out.WriteLine($"{vehicle}: parked drift over 10 s {drift:0.00000} m");
        Assert.True(drift < 0.005f);
    }

    /// <summary>
    /// The band is wider above the tuned value than below it: 0.117 to 0.132 for the truck and
    /// 0.067 to 0.082 for the ATV.
    /// </summary>
    [Theory]
    [InlineData("truck", 0.12f)]
    [InlineData("atv", 0.07f)]
    public void At_rest_each_spring_is_sagged_as_tuned(string vehicle, float sag)
    {
        using var d = Drives.OnFlat(vehicle);
        d.StepSeconds(3f);
        // The truck's front carries a little more than the lever rule says: the crates on the bed.
        foreach (var w in d.Vehicle.Wheels) Assert.InRange(w.Compression, sag - 0.003f, sag + 0.012f);
    }
}
