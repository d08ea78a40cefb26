/*
 * Gives tests a world that is already running: the constructor builds a runtime over an in-memory
 * log, registers one scene, loads it and steps once, because a load only lands on a step. Tests
 * then drive frames through Step, look objects up with Obj and read what a Recorder wrote.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

/// <summary>A runtime with one scene built by the test, stepped headless at 60 frames a second.</summary>
internal sealed class CoreWorld : IDisposable
{
    public readonly MemoryLog Log = new();
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;

    public CoreWorld(Action<Scene> build, string name = "Test")
    {
        Runtime = new Runtime(new PlatformServices(Log)) { RethrowBehaviourErrors = true };
        Host = new HeadlessHost(Runtime);
        Runtime.Scenes.Register(name, 0, build);
        Runtime.Scenes.Load(name);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Throws with the missing name rather than returning null, so a typo in a test fails at the
    /// lookup.
    /// </summary>
    public SceneObject Obj(string name) => Runtime.ActiveScene.FindIncludingInactive(name) ?? throw new InvalidOperationException(name);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every step it gets into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Scene builders may replace this list after AddComponent, because create is noted only once
    /// the build callback is over.
    /// </summary>
    public List<string> Journal = new();

    private void Note(string step) => Journal.Add($"{Owner.Name}.{step}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnFrame() => Note("frame");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnDisable() => Note("disable");
}
