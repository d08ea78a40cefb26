/*
 * Starts the built game through the dotnet host and returns its exit code and both output streams.
 * Each instance owns a scratch folder under the temp folder, to which Run points the game's XDG
 * folders, and Dispose deletes it, so read any files before then.
 */
using System.Diagnostics;

namespace Ridgehaul.Tests.App;

/// <summary>Runs the built game as a player would start it, in its own process, with its own scratch folders.</summary>
internal sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Root = Path.Combine(Path.GetTempPath(), "ridgehaul-process-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }
    /// <summary>
    /// Lies under the XDG_STATE_HOME that Run sets, so the two must change together.
    /// </summary>
    public string StateFolder => Path.Combine(Root, "state", "ridgehaul");
    /// <summary>
    /// Run does not pass this path on; a test that wants it has to put it into the arguments.
    /// </summary>
    public string PrefsPath => Path.Combine(Root, "prefs.json");

    /// <summary>Runs Ridgehaul.dll from <paramref name="gameFolder"/> (default: the one beside the tests).</summary>
    public (int Exit, string Stdout, string Stderr) Run(string args, IDictionary<string, string?>? environment = null, string? gameFolder = null)
    {
        string dll = Path.Combine(gameFolder ?? AppContext.BaseDirectory, "Ridgehaul.dll");
        var info = new ProcessStartInfo(DotnetHost(), $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_STATE_HOME"] = Path.Combine(Root, "state");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Root, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Root, "config");
        info.Environment.Remove("DISPLAY");
        // Applied last, so a caller can override the folders above or bring DISPLAY back; a null
        // value removes the variable.
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) info.Environment.Remove(key);
            else info.Environment[key] = value;
        }
        using var process = Process.Start(info)!;
        // Both streams are read while the game runs. Otherwise a full pipe could block the game,
        // and the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: {args}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The host named by the environment comes first, then this process if it is dotnet itself,
        // and last whatever dotnet the PATH finds.
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public void Dispose()
    {
        // A folder that is already gone or still in use does not fail the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
