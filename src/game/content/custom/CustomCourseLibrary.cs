namespace Ridgehaul.Content;

/// <summary>
/// The player's courses folder, read when the level screen opens. A bad file is listed with its
/// first problem and never stops anything else from loading.
/// </summary>
public static class CustomCourseLibrary
{
    public const string FolderName = "courses";
    public const int MaxFiles = 60;

    public static string FolderIn(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>Every .json file of the folder, by name; none when there is no folder.</summary>
    public static IReadOnlyList<CustomCourseEntry> Scan(string? folder)
    {
        if (folder == null || !Directory.Exists(folder)) return Array.Empty<CustomCourseEntry>();
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new[] { new CustomCourseEntry(FolderName, null, $"{folder}: the folder cannot be read ({e.Message})") };
        }
        Array.Sort(files, StringComparer.Ordinal);
        var entries = files.Take(MaxFiles).Select(Load).ToList();
        // Files past the cap are said, not silently missing.
        if (files.Length > MaxFiles)
            entries.Add(new CustomCourseEntry(FolderName, null, $"{files.Length - MaxFiles} more course files not read: at most {MaxFiles} are listed"));
        return entries;
    }

    public static CustomCourseEntry Load(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (info.Length > CustomCourseReader.MaxFileBytes)
                return new(name, null, $"{name}: is {info.Length} bytes, more than the {CustomCourseReader.MaxFileBytes} a course may be");
            return new(name, CustomCourseReader.Read(File.ReadAllBytes(path), name), null);
        }
        catch (CourseFileException e)
        {
            return new(name, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(name, null, $"{name}: cannot be read ({e.Message})");
        }
    }
}
