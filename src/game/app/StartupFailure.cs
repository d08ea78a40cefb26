namespace Ridgehaul;

/// <summary>
/// The game cannot start on this machine, for a reason the player can act on. The message is
/// the one line they see; it is reported once and the game exits with status 1.
/// </summary>
public sealed class StartupFailure : Exception
{
    public const int ExitCode = 1;

    public StartupFailure(string message) : base(message)
    {
    }
}
