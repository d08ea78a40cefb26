using System.Numerics;

namespace Ridgehaul.Platform;

public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 28f;
    public Vector4 Color = Vector4.One;
    public TextAlign Align = TextAlign.Center;

    // The renderer's wrapped lines and their widths, kept until the text, box or size changes.
    internal string? LaidOutValue;
    internal float LaidOutWidth, LaidOutSize;
    internal readonly List<string> LaidOutLines = new();
    internal readonly List<float> LaidOutLineWidths = new();
    // Each line as zero-terminated UTF-8, so drawing it does not encode it again every frame.
    internal readonly List<byte[]> LaidOutUtf8 = new();
}
