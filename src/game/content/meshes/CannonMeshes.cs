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
    public static Mesh Carriage() => MeshShelf.Shared("cannon-carriage", BuildCarriage);

    private static Mesh BuildCarriage()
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
    public static Mesh Barrel() => MeshShelf.Shared("cannon-barrel", BuildBarrel);

    private static Mesh BuildBarrel()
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

    /// <summary>The mouth of <see cref="Launcher"/> from its origin on the ground.</summary>
    public static readonly Vector3 LauncherMuzzle = new(0f, 0.9f, 1.05f);

    /// <summary>The mouth of <see cref="AirCannon"/> from its origin on the ground.</summary>
    public static readonly Vector3 AirCannonMuzzle = new(0f, 1.3f, 1.5f);

    /// <summary>
    /// A stubby boulder launcher facing +Z: a wide iron tube on a timber sledge. Slot 0 iron,
    /// slot 1 wood.
    /// </summary>
    public static Mesh Launcher() => MeshShelf.Shared("launcher", BuildLauncher);

    private static Mesh BuildLauncher()
    {
        var b = new MeshBuilder("launcher");
        b.InSlot(1);
        foreach (float side in new[] { -1f, 1f })
            b.AddBoxBetween(new Vector3(side * 0.75f - 0.12f, 0f, -1.1f), new Vector3(side * 0.75f + 0.12f, 0.22f, 1.0f));
        b.AddBoxBetween(new Vector3(-0.87f, 0.22f, -0.9f), new Vector3(0.87f, 0.42f, 0.8f));
        using (b.Place(Matrix4x4.CreateRotationY(MathF.PI)))
            b.AddWedge(new Vector3(0f, 0.58f, 0.3f), new Vector3(1.1f, 0.32f, 0.9f), 0.05f);
        b.InSlot(0);
        var back = new Vector3(0f, LauncherMuzzle.Y, -0.75f);
        b.AddSphere(back, 0.5f, 1);
        b.AddCylinder(back, LauncherMuzzle, 0.62f, 0.6f, 14);
        b.AddCylinder(LauncherMuzzle - new Vector3(0f, 0f, 0.12f), LauncherMuzzle, 0.7f, 0.7f, 14);
        b.AddCylinder(new Vector3(0f, LauncherMuzzle.Y, -0.1f), new Vector3(0f, LauncherMuzzle.Y, -0.02f), 0.66f, 0.66f, 14);
        return b.Build();
    }

    public static Material[] LauncherMaterials() => new[] { MeshPalette.DarkMetal(), MeshPalette.DarkWood() };

    /// <summary>
    /// An air cannon facing +Z: a flared barrel on a round pedestal with its air tank behind.
    /// Slot 0 metal, slot 1 painted tank and pedestal.
    /// </summary>
    public static Mesh AirCannon() => MeshShelf.Shared("air-cannon", BuildAirCannon);

    private static Mesh BuildAirCannon()
    {
        var b = new MeshBuilder("air-cannon");
        b.InSlot(1);
        b.AddCylinder(Vector3.Zero, new Vector3(0f, 0.25f, 0f), 0.8f, 0.7f, 16);
        b.AddCylinder(new Vector3(0f, 0.25f, 0f), new Vector3(0f, 0.95f, 0f), 0.3f, 0.25f, 10);
        b.AddCylinder(new Vector3(-0.45f, 1.3f, -1.2f), new Vector3(0.45f, 1.3f, -1.2f), 0.4f, 0.4f, 14);
        b.AddSphere(new Vector3(-0.45f, 1.3f, -1.2f), 0.4f, 1, new Vector3(0.4f, 1f, 1f));
        b.AddSphere(new Vector3(0.45f, 1.3f, -1.2f), 0.4f, 1, new Vector3(0.4f, 1f, 1f));
        b.InSlot(0);
        b.AddBoxBetween(new Vector3(-0.4f, 0.95f, -0.5f), new Vector3(0.4f, 1.05f, 0.5f));
        b.AddCylinder(new Vector3(0f, AirCannonMuzzle.Y, -0.85f), new Vector3(0f, AirCannonMuzzle.Y, 0.9f), 0.32f, 0.34f, 14);
        b.AddCylinder(new Vector3(0f, AirCannonMuzzle.Y, 0.9f), AirCannonMuzzle, 0.34f, 0.5f, 14, caps: false);
        b.AddCylinder(AirCannonMuzzle - new Vector3(0f, 0f, 0.04f), AirCannonMuzzle, 0.52f, 0.52f, 14);
        b.AddCylinder(new Vector3(0f, AirCannonMuzzle.Y, -0.85f), new Vector3(0f, AirCannonMuzzle.Y, -1.2f), 0.08f, 0.08f, 6);
        return b.Build();
    }

    public static Material[] AirCannonMaterials() => new[] { MeshPalette.Metal(), MeshPalette.Paint(0.55f, 0.08f, 0.05f) };

    /// <summary>A round shot of this radius about its centre: one material.</summary>
    public static Mesh Ball(float radius) => MeshShelf.Shared($"cannonball {radius:R}", () => BuildBall(radius));

    private static Mesh BuildBall(float radius)
    {
        var b = new MeshBuilder("cannonball");
        b.AddSphere(Vector3.Zero, radius, 2);
        return b.Build();
    }

    /// <summary>A rough boulder of about this radius about its centre, so it rolls where its collider does: one material.</summary>
    public static Mesh Boulder(float radius, uint seed = 3) => MeshShelf.Shared($"boulder {radius:R} {seed}", () => BuildBoulder(radius, seed));

    private static Mesh BuildBoulder(float radius, uint seed)
    {
        var b = new MeshBuilder("boulder");
        b.AddLump(Vector3.Zero, new Vector3(radius), 0.12f, seed);
        return b.Build();
    }

    public static Material[] CarriageMaterials() => new[] { MeshPalette.DarkMetal(), MeshPalette.Wood() };

    public static Material[] BarrelMaterials() => new[] { MeshPalette.DarkMetal() };
}
