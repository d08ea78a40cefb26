/*
 * Tests FilePreferenceStore against real files: values must survive a reopen, damaged files are
 * moved aside, and failed reads or writes leave the old file alone while values stay in memory.
 * Each SetInt or SetFloat writes at once, so tests reopen the path without a separate save call.
 * Most tests go through Open, which supplies a fixed clock and a shared log. The later tests cover
 * the .lock file, which keeps other processes out but is shared by stores within one process.
 * Several tests need Linux features such as /dev/full, /proc and the flock command.
 */
namespace Ridgehaul.Platform.Tests.Store;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 3, 5, 14, 7, 9);
    private readonly TempFolder _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// Pass a separate log when a test counts the lines in _log, so that a second store cannot add
    /// to them.
    /// </summary>
    private FilePreferenceStore Open(string? path = null, MemoryLog? log = null) =>
        new(path ?? PrefsPath, log ?? _log, () => Now);

    /// <summary>
    /// Comparing bits tells -0.0 from 0.0, which the == operator treats as equal.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static IEnumerable<string> ErrorLines(MemoryLog log) => log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));

    /// <summary>
    /// The set covers both zeros, subnormals such as 1e-40, both ends of the range, and values with
    /// no exact decimal form. 16777217 is 2^24 + 1, which a float cannot hold, so it already
    /// becomes 16777216 here.
    /// </summary>
    public static TheoryData<float> EdgeFloats => new()
    {
        -0.0f, 0.0f, float.Epsilon, -float.Epsilon, 1e-40f, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0.1f, 1f / 3f, 16777217f, -123.456f,
    };

    [Theory]
    [MemberData(nameof(EdgeFloats))]
    public void FloatsSurviveAReopenBitForBit(float value)
    {
        Open().SetFloat("f", value);

        float read = Open().GetFloat("f");

        // NaN has many bit patterns and is stored as text, so only the fact that it is NaN is
        // checked.
        if (float.IsNaN(value))
            Assert.True(float.IsNaN(read));
        else
            Assert.Equal(Bits(value), Bits(read));
    }

    [Fact]
    public void IntsAndAwkwardKeysSurviveAReopen()
    {
        // The empty key is legal, and quotes, line breaks, emoji and HTML characters need escaping
        // or careful encoding in JSON.
        var ints = new Dictionary<string, int>
        {
            ["zero"] = 0, ["min"] = int.MinValue, ["max"] = int.MaxValue, ["neg"] = -1,
            [""] = 12, ["quote\"and\\slash"] = 3, ["line\nbreak"] = 4, ["грузовик 🚚"] = 5, ["<tag>&+"] = 6,
        };
        var first = Open();
        foreach (var (k, v) in ints)
            first.SetInt(k, v);
        first.SetFloat("volume", 0.8f);

        var reopened = Open();

        foreach (var (k, v) in ints)
            Assert.Equal(v, reopened.GetInt(k));
        Assert.Equal(0.8f, reopened.GetFloat("volume"));
        // The extra one is the float key volume, since Keys covers ints and floats together.
        Assert.Equal(ints.Count + 1, reopened.Keys.Count);
        Assert.Null(reopened.SetAsidePath);
        Assert.Empty(ErrorLines(_log));
    }

    [Fact]
    public void FileIsReadableJsonWithAFormatVersion()
    {
        var store = Open();
        store.SetInt("coins", 120);
        store.SetFloat("volume", 0.5f);
        // JSON has no number for infinity, so the store has to write it as a string.
        store.SetFloat("odd", float.NegativeInfinity);

        string text = File.ReadAllText(PrefsPath);

        Assert.Contains("\"format\": 1", text);
        Assert.Contains("\"coins\": 120", text);
        Assert.Contains("\"volume\": 0.5", text);
        Assert.Contains("\"odd\": \"-Infinity\"", text);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void HandEditedFileWithBomAndUnknownFieldsIsRead()
    {
        // The text starts with a byte order mark, as some editors write, and has an unknown note
        // field. Neither may cause the file to be treated as damaged.
        File.WriteAllText(PrefsPath, "{\"format\":1,\"note\":\"hi\",\"ints\":{\"coins\":7},\"floats\":{\"big\":1e3,\"nan\":\"NaN\"}}",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = Open();

        Assert.Equal(7, store.GetInt("coins"));
        Assert.Equal(1000f, store.GetFloat("big"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Null(store.SetAsidePath);
    }

    /// <summary>
    /// One wrong entry condemns the whole file; nothing is salvaged from it. Some rows are valid
    /// JSON and fail on meaning: 3000000000 is above int.MaxValue, 2147483647, and a key may not be
    /// both an int and a float.
    /// </summary>
    [Theory]
    [InlineData("garbage", "\u0001\u0002 not json at all")]
    [InlineData("truncated", "{\"format\":1,\"ints\":{\"coins\":12")]
    [InlineData("empty", "")]
    [InlineData("future format", "{\"format\":2,\"ints\":{}}")]
    [InlineData("no format", "{\"ints\":{\"coins\":1}}")]
    [InlineData("not an object", "[1,2,3]")]
    [InlineData("int as string", "{\"format\":1,\"ints\":{\"coins\":\"12\"}}")]
    [InlineData("int too big", "{\"format\":1,\"ints\":{\"coins\":3000000000}}")]
    [InlineData("int with fraction", "{\"format\":1,\"ints\":{\"coins\":1.5}}")]
    [InlineData("float as bool", "{\"format\":1,\"floats\":{\"volume\":true}}")]
    [InlineData("float as other string", "{\"format\":1,\"floats\":{\"volume\":\"loud\"}}")]
    [InlineData("ints not object", "{\"format\":1,\"ints\":[]}")]
    [InlineData("key in both", "{\"format\":1,\"ints\":{\"a\":1},\"floats\":{\"a\":2}}")]
    public void DamagedFileIsMovedAsideAndStoreStartsEmpty(string what, string content)
    {
        File.WriteAllText(PrefsPath, content);
        // Bytes are kept instead of text, so the comparison also notices a change in encoding.
        byte[] original = File.ReadAllBytes(PrefsPath);
        string expectedAside = PrefsPath + ".damaged-20240305-140709";

        var store = Open();

        // Assert.True is used for its message, which names the failing case.
        Assert.True(expectedAside == store.SetAsidePath, $"{what}: set aside to {store.SetAsidePath ?? "nowhere"}");
        Assert.Equal(original, File.ReadAllBytes(expectedAside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Empty(store.Keys);
        var error = Assert.Single(ErrorLines(_log));
        Assert.Contains(PrefsPath, error);
        Assert.Contains(expectedAside, error);

        // The store carries on normally, and the set-aside copy is left alone.
        store.SetInt("coins", 3);
        // A reopen that finds 3 shows that a new file was written at the freed path.
        Assert.Equal(3, Open(log: new MemoryLog()).GetInt("coins"));
        Assert.Equal(original, File.ReadAllBytes(expectedAside));
    }

    [Fact]
    public void SetAsideNeverOverwritesAnEarlierDamagedFile()
    {
        string stem = PrefsPath + ".damaged-20240305-140709";
        // The name that the clock leads to is already taken, so the store has to find another and
        // not replace the first copy.
        File.WriteAllText(stem, "first");
        File.WriteAllText(PrefsPath, "second");

        var store = Open();

        // The second copy made within the same second gets the ending -2.
        Assert.Equal(stem + "-2", store.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(stem));
        Assert.Equal("second", File.ReadAllText(stem + "-2"));
    }

    [Fact]
    public void LeftoverTempFromAKilledWriteIsIgnoredAndRemoved()
    {
        Open().SetInt("coins", 40);
        // The cut-off text would count as damage in the main file, so the clean log shows that the
        // temp file is not read as settings.
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\":1,\"ints\":{\"coi");

        var store = Open();

        Assert.Equal(40, store.GetInt("coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Null(store.SetAsidePath);
        Assert.Empty(ErrorLines(_log));
    }

    [Fact]
    public void MissingFoldersAreCreated()
    {
        string path = _dir.File("a", "b", "c", "prefs.json");

        Open(path).SetInt("coins", 1);

        Assert.Equal(1, Open(path).GetInt("coins"));
        Assert.Empty(ErrorLines(_log));
    }

    [Fact]
    public void RelativePathIsResolvedToAFullOne()
    {
        // The path is made relative to the current folder, which is what the store is expected to
        // resolve it against.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, PrefsPath);

        var store = Open(relative);

        Assert.Equal(PrefsPath, store.FilePath);
    }

    [Fact]
    public void PathThatIsAFolderIsLeftAloneAndValuesStayInMemory()
    {
        Directory.CreateDirectory(PrefsPath);
        // A file inside shows that the folder was neither emptied nor replaced.
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "keep me");

        var store = Open();
        store.SetInt("coins", 9);

        Assert.Equal(9, store.GetInt("coins"));
        // The flag must stay set, because the value lives only in memory and would be lost at
        // exit.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(PrefsPath, "inside.txt")));
        Assert.Contains(PrefsPath, Assert.Single(ErrorLines(_log)));
    }

    [Fact]
    public void KeyThatIsNotValidTextStaysInMemoryWithoutBreakingSaves()
    {
        var store = Open();
        // A high surrogate without its partner cannot be encoded as UTF-8, so this key has no
        // faithful form in the file.
        string broken = "bad\uD800key";

        store.SetInt(broken, 1);
        // Setting the broken key a second time must update memory but add no second error line.
        store.SetInt(broken, 2);
        store.SetInt("coins", 5);

        Assert.Equal(2, store.GetInt(broken));
        var reopened = Open(log: new MemoryLog());
        Assert.Equal(5, reopened.GetInt("coins"));
        // The bad key is left out of the file, while coins, set after it, is saved normally.
        Assert.False(reopened.HasKey(broken));
        Assert.Single(ErrorLines(_log));
    }

    // "temp-is-folder": the temp file cannot be created; stands in for a read-only folder, which root would ignore.
    // "disk-full": every write hits ENOSPC, as on a full disk.
    private void Block(string how)
    {
        // The store writes here first and then replaces the real file, so blocking this path makes
        // a write fail while the old file stays whole.
        string temp = PrefsPath + ".tmp";
        switch (how)
        {
            case "temp-is-folder":
                // CreateDirectory does nothing if the folder exists, so this case can be called
                // repeatedly.
                Directory.CreateDirectory(temp);
                break;
            case "disk-full":
                Assert.True(File.Exists("/dev/full"), "this test needs /dev/full");
                // A failed write deletes its temp file, so the link is laid again before each one.
                if (!File.Exists(temp))
                    File.CreateSymbolicLink(temp, "/dev/full");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }

    private void Unblock()
    {
        // The block is a folder in one case and a link in the other. File.Delete removes the link
        // and not /dev/full, and does nothing if the path is already gone.
        string temp = PrefsPath + ".tmp";
        if (Directory.Exists(temp))
            Directory.Delete(temp);
        else
            File.Delete(temp);
    }

    private int SavedCoins()
    {
        // The saved file is read through a copy because opening a store on PrefsPath would clear
        // away a leftover temp file, and could so remove the block being tested.
        string copy = _dir.File("copy", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(PrefsPath, copy, overwrite: true);
        var reader = Open(copy, new MemoryLog());
        // A store that set the copy aside would start empty, so this separates a damaged save from
        // a wrong number.
        Assert.Null(reader.SetAsidePath);
        return reader.GetInt("coins");
    }

    [Theory]
    [InlineData("temp-is-folder")]
    [InlineData("disk-full")]
    public void FailedWriteKeepsOldFileAndMemoryValueAndLogsOncePerRunOfFailures(string how)
    {
        var store = Open();
        store.SetInt("coins", 1);

        Block(how);
        store.SetInt("coins", 2);
        Block(how);
        // Two writes in a row fail here. Memory moves on to 3, the disk stays at 1, and the log
        // gets a single error for the whole run.
        store.SetInt("coins", 3);

        Assert.Equal(3, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, SavedCoins());
        var error = Assert.Single(ErrorLines(_log));
        Assert.Contains(PrefsPath, error);

        // Same value as the failed write: it is still owed to the disk, so it must be written now.
        Unblock();
        // Skipping a write because the value in memory is unchanged would be wrong here, since the
        // disk still holds 1.
        store.SetInt("coins", 3);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, SavedCoins());
        Assert.Contains(_log.Lines, l => l.StartsWith("info: ", StringComparison.Ordinal) && l.Contains("works again"));

        // A new failure after a success is reported again.
        Block(how);
        store.SetInt("coins", 4);
        // The count covers the whole test: one error for the first run of failures and one for
        // this new run.
        Assert.Equal(2, ErrorLines(_log).Count());
        Assert.Equal(3, SavedCoins());
        Assert.Equal(4, store.GetInt("coins"));
    }

    // Written as Latin-1, so "\u00FF" stands for the raw byte 0xFF: text that is not UTF-8.
    [Theory]
    [InlineData("invalid UTF-8 in an int key", "{\"format\":1,\"ints\":{\"co\u00FFins\":1}}")]
    [InlineData("invalid UTF-8 in a float key", "{\"format\":1,\"floats\":{\"\u00C3\u0028\":1}}")]
    [InlineData("invalid UTF-8 in a string", "{\"format\":1,\"floats\":{\"v\":\"Na\u00FF\"}}")]
    [InlineData("overlong UTF-8", "{\"format\":1,\"ints\":{\"\u00C0\u00AF\":1}}")]
    [InlineData("lone surrogate escape in a key", "{\"format\":1,\"ints\":{\"a\\ud800\":1}}")]
    [InlineData("lone low surrogate escape in a key", "{\"format\":1,\"floats\":{\"\\udc00b\":1}}")]
    [InlineData("lone surrogate escape in a string", "{\"format\":1,\"floats\":{\"v\":\"\\ud800\"}}")]
    [InlineData("lone surrogate escape in an unknown field", "{\"format\":1,\"\\ud800\":2}")]
    public void FileThatIsNotCleanTextIsSetAsideAndTheStoreStarts(string what, string latin1)
    {
        // Latin-1 maps each character up to U+00FF to the one byte of the same value, which puts
        // invalid sequences into the file exactly.
        File.WriteAllBytes(PrefsPath, System.Text.Encoding.Latin1.GetBytes(latin1));
        byte[] original = File.ReadAllBytes(PrefsPath);

        var store = Open();

        Assert.True(store.SetAsidePath != null, $"{what}: not set aside");
        Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Empty(store.Keys);
        Assert.Contains(PrefsPath, Assert.Single(ErrorLines(_log)));
        // The store must still be usable after the rejection and able to write a fresh file at the
        // same path.
        store.SetInt("coins", 3);
        Assert.Equal(3, Open(log: new MemoryLog()).GetInt("coins"));
    }

    /// <summary>
    /// An unreadable file is not a damaged one: its content may be fine, so the store must not move
    /// or replace it.
    /// </summary>
    public static TheoryData<string, Exception> ReadFailures => new()
    {
        { "permission denied", new UnauthorizedAccessException("Access to the path is denied.") },
        { "i/o error", new IOException("Input/output error") },
    };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void FileThatCannotBeReadIsLeftInPlaceAndSettingsStayInMemory(string what, Exception failure)
    {
        Open().SetInt("coins", 70);
        byte[] original = File.ReadAllBytes(PrefsPath);
        var log = new MemoryLog();

        // The last argument replaces the function that reads the file, so the failure does not
        // depend on permissions, which root would bypass.
        var store = new FilePreferenceStore(PrefsPath, log, () => Now, _ => throw failure);
        store.SetInt("coins", 5);

        Assert.Null(store.SetAsidePath);
        Assert.Equal(5, store.GetInt("coins"));
        // After a failed read the store must not write either, or the 5 in memory would replace
        // the 70 on disk that it never saw.
        Assert.True(store.HasUnsavedChanges, what);
        Assert.Equal(original, File.ReadAllBytes(PrefsPath));
        // With the lock file left out, only the original may remain, so no temporary or set-aside
        // file was made.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_dir.Path).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)));
        // The later SetInt may not add a line of its own, because the read failure has already
        // said that settings stay in memory.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(PrefsPath, line);
        Assert.Contains("in memory", line);
    }

    [Fact]
    public void A_real_read_error_leaves_the_file_in_place()
    {
        // Reading /proc/self/mem from its start fails with EIO, as a bad disk would.
        Assert.True(File.Exists("/proc/self/mem"), "this test needs /proc");
        // The link makes the ordinary read path meet a genuine system error, with no replaced read
        // function.
        File.CreateSymbolicLink(PrefsPath, "/proc/self/mem");

        var store = Open();

        Assert.Null(store.SetAsidePath);
        // The path must still be a link, so it was neither moved aside nor replaced by a regular
        // file.
        Assert.True(File.ResolveLinkTarget(PrefsPath, returnFinalTarget: false) != null);
        Assert.Contains("in memory", Assert.Single(ErrorLines(_log)));
    }

    /// <summary>
    /// The rows cover paths that are folders and paths whose parent is a file or lies under one of
    /// the system's own entries. None may throw from the constructor or from SetInt.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/proc")]
    [InlineData("/etc/hostname/prefs.json")]
    [InlineData("/proc/self/status/prefs.json")]
    public void A_path_the_store_cannot_use_keeps_settings_in_memory_with_a_log_line(string path)
    {
        var store = Open(path);
        store.SetInt("coins", 8);

        Assert.Equal(8, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(ErrorLines(_log));
    }

    [Fact]
    public void A_file_locked_by_another_copy_is_refused_with_a_clear_message_and_left_alone()
    {
        // Disposing the first store releases its lock, which leaves the stream below free to take
        // it.
        using (var first = Open())
            first.SetInt("coins", 70);
        byte[] original = File.ReadAllBytes(PrefsPath);

        // Stands in for the other copy: .NET takes an exclusive advisory lock for FileShare.None.
        using (new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Unlike an unreadable file, a locked one stops the constructor, because two copies
            // writing the same file would overwrite each other's values.
            var e = Assert.Throws<PreferenceFileInUseException>(() => Open(log: new MemoryLog()));
            Assert.Contains(PrefsPath, e.Message);
            Assert.Contains("another copy", e.Message, StringComparison.OrdinalIgnoreCase);
        }
        Assert.Equal(original, File.ReadAllBytes(PrefsPath));

        // Once the other copy is gone, the file opens as before.
        Assert.Equal(70, Open().GetInt("coins"));
    }

    [Fact]
    public void The_lock_goes_when_the_copy_holding_it_is_killed()
    {
        // Opening and disposing a store creates the lock file and leaves it unlocked before the
        // other process starts.
        Open().Dispose();
        // A separate process is needed because stores in one process share the lock. With --close
        // the sleep command does not inherit the lock, so it ends with flock itself.
        var holder = System.Diagnostics.Process.Start("flock", new[] { "--exclusive", "--close", PrefsPath + ".lock", "sleep", "30" });
        try
        {
            var wait = System.Diagnostics.Stopwatch.StartNew();
            bool refused = false;
            // The other process takes a moment to start, so the test tries until it is refused,
            // for at most ten seconds.
            while (!refused && wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                // A successful open must be disposed at once, or this process would keep the lock
                // that the other is waiting for.
                try { Open(log: new MemoryLog()).Dispose(); Thread.Sleep(20); }
                catch (PreferenceFileInUseException) { refused = true; }
            }
            Assert.True(refused, "the other process never held the lock");
        }
        finally
        {
            // This runs even if the wait fails, so no process is left behind. Waiting for the exit
            // makes sure the lock is gone before the next Open.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        using var store = Open();
        store.SetInt("coins", 1);
        Assert.Equal(1, store.GetInt("coins"));
    }

    [Fact]
    public void Stores_in_one_process_share_the_lock_until_the_last_is_disposed()
    {
        var first = Open();
        var second = Open();
        // The order matters: the store that took the lock first goes first, which would free it if
        // the lock belonged to that store alone.
        first.Dispose();
        Assert.False(OtherProcessCanLock(), "the second store lost the lock with the first");
        second.Dispose();
        Assert.True(OtherProcessCanLock());
    }

    private bool OtherProcessCanLock()
    {
        // With --nonblock, flock gives up at once with a non-zero exit code if the lock is held.
        // Otherwise it runs the true command and passes on its 0.
        using var p = System.Diagnostics.Process.Start("flock", new[] { "--nonblock", "--exclusive", PrefsPath + ".lock", "true" });
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
