using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// The ATV: a frame with seat and handlebars, and two painted parts (the body and the fenders)
/// of one material each. Origin on the ground under the middle, +Z forward.
/// </summary>
public static class AtvMeshes
{
    public const float WheelRadius = 0.32f;
    public const float WheelWidth = 0.26f;

    /// <summary>Wheel hub centres: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] WheelCenters =
    {
        new(-0.5f, WheelRadius, 0.62f), new(0.5f, WheelRadius, 0.62f),
        new(-0.52f, WheelRadius, -0.56f), new(0.52f, WheelRadius, -0.56f),
    };

    /// <summary>Where the rider's hips go, and the middle of the handlebar grips.</summary>
    public static readonly Vector3 RiderSeat = new(0f, 0.92f, -0.2f);
    public static readonly Vector3 Handlebar = new(0f, 1.02f, 0.36f);

    /// <summary>Body shell over the engine and under the seat; one material.</summary>
    public static Mesh Body()
    {
        var b = new MeshBuilder("atv-body");
        b.AddBoxBetween(new Vector3(-0.27f, 0.5f, -0.05f), new Vector3(0.27f, 0.78f, 0.5f));
        b.AddBoxBetween(new Vector3(-0.24f, 0.55f, -0.62f), new Vector3(0.24f, 0.8f, -0.05f));
        using (b.Place(Matrix4x4.CreateRotationY(MathF.PI)))
            b.AddWedge(new Vector3(0f, 0.64f, -0.7f), new Vector3(0.5f, 0.28f, 0.4f), 0.08f);
        b.AddBoxBetween(new Vector3(-0.2f, 0.42f, 0.9f), new Vector3(0.2f, 0.6f, 1.0f));
        return b.Build();
    }

    /// <summary>Four wheel fenders joined by the footboards; one material.</summary>
    public static Mesh Fenders()
    {
        var b = new MeshBuilder("atv-fenders");
        foreach (float side in new[] { -1f, 1f })
        {
            float x0 = side * 0.26f, x1 = side * 0.68f;
            b.AddBoxBetween(new Vector3(x0, 0.66f, 0.3f), new Vector3(x1, 0.74f, 0.88f));
            b.AddBoxBetween(new Vector3(x0, 0.68f, -0.88f), new Vector3(x1, 0.76f, -0.25f));
            // Dropped lips at the ends of each fender.
            b.AddBoxBetween(new Vector3(x0, 0.54f, 0.84f), new Vector3(x1, 0.7f, 0.92f));
            b.AddBoxBetween(new Vector3(x0, 0.56f, -0.92f), new Vector3(x1, 0.72f, -0.84f));
            b.AddBoxBetween(new Vector3(x0, 0.36f, -0.25f), new Vector3(side * 0.56f, 0.41f, 0.3f));
        }
        return b.Build();
    }

    /// <summary>Frame, engine, seat, handlebars and lamps: slot 0 dark metal, 1 seat, 2 bright metal, 3 lamps.</summary>
    public static Mesh Frame()
    {
        var b = new MeshBuilder("atv-frame");
        b.InSlot(0);
        b.AddBoxBetween(new Vector3(-0.2f, 0.26f, -0.3f), new Vector3(0.2f, 0.52f, 0.3f));
        foreach (float side in new[] { -1f, 1f })
            b.AddBoxBetween(new Vector3(side * 0.14f, 0.3f, -0.7f), new Vector3(side * 0.2f, 0.38f, 0.8f));
        b.AddCylinder(new Vector3(-0.52f, WheelRadius, 0.62f), new Vector3(0.52f, WheelRadius, 0.62f), 0.035f, 0.035f, 6);
        b.AddCylinder(new Vector3(-0.54f, WheelRadius, -0.56f), new Vector3(0.54f, WheelRadius, -0.56f), 0.04f, 0.04f, 6);
        b.AddCylinder(new Vector3(0f, 0.62f, 0.5f), Handlebar - new Vector3(0f, 0f, 0.02f), 0.03f, 0.03f, 6);
        b.InSlot(1);
        b.AddBoxBetween(new Vector3(-0.19f, 0.8f, -0.55f), new Vector3(0.19f, 0.9f, 0.08f));
        b.AddCylinder(Handlebar + new Vector3(-0.42f, 0f, 0f), Handlebar + new Vector3(-0.3f, 0f, 0f), 0.028f, 0.028f, 6);
        b.AddCylinder(Handlebar + new Vector3(0.3f, 0f, 0f), Handlebar + new Vector3(0.42f, 0f, 0f), 0.028f, 0.028f, 6);
        b.InSlot(2);
        b.AddCylinder(Handlebar + new Vector3(-0.3f, 0f, 0f), Handlebar + new Vector3(0.3f, 0f, 0f), 0.018f, 0.018f, 6);
        // Racks front and rear.
        foreach (float z in new[] { 0.72f, -0.74f })
        {
            float y = z > 0 ? 0.8f : 0.84f;
            b.AddBoxBetween(new Vector3(-0.4f, y, z - 0.13f), new Vector3(0.4f, y + 0.03f, z - 0.1f));
            b.AddBoxBetween(new Vector3(-0.4f, y, z + 0.1f), new Vector3(0.4f, y + 0.03f, z + 0.13f));
            b.AddBoxBetween(new Vector3(-0.4f, y, z - 0.13f), new Vector3(-0.37f, y + 0.03f, z + 0.13f));
            b.AddBoxBetween(new Vector3(0.37f, y, z - 0.13f), new Vector3(0.4f, y + 0.03f, z + 0.13f));
        }
        b.AddCylinder(new Vector3(0.12f, 0.42f, -0.2f), new Vector3(0.12f, 0.48f, -0.95f), 0.035f, 0.04f, 6);
        b.InSlot(3);
        foreach (float side in new[] { -1f, 1f })
            b.AddBoxBetween(new Vector3(side * 0.06f, 0.47f, 1.0f), new Vector3(side * 0.17f, 0.56f, 1.02f));
        return b.Build();
    }

    public static Material[] FrameMaterials() => new[] { MeshPalette.DarkMetal(), MeshPalette.Seat(), MeshPalette.Metal(), MeshPalette.Headlight() };
}
