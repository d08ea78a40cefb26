/*
 * Checks how DataPaths picks the data and state folders from the XDG variable, then HOME, then the
 * user profile folder, and last the temp folder. The environment and the profile are passed in as
 * functions, so each row runs without touching the real ones.
 */
namespace Ridgehaul.Platform.Tests.Store;

public sealed class DataPathsTests
{
    /// <summary>
    /// Marks rows whose expected path depends on the machine and is worked out in the test.
    /// </summary>
    private const string Temp = "<temp>";

    // kind, XDG value, HOME, user profile folder, expected ("<temp>" = the temp fallback), expect a log line
    [Theory]
    [InlineData("data", "/x/data", "/home/ann", "/home/ann", "/x/data/ridgehaul", false)]
    [InlineData("data", null, "/home/ann", "/home/ann", "/home/ann/.local/share/ridgehaul", false)]
    [InlineData("data", "", "/home/ann", "/home/ann", "/home/ann/.local/share/ridgehaul", false)]
    [InlineData("data", "rel/data", "/home/ann", "/home/ann", "/home/ann/.local/share/ridgehaul", true)]
    [InlineData("data", null, null, "/home/pw", "/home/pw/.local/share/ridgehaul", false)]
    [InlineData("data", null, "ann", "/home/pw", "/home/pw/.local/share/ridgehaul", false)]
    [InlineData("data", null, null, "", Temp, true)]
    [InlineData("data", "./d", "", null, Temp, true)]
    [InlineData("state", "/x/state", "/home/ann", "/home/ann", "/x/state/ridgehaul", false)]
    [InlineData("state", null, "/home/ann", "/home/ann", "/home/ann/.local/state/ridgehaul", false)]
    [InlineData("state", "state", null, "/home/pw", "/home/pw/.local/state/ridgehaul", true)]
    [InlineData("state", null, "", "", Temp, true)]
    public void ResolvesLikeTheXdgRules(string kind, string? xdg, string? home, string? profile, string expected, bool logs)
    {
        var env = new Dictionary<string, string?>
        {
            [kind == "data" ? "XDG_DATA_HOME" : "XDG_STATE_HOME"] = xdg,
            // The other kind's variable must not leak in.
            [kind == "data" ? "XDG_STATE_HOME" : "XDG_DATA_HOME"] = "/wrong",
            ["HOME"] = home,
        };
        // A name missing from the dictionary gives null, just like an unset variable.
        Func<string, string?> lookup = name => env.GetValueOrDefault(name);
        var log = new MemoryLog();

        string dir = kind == "data"
            ? DataPaths.DataDirectory(lookup, () => profile, log)
            : DataPaths.StateDirectory(lookup, () => profile, log);

        // The fallback keeps data and state apart by ending in the kind.
        if (expected == Temp)
            Assert.Equal(Path.Combine(Path.GetTempPath(), "ridgehaul", kind), dir);
        else
            Assert.Equal(expected, dir);
        Assert.True(Path.IsPathFullyQualified(dir));
        // A relative XDG value or the temp fallback must be logged; an empty XDG value or a
        // relative HOME is passed over silently.
        Assert.Equal(logs, log.Lines.Count > 0);
    }
}
