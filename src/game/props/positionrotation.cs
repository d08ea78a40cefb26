using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Gives a placed prop a small random twist of position, orientation and size, once. The
/// orientation is a multiple of the placed angles, so an unturned prop stays unturned.
/// </summary>
public sealed class positionrotation : Behaviour
{
    // Shared scratch: each prop overwrites them with its own draws right before using them.
    public static float rotation;
    public static float position;
    public static float scale;

    protected override void OnStart()
    {
        // Props are looks only: their draws come from the cosmetic stream.
        var random = Runtime.Services.CosmeticRandom;
        rotation = random.Range(0, 361);
        position = random.Range(-0.1f, 0.1f);
        scale = random.Range(-0.2f, 0.1f);

        Transform.LocalPosition += new Vector3(position);
        Transform.LocalEulerAngles *= rotation;
        Transform.LocalScale += new Vector3(scale);
    }
}
