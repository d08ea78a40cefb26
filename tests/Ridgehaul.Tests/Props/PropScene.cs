/*
 * Builds the scenes for the prop tests: Open resets the game's statics, registers the caller's
 * build action as a level and loads it, while Ground and Box are the helpers such an action uses
 * to place colliders. Angle measures how far two rotations are apart.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Props;

/// <summary>A small hand-built scene in the headless harness, with the statics the props touch put back.</summary>
internal static class PropScene
{
    public static HeadlessHarness Open(Action<Scene> build, int seed = 1)
    {
        GameStatics.FreshStart();
        // Set after FreshStart, which would otherwise have the last word, and before Load, so
        // scripts in the scene start with these values.
        GamePlay.cargoamount = 3;
        vibration.vib = true;

        var h = new HeadlessHarness(r => r.Register("Props", 0, build), seed);
        h.Load("Props");
        return h;
    }

    /// <summary>A level square of static ground facing up, <paramref name="half"/> metres each way.</summary>
    public static SceneObject Ground(Scene s, string name, string tag, Vector3 at, float half)
    {
        var o = s.CreateObject(name, null, tag);
        o.Transform.Position = at;
        o.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return o;
    }

    public static SceneObject Box(Scene s, string name, string tag, Vector3 at, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent, tag);
        // This is the world position even when a parent is given.
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Takes the absolute dot product because q and -q are the same rotation. For a quarter turn
    /// the dot is 0.707, Acos gives 45 degrees, and doubling gives 90.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b) =>
        EulerMath.Deg(2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)));
}
