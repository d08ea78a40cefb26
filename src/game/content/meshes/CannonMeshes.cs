using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// A field cannon in two parts so the barrel can be aimed: the carriage stands on the ground at
/// the origin facing +Z, and the barrel turns about <see cref="Pivot"/> on it.
/// </summary>
public static class CannonMeshes
{
    /// <summary>Where the barrel's origin sits on the carriage.</summary>
    public static readonly Vector3 Pivot = new(0f, 0.95f, 0.1f);

    /// <summary>The muzzle along the barrel from its origin, for where shots start.</summary>
    public static readonly Vector3 Muzzle = new(0f, 0f, 1.55f);

    /// <summary>Carriage: slot 0 iron fittings, slot 1 wood.</summary>
    public static Mesh Carriage()
    {
        var b = new MeshBuilder("cannon-carriage");
        b.InSlot(1);
        foreach (float side in new[] { -1f, 1f })
        {
            using (b.Place(Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(side * 0.3f, 0f, 0f)))
                b.AddWedge(new Vector3(0f, 0.7f, 0.3f), new Vector3(0.1f, 0.5f, 1.4f), 0.18f);
            b.AddCylinder(new Vector3(side * 0.42f, 0.55f, 0.15f), new Vector3(side * 0.54f, 0.55f, 0.15f), 0.55f, 0.55f, 12);
        }
        b.AddBoxBetween(new Vector3(-0.22f, 0.35f, -1.2f), new Vector3(0.22f, 0.5f, -0.2f));
        b.InSlot(0);
        b.AddCylinder(new Vector3(-0.6f, 0.55f, 0.15f), new Vector3(0.6f, 0.55f, 0.15f), 0.06f, 0.06f, 6);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddCylinder(new Vector3(side * 0.54f, 0.55f, 0.15f), new Vector3(side * 0.58f, 0.55f, 0.15f), 0.12f, 0.12f, 8);
            b.AddCylinder(new Vector3(side * 0.41f, 0.55f, 0.15f), new Vector3(side * 0.55f, 0.55f, 0.15f), 0.57f, 0.57f, 12, caps: false);
        }
        b.AddCylinder(Pivot - new Vector3(0.36f, 0f, 0f), Pivot + new Vector3(0.36f, 0f, 0f), 0.05f, 0.05f, 6);
        return b.Build();
    }

    /// <summary>Barrel along +Z from its trunnions at the origin: slot 0 iron.</summary>
    public static Mesh Barrel()
    {
        var b = new MeshBuilder("cannon-barrel");
        b.AddSphere(new Vector3(0f, 0f, -0.55f), 0.22f, 1);
        b.AddCylinder(new Vector3(0f, 0f, -0.55f), new Vector3(0f, 0f, 1.4f), 0.26f, 0.18f, 12);
        b.AddCylinder(new Vector3(0f, 0f, 1.35f), Muzzle, 0.23f, 0.23f, 12);
        foreach (float z in new[] { -0.2f, 0.5f })
            b.AddCylinder(new Vector3(0f, 0f, z), new Vector3(0f, 0f, z + 0.06f), 0.27f, 0.27f, 12);
        b.AddCylinder(new Vector3(-0.32f, 0f, 0f), new Vector3(0.32f, 0f, 0f), 0.07f, 0.07f, 6);
        return b.Build();
    }

    public static Material[] CarriageMaterials() => new[] { MeshPalette.DarkMetal(), MeshPalette.Wood() };

    public static Material[] BarrelMaterials() => new[] { MeshPalette.DarkMetal() };
}
