using Ridgehaul.Platform;

namespace Ridgehaul;

#pragma warning disable CS8981 // The game's own name for it, lower case and all.
/// <summary>A breakable rock's blast, off until something enables it: swaps the rock for a broken copy.</summary>
public sealed class blasteffect : Behaviour
{
    /// <summary>Template of the broken rock.</summary>
    public SceneObject? fractured;

    /// <summary>The broken copy made most recently by any blast.</summary>
    public static SceneObject? frac;
}
