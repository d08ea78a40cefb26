using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

#pragma warning disable CS8981 // The game's own name for it, lower case and all.
/// <summary>An orbiting camera: picks one of two styles, looks at its target and circles it.</summary>
public sealed class camerascript : Behaviour
{
    public SceneObject? car;
    public SceneObject? conf1;
    public SceneObject? conf2;

    /// <summary>Centre of the orbit: where the target stood before the first frame.</summary>
    public Vector3 point;

    /// <summary>The style, 1 or 2; the latest draw of any orbiting camera wins.</summary>
    public static int rnd;
}
