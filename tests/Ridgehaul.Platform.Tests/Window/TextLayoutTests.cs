/*
 * Checks line breaking and horizontal alignment of text, using a measure of ten units per
 * character so that expected widths can be counted by hand.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Window;

public class TextLayoutTests
{
    // Ten units a character stands in for a font.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// "Drive to the" measures 120, so it just fits a box of 120 but not 115. A word wider than the
    /// box keeps a line to itself uncut.
    /// </summary>
    [Theory]
    [InlineData("Drive to the gate", 1000f, new[] { "Drive to the gate" })]
    [InlineData("Drive to the gate", 120f, new[] { "Drive to the", "gate" })]
    [InlineData("Drive to the gate", 115f, new[] { "Drive to", "the gate" })]
    [InlineData("Drive to the gate", 75f, new[] { "Drive", "to the", "gate" })]
    [InlineData("Unbreakableword here", 50f, new[] { "Unbreakableword", "here" })]
    [InlineData("Line one\nLine two", 1000f, new[] { "Line one", "Line two" })]
    [InlineData("a\r\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("Pause", 0f, new[] { "Pause" })]
    public void Breaks_at_its_own_line_breaks_then_wraps_words_to_the_box(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, width, Measure));
    }

    /// <summary>
    /// Centre gives 100 + (200 - 50) / 2 = 175.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 100f)]
    [InlineData(TextAlign.Center, 175f)]
    [InlineData(TextAlign.Right, 250f)]
    public void Aligns_a_line_inside_its_box(TextAlign align, float expectedX)
    {
        Assert.Equal(expectedX, TextLayout.AlignX(align, 100f, 200f, 50f));
    }
}
