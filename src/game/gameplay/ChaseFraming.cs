using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>How far behind and above its vehicle the chase camera rides, and where its bonnet view sits; the small ATV wants it closer than the truck.</summary>
public sealed class ChaseFraming : Component
{
    public float Distance = 8f;
    public float Height = 3.2f;
    public float LookHeight = 1.2f;

    /// <summary>Where the bonnet camera sits, in the vehicle's own axes.</summary>
    public System.Numerics.Vector3? Bonnet;
}
