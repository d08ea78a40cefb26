using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>How a part of a mesh looks: a name and a colour (linear RGBA), optionally a sprite.</summary>
public sealed class Material
{
    public Material(string name, Vector4 color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Vector4 Color { get; set; }
    public Sprite? Texture { get; set; }

    /// <summary>0 matte .. 1 shiny, for the renderer's specular term.</summary>
    public float Gloss { get; set; } = 0.2f;

    public static Material Rgb(string name, float r, float g, float b) => new(name, new Vector4(r, g, b, 1f));

    public override string ToString() => Name;
}
