/*
 * Checks which addresses may be opened and how they reach an external handler program. The policy
 * tests use a recording opener, while the handler tests give XdgUrlOpener a small shell script
 * written to a temporary directory and then look at the files it leaves, the return value and the
 * log. Late handler failures travel through the main-thread queue, so the test for them has to
 * pump it. The log, queue and directory are new for each test case, because xUnit builds a new
 * instance each time.
 */
using System.Diagnostics;

namespace Ridgehaul.Platform.Tests.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-url-").FullName;
    private readonly MemoryLog _log = new();
    private readonly MainThreadQueue _queue;

    public UrlOpenerTests()
    {
        _queue = new MainThreadQueue(_log);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Less obvious rules in this table: the scheme's case does not matter, shell characters such
    /// as $( and ; are allowed, and blanks, a newline or a NUL cause refusal while U+200B does not.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/Path?q=1#top", true)]
    [InlineData("market://details?id=com.ridgehaul.game", true)]
    [InlineData("https://example.com/?q=$(reboot)&a=1;b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("data:text/html,<b>hi</b>", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://", false)]
    [InlineData("market://", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("https://example.com/\u0000", false)]
    [InlineData("https://example.com/\u200B", true)]
    [InlineData("-https://example.com", false)]
    public void Only_absolute_http_https_and_market_addresses_are_accepted(string? url, bool accepted)
    {
        var opener = new RecordingUrlOpener(_log);

        Assert.Equal(accepted, opener.Open(url!));

        if (accepted)
        {
            Assert.Equal(new[] { url! }, opener.Opened);
        }
        else
        {
            Assert.Empty(opener.Opened);
            Assert.Contains(_log.Lines, l => l.StartsWith("error: refused to open address", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Long_addresses_are_refused()
    {
        // The prefix alone is 20 characters, so the whole address is 20 over the limit.
        Assert.False(UrlPolicy.IsAccepted("https://example.com/" + new string('a', UrlPolicy.MaxLength)));
    }

    [Fact]
    public void The_address_reaches_the_handler_as_one_literal_argument()
    {
        string args = Path.Combine(_dir, "args");
        // The script writes its argument count and then its first argument on separate lines, so
        // splitting or shell expansion of the address would show up.
        string handler = Script("handler", $"printf '%s\\n' \"$#\" \"$1\" > '{args}'");
        var opener = new XdgUrlOpener(_log, _queue, handler);

        Assert.True(opener.Open("https://example.com/?q=$(touch%20pwned)&a=1;b"));

        string[] lines = File.ReadAllLines(args);
        Assert.Equal("1", lines[0]);
        Assert.Equal("https://example.com/?q=$(touch%20pwned)&a=1;b", lines[1]);
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
    }

    /// <summary>
    /// Several of these would change if rebuilt from a parsed Uri: the host would become lower
    /// case, /a/../b would shrink to /b, and a bare host would gain a slash.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.ridgehaul.game")]
    [InlineData("HTTPS://EXAMPLE.COM/Path?q=1#top")]
    [InlineData("https://example.com")]
    [InlineData("https://example.com/a/../b?x=%7e")]
    [InlineData("https://example.com/\u00e9\u200B")]
    public void The_address_reaches_the_handler_exactly_as_given(string url)
    {
        string args = Path.Combine(_dir, "args");
        // This printf adds no newline, so the file must equal the address character for character.
        var opener = new XdgUrlOpener(_log, _queue, Script("handler", $"printf '%s' \"$1\" > '{args}'"));

        Assert.True(opener.Open(url));

        Assert.Equal(url, File.ReadAllText(args));
    }

    [Fact]
    public void A_refused_address_never_starts_the_handler()
    {
        string marker = Path.Combine(_dir, "ran");
        var opener = new XdgUrlOpener(_log, _queue, Script("handler", $"touch '{marker}'"));

        Assert.False(opener.Open("file:///etc/passwd"));
        // The marker file would exist only if the script had run.
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_missing_handler_is_logged_and_reported_false()
    {
        var opener = new XdgUrlOpener(_log, _queue, Path.Combine(_dir, "no-such-xdg-open"));

        Assert.False(opener.Open("https://example.com"));
        Assert.Contains(_log.Lines, l => l.Contains("could not start"));
    }

    [Fact]
    public void A_handler_that_fails_is_logged_and_reported_false()
    {
        var opener = new XdgUrlOpener(_log, _queue, Script("handler", "exit 3"));

        Assert.False(opener.Open("https://example.com"));
        Assert.Contains(_log.Lines, l => l.Contains("exit code 3"));
    }

    [Fact]
    public void A_slow_handler_counts_as_opened_and_a_late_failure_is_logged_on_the_main_thread()
    {
        // The handler sleeps 300 ms but the opener waits only 20 ms, so Open returns before the
        // exit code is known.
        var opener = new XdgUrlOpener(_log, _queue, Script("handler", "sleep 0.3; exit 4"), TimeSpan.FromMilliseconds(20));

        Assert.True(opener.Open("https://example.com"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("exit code"));

        var clock = Stopwatch.StartNew();
        // The late exit is reported through the queue, so pumping goes on until the line appears
        // or ten seconds pass.
        while (!_log.Contains("exit code 4") && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _queue.RunPending();
            Thread.Sleep(5);
        }
        Assert.True(_log.Contains("exit code 4"));
    }

    /// <summary>
    /// Writes an executable shell script into the test directory and returns its path, to be passed
    /// as the handler. A second script of the same name would overwrite the first.
    /// </summary>
    private string Script(string name, string body)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("handler scripts need a Unix shell");
        // The execute bit lets the file be started directly, with its first line choosing the
        // shell.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
