using Ridgehaul.Platform;

namespace Ridgehaul;

#pragma warning disable CS8981 // The game's own name for it, lower case and all.
/// <summary>Gives a placed prop a small random twist of position, orientation and size, once.</summary>
public sealed class positionrotation : Behaviour
{
    // Shared scratch: each prop overwrites them with its own draws right before using them.
    public static float rotation;
    public static float position;
    public static float scale;
}
