using Ridgehaul.Platform;

namespace Ridgehaul;

#pragma warning disable CS8981 // The game's own name for it, lower case and all.
/// <summary>Looks straight down every physics step and sets off a breakable rock found below.</summary>
public sealed class checkrocked : Behaviour
{
    /// <summary>The latest downward cast; null when it found nothing.</summary>
    public RaycastHit? hit;
}
