namespace Ridgehaul.Platform;

/// <summary>Player files kept in memory, for tests and the headless harness.</summary>
public sealed class MemoryPlayerFiles : IPlayerFiles
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>When set, every write fails as on a full disk.</summary>
    public bool FailWrites { get; set; }

    public IReadOnlyCollection<string> Names => _files.Keys;

    /// <summary>Names of files set aside, with the problem given.</summary>
    public List<(string Name, string Problem)> SetAsideFiles { get; } = new();

    public byte[]? Read(string name)
    {
        PlayerFileName.Check(name);
        return _files.TryGetValue(name, out var data) ? data.ToArray() : null;
    }

    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        PlayerFileName.Check(name);
        if (FailWrites) return false;
        _files[name] = data.ToArray();
        return true;
    }

    public bool SetAside(string name, string problem)
    {
        PlayerFileName.Check(name);
        if (!_files.Remove(name)) return false;
        SetAsideFiles.Add((name, problem));
        return true;
    }
}
