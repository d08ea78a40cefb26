namespace Ridgehaul.Platform;

/// <summary>Everything outside the frame that behaviours may reach, each behind a replaceable seam.</summary>
public sealed class PlatformServices
{
    public PlatformServices(IDevLog log)
    {
        Log = log;
        MainThread = new MainThreadQueue(log);
    }

    public IDevLog Log { get; }
    public MainThreadQueue MainThread { get; }
}
