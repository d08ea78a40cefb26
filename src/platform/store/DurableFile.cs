namespace Ridgehaul.Platform;

/// <summary>
/// The one way player files reach the disk: a temporary file written and flushed to the disk,
/// renamed over the old one, the folder synced. A crash leaves the old file or the new one, never
/// half of either. Callers handle the IOException or UnauthorizedAccessException it lets through.
/// </summary>
public static class DurableFile
{
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> data)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        // The stream is disposed inside the caller's try: on a full disk the error may only surface there.
        using (var stream = new FileStream(tempPath, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        }))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tempPath, path, overwrite: true);
        DirectorySync.Sync(directory);
    }
}
