using System.Numerics;

namespace Ridgehaul.Platform;

public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 28f;
    public Vector4 Color = Vector4.One;
    public TextAlign Align = TextAlign.Center;
}
