namespace Ridgehaul.Content;

/// <summary>
/// A course a player made: the course itself, and what the catalogue says for a built-in level
/// (which level's start spot it uses, its time limit, whether the truck carries crates, its par).
/// Its id comes from a hash of the file's bytes, so an edited course starts its records afresh.
/// </summary>
public sealed record CustomCourse
{
    public required string FileName { get; init; }
    public required CourseData Course { get; init; }
    public string Name => Course.Name.Length > 0 ? Course.Name : Path.GetFileNameWithoutExtension(FileName);
    public string Author { get; init; } = "";

    /// <summary>The built-in level whose start spot the course leaves from.</summary>
    public int StartLevel => Course.Level;

    public float TimeLimit_s { get; init; }
    public bool CargoRun { get; init; }
    public float Par_s { get; init; }
    public required byte[] Hash { get; init; }

    /// <summary>Records and ghosts are kept under this name: "c" and the hash in hex.</summary>
    public string Id => "c" + Convert.ToHexString(Hash).ToLowerInvariant();
}
