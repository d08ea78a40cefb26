namespace Ridgehaul.Platform;

/// <summary>
/// Where the game keeps its files, following the XDG base directory rules:
/// data (progress, settings) in <c>$XDG_DATA_HOME/ridgehaul</c>, else <c>~/.local/share/ridgehaul</c>;
/// state (logs and the like) in <c>$XDG_STATE_HOME/ridgehaul</c>, else <c>~/.local/state/ridgehaul</c>;
/// the player's options in <c>$XDG_CONFIG_HOME/ridgehaul</c>, else <c>~/.config/ridgehaul</c>.
/// A relative XDG value is ignored, as the rules say. With no usable home at all the temp folder is
/// used and that is logged, since files there may not last. Every path returned is absolute.
/// </summary>
public static class DataPaths
{
    public const string AppFolder = "ridgehaul";

    public static string DataDirectory(IDevLog? log = null) => DataDirectory(Environment.GetEnvironmentVariable, log);

    public static string StateDirectory(IDevLog? log = null) => StateDirectory(Environment.GetEnvironmentVariable, log);

    /// <summary>Options the player chose: <c>$XDG_CONFIG_HOME/ridgehaul</c>, else <c>~/.config/ridgehaul</c>.</summary>
    public static string ConfigDirectory(IDevLog? log = null) => ConfigDirectory(Environment.GetEnvironmentVariable, log);

    /// <param name="environment">Looks up an environment variable; null when unset.</param>
    public static string ConfigDirectory(Func<string, string?> environment, IDevLog? log = null) =>
        Resolve(environment, UserProfile, log, "XDG_CONFIG_HOME", ".config", "config");

    /// <summary>The prefs file used when no <c>--prefs</c> path is given.</summary>
    public static string DefaultPrefsPath(IDevLog? log = null) =>
        Path.Combine(DataDirectory(log), FilePreferenceStore.DefaultFileName);

    /// <param name="environment">Looks up an environment variable; null when unset.</param>
    public static string DataDirectory(Func<string, string?> environment, IDevLog? log = null) =>
        DataDirectory(environment, UserProfile, log);

    /// <param name="environment">Looks up an environment variable; null when unset.</param>
    public static string StateDirectory(Func<string, string?> environment, IDevLog? log = null) =>
        StateDirectory(environment, UserProfile, log);

    internal static string DataDirectory(Func<string, string?> environment, Func<string?> userProfile, IDevLog? log) =>
        Resolve(environment, userProfile, log, "XDG_DATA_HOME", Path.Combine(".local", "share"), "data");

    internal static string StateDirectory(Func<string, string?> environment, Func<string?> userProfile, IDevLog? log) =>
        Resolve(environment, userProfile, log, "XDG_STATE_HOME", Path.Combine(".local", "state"), "state");

    private static string Resolve(Func<string, string?> environment, Func<string?> userProfile, IDevLog? log,
        string xdgVariable, string underHome, string kind)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(userProfile);

        string? xdg = environment(xdgVariable);
        if (IsAbsolute(xdg))
            return Path.Combine(xdg!, AppFolder);
        if (!string.IsNullOrEmpty(xdg))
            log?.Info($"paths: ignoring {xdgVariable}=\"{xdg}\", it is not an absolute path");

        // HOME first: it is what the user set. The profile folder can come back empty on a fresh
        // account or in a stripped-down environment, so it is only the second choice.
        string? home = environment("HOME");
        if (!IsAbsolute(home))
            home = userProfile();
        if (IsAbsolute(home))
            return Path.Combine(home!, underHome, AppFolder);

        string temp = Path.GetTempPath();
        if (!Path.IsPathFullyQualified(temp))
            temp = Path.DirectorySeparatorChar == '/' ? "/tmp" : Path.GetFullPath(temp);
        string fallback = Path.Combine(temp, AppFolder, kind);
        log?.Error($"paths: no home folder found (HOME is unset or not absolute); using {fallback}, which may be cleared");
        return fallback;
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    private static string? UserProfile()
    {
        try
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
