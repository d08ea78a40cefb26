using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Vehicles;

/// <summary>Headless runs of the game's two vehicles, on a plain flat test ground or on the proving ground.</summary>
internal sealed class Drives : IDisposable
{
    public readonly HeadlessHarness Harness;
    public readonly VehicleController Vehicle;
    public readonly TruckCargo? Cargo;

    private Drives(HeadlessHarness harness)
    {
        Harness = harness;
        Vehicle = harness.Runtime.FindWithTag(VehicleFactory.PlayerTag)!.GetComponent<VehicleController>()!;
        Cargo = harness.TryFind("cargo")?.GetComponent<TruckCargo>();
    }

    public Vector3 Position => Vehicle.Transform.Position;

    /// <summary>The vehicle alone on 4 km of level dirt.</summary>
    public static Drives OnFlat(string vehicle)
    {
        var h = new HeadlessHarness(r => r.Register("Flat", 0, s =>
        {
            var ground = s.CreateObject("ground");
            const float e = 2000f;
            ground.AddComponent<MeshCollider>().SetMesh(
                new[] { new Vector3(-e, 0, -e), new Vector3(-e, 0, e), new Vector3(e, 0, e), new Vector3(e, 0, -e) },
                new[] { 0, 1, 2, 0, 2, 3 });
            var v = vehicle == "atv" ? VehicleFactory.BuildAtv(s) : VehicleFactory.BuildTruck(s);
            v.GetComponent<VehicleController>()!.StartEngineOnStart = true;
        }));
        h.Load("Flat");
        return new Drives(h);
    }

    /// <summary>The proving ground with this vehicle. Callers share the scene's vehicle choice, so they sit in one test collection.</summary>
    public static Drives OnProvingGround(string vehicle, int seed = 1)
    {
        GameStatics.FreshStart();
        var h = new HeadlessHarness(scenes => GameScenes.RegisterAll(scenes, new LaunchOptions { ProvingGroundVehicle = vehicle }), seed);
        h.Load("ProvingGround");
        return new Drives(h);
    }

    /// <summary>Puts the vehicle somewhere else, still, with its cargo back on the bed.</summary>
    public void Place(Vector3 position, Vector3 eulerDegrees)
    {
        Vehicle.Transform.Position = position;
        Vehicle.Transform.EulerAngles = eulerDegrees;
        Vehicle.Body!.Velocity = Vector3.Zero;
        Vehicle.Body.AngularVelocity = Vector3.Zero;
        Vehicle.ResetState();
        Cargo?.Load();
    }

    public void Drive(float steer, float gas, float brake = 0f, bool handbrake = false) =>
        Vehicle.InputOverride = new VehicleInput(steer, gas, brake, handbrake);

    public void Step(int frames = 1) => Harness.Step(frames);
    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    /// <summary>Full throttle on the flat; the top speed seen and the time to 50 km/h.</summary>
    public (float TopKmh, float? SecondsTo50) FullThrottle(float seconds)
    {
        Drive(0f, 1f);
        float top = 0f;
        float? to50 = null;
        double start = Harness.Time;
        for (int i = 0, n = (int)(seconds * 60f); i < n; i++)
        {
            Step();
            top = MathF.Max(top, Vehicle.SpeedKmh);
            if (to50 == null && Vehicle.SpeedKmh >= 50f) to50 = (float)(Harness.Time - start);
        }
        return (top, to50);
    }

    /// <summary>Holds a speed along a line of constant X, heading +Z, until past <paramref name="untilZ"/>; returns the surfaces driven on.</summary>
    public HashSet<string> CruiseAlong(float x, float kmh, float untilZ, float maxSeconds = 30f)
    {
        var surfaces = new HashSet<string>();
        for (int i = 0, n = (int)(maxSeconds * 60f); i < n && Position.Z < untilZ; i++)
        {
            foreach (var w in Vehicle.Wheels)
                if (w.SurfaceTag != null) surfaces.Add(w.SurfaceTag);
            float v = Vehicle.SpeedKmh;
            float heading = Vehicle.Transform.Forward.X;
            float steer = Math.Clamp((x - Position.X) * 0.25f - heading * 2f, -1f, 1f);
            Drive(steer, Math.Clamp((kmh - v) * 0.15f, 0f, 1f), v > kmh + 4f ? 0.3f : 0f);
            Step();
        }
        return surfaces;
    }

    public void Dispose() => Harness.Dispose();
}
