namespace Ridgehaul.Platform;

// Placeholder until the physics bridge lands.
public abstract class Collider : Component
{
    public bool Enabled = true;
    public bool IsTrigger;
}
