namespace Ridgehaul.Platform;

/// <summary>Asks the application to close at the end of the frame.</summary>
public interface IAppQuitter
{
    void Quit();

    /// <summary>The host ends the loop once this is set.</summary>
    bool QuitRequested { get; }
}
