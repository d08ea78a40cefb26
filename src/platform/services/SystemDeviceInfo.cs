/*
 * Answers the game's questions about the machine: memory size, device name, store identifier and
 * whether a network is up. The constructor only stores its arguments, so no file is touched until
 * a property is first read. SystemMemoryMb and DeviceName each try a system file, fall back to a
 * managed source, and keep the result in a nullable field. IsNetworkReachable keeps nothing and
 * lists the interfaces anew on each call. Problems with files or interfaces become a fallback
 * value, not an exception.
 */
using System.Globalization;
using System.Net.NetworkInformation;

namespace Ridgehaul.Platform;

/// <summary>
/// Device facts read from the running Linux desktop, with managed fallbacks elsewhere.
/// Memory and name are read once; reachability is checked on each call.
/// </summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    public const string DefaultStoreIdentifier = "com.ridgehaul.game";
    public const string OfflineOption = "--offline";

    private readonly IDevLog _log;
    private readonly string _meminfoPath;
    private readonly string _productNamePath;
    /// <summary>
    /// Null means not read yet. A fallback result is kept too, so a failed read is neither retried
    /// nor logged again.
    /// </summary>
    private int? _memoryMb;
    private string? _deviceName;

    public SystemDeviceInfo(
        IDevLog log,
        bool forceOffline = false,
        string storeIdentifier = DefaultStoreIdentifier,
        string meminfoPath = "/proc/meminfo",
        string productNamePath = "/sys/class/dmi/id/product_name")
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ForceOffline = forceOffline;
        if (string.IsNullOrWhiteSpace(storeIdentifier))
        {
            // The log must already be assigned here, because a blank identifier is reported and
            // replaced rather than thrown on.
            _log.Error($"empty store identifier; using {DefaultStoreIdentifier}");
            storeIdentifier = DefaultStoreIdentifier;
        }
        StoreIdentifier = storeIdentifier;
        _meminfoPath = meminfoPath;
        _productNamePath = productNamePath;
    }

    /// <summary>When set, the network is reported unreachable whatever the interfaces say.</summary>
    public bool ForceOffline { get; set; }

    public string StoreIdentifier { get; }

    public int SystemMemoryMb => _memoryMb ??= ReadMemoryMb();

    public string DeviceName => _deviceName ??= ReadDeviceName();

    public bool IsNetworkReachable
    {
        get
        {
            // Checked first, so a forced-offline session never lists the interfaces.
            if (ForceOffline) return false;
            try
            {
                foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    // One interface that is up and not loopback is enough. This shows a link, not
                    // that any server answers.
                    if (nic.OperationalStatus == OperationalStatus.Up
                        && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
                }
                return false;
            }
            catch (Exception e)
            {
                _log.Error("could not list network interfaces: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>True when the command line carries the offline option.</summary>
    public static bool HasOfflineOption(IEnumerable<string> args) =>
        args.Any(a => string.Equals(a, OfflineOption, StringComparison.Ordinal));

    /// <summary>
    /// The MemTotal line of a /proc/meminfo text in megabytes, or null when it is absent or unreadable.
    /// </summary>
    public static int? ParseMemTotalMb(string meminfo)
    {
        if (string.IsNullOrEmpty(meminfo)) return null;
        foreach (string rawLine in meminfo.Split('\n'))
        {
            string line = rawLine.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            // A null separator splits on any whitespace, so the padding between label, number and
            // unit does not matter.
            string[] parts = line["MemTotal:".Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None takes digits only, so a sign, a decimal point or a thousands
            // separator makes the whole result null.
            if (parts.Length == 0
                || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long amount))
                return null;
            string unit = parts.Length > 1 ? parts[1] : "kB";
            long bytesPerUnit = unit switch
            {
                "kB" or "KB" or "kb" => 1024L,
                "MB" or "mB" => 1024L * 1024,
                "B" => 1L,
                _ => 0L,
            };
            // An unknown unit gives 0 and is rejected before it can be the divisor. The second
            // test keeps the multiplication below from overflowing a long.
            if (bytesPerUnit == 0 || amount > long.MaxValue / bytesPerUnit) return null;
            // For "MemTotal: 16384000 kB" this is 16384000 * 1024 / 1048576 = 16000. The division
            // drops any part of a megabyte.
            long mb = amount * bytesPerUnit / (1024L * 1024);
            return (int)Math.Min(mb, int.MaxValue);
        }
        return null;
    }

    private int ReadMemoryMb()
    {
        try
        {
            if (File.Exists(_meminfoPath))
            {
                int? mb = ParseMemTotalMb(File.ReadAllText(_meminfoPath));
                // Zero is refused as well as null: a total under one megabyte rounds down to 0 and
                // goes to the runtime instead.
                if (mb is > 0) return mb.Value;
                _log.Error($"no usable MemTotal in {_meminfoPath}; asking the runtime");
            }
        }
        catch (Exception e)
        {
            _log.Error($"could not read {_meminfoPath}: {e.Message}; asking the runtime");
        }
        // Reached without a log line when the file does not exist. The runtime's figure can be a
        // container's memory limit rather than the machine's physical memory.
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }

    private string ReadDeviceName()
    {
        try
        {
            if (File.Exists(_productNamePath))
            {
                string name = File.ReadAllText(_productNamePath).Trim();
                // A blank product name falls through to the machine name, just as a missing or
                // unreadable file does.
                if (name.Length > 0) return name;
            }
        }
        catch (Exception)
        {
            // Often root-only or missing in containers; the machine name will do.
        }
        try
        {
            string machine = Environment.MachineName;
            return string.IsNullOrWhiteSpace(machine) ? "unknown" : machine;
        }
        catch (Exception)
        {
            return "unknown";
        }
    }
}
