namespace Ridgehaul.Platform;

/// <summary>Another running copy of the game holds the lock on this preference file.</summary>
public sealed class PreferenceFileInUseException : IOException
{
    public PreferenceFileInUseException(string filePath)
        : base($"Another copy of the game is already using {filePath}. Close that copy first; " +
               "two copies on one file would overwrite each other's progress.")
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
