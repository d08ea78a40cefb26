namespace Ridgehaul.Platform;

// Placeholder until the physics bridge lands.
public sealed class Collision
{
    public Collision(Collider other) => Collider = other;
    public Collider Collider { get; }
    public SceneObject Object => Collider.Owner;
}
