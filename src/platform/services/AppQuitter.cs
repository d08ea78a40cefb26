namespace Ridgehaul.Platform;

/// <summary>Raises a flag the host reads after the frame; nothing is torn down mid-frame.</summary>
public sealed class AppQuitter : IAppQuitter
{
    private readonly IDevLog? _log;

    public AppQuitter(IDevLog? log = null)
    {
        _log = log;
    }

    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _log?.Info("quit requested");
    }
}
