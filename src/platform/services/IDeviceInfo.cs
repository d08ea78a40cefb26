namespace Ridgehaul.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDeviceInfo
{
    int SystemMemoryMb { get; }
    string DeviceName { get; }
    bool IsNetworkReachable { get; }
    string StoreIdentifier { get; }
}
