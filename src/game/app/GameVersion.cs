using System.Reflection;

namespace Ridgehaul;

/// <summary>
/// The game's version and the commit it was built from. The build stamps the commit after a "+"
/// in the informational version when it runs inside a git checkout; elsewhere it is "unknown".
/// </summary>
public static class GameVersion
{
    private const int ShortCommitLength = 12;

    public static string Number { get; }
    public static string Commit { get; }

    /// <summary>"Ridgehaul 0.1.0+1a2b3c4d5e6f", as --version prints it.</summary>
    public static string Text => $"Ridgehaul {Number}+{Commit}";

    static GameVersion()
    {
        string? info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (Number, Commit) = Split(info);
    }

    /// <summary>Splits "0.1.0+abcdef…" into the number and a short commit.</summary>
    internal static (string Number, string Commit) Split(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", "unknown");
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        string number = informational[..plus];
        string commit = informational[(plus + 1)..];
        // A commit is hex; anything else after the "+" is build metadata we do not know.
        if (commit.Length == 0 || !commit.All(Uri.IsHexDigit)) return (number, "unknown");
        return (number, commit.Length > ShortCommitLength ? commit[..ShortCommitLength] : commit);
    }
}
