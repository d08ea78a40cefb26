namespace Ridgehaul.Platform;

// Placeholder until the physics bridge lands.
public sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    public void Step(float dt) { }
    public void Dispose() { }
}
