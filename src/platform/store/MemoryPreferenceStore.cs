namespace Ridgehaul.Platform;

/// <summary>A store that lives only as long as the process: for tests and the headless harness.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceMap _map = new();

    public int GetInt(string key) => _map.GetInt(key);
    public void SetInt(string key, int value) => _map.Set(key, PreferenceValue.OfInt(value));
    public float GetFloat(string key) => _map.GetFloat(key);
    public void SetFloat(string key, float value) => _map.Set(key, PreferenceValue.OfFloat(value));
    public bool HasKey(string key) => _map.HasKey(key);
    public IReadOnlyCollection<string> Keys => _map.Keys;
}
