namespace Ridgehaul.Platform;

/// <summary>
/// The scenes of the build, by name and build index. Names match regardless of letter case. A load
/// asked for during a frame is applied at the start of the next one.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<Entry> _entries = new();
    private readonly IDevLog _log;

    internal SceneRegistry(IDevLog log) => _log = log;

    public sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    internal Entry? Pending { get; private set; }

    public IReadOnlyList<Entry> Entries => _entries;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (_entries.Any(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"Scene '{name}' is registered twice.");
        if (_entries.Any(e => e.BuildIndex == buildIndex))
            throw new ArgumentException($"Build index {buildIndex} is taken.");
        _entries.Add(new Entry(name, buildIndex, build));
    }

    public Entry? Lookup(string name) =>
        _entries.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Asks for a load by name; an unknown name is logged and changes nothing.</summary>
    public bool Load(string name)
    {
        var entry = Lookup(name);
        if (entry == null)
        {
            _log.Error($"Scene '{name}' is not in the build; nothing was loaded.");
            return false;
        }
        Pending = entry;
        return true;
    }

    public bool Load(int buildIndex)
    {
        var entry = _entries.FirstOrDefault(e => e.BuildIndex == buildIndex);
        if (entry == null)
        {
            _log.Error($"No scene has build index {buildIndex}; nothing was loaded.");
            return false;
        }
        Pending = entry;
        return true;
    }

    internal Entry? TakePending()
    {
        var p = Pending;
        Pending = null;
        return p;
    }
}
