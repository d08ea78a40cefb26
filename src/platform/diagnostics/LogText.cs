using System.Globalization;
using System.Text;

namespace Ridgehaul.Platform;

/// <summary>
/// Makes outside text safe to put in a log line: control characters, lone surrogates and other
/// invisible code points become \uXXXX escapes, so a line stays one line and cannot drive the
/// terminal, and the result is cut to a length a person can read.
/// </summary>
public static class LogText
{
    public const int MaxChars = 300;

    public static string Clean(string? text, int maxChars = MaxChars)
    {
        if (text is null) return "(none)";
        maxChars = Math.Max(16, maxChars);
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 16);
        int i = 0;
        for (; i < text.Length && sb.Length < maxChars; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (NeedsEscape(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (i < text.Length)
            sb.Append("…(").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more)");
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c == '\u2028' || c == '\u2029'
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned;
}
