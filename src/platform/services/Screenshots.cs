using System.Globalization;

namespace Ridgehaul.Platform;

/// <summary>
/// Saves the window's picture as a PNG named by date and time in the player's pictures folder
/// (<c>$XDG_PICTURES_DIR/Ridgehaul</c>, else <c>~/Pictures/Ridgehaul</c>). A failure (no room,
/// no right to write) is logged once and reported, never thrown: a screenshot is not worth a crash.
/// </summary>
public sealed class Screenshots
{
    public const string AppFolder = "Ridgehaul";

    private readonly IDevLog _log;
    private readonly Func<DateTime> _now;

    public Screenshots(IDevLog log, string folder, Func<DateTime> now)
    {
        _log = log;
        Folder = folder;
        _now = now;
    }

    public string Folder { get; set; }

    /// <summary>Raised on the main thread after each try: the file written, or null and why not.</summary>
    public event Action<string?, string?>? Finished;

    /// <summary>The default folder for this user.</summary>
    public static string DefaultFolder(Func<string, string?> environment)
    {
        string? pictures = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(pictures) && Path.IsPathFullyQualified(pictures)) return Path.Combine(pictures, AppFolder);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, "Pictures", AppFolder);
    }

    /// <summary>Writes the pixels (RGBA, top row first); gives the path written, or null.</summary>
    public string? Save(ReadOnlySpan<byte> rgba, int width, int height)
    {
        string? path = null;
        try
        {
            Directory.CreateDirectory(Folder);
            path = FreeName(_now());
            byte[] png = PngWriter.Encode(width, height, rgba.ToArray(), System.IO.Compression.CompressionLevel.Fastest);
            // Written aside and moved into place, so a full disk leaves no half file under the real name.
            string temp = path + ".tmp";
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(png);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path);
            _log.Info($"Screenshot saved to {path}");
            Finished?.Invoke(path, null);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = e is UnauthorizedAccessException ? "no permission to write there" : e.Message;
            _log.Error($"Screenshot not saved in {Folder}: {why}");
            if (path != null) TryDelete(path + ".tmp");
            Finished?.Invoke(null, why);
            return null;
        }
    }

    private string FreeName(DateTime at)
    {
        string stem = "Ridgehaul_" + at.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stem}_{n}.png");
        return path;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
