/*
 * Runs the game through GameProcess and judges it from outside: exit status, stdout, stderr, the
 * log in its state folder and the preference file it leaves. Each test makes its own GameProcess
 * and points the run at that object's PrefsPath, so saved values are read back from a known place.
 * The content test also needs a game it may spoil, so CopyOfTheGame puts one under Root and the
 * run is told to use that folder.
 */
using System.Text.RegularExpressions;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.App;

/// <summary>The first run, as a player meets it: what the game says and its exit status when it cannot start or crashes.</summary>
public class StartupTests
{
    /// <summary>
    /// The crash test reads these arguments back as stored numbers, atv as vehicle 2 and slot 3 as
    /// lastcar 3, so change them together.
    /// </summary>
    private const string LevelRun = "--headless --scene GamePlay --level 1 --vehicle atv --slot 3";

    [Theory]
    [InlineData(null, "no display found: set DISPLAY, or run with --headless")]
    [InlineData("", "no display found: set DISPLAY, or run with --headless")]
    [InlineData(":9317", "cannot open display \":9317\"")]
    public void Without_a_usable_display_it_says_so_and_exits_1(string? display, string message)
    {
        using var game = new GameProcess();
        // There is no --headless here, so the run has to look for a display; an unset and an empty
        // DISPLAY must give the same message.
        var (exit, _, stderr) = game.Run($"--quit-after 1 --prefs \"{game.PrefsPath}\"", new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(StartupFailure.ExitCode, exit);
        Assert.Contains(message, stderr);
        Assert.Contains(message, File.ReadAllText(Path.Combine(game.StateFolder, FileDevLog.FileName)));
    }

    [Fact]
    public void Version_names_the_build_and_help_mentions_it()
    {
        using var game = new GameProcess();
        var (exit, stdout, _) = game.Run("--version");
        Assert.Equal(0, exit);
        // Accepts 1.4.0+3fa9c1d or 1.4.0+unknown; the anchors make any other line on stdout a
        // failure.
        Assert.Matches(new Regex(@"^Ridgehaul \d+\.\d+\.\d+\+([0-9a-f]{7,12}|unknown)$"), stdout.Trim());
        Assert.Contains("--version", game.Run("--help").Stdout);
    }

    [Theory]
    [InlineData("main", "in the middle of a frame")]
    [InlineData("worker", "on a worker thread")]
    public void A_crash_leaves_a_report_and_exit_70_and_the_saved_progress_intact(string thread, string message)
    {
        using var game = new GameProcess();
        // Opening a level from the command line saves the vehicle and slot before the first frame.
        var (exit, _, stderr) = game.Run($"{LevelRun} --crash-after 1 --crash-thread {thread} --prefs \"{game.PrefsPath}\"");

        Assert.Equal(CrashHandler.ExitCode, exit);
        // The report path must be the last line printed, so that a player finds it below the stack
        // trace or other output.
        string last = stderr.TrimEnd().Split('\n')[^1];
        // The path must be absolute and hold no blanks; an ending such as
        // crash-2026-01-31_09-05-07-2.txt, with a number after the time, matches too.
        var match = Regex.Match(last, @"Crash report: (/\S+crash-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d(-\d+)?\.txt)$");
        Assert.True(match.Success, last);
        string report = File.ReadAllText(match.Groups[1].Value);
        Assert.StartsWith(game.StateFolder, match.Groups[1].Value);
        Assert.Contains(message, report);
        Assert.Contains("at Ridgehaul.CrashDrill", report);
        string log = File.ReadAllText(Path.Combine(game.StateFolder, FileDevLog.FileName));
        Assert.Contains("at Ridgehaul.CrashDrill", log);

        // A fresh store opens the file the crashed run left, so the values below come from disk;
        // no temporary file may remain directly in Root.
        var store = new FilePreferenceStore(game.PrefsPath, new MemoryLog(), () => new DateTime(2026, 1, 1));
        Assert.Null(store.SetAsidePath);
        Assert.Equal(2, store.GetInt("vehicle"));
        Assert.Equal(3, store.GetInt("lastcar"));
        Assert.Empty(Directory.GetFiles(game.Root, "*.tmp*"));
    }

    [Theory]
    [InlineData("courses/level7.json", null, "content file missing: ")]
    [InlineData("vehicles/truck.json", "{ \"mass_kg\": ", "content file damaged: ")]
    [InlineData("courses/level2.json", "{ \"level\": 2 }", "content file damaged: ")]
    public void A_missing_or_damaged_content_file_is_named_and_exits_1(string file, string? damage, string message)
    {
        using var game = new GameProcess();
        string folder = CopyOfTheGame(game.Root);
        string path = Path.Combine(folder, "content", file);
        // Null means the file is missing. Otherwise the text replaces it: one row is JSON cut
        // short, another is valid JSON without a road, and both must count as damaged.
        if (damage == null) File.Delete(path);
        else File.WriteAllText(path, damage);

        var (exit, _, stderr) = game.Run($"{LevelRun} --quit-after 1 --prefs \"{game.PrefsPath}\"", gameFolder: folder);
        Assert.Equal(StartupFailure.ExitCode, exit);
        Assert.Contains(message + path, stderr);
        Assert.DoesNotContain("Crash report", stderr);
    }

    /// <summary>The game's own files beside the tests, without the test assemblies.</summary>
    private static string CopyOfTheGame(string root)
    {
        string folder = Path.Combine(root, "game");
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file);
            // && binds before ||, so the test assemblies are excluded from the Ridgehaul names and
            // the three libraries enter by exact name. Another library the game needs at run time
            // has to be added here.
            if (name.StartsWith("Ridgehaul.", StringComparison.Ordinal) && !name.StartsWith("Ridgehaul.Tests", StringComparison.Ordinal) ||
                name is "Jitter2.dll" or "Raylib-cs.dll" or "StbImageSharp.dll")
            {
                Directory.CreateDirectory(folder);
                File.Copy(file, Path.Combine(folder, name));
            }
        }
        foreach (string file in Directory.GetFiles(Path.Combine(from, "content"), "*.json", SearchOption.AllDirectories))
        {
            // Keeps the path relative to the build output, so each file lands under content in the
            // copy as it does in the source.
            string target = Path.Combine(folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }
}
