/*
 * Vets player file names: Check turns a false from IsValid into an ArgumentException before
 * MemoryPlayerFiles touches its dictionary.
 */
namespace Ridgehaul.Platform;

/// <summary>The names a player file may have: letters, digits, '-', '_' and '.', no folders.</summary>
public static class PlayerFileName
{
    public const int MaxLength = 96;

    public static bool IsValid(string name)
    {
        // Refusing a leading dot also rules out "." and "..", which the character loop below would
        // accept.
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    public static void Check(string name)
    {
        if (!IsValid(name)) throw new ArgumentException($"'{name}' is not a plain player file name", nameof(name));
    }
}
