using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>A cargo crate on the truck bed: touching the terrain or the bad water loses it.</summary>
public sealed class Cargoscript : Behaviour
{
    /// <summary>Crate-lost sound; on another object, since the crate is already off when it starts.</summary>
    public AudioSource? cargodrop;
}
