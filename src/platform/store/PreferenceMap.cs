namespace Ridgehaul.Platform;

/// <summary>The key/value map shared by the memory and file stores.</summary>
internal sealed class PreferenceMap
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;
    public IReadOnlyCollection<string> Keys => _entries.Keys;
    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => _entries;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && !v.IsFloat ? v.Bits : 0;
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && v.IsFloat ? v.AsFloat : 0f;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>Stores the value; false when the key already held exactly this (same type, same bits).</summary>
    public bool Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == value)
            return false;
        _entries[key] = value;
        return true;
    }

    public void Clear() => _entries.Clear();
}
