using System.Numerics;
using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Physics;

/// <summary>
/// Pairs settled before Jitter's shape test must come out exactly as Jitter's test would have them:
/// the same scene run with the gate and without it moves and reports the same, bit for bit.
/// </summary>
public class PairGateTests
{
    private const int Steps = 240;

    [Fact]
    public void Balls_and_a_crate_on_bumpy_ground_and_a_sunk_trigger_move_and_report_the_same_with_the_gate_as_without()
    {
        var (withGate, triggers, clear) = Run(gate: true);
        var (without, _, _) = Run(gate: false);

        Assert.True(triggers > 100, $"only {triggers} trigger pairs went through the gate");
        Assert.True(clear > 100, $"only {clear} clear ball-and-triangle pairs went through the gate");
        Assert.Contains("enter", withGate);
        Assert.Contains("leave", withGate);
        Assert.Equal(without, withGate);
    }

    private static (string Log, long Triggers, long Clear) Run(bool gate)
    {
        using var w = new PhysicsScene(Build);
        if (!gate) w.World.Jitter.BroadPhaseFilter = null;
        w.Get<RigidBody>("sled").Velocity = new Vector3(3f, 0f, 1f);
        // Fast enough to be swept, so the gate must leave its pairs to Jitter's sweep as well.
        w.Get<RigidBody>("shot").Velocity = new Vector3(25f, -5f, 2f);
        w.Get<RigidBody>("crate").Velocity = new Vector3(2f, 0f, -1.5f);

        var log = new StringBuilder();
        var bodies = new[] { "ball1", "ball2", "ball3", "shot", "crate", "sled" }.Select(w.Get<RigidBody>).ToArray();
        var sensor = w.Get<ContactRecorder>("sensor");
        var sled = w.Get<ContactRecorder>("sled");
        for (int step = 0; step < Steps; step++)
        {
            w.Step();
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                log.Append(step).Append(' ').Append(b.Owner.Name);
                foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) log.Append(' ').Append(BitConverter.SingleToInt32Bits(f).ToString("x8"));
                log.AppendLine();
            }
            foreach (string e in sensor.Events.Concat(sled.Events)) log.Append(step).Append(' ').AppendLine(e);
            sensor.Events.Clear();
            sled.Events.Clear();
        }
        return (log.ToString(), w.World.Gate.TriggersTested, w.World.Gate.ClearPairs);
    }

    private static void Build(Scene s)
    {
        Bumps(s);
        PhysicsScene.Ball(s, "ball1", new Vector3(-3f, 2f, -2f), 0.3f, 900f);
        PhysicsScene.Ball(s, "ball2", new Vector3(1.5f, 3f, 2.5f), 0.5f, 1350f);
        PhysicsScene.Ball(s, "ball3", new Vector3(4f, 1.5f, -4f), 0.4f, 800f);
        PhysicsScene.Ball(s, "shot", new Vector3(-7f, 2f, 0.5f), 0.3f, 900f);
        // A tumbling crate: not a ball, so kept or let go by the side of each triangle's plane it is on.
        var crate = PhysicsScene.Box(s, "crate", new Vector3(-2f, 2.5f, 3f), new Vector3(0.8f, 0.6f, 1.2f), 200f);
        crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);

        // A sled gliding over the bumps with a ball trigger hanging below it, half sunk where the ground rises.
        var body = PhysicsScene.Box(s, "sled", new Vector3(-6f, 1.2f, -3f), new Vector3(1f, 0.2f, 1f), 50f);
        body.GetComponent<RigidBody>()!.UseGravity = false;
        body.AddComponent<ContactRecorder>();
        var sensor = s.CreateObject("sensor", body);
        sensor.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        sensor.AddComponent<ContactRecorder>();
    }

    /// <summary>A 20 x 20 m mesh of 1 m squares rising and falling by 0.4 m.</summary>
    private static void Bumps(Scene s)
    {
        const int cells = 20;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices.Add(new Vector3(x - cells / 2f, 0.4f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f), z - cells / 2f));
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                int right = i + 1, up = i + cells + 1, diagonal = up + 1;
                triangles.AddRange(new[] { i, up, right, right, up, diagonal });
            }
        }
        s.CreateObject("ground").AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
    }
}
