namespace Ridgehaul.Platform;

/// <summary>
/// Every live object by its tag, in the order they were made, so a search by tag looks at the
/// few objects that carry it rather than walking every object of the scene.
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject o, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    public void Remove(SceneObject o, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list)) list.Remove(o);
    }

    public IReadOnlyList<SceneObject> With(string tag) => _byTag.TryGetValue(tag, out var list) ? list : Array.Empty<SceneObject>();
}
