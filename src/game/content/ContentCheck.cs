namespace Ridgehaul.Content;

/// <summary>
/// Checks the files shipped beside the game (the vehicle tunings and every course) once at
/// start, so a broken install is named at launch rather than half-way into a level.
/// </summary>
public static class ContentCheck
{
    private const string Advice = "reinstall the game";

    /// <summary>Null when every shipped file is there and reads cleanly, else one line naming the first bad one.</summary>
    public static string? FirstProblem()
    {
        foreach (var (file, fallback) in new[] { (VehicleTunings.TruckFile, VehicleTunings.TruckDefaults), (VehicleTunings.AtvFile, VehicleTunings.AtvDefaults) })
        {
            string path = Path.Combine(VehicleTunings.Directory, file);
            if (!File.Exists(path)) return Missing(path);
            Platform.Vehicles.VehicleTuningFile.Load(path, fallback, out string? error);
            if (error != null) return Damaged(path, error);
        }
        for (int level = 1; level <= CourseLibrary.LevelCount; level++)
        {
            string path = Path.Combine(CourseLibrary.Directory, CourseLibrary.FileName(level));
            if (!File.Exists(path)) return Missing(path);
            // Read through the library, so the level build later reuses this parse.
            if (CourseLibrary.Get(level, out string? error) == null) return Damaged(path, error ?? "unreadable");
        }
        return null;
    }

    private static string Missing(string path) => $"content file missing: {path} ({Advice})";

    private static string Damaged(string path, string detail)
    {
        // The readers name the file first; the full path is said once, in front.
        string name = Path.GetFileName(path);
        if (detail.StartsWith(name + ": ", StringComparison.Ordinal)) detail = detail[(name.Length + 2)..];
        int fallbackNote = detail.IndexOf("; using the built-in", StringComparison.Ordinal);
        if (fallbackNote >= 0) detail = detail[..fallbackNote];
        return $"content file damaged: {path}: {detail} ({Advice})";
    }
}
