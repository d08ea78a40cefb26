/*
 * Drives each vehicle around the proving ground with seeded random input and watches for broken
 * physics. Each frame sets the input, steps the harness, rights a vehicle that has stayed
 * overturned, and records speed and surfaces; every sixth frame the rigid bodies are checked for
 * finite positions and measured against the terrain. The worst figures are gathered during the run
 * and printed before the final assertions, so a failing run still reports them. It belongs to the
 * proving ground collection because the scene's vehicle choice is static.
 */
using System.Numerics;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;
using Xunit.Abstractions;

namespace Ridgehaul.Tests.Vehicles;

/// <summary>
/// Minutes of simulated driving on the proving ground with jumpy pseudo-random controls. Two
/// minutes by default; set RIDGEHAUL_SOAK_MINUTES for a longer run by hand.
/// </summary>
[Collection(ProvingGroundCollection.Name)]
[Trait("Category", "Soak")]
public class ProvingGroundSoakTests
{
    private readonly ITestOutputHelper _out;

    public ProvingGroundSoakTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("truck", 11u)]
    [InlineData("atv", 12u)]
    public void Random_driving_never_breaks_the_physics(string vehicle, uint seed)
    {
        // An unset, unreadable, zero or negative value falls back to 2 minutes.
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("RIDGEHAUL_SOAK_MINUTES"), out float m) && m > 0f ? m : 2f;
        using var d = Drives.OnProvingGround(vehicle);
        var physics = d.Harness.Runtime.ActiveScene.Physics;
        var ground = d.Harness.Find("ground").GetComponent<MeshCollider>()!;
        // Limits the height rays to the terrain mesh; otherwise a crate, the bridge or the vehicle
        // itself could be hit first and taken for the ground.
        Func<Collider, bool> onlyGround = c => c == ground;
        var bodies = d.Harness.Runtime.ActiveScene.AllObjects().Select(o => o.GetComponent<RigidBody>()).OfType<RigidBody>().ToList();
        var rng = new RandomStream(seed);
        var surfaces = new HashSet<string>();
        var input = VehicleInput.None;
        // A nextChange of 0 makes the first frame draw an input. For upsideDownSince, -1 means the
        // vehicle is not overturned.
        double nextChange = 0, upsideDownSince = -1;
        float worstClearance = float.MaxValue, topKmh = 0f;
        string worst = "";
        int rightings = 0;

        // The harness steps 60 frames a second, so a minute is 3600 frames and the default run is
        // 7200.
        for (int frame = 0, frames = (int)(minutes * 3600f); frame < frames; frame++)
        {
            double t = d.Harness.Time;
            if (t >= nextChange)
            {
                // With draws from 0 to 1, each input is held for 0.4 to 2.4 s.
                nextChange = t + 0.4 + rng.Value * 2.0;
                // Gas is applied in about 80% of the draws, brake in 20% and handbrake in 10%. Gas
                // and brake draw a second number for their strength only when chosen, so adding or
                // reordering a draw changes the rest of the run for the same seed.
                input = new VehicleInput(rng.Value * 2f - 1f, rng.Value < 0.8f ? rng.Value : 0f, rng.Value < 0.2f ? rng.Value : 0f, rng.Value < 0.1f);
                // Far out, head back in, so the run covers the course rather than the walls.
                var p = d.Position;
                // The sign of the cross product's Y tells which side the centre lies on. Facing +Z
                // at X = -120, the way back is (120, 0, 0), Y comes to 120, and Steer is 1,
                // towards +X. Brake and handbrake stay as drawn.
                if (new Vector2(p.X, p.Z).Length() > 110f)
                    input = input with { Steer = MathF.Sign(Vector3.Cross(d.Vehicle.Transform.Forward, -p).Y), Gas = 0.6f };
            }
            d.Vehicle.InputOverride = input;
            d.Step();

            // A vehicle left on its roof is put back on its wheels, as the game's reset would.
            if (d.Vehicle.Transform.Up.Y < 0.2f)
            {
                // Up.Y below 0.2 means a tilt of more than about 78 degrees. It must last over 3 s
                // without a break; one frame above the limit clears the timer, so a passing tumble
                // is left alone.
                if (upsideDownSince < 0) upsideDownSince = t;
                else if (t - upsideDownSince > 3.0)
                {
                    // Keeps the place and the yaw, drops pitch and roll, and lifts the vehicle 1.5
                    // m so that it comes down on its wheels.
                    d.Place(d.Position + new Vector3(0f, 1.5f, 0f), new Vector3(0f, d.Vehicle.Transform.EulerAngles.Y, 0f));
                    rightings++;
                    upsideDownSince = -1;
                }
            }
            else upsideDownSince = -1;

            topKmh = MathF.Max(topKmh, d.Vehicle.SpeedKmh);
            foreach (var w in d.Vehicle.Wheels)
                if (w.SurfaceTag != null) surfaces.Add(w.SurfaceTag);
            if (frame % 6 != 0) continue;
            foreach (var body in bodies)
            {
                var q = body.Transform.Position;
                Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z), $"{body.Owner.Name} at {q} after {t:0.0} s");
                // Cast straight down from Y = 60, so the terrain is found even when the body is
                // already beneath it. A body with no terrain under it is skipped.
                if (!physics.Raycast(new Vector3(q.X, 60f, q.Z), -Vector3.UnitY, 200f, out var hit, onlyGround)) continue;
                // Measured from the body's transform position, not its lowest point; negative
                // means below the surface.
                float clearance = q.Y - hit.Point.Y;
                if (clearance < worstClearance)
                {
                    worstClearance = clearance;
                    worst = $"{body.Owner.Name} at {q} after {t:0.0} s";
                }
            }
        }

        var errors = d.Harness.LogLines.Where(l => l.StartsWith("error", StringComparison.Ordinal)).ToList();
        _out.WriteLine($"{vehicle}: {minutes} min simulated, top {topKmh:0.0} km/h, lowest body {worstClearance:0.000} m off the terrain ({worst}), " +
                       $"surfaces {string.Join(", ", surfaces.Order())}, put back on its wheels {rightings} times, {errors.Count} errors");
        Assert.True(worstClearance > -0.5f, $"{worst} is {-worstClearance:0.00} m into the terrain");
        Assert.Empty(errors);
        Assert.Equal(0, d.Harness.Runtime.BehaviourErrorCount);
        // Guards against a run that passes only because the vehicle stayed put.
        Assert.True(topKmh > 20f, "the run hardly drove anywhere");
    }
}
