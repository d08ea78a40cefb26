/*
 * Checks how SystemDeviceInfo finds memory size, device name, network state and store identifier,
 * and what it falls back to. The system file paths are constructor arguments, so the tests point
 * them at files made by Write in a temporary folder, which Dispose deletes after each test.
 */
namespace Ridgehaul.Platform.Tests.Services;

public sealed class DeviceInfoTests : IDisposable
{
    private const string SampleMeminfo =
        "MemTotal:       24680640 kB\nMemFree:        24008340 kB\nMemAvailable:   24188512 kB\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-device-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Kilobytes are divided by 1024 and rounded down: 24680640 / 1024 = 24102.19 gives 24102, and
    /// 1023 kB gives 0. Megabytes pass unchanged. A missing key, a non-number, a negative, an
    /// unknown unit or a number too large gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(SampleMeminfo, 24102)]
    [InlineData("MemFree: 5 kB\nMemTotal: 1048576 kB\n", 1024)]
    [InlineData("MemTotal:\t2048 MB", 2048)]
    [InlineData("MemTotal: 1023 kB", 0)]
    [InlineData("MemFree: 5 kB\n", null)]
    [InlineData("MemTotal: lots kB", null)]
    [InlineData("MemTotal: -5 kB", null)]
    [InlineData("MemTotal: 5 parsecs", null)]
    [InlineData("MemTotal: 99999999999999999999999 kB", null)]
    [InlineData("", null)]
    public void MemTotal_is_parsed_to_megabytes(string text, int? expectedMb)
    {
        Assert.Equal(expectedMb, SystemDeviceInfo.ParseMemTotalMb(text));
    }

    [Fact]
    public void Memory_and_name_come_from_the_system_files()
    {
        string meminfo = Write("meminfo", SampleMeminfo);
        // The line break at the end must be trimmed from the name.
        string product = Write("product_name", "Trail Rig 9000\n");

        var info = new SystemDeviceInfo(_log, meminfoPath: meminfo, productNamePath: product);

        Assert.Equal(24102, info.SystemMemoryMb);
        Assert.Equal("Trail Rig 9000", info.DeviceName);
    }

    [Fact]
    public void Missing_or_useless_files_fall_back_to_the_runtime()
    {
        string garbage = Write("meminfo", "nothing useful\n");
        string blank = Write("product_name", "  \n");

        var missing = new SystemDeviceInfo(_log, meminfoPath: Path.Combine(_dir, "absent"),
            productNamePath: Path.Combine(_dir, "absent2"));
        var useless = new SystemDeviceInfo(_log, meminfoPath: garbage, productNamePath: blank);

        // The runtime's figure depends on the machine running the test, so only its sign can be
        // checked.
        Assert.True(missing.SystemMemoryMb > 0);
        Assert.True(useless.SystemMemoryMb > 0);
        Assert.Contains("MemTotal", string.Join("\n", _log.Lines));
        Assert.Equal(Environment.MachineName, useless.DeviceName);
        Assert.Equal(Environment.MachineName, missing.DeviceName);
    }

    [Fact]
    public void Offline_option_forces_the_network_unreachable()
    {
        Assert.True(SystemDeviceInfo.HasOfflineOption(new[] { "--windowed", "--offline" }));
        // The option must match exactly, in lower case and with its dashes.
        Assert.False(SystemDeviceInfo.HasOfflineOption(new[] { "--OFFLINE", "offline" }));

        var info = new SystemDeviceInfo(_log, forceOffline: true);
        Assert.False(info.IsNetworkReachable);
    }

    [Fact]
    public void Blank_store_identifier_falls_back_to_the_default()
    {
        var info = new SystemDeviceInfo(_log, storeIdentifier: " ");

        // A blank identifier is replaced, but the replacement is also logged so it does not go
        // unnoticed.
        Assert.Equal("com.ridgehaul.game", info.StoreIdentifier);
        Assert.Contains(_log.Lines, l => l.Contains("store identifier"));
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
