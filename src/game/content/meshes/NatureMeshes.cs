using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>Scenery standing on the ground at the origin.</summary>
public static class NatureMeshes
{
    /// <summary>A fir: slot 0 trunk, slot 1 three tiers of needles. About 5 m tall at scale 1.</summary>
    public static Mesh Tree()
    {
        var b = new MeshBuilder("tree");
        b.InSlot(0);
        b.AddCylinder(Vector3.Zero, new Vector3(0, 1.3f, 0), 0.22f, 0.16f, 6, caps: false);
        b.InSlot(1);
        b.AddCylinder(new Vector3(0, 0.9f, 0), new Vector3(0, 2.9f, 0), 1.5f, 0f, 8);
        b.AddCylinder(new Vector3(0, 2.0f, 0), new Vector3(0, 3.9f, 0), 1.15f, 0f, 8);
        b.AddCylinder(new Vector3(0, 3.0f, 0), new Vector3(0, 5.0f, 0), 0.8f, 0f, 7);
        return b.Build();
    }

    public static Material[] TreeMaterials() => new[] { MeshPalette.Bark(), MeshPalette.Leaves() };

    /// <summary>A faceted boulder about 1 m across, sunk a little into the ground; the seed picks its shape. One material.</summary>
    public static Mesh Rock(uint seed = 1)
    {
        var b = new MeshBuilder("rock");
        b.AddLump(new Vector3(0, 0.25f, 0), new Vector3(0.55f, 0.4f, 0.48f), 0.22f, seed);
        return b.Build();
    }
}
