using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// Reads and writes the records file and the player's ghosts through the player-files seam.
/// Damage never stops a run: a bad records file is set aside and play starts with none; a bad
/// ghost is skipped with one line; a failed write keeps the old file.
/// </summary>
public sealed class RecordFiles
{
    private readonly IPlayerFiles _files;
    private readonly IDevLog _log;

    /// <summary>Set when the file on disk is a newer game's: it is left as it is and nothing is written over it.</summary>
    public bool KeepsNewerFile { get; private set; }

    public RecordFiles(IPlayerFiles files, IDevLog log)
    {
        _files = files;
        _log = log;
    }

    /// <summary>Where the shipped rivals' ghosts are kept, next to the course files.</summary>
    public static string ShippedGhostDirectory => Path.Combine(AppContext.BaseDirectory, "content", "ghosts");

    public RecordBook LoadBook()
    {
        var data = _files.Read(RecordBook.FileName);
        if (data == null) return new RecordBook();
        if (RecordBook.TryParse(data, out var book, out string problem)) return book;
        if (RecordBook.FormatOf(data) is int format && format > RecordBook.FormatVersion)
        {
            // A newer build's records: this one cannot read them, and must not write over them.
            KeepsNewerFile = true;
            _log.Error($"records: {RecordBook.FileName} is from a newer version of the game (format {format}); it is left as it is and this session's records are not kept");
            return new RecordBook();
        }
        if (!_files.SetAside(RecordBook.FileName, problem))
            _log.Error($"records: {RecordBook.FileName} is damaged ({problem}); starting with no records");
        return new RecordBook();
    }

    public bool SaveBook(RecordBook book) => !KeepsNewerFile && _files.Write(RecordBook.FileName, book.Serialize());

    public bool SaveGhost(string courseId, ReadOnlySpan<byte> courseHash, VehicleKind kind, int model, GhostTrack track) =>
        _files.Write(GhostFile.NameFor(courseId, kind), GhostFile.Write(courseId, courseHash, kind, model, track));

    /// <summary>The player's own ghost of this course and kind, or null (with one log line when a file was there but unusable).</summary>
    public GhostTrack? LoadGhost(string courseId, ReadOnlySpan<byte> courseHash, VehicleKind kind, out int model)
    {
        string name = GhostFile.NameFor(courseId, kind);
        return Check(name, _files.Read(name), courseId, courseHash, kind, out model);
    }

    /// <summary>The rival ghost shipped with the game for a built-in course, or null.</summary>
    public GhostTrack? LoadShippedGhost(string courseId, ReadOnlySpan<byte> courseHash, VehicleKind kind, out int model)
    {
        string name = GhostFile.NameFor(courseId, kind);
        byte[]? data = null;
        try
        {
            string path = Path.Combine(ShippedGhostDirectory, name);
            if (File.Exists(path)) data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"ghosts: could not read the shipped {name}: {e.Message}");
        }
        return Check(name, data, courseId, courseHash, kind, out model);
    }

    private GhostTrack? Check(string name, byte[]? data, string courseId, ReadOnlySpan<byte> courseHash, VehicleKind kind, out int model)
    {
        model = 0;
        if (data == null) return null;
        if (!GhostFile.TryRead(data, out var header, out var track, out string problem))
        {
            _log.Error($"ghosts: {name} is not usable ({problem}); the level plays without it");
            return null;
        }
        if (header.CourseId != courseId || header.Kind != kind)
        {
            _log.Error($"ghosts: {name} belongs to course {header.CourseId} ({RecordBook.KindName(header.Kind)}); the level plays without it");
            return null;
        }
        if (!courseHash.SequenceEqual(header.CourseHash))
        {
            _log.Error($"ghosts: {name} was driven on another version of course {courseId}; the level plays without it");
            return null;
        }
        model = header.Model;
        return track;
    }
}
