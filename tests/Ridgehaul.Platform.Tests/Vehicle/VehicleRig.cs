using System.Numerics;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Platform.Tests.Vehicle;

/// <summary>
/// A plain four-wheeled test car (the package's default tuning) on flat ground or on a slope,
/// run headless at 60 frames a second.
/// </summary>
internal sealed class VehicleRig : IDisposable
{
    public const float GroundSize = 1500f;

    public readonly HeadlessHarness Harness;
    public readonly VehicleController Vehicle;

    private VehicleRig(Action<Scene> build)
    {
        Harness = new HeadlessHarness(r => r.Register("Rig", 0, build));
        Harness.Load("Rig");
        Vehicle = Harness.Find("car").GetComponent<VehicleController>()!;
    }

    public RigidBody Body => Vehicle.Body!;
    public Vector3 Position => Vehicle.Transform.Position;

    /// <summary>On level ground; <paramref name="ground"/> may add surfaces or props to the scene.</summary>
    public static VehicleRig OnFlat(VehicleTuning? tuning = null, string groundTag = "Untagged", bool engineOn = true, Action<Scene>? ground = null) =>
        new(s =>
        {
            Plane(s, "ground", groundTag, 0f);
            ground?.Invoke(s);
            Car(s, tuning, engineOn, Vector3.Zero, 0f, 0f);
        });

    /// <summary>
    /// On a plane tilted <paramref name="degrees"/> up towards +Z, the car turned
    /// <paramref name="yaw"/> degrees from facing straight up it.
    /// </summary>
    public static VehicleRig OnSlope(float degrees, float yaw, VehicleTuning? tuning = null) =>
        new(s =>
        {
            Plane(s, "slope", "Untagged", degrees);
            var car = Car(s, tuning, true, Vector3.Zero, 0f, 0f);
            // Tilt the car with the slope, then turn it about the slope's normal.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -EulerMath.Rad(degrees));
            var normal = Vector3.Transform(Vector3.UnitY, tilt);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(normal, EulerMath.Rad(yaw)) * tilt;
            car.Transform.Position = normal * RestHeight(tuning ?? VehicleTuning.Default);
        });

    public void Step(int frames = 1) => Harness.Step(frames);
    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    public void Drive(float steer, float gas, float brake = 0f, bool handbrake = false) =>
        Vehicle.InputOverride = new VehicleInput(steer, gas, brake, handbrake);

    /// <summary>Full throttle for a while; returns the top speed seen and when 50 km/h was reached (or null).</summary>
    public (float TopKmh, float? SecondsTo50) FullThrottle(float seconds)
    {
        Drive(0f, 1f);
        float top = 0f;
        float? to50 = null;
        double start = Harness.Time;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Step();
            top = MathF.Max(top, Vehicle.SpeedKmh);
            if (to50 == null && Vehicle.SpeedKmh >= 50f) to50 = (float)(Harness.Time - start);
        }
        return (top, to50);
    }

    /// <summary>Height of the body's origin above the ground at rest: wheel radius plus how far the hubs sit below the origin.</summary>
    public static float RestHeight(VehicleTuning t) => t.WheelRadiusM - t.Wheels[0].Position.Y;

    private static void Plane(Scene s, string name, string tag, float degrees)
    {
        var o = s.CreateObject(name, tag: tag);
        o.Transform.EulerAngles = new Vector3(-degrees, 0f, 0f);
        float h = GroundSize;
        // Cross(b - a, c - a) must point up.
        o.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
            new[] { 0, 1, 2, 0, 2, 3 });
    }

    private static SceneObject Car(Scene s, VehicleTuning? tuning, bool engineOn, Vector3 at, float pitch, float yaw)
    {
        tuning ??= VehicleTuning.Default;
        var car = s.CreateObject("car");
        car.Transform.Position = at + new Vector3(0f, RestHeight(tuning), 0f);
        car.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        car.AddComponent<RigidBody>();
        var hull = s.CreateObject("hull", car);
        hull.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.5f, 4f);
        var vehicle = car.AddComponent<VehicleController>();
        vehicle.Tuning = tuning;
        vehicle.StartEngineOnStart = engineOn;
        var wheels = new Transform?[tuning.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = s.CreateObject($"wheel{i}", car).Transform;
        vehicle.WheelVisuals = wheels;
        return car;
    }

    public void Dispose() => Harness.Dispose();
}
