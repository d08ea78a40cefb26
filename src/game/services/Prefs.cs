using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The preference store of the running game, for code that is not a behaviour.</summary>
public static class Prefs
{
    public static IPreferenceStore Store =>
        Runtime.Current?.Services.Store ?? throw new InvalidOperationException("No game is running.");

    public static int GetInt(string key) => Store.GetInt(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
}
