/*
 * Checks that FileDevLog writes each line to a file and to the error stream, limits the file by
 * rotating it, and keeps logging through failures. The clock, the error stream and the size bound
 * are passed in, so exact output can be compared. Tests that dispose the log first read a finished
 * file; the others read while it is open and so rely on each line being on disk once the call
 * returns.
 */
namespace Ridgehaul.Platform.Tests.Services;

public sealed class FileDevLogTests : IDisposable
{
    /// <summary>
    /// The 250 milliseconds show that the time is written with three decimals.
    /// </summary>
    private static readonly DateTime Noon = new(2030, 5, 17, 12, 0, 1, 250);

    private readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-log-").FullName;
    private readonly StringWriter _stderr = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, "ridgehaul.log");

    [Fact]
    public void Lines_go_to_stderr_and_the_file_with_the_clock_time()
    {
        using (var log = new FileDevLog(_dir, () => Noon, _stderr))
        {
            log.Info("engine warm");
            log.Error("tyre burst");
        }

        string[] expected = { "2030-05-17 12:00:01.250 info: engine warm", "2030-05-17 12:00:01.250 error: tyre burst" };
        Assert.Equal(expected, File.ReadAllLines(LogPath));
        Assert.Equal(expected, _stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Quiet_the_terminal_gets_only_errors_while_the_file_keeps_every_line()
    {
        // EchoInfo affects only the terminal side; errors still go there, and the file ignores the
        // setting.
        using (var log = new FileDevLog(_dir, () => Noon, _stderr) { EchoInfo = false })
        {
            log.Info("engine warm");
            log.Error("tyre burst");
        }

        Assert.Equal(new[] { "2030-05-17 12:00:01.250 info: engine warm", "2030-05-17 12:00:01.250 error: tyre burst" }, File.ReadAllLines(LogPath));
        Assert.Equal(new[] { "2030-05-17 12:00:01.250 error: tyre burst" }, _stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_file_rotates_at_the_bound_keeping_one_old_file()
    {
        // A line here is 38 characters plus its line break, so about ten fit and a hundred lines
        // force several rotations.
        const int bound = 400;
        using (var log = new FileDevLog(_dir, () => Noon, _stderr, maxFileBytes: bound))
        {
            for (int i = 0; i < 100; i++) log.Info($"line {i:D3}");
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, bound);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, bound);
        // Older rotated files must have been dropped: one current and one previous file are all
        // that remain.
        Assert.Equal(new[] { "ridgehaul.log", "ridgehaul.log.1" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());

        // The two files together end with an unbroken run up to the newest line.
        string[] kept = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath)).ToArray();
        // The last three characters are the line's number. If the oldest kept line is 080, the
        // files together must hold exactly 080 to 099, with no gap where one ends and the other
        // begins.
        int first = int.Parse(kept[0][^3..]);
        Assert.Equal(Enumerable.Range(first, 100 - first).Select(i => $"line {i:D3}"), kept.Select(l => l[^8..]));
    }

    [Fact]
    public void An_old_file_already_over_the_bound_is_rotated_on_the_first_write()
    {
        // 501 bytes from an earlier run, already over the bound of 400 before the log opens.
        File.WriteAllText(LogPath, new string('x', 500) + "\n");

        using (var log = new FileDevLog(_dir, () => Noon, _stderr, maxFileBytes: 400))
            log.Info("fresh start");

        Assert.Single(File.ReadAllLines(LogPath));
        Assert.StartsWith("xxx", File.ReadAllText(LogPath + ".1"));
    }

    [Fact]
    public void An_unwritable_folder_disables_file_logging_once_and_never_throws()
    {
        // A file in place of the folder, so the log can never be created inside it.
        string notAFolder = Path.Combine(_dir, "blocker");
        File.WriteAllText(notAFolder, "");

        using var log = new FileDevLog(notAFolder, () => Noon, _stderr);
        log.Info("first");
        log.Error("second");

        Assert.False(log.FileLoggingEnabled);
        string err = _stderr.ToString();
        // Splitting at the message gives one piece more than its occurrences, so this counts
        // exactly one notice for two writes.
        Assert.Equal(1, err.Split("file logging disabled").Length - 1);
        Assert.Contains("info: first", err);
        Assert.Contains("error: second", err);
    }

    [Fact]
    public void A_throwing_clock_or_null_message_still_logs()
    {
        // Neither the failing clock nor the null message may reach the caller as an exception; the
        // null is written as (null).
        using var log = new FileDevLog(_dir, () => throw new InvalidOperationException("no time"), _stderr);

        log.Info(null!);

        Assert.Contains("info: (null)", File.ReadAllText(LogPath));
    }

    [Fact]
    public void Two_logs_on_one_file_never_write_over_each_others_lines()
    {
        // Two copies of the game share the state folder; each keeps its own handle on the file.
        const int perLog = 2000;
        // The bound is far above what 4,000 short lines need, so no rotation moves lines away
        // during the test.
        using var a = new FileDevLog(_dir, () => Noon, TextWriter.Null, maxFileBytes: 64L * 1024 * 1024);
        using var b = new FileDevLog(_dir, () => Noon, TextWriter.Null, maxFileBytes: 64L * 1024 * 1024);
        // Both copies have the file open before either writes much, as two running games do.
        a.Info("a 00000 ");
        b.Info("b 00000 ");
        var writers = new[] { (Log: a, Name: "a"), (Log: b, Name: "b") }.Select(w => new Thread(() =>
        {
            for (int i = 1; i < perLog; i++) w.Log.Info($"{w.Name} {i:D5} " + new string('x', i % 50));
        })).ToArray();
        foreach (var t in writers) t.Start();
        foreach (var t in writers) t.Join();

        string[] lines = File.ReadAllLines(LogPath);
        var pattern = new System.Text.RegularExpressions.Regex(@"^2030-05-17 12:00:01\.250 info: ([ab]) (\d{5}) x*$");
        Assert.All(lines, l => Assert.Matches(pattern, l));
        foreach (string name in new[] { "a", "b" })
        {
            var numbers = lines.Select(l => pattern.Match(l)).Where(m => m.Groups[1].Value == name).Select(m => int.Parse(m.Groups[2].Value));
            // Lines of the two logs may mix, but each log's own numbers must all be there, once
            // and in order.
            Assert.Equal(Enumerable.Range(0, perLog), numbers);
        }
    }

    /// <summary>
    /// Line breaks, terminal control sequences, a lone surrogate and Unicode separators or
    /// direction marks could each split or disguise a line.
    /// </summary>
    [Theory]
    [InlineData("line\nbreak")]
    [InlineData("carriage\rreturn")]
    [InlineData("\u001b[2J\u001b]0;title\u0007")]
    [InlineData("lone \ud800 surrogate")]
    [InlineData("\u2028separator\u202eright-to-left")]
    public void A_message_from_outside_stays_one_clean_line(string message)
    {
        using (var log = new FileDevLog(_dir, () => Noon, _stderr))
            log.Info(message);

        string line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.StartsWith("2030-05-17 12:00:01.250 info: ", line);
        // Checks the kinds of character instead of an exact text, so the form of the replacement
        // is left open.
        Assert.DoesNotContain(line, c => char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u202e');
        Assert.Single(_stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
