/*
 * Checks that a crash handler writes one report file for each run and points to it in a single
 * line on stderr, and that a version string splits into number and commit. The crash test uses a
 * real scratch folder, a fixed clock and exceptions made by Thrown.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.App;

public class CrashHandlerTests
{
    [Fact]
    public void Reports_go_to_a_new_file_each_with_the_trace_and_one_line_says_where()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ridgehaul-crash-" + Guid.NewGuid().ToString("N"));
        // Both handlers see the same second, which forces a name clash and so the "-2" ending on
        // the second file.
        var time = new DateTime(2026, 12, 25, 3, 58, 12);
        try
        {
            var paths = new List<string>();
            foreach (string what in new[] { "first", "second" })
            {
                var log = new MemoryLog();
                var stderr = new StringWriter();
                // A handler reports only its first crash, so each round needs a new one to stand
                // for a new run.
                var handler = new CrashHandler(folder, () => time, stderr) { Log = log };
                Assert.Equal(70, handler.Report(Thrown(what), "#1"));
                // A second crash of the same run (another thread failing on the way down) adds nothing.
                handler.Report(Thrown("again"), "#2");

                string line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
                // "Crash report: " is 14 characters long, so the slice leaves just the path.
                string path = line[(line.IndexOf("Crash report: ", StringComparison.Ordinal) + 14)..];
                paths.Add(path);
                string report = File.ReadAllText(path);
                Assert.Contains($"InvalidOperationException: {what} failure", report);
                Assert.Contains(nameof(Thrown), report);
                Assert.True(log.Contains(nameof(Thrown)));
                Assert.False(log.Contains("again"));
            }
            Assert.Equal(new[] { "crash-2026-12-25_03-58-12.txt", "crash-2026-12-25_03-58-12-2.txt" }, paths.Select(Path.GetFileName));
            Assert.Contains("first failure", File.ReadAllText(paths[0]));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The commit is what follows the plus sign, cut to 12 characters: 40 digits become 12, while
    /// the 7 of abc1234 stay whole. Text that is not hexadecimal, such as local.build, gives
    /// "unknown".
    /// </summary>
    [Theory]
    [InlineData("0.1.0+23d8b6d1640d1e5d7dd2481b2ec6d97ec731e318", "0.1.0", "23d8b6d1640d")]
    [InlineData("0.1.0+abc1234", "0.1.0", "abc1234")]
    [InlineData("0.1.0", "0.1.0", "unknown")]
    [InlineData("0.1.0+local.build", "0.1.0", "unknown")]
    [InlineData(null, "0.0.0", "unknown")]
    public void The_version_splits_into_number_and_commit(string? informational, string number, string commit) =>
        Assert.Equal((number, commit), GameVersion.Split(informational));

    /// <summary>
    /// Throws and catches, because an exception that was merely created has no stack trace, and the
    /// test looks for this method's name in it.
    /// </summary>
    private static Exception Thrown(string what)
    {
        try
        {
            throw new InvalidOperationException($"{what} failure");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
