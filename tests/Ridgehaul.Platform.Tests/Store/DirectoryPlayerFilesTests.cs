/*
 * Tests the player file store on a real folder: whole-file replacement, failed writes, setting
 * damaged files aside and the check on names. Each test has its own random folder, which Dispose
 * removes, and a fixed clock.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Store;

public class DirectoryPlayerFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rh-files-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    /// <summary>
    /// Each call makes a new store on the same folder, so reading through a second one proves that
    /// the data reached the disk.
    /// </summary>
    private DirectoryPlayerFiles Files() => new(_dir, _log, () => new DateTime(2026, 12, 25, 4, 0, 0));

    public void Dispose()
    {
        // The folder may not exist, since a test with refused names writes nothing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_file_is_written_whole_replaced_whole_and_read_back()
    {
        var files = Files();
        Assert.Null(files.Read("records.json"));
        Assert.True(files.Write("records.json", new byte[] { 1, 2, 3 }));
        Assert.True(files.Write("records.json", new byte[] { 4, 5 }));
        Assert.Equal(new byte[] { 4, 5 }, Files().Read("records.json"));
        // The shorter second write must leave no bytes of the first, and no temporary file may
        // remain.
        Assert.Equal(new[] { "records.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_previous_file_and_says_so_once()
    {
        var files = Files();
        Assert.True(files.Write("ghost-truck-1.rhg", new byte[] { 7 }));
        // Something in the way of the temporary file, as a full or broken disk would be.
        Directory.CreateDirectory(Path.Combine(_dir, "ghost-truck-1.rhg.tmp"));
        Assert.False(files.Write("ghost-truck-1.rhg", new byte[] { 8, 9 }));
        // The old byte 7 must survive, because the new content never gets past the temporary file.
        Assert.Equal(new byte[] { 7 }, files.Read("ghost-truck-1.rhg"));
        Assert.Single(_log.Lines, l => l.StartsWith("error: files: could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_with_its_time_in_the_name()
    {
        var files = Files();
        files.Write("records.json", new byte[] { 0 });
        Assert.True(files.SetAside("records.json", "not JSON"));
        Assert.Null(files.Read("records.json"));
        // The fixed clock's 04:00:00 gives the ending 040000.
        Assert.True(File.Exists(Path.Combine(_dir, "records.json.damaged-20261225-040000")));
    }

    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/records.json")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void Only_plain_file_names_are_taken(string name)
    {
        Assert.Throws<ArgumentException>(() => Files().Write(name, new byte[] { 1 }));
        // The in-memory store must refuse the same names, or tests using it could pass with names
        // that fail on disk.
        Assert.Throws<ArgumentException>(() => new MemoryPlayerFiles().Read(name));
    }
}
