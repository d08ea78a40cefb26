using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>A knobbly off-road wheel with its axle along X and its hub at the origin: slot 0 tyre, slot 1 rim.</summary>
public static class WheelMeshes
{
    public static Mesh Wheel(float radius, float width, int segments = 14)
    {
        var b = new MeshBuilder("wheel");
        float hw = width * 0.5f;
        b.InSlot(0);
        b.AddCylinder(new Vector3(-hw, 0, 0), new Vector3(hw, 0, 0), radius * 0.94f, radius * 0.94f, segments, caps: false);
        // Sidewalls as rings from the tread in to the rim.
        b.AddCylinder(new Vector3(hw, 0, 0), new Vector3(hw + 0.001f, 0, 0), radius * 0.94f, radius * 0.62f, segments, caps: false);
        b.AddCylinder(new Vector3(-hw, 0, 0), new Vector3(-hw - 0.001f, 0, 0), radius * 0.94f, radius * 0.62f, segments, caps: false);
        // Tread blocks, staggered so the wheel's turning shows.
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * (k + 0.5f) / segments;
            float x = (k % 2 == 0 ? -0.22f : 0.22f) * width;
            using (b.Place(Matrix4x4.CreateRotationX(a)))
                b.AddBox(new Vector3(x, radius * 0.955f, 0), new Vector3(width * 0.48f, radius * 0.09f, radius * 0.2f));
        }
        b.InSlot(1);
        foreach (float side in new[] { -1f, 1f })
        {
            var face = new Vector3(side * (hw - 0.02f), 0, 0);
            b.AddCylinder(face - new Vector3(side * 0.04f, 0, 0), face, radius * 0.62f, radius * 0.62f, segments);
            b.AddCylinder(face, face + new Vector3(side * 0.04f, 0, 0), radius * 0.15f, radius * 0.1f, 6);
            for (int k = 0; k < 5; k++)
                using (b.Place(Matrix4x4.CreateRotationX(MathF.Tau * k / 5f)))
                    b.AddBox(face + new Vector3(side * 0.005f, radius * 0.36f, 0), new Vector3(0.03f, radius * 0.42f, radius * 0.12f));
        }
        return b.Build();
    }

    /// <summary>
    /// The wheel's outline for the sun's shadow maps: a closed drum as wide as the tyre and as round
    /// as its tread. A shadow texel is several centimetres, so the knobs and spokes never show in it,
    /// and this is a tenth of the triangles.
    /// </summary>
    public static Mesh Outline(float radius, float width, int segments = 14)
    {
        var b = new MeshBuilder("wheel-outline");
        float hw = width * 0.5f;
        b.InSlot(0);
        b.AddCylinder(new Vector3(-hw, 0, 0), new Vector3(hw, 0, 0), radius * 0.98f, radius * 0.98f, segments);
        return b.Build();
    }

    public static Material[] Materials() => new[] { MeshPalette.Rubber(), MeshPalette.Rim() };
}
