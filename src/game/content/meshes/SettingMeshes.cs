/*
 * Builds the scenery that varies with a course's setting: near and far trees, landmarks, sheds and
 * lamp posts, with the material arrays that colour them. A string kind picks the shape, and an
 * unknown kind falls through to a default instead of failing. A builder method opens a
 * MeshBuilder, calls InSlot before adding the shapes of that slot, and ends with Build. A
 * material's index in its array is the slot it colours, so a mesh and its array must change
 * together. This class keeps no meshes, so a caller should hold on to what it gets.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// The trees, landmarks and buildings of the course settings. Trees keep the fir's slots (0 trunk,
/// 1 crown; the snowy fir adds 2, snow on its tiers) and its size, about 5 m at scale 1.
/// Landmarks and buildings: slot 0 walls or frame, slot 1 roof or trim.
/// </summary>
public static class SettingMeshes
{
    /// <summary>
    /// Must agree with the length of the array from TreeMaterials and with the highest slot used in
    /// Tree and FarTree.
    /// </summary>
    public static int TreeSlots(string kind) => kind == "snowpine" ? 3 : 2;

    /// <summary>
    /// Seeds and sizes are constants, so a kind has the same shape on every call; variety between
    /// trees has to come from how they are placed.
    /// </summary>
    public static Mesh Tree(string kind)
    {
        var b = new MeshBuilder("tree-" + kind);
        switch (kind)
        {
            case "broadleaf":
                b.InSlot(0);
                b.AddCylinder(Vector3.Zero, new Vector3(0, 2.4f, 0), 0.24f, 0.16f, 6, caps: false);
                b.InSlot(1);
                // The trunk ends at 2.4, above the crown's nominal underside at 3.4 - 1.5 = 1.9,
                // so its open top is hidden in the leaves.
                b.AddLump(new Vector3(0, 3.4f, 0), new Vector3(1.7f, 1.5f, 1.7f), 0.25f, 3, 1);
                b.AddLump(new Vector3(0.7f, 4.3f, 0.3f), new Vector3(1.1f, 1f, 1.1f), 0.25f, 5, 0);
                break;
            case "juniper":
                b.InSlot(0);
                b.AddCylinder(Vector3.Zero, new Vector3(0.25f, 1.1f, 0), 0.2f, 0.12f, 5, caps: false);
                b.InSlot(1);
                b.AddLump(new Vector3(0.2f, 1.8f, 0), new Vector3(1.5f, 0.9f, 1.3f), 0.3f, 9, 1);
                break;
            case "bare":
                b.InSlot(0);
                b.AddCylinder(Vector3.Zero, new Vector3(0.1f, 4.2f, 0), 0.22f, 0.05f, 5, caps: false);
                b.InSlot(1);
                for (int i = 0; i < 4; i++)
                {
                    // Branches climb the trunk 0.6 m apart, from 1.8 to 3.6, turning 2.1 rad
                    // (about 120 degrees) each time. They sit in slot 1, so they take the crown
                    // colour.
                    float a = i * 2.1f, y = 1.8f + i * 0.6f;
                    b.AddCylinder(new Vector3(0, y, 0), new Vector3(MathF.Cos(a) * 1.3f, y + 1.1f, MathF.Sin(a) * 1.3f), 0.08f, 0.02f, 4, caps: false);
                }
                break;
            default:
                var fir = NatureMeshes.Tree();
                // "pine" and unknown kinds leave here with the shared fir shape. Only the snowy
                // fir goes on to use the builder, because its top tier has to be in slot 2 instead
                // of slot 1.
                if (kind != "snowpine") return fir;
                b.InSlot(0);
                b.AddCylinder(Vector3.Zero, new Vector3(0, 1.3f, 0), 0.22f, 0.16f, 6, caps: false);
                b.InSlot(1);
                b.AddCylinder(new Vector3(0, 0.9f, 0), new Vector3(0, 2.9f, 0), 1.5f, 0f, 8);
                b.AddCylinder(new Vector3(0, 2.0f, 0), new Vector3(0, 3.9f, 0), 1.15f, 0f, 8);
                b.InSlot(2);
                b.AddCylinder(new Vector3(0, 2.3f, 0), new Vector3(0, 3.3f, 0), 0.75f, 0f, 8, caps: false);
                b.AddCylinder(new Vector3(0, 3.0f, 0), new Vector3(0, 5.0f, 0), 0.8f, 0f, 7);
                break;
        }
        return b.Build();
    }

    /// <summary>The tree as it reads from a few hundred metres, in the same slots.</summary>
    public static Mesh FarTree(string kind)
    {
        // Only the exact name "pine" goes this way; an unknown kind gets the plain cone of the
        // default case below.
        if (kind is "pine") return CourseMeshes.FarTree();
        var b = new MeshBuilder("fartree-" + kind);
        b.InSlot(0);
        b.AddCylinder(Vector3.Zero, new Vector3(0, kind == "bare" ? 4f : 1.6f, 0), 0.22f, 0.1f, 3, caps: false);
        // From afar the snowy fir is one cone in the snow slot. Its slot 1 stays empty, but the
        // numbering still fits the three materials of the near tree.
        b.InSlot(kind == "snowpine" ? 2 : 1);
        switch (kind)
        {
            case "broadleaf": b.AddLump(new Vector3(0, 3.6f, 0), new Vector3(1.8f, 1.7f, 1.8f), 0.1f, 3, 0); break;
            case "juniper": b.AddLump(new Vector3(0.2f, 1.8f, 0), new Vector3(1.5f, 0.9f, 1.3f), 0.1f, 9, 0); break;
            case "bare": b.AddCylinder(new Vector3(0, 2.2f, 0), new Vector3(1.1f, 3.6f, 0), 0.08f, 0.02f, 3, caps: false); break;
            // One five-sided cone from 0.9 to 5.0 m, the same span as the near fir's three tiers,
            // so the height holds when the two are swapped.
            default: b.AddCylinder(new Vector3(0, 0.9f, 0), new Vector3(0, 5.0f, 0), 1.45f, 0f, 5, caps: false); break;
        }
        return b.Build();
    }

    /// <summary>
    /// The array is chosen by s.Tree, so the mesh it goes with must be built from that same kind.
    /// </summary>
    public static Material[] TreeMaterials(CourseSetting s)
    {
        var bark = new Material("bark", new Vector4(s.Bark, 1f)) { Gloss = 0.05f };
        var crown = new Material("crown", new Vector4(s.Crown, 1f)) { Gloss = 0.05f };
        return s.Tree == "snowpine" ? new[] { bark, crown, new Material("treesnow", new Vector4(0.86f, 0.9f, 0.96f, 1f)) { Gloss = 0.1f } } : new[] { bark, crown };
    }

    /// <summary>A landmark standing at the origin on the ground, its base sunk <paramref name="sink"/> m.</summary>
    public static Mesh Landmark(string kind, uint seed, float sink = 1f)
    {
        var b = new MeshBuilder("landmark-" + kind);
        // Gives 0.8, 0.9, 1.0, 1.1 or 1.2 for seed % 5 from 0 to 4. Only the mesa uses it; the
        // headframe passes the seed to its heap, and the other kinds ignore it.
        float r = 0.8f + 0.4f * (seed % 5) / 4f;
        switch (kind)
        {
            case "mesa":
            {
                // Stacked bands of rock, the lower and the upper in the two colours.
                float w = 26f * r, h = 0f;
                for (int i = 0; i < 4; i++)
                {
                    // Seed 0 gives r = 0.8 and bands of 8, 11.2, 14.4 and 8 m, 41.6 m in all.
                    float band = (10f + 4f * ((seed + i) % 3)) * r;
                    b.InSlot(i % 2);
                    // Starting at h - sink buries the lowest band in the ground and lets each
                    // higher one begin inside the band below, so they overlap. Only the last has
                    // caps, to close the summit.
                    b.AddCylinder(new Vector3(0, h - sink, 0), new Vector3(0, h + band, 0), w, w * 0.94f, 9, caps: i == 3);
                    h += band;
                    w *= 0.93f;
                }
                break;
            }
            case "barn":
            {
                b.InSlot(0);
                // Moving the centre down by half the sink while adding all of it to the height
                // keeps the top at 6 m, where the roof sits. With sink 1 the box runs from -1 to
                // 6. The mast's hut and the headframe's shed do the same.
                b.AddBox(new Vector3(0, 3f - sink * 0.5f, 0), new Vector3(10f, 6f + sink, 14f));
                b.InSlot(1);
                Gable(b, new Vector3(0, 6f, 0), 5.6f, 7.4f, 3.6f);
                b.InSlot(0);
                // A silo beside the barn: its near side is at 8 - 2.4 = 5.6, clear of the wall at
                // 5 and level with the edge of the eaves.
                b.AddCylinder(new Vector3(8f, -sink, 2f), new Vector3(8f, 12f, 2f), 2.4f, 2.4f, 10);
                b.InSlot(1);
                b.AddCylinder(new Vector3(8f, 12f, 2f), new Vector3(8f, 14f, 2f), 2.5f, 0f, 10);
                break;
            }
            case "mast":
            {
                b.InSlot(0);
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.Tau / 3f;
                    // Three legs 120 degrees apart lean in from 3 m off the axis to 0.4 m at a
                    // height of 38.
                    b.AddCylinder(new Vector3(MathF.Cos(a) * 3f, -sink, MathF.Sin(a) * 3f), new Vector3(MathF.Cos(a) * 0.4f, 38f, MathF.Sin(a) * 0.4f), 0.25f, 0.15f, 4, caps: false);
                }
                for (int i = 0; i < 4; i++)
                {
                    b.InSlot(i % 2 == 0 ? 1 : 0);
                    // Four sections of 2.5 m carry the mast from 38 to 48 m in alternating
                    // colours, starting with slot 1.
                    b.AddCylinder(new Vector3(0, 38f + i * 2.5f, 0), new Vector3(0, 40.5f + i * 2.5f, 0), 0.5f, 0.45f, 6, caps: i == 3);
                }
                b.InSlot(0);
                b.AddBox(new Vector3(5f, 1.5f - sink * 0.5f, 0), new Vector3(4f, 3f + sink, 3f));
                b.InSlot(1);
                Gable(b, new Vector3(5f, 3f, 0), 2.3f, 1.8f, 1.4f);
                break;
            }
            case "headframe":
            {
                b.InSlot(0);
                foreach (float x in new[] { -3f, 3f })
                {
                    b.AddCylinder(new Vector3(x, -sink, -3f), new Vector3(x * 0.4f, 22f, 0), 0.35f, 0.3f, 4);
                    b.AddCylinder(new Vector3(x, -sink, 3f), new Vector3(x * 0.4f, 22f, 0), 0.35f, 0.3f, 4);
                    // A back brace from the head of the legs, at x = 1.2 either side, down to x =
                    // 7.8, which passes outside the shed's walls at 6.
                    b.AddCylinder(new Vector3(x * 0.4f, 22f, 0), new Vector3(x * 2.6f, -sink, 14f), 0.4f, 0.4f, 4);
                }
                // The wheel at the top: its axis lies along X, so it turns in the plane of the
                // back braces.
                b.AddCylinder(new Vector3(-1.5f, 22f, 0), new Vector3(1.5f, 22f, 0), 3f, 3f, 12);
                b.InSlot(1);
                b.AddBox(new Vector3(0, 3f - sink * 0.5f, 18f), new Vector3(12f, 6f + sink, 9f));
                b.InSlot(0);
                // Centred at the sunk base, so only the upper half of the heap shows: about 8 m
                // high with sink 1.
                b.AddLump(new Vector3(-22f, -sink, 6f), new Vector3(14f, 9f, 12f), 0.15f, seed, 1);
                break;
            }
            default:
            {
                // A fire lookout: four legs, a cabin and a roof.
                b.InSlot(0);
                foreach (var (x, z) in new[] { (-2.5f, -2.5f), (2.5f, -2.5f), (-2.5f, 2.5f), (2.5f, 2.5f) })
                    b.AddCylinder(new Vector3(x, -sink, z), new Vector3(x * 0.5f, 16f, z * 0.5f), 0.2f, 0.18f, 4, caps: false);
                // The cabin spans 16 to 18.8 m, so it rests on the leg tops and meets the roof's
                // base exactly; move these heights together.
                b.AddBox(new Vector3(0, 17.4f, 0), new Vector3(3.6f, 2.8f, 3.6f));
                b.InSlot(1);
                b.AddCylinder(new Vector3(0, 18.8f, 0), new Vector3(0, 20.6f, 0), 3f, 0f, 4);
                break;
            }
        }
        return b.Build();
    }

    /// <summary>A shed of <paramref name="size"/> with a ridged roof along Z, standing at the origin, sunk <paramref name="sink"/> m.</summary>
    public static Mesh Shed(Vector3 size, float sink)
    {
        // Uses three slots, in the order of BuildingMaterials: walls, roof, door.
        var b = new MeshBuilder("shed");
        b.InSlot(0);
        b.AddBox(new Vector3(0, (size.Y - sink) * 0.5f, 0), new Vector3(size.X, size.Y + sink, size.Z));
        // A dark door on the side facing -X.
        b.InSlot(2);
        // The door stands 0.07 m out from the wall, so the two surfaces do not flicker against
        // each other. Its width is 40% of the wall up to 2.2 m: a 4 m shed gets 1.6 m. Its height
        // is fixed at 2.2 m, so lower walls would leave it sticking up past the eaves.
        b.AddBox(new Vector3(-size.X * 0.5f - 0.02f, 1.1f, 0), new Vector3(0.1f, 2.2f, MathF.Min(2.2f, size.Z * 0.4f)));
        b.InSlot(1);
        // The roof overhangs by 0.4 m all round, and its rise follows the width: 6 m wide gives
        // 2.1 m.
        Gable(b, new Vector3(0, size.Y, 0), size.X * 0.5f + 0.4f, size.Z * 0.5f + 0.4f, size.X * 0.35f);
        return b.Build();
    }

    /// <summary>A lamp post 5 m tall, its lamp in slot 1 hanging out over +X.</summary>
    public static Mesh Lamp()
    {
        var b = new MeshBuilder("lamp");
        b.InSlot(0);
        // The foot goes 0.5 m into the ground, a fixed depth, unlike the sink parameter of Shed
        // and Landmark.
        b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 5f, 0), 0.1f, 0.08f, 5, caps: false);
        b.AddCylinder(new Vector3(0, 4.9f, 0), new Vector3(1.2f, 4.9f, 0), 0.06f, 0.06f, 4, caps: false);
        b.InSlot(1);
        b.AddBox(new Vector3(1.2f, 4.7f, 0), new Vector3(0.5f, 0.3f, 0.5f));
        return b.Build();
    }

    /// <summary>
    /// Index 2, the door, is needed by Shed; its colour is the same in all settings.
    /// </summary>
    public static Material[] BuildingMaterials(CourseSetting s) => new[]
    {
        new Material("wall", new Vector4(s.Wall, 1f)) { Gloss = 0.08f },
        new Material("roof", new Vector4(s.Roof, 1f)) { Gloss = 0.2f },
        new Material("door", new Vector4(0.04f, 0.035f, 0.03f, 1f)) { Gloss = 0.1f },
    };

    /// <summary>Landmark colours: rock bands for mesas, the walls and roofs of the rest.</summary>
    public static Material[] LandmarkMaterials(CourseSetting s) => s.Landmark switch
    {
        "mesa" => new[] { new Material("mesa", new Vector4(s.Ground * 0.9f, 1f)) { Gloss = 0.05f }, new Material("mesaband", new Vector4(s.GroundPatch, 1f)) { Gloss = 0.05f } },
        "mast" => new[] { new Material("mast", new Vector4(0.4f, 0.1f, 0.08f, 1f)) { Gloss = 0.4f }, new Material("mastwhite", new Vector4(0.85f, 0.85f, 0.85f, 1f)) { Gloss = 0.4f } },
        "headframe" => new[] { new Material("frame", new Vector4(0.08f, 0.075f, 0.07f, 1f)) { Gloss = 0.3f }, new Material("shed", new Vector4(s.Roof, 1f)) { Gloss = 0.2f } },
        _ => new[] { new Material("wall", new Vector4(s.Wall, 1f)) { Gloss = 0.08f }, new Material("roof", new Vector4(s.Roof, 1f)) { Gloss = 0.2f } },
    };

    /// <summary>Lamp post and its glass; the glass is brighter than any light can make it, so it reads as lit at dusk.</summary>
    public static Material[] LampMaterials() => new[]
    {
        new Material("lamppost", new Vector4(0.06f, 0.06f, 0.065f, 1f)) { Gloss = 0.3f },
        new Material("lampglass", new Vector4(5f, 3.4f, 1.4f, 1f)) { Gloss = 0f },
    };

    // A ridged roof over a rectangle of half sizes hx, hz, its eaves at `eaves`, the ridge along Z `rise` above.
    private static void Gable(MeshBuilder b, Vector3 eaves, float hx, float hz, float rise)
    {
        // A point under both slopes and between the ends. The corners of the two slopes are listed
        // in the same order, so this point, not the winding, tells which way a face looks. The
        // rise must be above zero, or the point falls into the plane of the faces.
        var inside = eaves + new Vector3(0, rise * 0.3f, 0);
        Vector3 P(float x, float y, float z) => eaves + new Vector3(x, y, z);
        b.AddConvexFace(inside, P(-hx, 0, -hz), P(-hx, 0, hz), P(0, rise, hz), P(0, rise, -hz));
        b.AddConvexFace(inside, P(hx, 0, -hz), P(hx, 0, hz), P(0, rise, hz), P(0, rise, -hz));
        b.AddConvexFace(inside, P(-hx, 0, -hz), P(hx, 0, -hz), P(0, rise, -hz));
        b.AddConvexFace(inside, P(-hx, 0, hz), P(hx, 0, hz), P(0, rise, hz));
        // The underside, seen below the overhang. The point only has to be above the eaves for
        // this face to look down, so it does not matter if the extra metre lifts it past a low
        // ridge.
        b.AddConvexFace(inside + new Vector3(0, 1f, 0), P(-hx, 0, -hz), P(hx, 0, -hz), P(hx, 0, hz), P(-hx, 0, hz));
    }
}
