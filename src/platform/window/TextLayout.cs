namespace Ridgehaul.Platform;

/// <summary>Line breaking and alignment for UI text, with the font's measuring passed in.</summary>
internal static class TextLayout
{
    /// <summary>
    /// The text's lines: its own line breaks, then word wrap wherever a line is wider than
    /// <paramref name="maxWidth"/>. A single word wider than the box keeps a line to itself.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0f || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Left edge of a line of the given width inside a box.</summary>
    public static float AlignX(TextAlign align, float boxX, float boxWidth, float lineWidth) => align switch
    {
        TextAlign.Left => boxX,
        TextAlign.Right => boxX + boxWidth - lineWidth,
        _ => boxX + (boxWidth - lineWidth) * 0.5f,
    };
}
