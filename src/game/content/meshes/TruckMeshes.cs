using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// The cargo truck in three parts and its wheel places. Origin on the ground under the middle
/// of the truck, +Z forward. The cab and the bed are the two painted parts: their paint is
/// material slot 2 of each (0 trim, 1 glass or bed floor, 2 paint, 3 lights).
/// </summary>
public static class TruckMeshes
{
    public const int PaintSlot = 2;
    public const float WheelRadius = 0.5f;
    public const float WheelWidth = 0.42f;

    /// <summary>Wheel hub centres: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] WheelCenters =
    {
        new(-0.98f, WheelRadius, 1.75f), new(0.98f, WheelRadius, 1.75f),
        new(-0.98f, WheelRadius, -1.55f), new(0.98f, WheelRadius, -1.55f),
    };

    /// <summary>Top of the bed floor, and the inside of the bed walls (x half width, z back and front).</summary>
    public const float BedFloorHeight = 1.2f;
    public const float BedInnerHalfWidth = 0.9f;
    public const float BedInnerBack = -2.6f;
    public const float BedInnerFront = 0.6f;
    public const float BedWallHeight = 0.38f;

    /// <summary>Where the driver's hips go, sitting on the left.</summary>
    public static readonly Vector3 DriverSeat = new(-0.45f, 1.55f, 1.2f);

    public static Mesh Cab()
    {
        var b = new MeshBuilder("truck-cab");
        b.InSlot(PaintSlot);
        b.AddBoxBetween(new Vector3(-1f, 1.05f, 0.8f), new Vector3(1f, 1.75f, 2.8f));
        b.AddBoxBetween(new Vector3(-0.95f, 1.75f, 0.8f), new Vector3(0.95f, 2.55f, 1.85f));
        // The windscreen leans back from the bonnet to the roof.
        b.AddWedge(new Vector3(0f, 2.15f, 2.05f), new Vector3(1.9f, 0.8f, 0.4f));

        b.InSlot(1);
        var inside = new Vector3(0f, 1.9f, 1.4f);
        var lift = Vector3.Normalize(new Vector3(0f, 0.4f, 0.8f)) * 0.01f;
        b.AddConvexFace(inside, new Vector3(0.85f, 1.82f, 2.21f) + lift, new Vector3(-0.85f, 1.82f, 2.21f) + lift,
                        new Vector3(-0.85f, 2.48f, 1.88f) + lift, new Vector3(0.85f, 2.48f, 1.88f) + lift);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * 0.955f;
            b.AddConvexFace(inside, new Vector3(x, 1.85f, 0.95f), new Vector3(x, 2.42f, 0.95f), new Vector3(x, 2.42f, 1.75f), new Vector3(x, 1.85f, 1.75f));
        }
        b.AddConvexFace(inside, new Vector3(0.75f, 1.9f, 0.795f), new Vector3(-0.75f, 1.9f, 0.795f), new Vector3(-0.75f, 2.4f, 0.795f), new Vector3(0.75f, 2.4f, 0.795f));

        b.InSlot(0);
        b.AddBoxBetween(new Vector3(-0.72f, 1.12f, 2.8f), new Vector3(0.72f, 1.62f, 2.83f));
        for (float y = 1.2f; y < 1.6f; y += 0.12f)
            b.AddBoxBetween(new Vector3(-0.7f, y, 2.83f), new Vector3(0.7f, y + 0.05f, 2.86f));
        foreach (float side in new[] { -1f, 1f })
        {
            // Wheel arch flares over the front wheels and mirrors on stalks.
            b.AddBoxBetween(new Vector3(side * 0.82f, 1.02f, 1.05f), new Vector3(side * 1.2f, 1.16f, 2.45f));
            b.AddBoxBetween(new Vector3(side * 0.95f, 2.0f, 1.9f), new Vector3(side * 1.12f, 2.05f, 1.95f));
            b.AddBoxBetween(new Vector3(side * 1.1f, 1.9f, 1.86f), new Vector3(side * 1.2f, 2.15f, 1.96f));
        }
        b.AddBoxBetween(new Vector3(-0.97f, 2.55f, 0.9f), new Vector3(0.97f, 2.6f, 1.75f));

        b.InSlot(3);
        foreach (float side in new[] { -1f, 1f })
            b.AddBoxBetween(new Vector3(side * 0.78f, 1.4f, 2.8f), new Vector3(side * 0.97f, 1.6f, 2.84f));
        return b.Build();
    }

    public static Mesh Bed()
    {
        var b = new MeshBuilder("truck-bed");
        b.InSlot(1);
        b.AddBoxBetween(new Vector3(-1f, 1.05f, -2.7f), new Vector3(1f, BedFloorHeight, 0.7f));
        b.InSlot(PaintSlot);
        float top = BedFloorHeight + BedWallHeight;
        b.AddBoxBetween(new Vector3(-1f, BedFloorHeight, -2.7f), new Vector3(-BedInnerHalfWidth, top, 0.7f));
        b.AddBoxBetween(new Vector3(BedInnerHalfWidth, BedFloorHeight, -2.7f), new Vector3(1f, top, 0.7f));
        b.AddBoxBetween(new Vector3(-BedInnerHalfWidth, BedFloorHeight, BedInnerFront), new Vector3(BedInnerHalfWidth, top + 0.12f, 0.7f));
        b.AddBoxBetween(new Vector3(-BedInnerHalfWidth, BedFloorHeight, -2.7f), new Vector3(BedInnerHalfWidth, top, BedInnerBack));
        b.InSlot(0);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBoxBetween(new Vector3(side * 0.82f, 1.0f, -2.2f), new Vector3(side * 1.2f, 1.12f, -0.9f));
            b.AddBoxBetween(new Vector3(side * 1f, top - 0.02f, -2.7f), new Vector3(side * 0.88f, top + 0.03f, 0.7f));
        }
        b.InSlot(3);
        foreach (float side in new[] { -1f, 1f })
            b.AddBoxBetween(new Vector3(side * 0.68f, 1.28f, -2.73f), new Vector3(side * 0.92f, 1.45f, -2.7f));
        return b.Build();
    }

    /// <summary>Frame, axles and bumpers: slot 0 dark metal, slot 1 bright metal.</summary>
    public static Mesh Chassis()
    {
        var b = new MeshBuilder("truck-chassis");
        b.InSlot(0);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBoxBetween(new Vector3(side * 0.48f, 0.72f, -2.65f), new Vector3(side * 0.62f, 0.92f, 2.75f));
            b.AddBoxBetween(new Vector3(side * 0.5f, 0.92f, 1.5f), new Vector3(side * 0.6f, 1.05f, 2.0f));
            b.AddBoxBetween(new Vector3(side * 0.5f, 0.92f, -2f), new Vector3(side * 0.6f, 1.05f, -1.1f));
            // Step under the doors.
            b.AddBoxBetween(new Vector3(side * 0.62f, 0.82f, 0.85f), new Vector3(side * 1.05f, 0.88f, 1.45f));
        }
        foreach (float z in new[] { WheelCenters[0].Z, WheelCenters[2].Z })
        {
            b.AddCylinder(new Vector3(-0.85f, WheelRadius, z), new Vector3(0.85f, WheelRadius, z), 0.07f, 0.07f, 6);
            b.AddSphere(new Vector3(0f, WheelRadius, z), 0.18f, 0);
            b.AddBoxBetween(new Vector3(-0.08f, WheelRadius, z - 0.08f), new Vector3(0.08f, 0.75f, z + 0.08f));
        }
        b.AddCylinder(new Vector3(0f, WheelRadius, WheelCenters[0].Z - 0.1f), new Vector3(0f, WheelRadius, WheelCenters[2].Z + 0.1f), 0.05f, 0.05f, 6);
        b.InSlot(1);
        b.AddBoxBetween(new Vector3(-1.1f, 0.72f, 2.75f), new Vector3(1.1f, 0.98f, 2.98f));
        b.AddBoxBetween(new Vector3(-1.05f, 0.75f, -2.85f), new Vector3(1.05f, 0.95f, -2.65f));
        b.AddCylinder(new Vector3(0.7f, 0.7f, -1f), new Vector3(0.7f, 0.7f, -2.75f), 0.05f, 0.05f, 6);
        return b.Build();
    }

    /// <summary>Materials for the cab in slot order, with the given paint.</summary>
    public static Material[] CabMaterials(Material paint) => new[] { MeshPalette.Trim(), MeshPalette.Glass(), paint, MeshPalette.Headlight() };

    public static Material[] BedMaterials(Material paint) => new[] { MeshPalette.Trim(), MeshPalette.DarkWood(), paint, MeshPalette.TailLight() };

    public static Material[] ChassisMaterials() => new[] { MeshPalette.DarkMetal(), MeshPalette.Metal() };
}
