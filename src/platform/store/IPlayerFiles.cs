namespace Ridgehaul.Platform;

/// <summary>
/// Small files the player's runs make (records, ghosts), kept in one folder beside the
/// preference file. Names are plain file names; nothing here ever opens another path.
/// </summary>
public interface IPlayerFiles
{
    /// <summary>The file's bytes, or null when there is none or it cannot be read (logged once).</summary>
    byte[]? Read(string name);

    /// <summary>Replaces the file whole or not at all; false (logged) when the write failed and the old file stands.</summary>
    bool Write(string name, ReadOnlySpan<byte> data);

    /// <summary>Moves a damaged file out of the way, keeping it for the player; false when it could not be moved.</summary>
    bool SetAside(string name, string problem);
}
