/*
 * Answers device queries from settable properties with preset values, so a test changes just the
 * facts it needs.
 */
namespace Ridgehaul.Platform;

/// <summary>Device facts set by a test.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public int SystemMemoryMb { get; set; } = 4096;
    public string DeviceName { get; set; } = "Test Device";
    public bool IsNetworkReachable { get; set; } = true;
    public string StoreIdentifier { get; set; } = SystemDeviceInfo.DefaultStoreIdentifier;
}
