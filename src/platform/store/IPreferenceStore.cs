namespace Ridgehaul.Platform;

/// <summary>
/// Progress and settings: a flat map from a case-sensitive key to a 32-bit int or a 32-bit float.
/// Absent keys read 0. Keys are never deleted. A key holds one type at a time: setting the other
/// type replaces it, and reading it as the wrong type gives 0 (or 0f), same as an absent key.
/// Main thread only.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    float GetFloat(string key);
    void SetFloat(string key, float value);

    /// <summary>True when the key holds a value of either type.</summary>
    bool HasKey(string key);

    IReadOnlyCollection<string> Keys { get; }
}
