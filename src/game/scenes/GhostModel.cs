/*
 * Builds a truck and an ATV under one root from the ordinary vehicle meshes, with one see-through
 * material shared by the whole model. Wheels and Build both go through Part, which makes one
 * object with one renderer. The root is returned inactive, so nothing shows until a caller
 * activates it.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The ghost: a see-through copy of each vehicle's body and wheels, with no body or collider,
/// so it can drive through the player without touching the run.
/// </summary>
public static class GhostModel
{
    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject("ghost");
        // The alpha of 0.38 gives the see-through look; because the material is shared, changing
        // it changes the whole ghost.
        var ghostLook = new Material("ghost", new Vector4(0.8f, 0.9f, 1f, 0.38f));

        var truck = scene.CreateObject("ghost-truck", root);
        Part(scene, truck, "ghost-cab", TruckMeshes.Cab(), ghostLook, Vector3.Zero);
        Part(scene, truck, "ghost-bed", TruckMeshes.Bed(), ghostLook, Vector3.Zero);
        Part(scene, truck, "ghost-chassis", TruckMeshes.Chassis(), ghostLook, Vector3.Zero);
        Wheels(scene, truck, WheelMeshes.Wheel(TruckMeshes.WheelRadius, TruckMeshes.WheelWidth), TruckMeshes.WheelCenters, ghostLook);

        var atv = scene.CreateObject("ghost-atv", root);
        Part(scene, atv, "ghost-shell", AtvMeshes.Body(), ghostLook, Vector3.Zero);
        Part(scene, atv, "ghost-fenders", AtvMeshes.Fenders(), ghostLook, Vector3.Zero);
        Part(scene, atv, "ghost-frame", AtvMeshes.Frame(), ghostLook, Vector3.Zero);
        Part(scene, atv, "ghost-rider", DriverMeshes.OnAtv(), ghostLook, AtvMeshes.RiderSeat);
        Wheels(scene, atv, WheelMeshes.Wheel(AtvMeshes.WheelRadius, AtvMeshes.WheelWidth, 12), AtvMeshes.WheelCenters, ghostLook);

        // Switching off the common parent hides both vehicles; activating the root again does not
        // choose between truck and ATV.
        root.SetActive(false);
        return root;
    }

    private static void Wheels(Scene scene, SceneObject parent, Mesh mesh, Vector3[] centres, Material look)
    {
        // The mesh is shared and only the position differs. Names count from one, so index 0
        // becomes ghost-wheel1.
        for (int i = 0; i < centres.Length; i++) Part(scene, parent, $"ghost-wheel{i + 1}", mesh, look, centres[i]);
    }

    private static void Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material look, Vector3 at)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = new[] { look };
    }
}
