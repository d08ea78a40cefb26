namespace Ridgehaul.Platform;

/// <summary>Opens an address in the desktop's browser or store handler.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address is refused or could not be handed over.</summary>
    bool Open(string url);
}
