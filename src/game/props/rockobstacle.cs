using Ridgehaul.Platform;

namespace Ridgehaul;

#pragma warning disable CS8981 // The game's own name for it, lower case and all.
/// <summary>A loose rock that goes back to its parent's origin when it falls into the bad water.</summary>
public sealed class rockobstacle : Behaviour
{
}
