using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Turns a vehicle preview slowly and paints it for whichever slot panel is showing, so the
/// model always matches the slot the player is looking at.
/// </summary>
public sealed class VehicleTurntable : Behaviour
{
    public float degreesPerSecond = 22f;

    /// <summary>The slot panels, slot 1 first; empty for a preview that only turns.</summary>
    public SceneObject[] slots = Array.Empty<SceneObject>();

    /// <summary>Entry k − 1 is the paint of slot k.</summary>
    public Material[] paints = Array.Empty<Material>();

    /// <summary>The painted parts of the model, and which material of each is the paint.</summary>
    public MeshRenderer[] painted = Array.Empty<MeshRenderer>();
    public int paintSlot;

    private int _shown;

    protected override void OnFrame()
    {
        Transform.Rotate(System.Numerics.Vector3.UnitY, degreesPerSecond * Runtime.Time.RealDeltaTime);
        int slot = 0;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].ActiveInHierarchy) { slot = i + 1; break; }
        if (slot == 0 || slot == _shown || slot > paints.Length) return;
        _shown = slot;
        foreach (var r in painted)
        {
            var materials = r.Materials;
            if (paintSlot < materials.Length) materials[paintSlot] = paints[slot - 1];
            r.Materials = materials;
        }
    }
}
