/*
 * Builds a fresh Material per call from fixed numbers: a name, a linear colour with alpha, and a
 * Gloss set in the initializer. The mesh classes put these into arrays such as CrateMaterials and
 * CoinMaterials, where the position in the array is the slot number used while the mesh was built.
 * Nothing is stored here, so a caller that wants two objects to change together must pass the same
 * instance to both.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// Materials for the procedural meshes. Each call makes a new material, so changing one
/// (a paint job, a flash) never touches another object. Colours are linear.
/// </summary>
public static class MeshPalette
{
    /// <summary>
    /// Takes linear values, so a colour picked in sRGB must be converted first: sRGB 0.5 is about
    /// 0.21 linear. Alpha is fixed at 1.
    /// </summary>
    public static Material Paint(Vector3 linearColor) => new("paint", new Vector4(linearColor, 1f)) { Gloss = 0.55f };
    public static Material Paint(float r, float g, float b) => Paint(new Vector3(r, g, b));

    public static Material Trim() => new("trim", new Vector4(0.035f, 0.035f, 0.04f, 1f)) { Gloss = 0.25f };
    public static Material Glass() => new("glass", new Vector4(0.03f, 0.05f, 0.07f, 1f)) { Gloss = 0.95f };
    public static Material Headlight() => new("headlight", new Vector4(1f, 0.95f, 0.75f, 1f)) { Gloss = 0.9f };
    public static Material TailLight() => new("taillight", new Vector4(0.6f, 0.02f, 0.02f, 1f)) { Gloss = 0.8f };
    public static Material Rubber() => new("rubber", new Vector4(0.03f, 0.03f, 0.03f, 1f)) { Gloss = 0.05f };
    public static Material Rim() => new("rim", new Vector4(0.55f, 0.56f, 0.58f, 1f)) { Gloss = 0.7f };
    public static Material Metal() => new("metal", new Vector4(0.35f, 0.36f, 0.38f, 1f)) { Gloss = 0.6f };
    public static Material DarkMetal() => new("darkmetal", new Vector4(0.05f, 0.05f, 0.055f, 1f)) { Gloss = 0.45f };
    public static Material Seat() => new("seat", new Vector4(0.02f, 0.02f, 0.02f, 1f)) { Gloss = 0.2f };
    /// <summary>
    /// Slot 0 of the crate; DarkWood is its slot 1, dark enough for the battens to stand out from
    /// the planks.
    /// </summary>
    public static Material Wood() => new("wood", new Vector4(0.5f, 0.3f, 0.12f, 1f)) { Gloss = 0.1f };
    public static Material DarkWood() => new("darkwood", new Vector4(0.2f, 0.1f, 0.04f, 1f)) { Gloss = 0.1f };
    public static Material Gold() => new("gold", new Vector4(1f, 0.66f, 0.12f, 1f)) { Gloss = 0.9f };
    public static Material BrightGold() => new("brightgold", new Vector4(1f, 0.85f, 0.35f, 1f)) { Gloss = 0.9f };
    public static Material Skin() => new("skin", new Vector4(0.75f, 0.45f, 0.3f, 1f)) { Gloss = 0.15f };
    public static Material Jacket() => new("jacket", new Vector4(0.08f, 0.2f, 0.5f, 1f)) { Gloss = 0.2f };
    public static Material Trousers() => new("trousers", new Vector4(0.12f, 0.12f, 0.14f, 1f)) { Gloss = 0.1f };
    public static Material Helmet() => new("helmet", new Vector4(0.9f, 0.9f, 0.9f, 1f)) { Gloss = 0.8f };
    public static Material Boots() => new("boots", new Vector4(0.06f, 0.04f, 0.03f, 1f)) { Gloss = 0.2f };
    /// <summary>
    /// Bark and Leaves colour the plain fir of NatureMeshes. SettingMeshes makes its own bark and
    /// crown from the course setting, so a change here does not reach those trees.
    /// </summary>
    public static Material Bark() => new("bark", new Vector4(0.2f, 0.11f, 0.05f, 1f)) { Gloss = 0.05f };
    public static Material Leaves() => new("leaves", new Vector4(0.05f, 0.22f, 0.06f, 1f)) { Gloss = 0.05f };
    public static Material Stone() => new("stone", new Vector4(0.3f, 0.29f, 0.27f, 1f)) { Gloss = 0.1f };
    public static Material Grass() => new("grass", new Vector4(0.16f, 0.3f, 0.07f, 1f)) { Gloss = 0.02f };
    public static Material Dirt() => new("dirt", new Vector4(0.3f, 0.19f, 0.1f, 1f)) { Gloss = 0.05f };
    /// <summary>
    /// The one entry with alpha below 1; even Glass has alpha 1 and relies on a dark colour with
    /// high gloss.
    /// </summary>
    public static Material Water() => new("water", new Vector4(0.05f, 0.2f, 0.3f, 0.6f)) { Gloss = 0.95f };
    public static Material Explosive() => new("explosive", new Vector4(0.6f, 0.05f, 0.03f, 1f)) { Gloss = 0.5f };
    /// <summary>
    /// The colour comes from the caller, as with Paint, but at gloss 0.2 instead of 0.55.
    /// </summary>
    public static Material Banner(Vector3 linearColor) => new("banner", new Vector4(linearColor, 1f)) { Gloss = 0.2f };
    public static Material White() => new("white", new Vector4(0.85f, 0.85f, 0.85f, 1f)) { Gloss = 0.2f };
    public static Material Black() => new("black", new Vector4(0.02f, 0.02f, 0.02f, 1f)) { Gloss = 0.2f };
    public static Material Arrow() => new("arrow", new Vector4(1f, 0.5f, 0.02f, 1f)) { Gloss = 0.6f };
}
