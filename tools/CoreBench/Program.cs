using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgehaul.Platform;

// Times one headless frame of a busy scene: 1,000 behaviours and 200 rigid bodies.
// --awake keeps every body awake, the worst case; by default resting bodies sleep as in play.
int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 3000;
bool awake = args.Contains("--awake");
int substeps = args.SkipWhile(a => a != "--substeps").Skip(1).FirstOrDefault() is { } sv && int.TryParse(sv, out int ss) ? ss : 2;
const int behaviours = 1000, bodies = 200;

var runtime = new Runtime(new PlatformServices(new MemoryLog()));
var host = new HeadlessHost(runtime);
runtime.Scenes.Register("Bench", 0, scene =>
{
    scene.Physics.AllowSleeping = !awake;
    scene.Physics.SubstepCount = substeps;
    var ground = scene.CreateObject("ground", tag: "ground");
    ground.Transform.Position = new Vector3(0, -0.5f, 0);
    ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

    for (int i = 0; i < bodies; i++)
    {
        var box = scene.CreateObject($"crate{i}", tag: "crate");
        // A 10x20 grid, stacked two high, so some rest, some fall and some touch.
        box.Transform.Position = new Vector3((i % 10) * 2.5f - 12f, 0.5f + (i / 100) * 1.2f + 2f, (i / 10 % 10) * 2.5f - 12f);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<RigidBody>().Mass = 20f;
    }
    for (int i = 0; i < behaviours; i++)
        scene.CreateObject($"b{i}").AddComponent<Spinner>();
});
runtime.Scenes.Load("Bench");
host.Step(300); // let the boxes land and settle

var times = new double[frames];
var watch = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    watch.Restart();
    host.Step();
    times[i] = watch.Elapsed.TotalMilliseconds;
}
Array.Sort(times);
double median = times[frames / 2], p99 = times[(int)(frames * 0.99)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"core-bench: sleeping={(!awake ? "allowed" : "off")} substeps={substeps} behaviours={behaviours} bodies={bodies} frames={frames} median_ms={median:F3} p99_ms={p99:F3} running={runtime.RunningBehaviourCount} physics_bodies={runtime.ActiveScene.Physics.BodyCount}"));
runtime.Dispose();

/// <summary>A typical small behaviour: reads time and turns its object a little every frame.</summary>
sealed class Spinner : Behaviour
{
    private float _angle;
    protected override void OnFrame()
    {
        _angle += 30f * Runtime.Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * 0.01745f);
    }
}
