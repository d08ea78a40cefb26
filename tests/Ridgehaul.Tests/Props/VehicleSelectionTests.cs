/*
 * Checks what the stored "vehicle" number makes vehicleSelection switch on. Level builds a scene
 * of inactive truck and ATV parts, a chase camera and the picker that refers to them, and the
 * theory reads the result back through the harness. Every part carries a probe, so a row compares
 * both the active flag and whether the part's own OnStart has run by the time Level returns.
 */
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Props;

public class VehicleSelectionTests
{
    /// <summary>Notes that the part's own behaviours got going.</summary>
    private sealed class FirstFrameProbe : Behaviour
    {
        public bool Started;
        protected override void OnStart() => Started = true;
    }

    private static readonly string[] TruckParts = { "truck", "truckbody1", "truckbody2", "truckbody3", "cargo" };
    private static readonly string[] AtvParts = { "ATV", "atv" };

    private static HeadlessHarness Level(int? vehicle)
    {
        return PropScene.Open(s =>
        {
            // A null row leaves the key unwritten, which is a different case from storing 0.
            if (vehicle is { } v) s.Runtime.Services.Store.SetInt("vehicle", v);
            var parts = new Dictionary<string, SceneObject>();
            foreach (var name in TruckParts.Concat(AtvParts))
            {
                // Parts go inactive before the picker is added, so a started probe means something
                // switched its part on. "ATV" and "atv" are two objects that differ only in case.
                var o = s.CreateObject(name);
                o.AddComponent<FirstFrameProbe>();
                o.SetActive(false);
                parts[name] = o;
            }
            var cam = s.CreateObject("camera").AddComponent<ChaseCamera>();
            // The 55 to 72 range differs from the 70 and 70 expected for vehicle 2, so an
            // unchanged camera shows up in that row.
            cam.ThirdPersonMinFieldOfView = 55f;
            cam.ThirdPersonMaxFieldOfView = 72f;
            var pick = s.CreateObject("picker").AddComponent<vehicleSelection>();
            pick.truck = parts["truck"];
            pick.truckbody1 = parts["truckbody1"];
            pick.truckbody2 = parts["truckbody2"];
            pick.truckbody3 = parts["truckbody3"];
            pick.cargo = parts["cargo"];
            pick.ATV = parts["ATV"];
            pick.atv = parts["atv"];
            pick.cam = cam;
        });
    }

    [Theory]
    [InlineData(null, false, false, 55f, 72f)]
    [InlineData(0, false, false, 55f, 72f)]
    [InlineData(1, true, false, 55f, 72f)]
    [InlineData(2, false, true, 70f, 70f)]
    [InlineData(3, false, false, 55f, 72f)]
    public void The_chosen_vehicle_type_is_switched_on_before_the_first_frame(int? vehicle, bool truck, bool atv, float minFov, float maxFov)
    {
        using var h = Level(vehicle);
        foreach (var name in TruckParts)
        {
            Assert.Equal(truck, h.FindAny(name).ActiveSelf);
            Assert.Equal(truck, h.FindAny(name).GetComponent<FirstFrameProbe>()!.Started);
        }
        foreach (var name in AtvParts)
        {
            Assert.Equal(atv, h.FindAny(name).ActiveSelf);
            Assert.Equal(atv, h.FindAny(name).GetComponent<FirstFrameProbe>()!.Started);
        }
        var cam = h.Get<ChaseCamera>("camera");
        Assert.Equal(minFov, cam.ThirdPersonMinFieldOfView);
        Assert.Equal(maxFov, cam.ThirdPersonMaxFieldOfView);
    }
}
