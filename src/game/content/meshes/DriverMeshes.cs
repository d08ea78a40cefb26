using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// A seated low-poly driver with the hips at the origin, facing +Z. Arms and legs reach for
/// the given right hand and right foot places (the left side mirrors them). Slots: 0 skin,
/// 1 jacket, 2 trousers, 3 helmet, 4 gloves and boots.
/// </summary>
public static class DriverMeshes
{
    private const float UpperArm = 0.33f, ForeArm = 0.33f, Thigh = 0.45f, Shin = 0.45f;

    /// <summary>Hands on the ATV's grips and feet on its footboards, from <see cref="AtvMeshes.RiderSeat"/>.</summary>
    public static Mesh OnAtv() => Seated(AtvMeshes.Handlebar + new Vector3(0.36f, 0f, 0f) - AtvMeshes.RiderSeat, new Vector3(0.42f, -0.5f, 0.12f));

    /// <summary>Hands on a steering wheel in front of the chest, feet on the pedals.</summary>
    public static Mesh InTruck() => Seated(new Vector3(0.18f, 0.34f, 0.46f), new Vector3(0.15f, -0.45f, 0.7f));

    public static Mesh Seated(Vector3 rightHand, Vector3 rightFoot)
    {
        var b = new MeshBuilder("driver");
        b.InSlot(2);
        b.AddBox(new Vector3(0f, 0.06f, 0.02f), new Vector3(0.34f, 0.16f, 0.26f));
        b.InSlot(1);
        // A slight lean towards the controls.
        using (b.Place(Matrix4x4.CreateRotationX(0.2f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0.02f)))
        {
            b.AddBox(new Vector3(0f, 0.24f, 0f), new Vector3(0.38f, 0.44f, 0.24f));
            b.AddBox(new Vector3(0f, 0.44f, 0f), new Vector3(0.44f, 0.1f, 0.22f));
        }
        var neck = new Vector3(0f, 0.6f, 0.13f);
        b.InSlot(0);
        b.AddCylinder(neck - new Vector3(0f, 0.05f, 0.02f), neck + new Vector3(0f, 0.05f, 0f), 0.065f, 0.06f, 6);
        var head = neck + new Vector3(0f, 0.13f, 0.03f);
        b.AddSphere(head, 0.11f, 1);
        b.InSlot(3);
        b.AddSphere(head + new Vector3(0f, 0.035f, -0.035f), 0.13f, 1, new Vector3(1f, 0.95f, 1.05f));
        b.InSlot(4);
        b.AddBox(head + new Vector3(0f, 0.05f, 0.1f), new Vector3(0.2f, 0.05f, 0.06f));

        foreach (float side in new[] { -1f, 1f })
        {
            var mirror = new Vector3(side, 1f, 1f);
            var shoulder = new Vector3(0.21f, 0.52f, 0.12f) * mirror;
            var hand = rightHand * mirror;
            var elbow = Joint(shoulder, hand, UpperArm, ForeArm, new Vector3(side * 0.8f, -1f, -0.3f));
            b.InSlot(1);
            b.AddSphere(shoulder, 0.065f, 0);
            b.AddCylinder(shoulder, elbow, 0.06f, 0.05f, 6);
            b.AddCylinder(elbow, hand, 0.05f, 0.042f, 6);
            b.InSlot(4);
            b.AddSphere(hand, 0.055f, 0);

            var hip = new Vector3(0.1f, 0.02f, 0.06f) * mirror;
            var foot = rightFoot * mirror;
            var knee = Joint(hip, foot, Thigh, Shin, new Vector3(side * 0.3f, 1f, 1f));
            b.InSlot(2);
            b.AddCylinder(hip, knee, 0.085f, 0.07f, 6);
            b.AddSphere(knee, 0.07f, 0);
            b.AddCylinder(knee, foot + new Vector3(0f, 0.04f, 0f), 0.065f, 0.055f, 6);
            b.InSlot(4);
            b.AddBox(foot + new Vector3(0f, 0f, 0.06f), new Vector3(0.11f, 0.09f, 0.26f));
        }
        return b.Build();
    }

    public static Material[] Materials() => new[] { MeshPalette.Skin(), MeshPalette.Jacket(), MeshPalette.Trousers(), MeshPalette.Helmet(), MeshPalette.Boots() };

    /// <summary>The middle joint of a two-part limb from <paramref name="root"/> to <paramref name="tip"/>, bent towards <paramref name="bendTowards"/>.</summary>
    private static Vector3 Joint(Vector3 root, Vector3 tip, float first, float second, Vector3 bendTowards)
    {
        var span = tip - root;
        float d = Math.Clamp(span.Length(), 1e-4f, (first + second) * 0.999f);
        var dir = Vector3.Normalize(span);
        float along = (first * first - second * second + d * d) / (2f * d);
        float height = MathF.Sqrt(MathF.Max(0f, first * first - along * along));
        var pole = bendTowards - dir * Vector3.Dot(bendTowards, dir);
        pole = pole.LengthSquared() > 1e-8f ? Vector3.Normalize(pole) : Vector3.UnitY;
        return root + dir * along + pole * height;
    }
}
